/*
 * Plays the host and the user against the radio player inside a composed DrawerScene, then reads
 * the labels, glyphs, opacities and host calls that result. Most tests start from Shown, which
 * opens the panel through the music button. Host updates enter by callback name or through the
 * player's own properties, user input enters as taps, and an engine step usually runs before the
 * result is read. The scene records calls to the host in order, so tests that care only about
 * later ones clear the record first. The playing flag is shared through the bridge's assets and
 * also governs a row of the volume tab.
 */
using Trailcast.Module.Tests.Support;
using Trailcast.Overlay;
using Trailcast.Platform.Logging;
using Trailcast.Platform.UI;
using Trailcast.Widgets;

namespace Trailcast.Module.Tests.Overlay.Drawer;

/// <summary>The radio player's panel of the composed scene: what the host's updates show, what each button reports, and the shared playing flag.</summary>
public sealed class RadioPlayerTests
{
    /// <summary>
    /// Reads the opacity of the button's CanvasGroup, which covers the button as a whole. The
    /// null-forgiving marks check nothing, so a missing button or group throws here instead of
    /// failing an assertion.
    /// </summary>
    private static float Alpha(Button? button) => button!.GetComponent<CanvasGroup>()!.Alpha;

    /// <summary>
    /// The pattern needs the group to exist and both flags to be on, so a button that is drawn but
    /// blocks no pointer counts as unusable.
    /// </summary>
    private static bool Usable(Button? button) => button!.GetComponent<CanvasGroup>() is { Interactable: true, BlocksPointer: true };

    /// <summary>
    /// Opens the panel as a user would and steps once so that the first assertions see a processed
    /// frame. The extras are launch settings written as name=value. The caller owns the returned
    /// scene and must dispose it.
    /// </summary>
    private static DrawerScene Shown(params string[] extras)
    {
        var scene = new DrawerScene(extras);
        scene.Overlay.OnMusicButtonClick();
        scene.Engine.Step();
        return scene;
    }

    [Fact]
    public void Without_a_track_it_asks_for_play_dims_the_rating_and_shows_the_spinner()
    {
        using var scene = Shown();
        var radio = scene.Radio;

        Assert.Equal("Press Play to Start!", radio.songLabel!.PlainText);
        Assert.Equal([0.4f, 0.4f], new[] { Alpha(radio.likeButton), Alpha(radio.dislikeButton) });
        // The negated "or" demands that both rating buttons are unusable; one usable button is
        // enough to fail.
        Assert.False(Usable(radio.likeButton) || Usable(radio.dislikeButton));
        Assert.True(radio.m_LoadingSpinner!.ActiveSelf);
        Assert.False(radio.playPauseButton!.SceneObject.ActiveSelf);

        // A tap on the dimmed like button does nothing.
        scene.TapOn(radio.likeButton!);
        Assert.DoesNotContain("onClickRadioPlayerLikeButton", scene.HostMethods);
    }

    /// <summary>
    /// An empty title falls back to the placeholder text, and a title equal to the placeholder
    /// counts as no song, so both leave the rating buttons dimmed at 0.4. The artist is shown in
    /// all three cases.
    /// </summary>
    [Theory]
    [InlineData("Ridge Line", true)]
    [InlineData("Press Play to Start!", false)]
    [InlineData("", false)]
    public void A_track_from_the_host_shows_and_lets_the_rating_buttons_work_unless_it_is_the_placeholder(string song, bool hasSong)
    {
        using var scene = Shown();
        scene.Callback("SetOnSetRadioPlayerTrackInfoCallback", song, "Harbour Lights");
        scene.Engine.Step();

        var radio = scene.Radio;
        Assert.Equal(song.Length == 0 ? "Press Play to Start!" : song, radio.songLabel!.PlainText);
        Assert.Equal("Harbour Lights", radio.artistLabel!.PlainText);
        Assert.Equal(hasSong ? 1 : 0.4f, Alpha(radio.likeButton));
        Assert.Equal(hasSong, Usable(radio.dislikeButton));
    }

    /// <summary>
    /// State 0 swaps the button for the spinner, and 1 is the only state that shows "pause" and
    /// raises the flag. The 7 has the same expectations as 2, so a number outside the usual ones
    /// must end up looking paused and not throw or spin.
    /// </summary>
    [Theory]
    [InlineData(0, false, true, "play_arrow", false)]
    [InlineData(1, true, false, "pause", true)]
    [InlineData(2, true, false, "play_arrow", false)]
    [InlineData(7, true, false, "play_arrow", false)]
    public void Each_playback_state_sets_the_button_the_spinner_the_face_and_the_flag(int state, bool buttonShown, bool spinnerShown, string face, bool playing)
    {
        using var scene = Shown();
        scene.Callback("SetOnSetRadioPlayerPlaybackStateCallback", state);
        scene.Engine.Step();

        var radio = scene.Radio;
        Assert.Equal(buttonShown, radio.playPauseButton!.SceneObject.ActiveSelf);
        Assert.Equal(spinnerShown, radio.m_LoadingSpinner!.ActiveSelf);
        Assert.Equal(face, radio.playPauseButtonImage!.Glyph);
        Assert.Equal(playing, scene.Bridge.Assets.RadioPlaying.Value);
        Assert.Equal(playing, radio.IsPlaying);
    }

    [Fact]
    public void Paused_by_the_host_the_flag_clears_and_the_radio_row_of_the_volume_tab_hides()
    {
        using var scene = Shown();
        scene.Radio.Playing = true;
        scene.Engine.Step();
        // Finds the row by its channel's HideWhenNoRadio mark instead of its name. Single throws
        // unless exactly one channel carries it.
        var radioRow = scene.Volume.Items.Single(i => i.Channel!.HideWhenNoRadio);
        Assert.True(radioRow.SceneObject.ActiveSelf);

        scene.Radio.Playing = false;
        scene.Engine.Step();

        Assert.Equal(RadioPlayer.PlaybackState.Paused, scene.Radio.State);
        Assert.Equal("play_arrow", scene.Radio.playPauseButtonImage!.Glyph);
        Assert.False(scene.Bridge.Assets.RadioPlaying.Value);
        Assert.False(radioRow.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Each_button_reports_its_press_and_changes_nothing_until_the_host_answers()
    {
        using var scene = Shown();
        var radio = scene.Radio;
        // The setup makes all six buttons tappable: a real title enables the rating pair, and the
        // paused state shows the play button where the spinner would be.
        radio.SetTrackInfo("Tailwind", "Nora Vale");
        radio.State = RadioPlayer.PlaybackState.Paused;
        scene.Engine.Step();
        // Opening the panel has already reported onShowRadioPlayer, which would pass the "Radio"
        // filter below and spoil the exact list.
        scene.ClearCalls();

        foreach (var button in new[] { radio.likeButton, radio.dislikeButton, radio.playPauseButton, radio.skipButton, radio.prevStationButton, radio.nextStationButton })
            scene.TapOn(button!);

        Assert.Equal(
        [
            "onClickRadioPlayerLikeButton", "onClickRadioPlayerDislikeButton", "onClickRadioPlayerPlayPauseButton",
            "onClickRadioPlayerSkipButton", "onClickRadioPlayerPreviousStationButton", "onClickRadioPlayerNextStationButton",
        ], scene.HostMethods.Where(m => m.Contains("Radio", StringComparison.Ordinal)));
        // Play/pause and like were both tapped, yet their glyphs are the ones from before. The
        // player waits for the host's callback and does not assume that the press succeeded.
        Assert.Equal("play_arrow", radio.playPauseButtonImage!.Glyph);
        Assert.Equal("thumb_up_off_alt", radio.likeButtonImage!.Glyph);
        Assert.True(radio.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void The_hosts_rating_progress_and_station_show()
    {
        using var scene = Shown();
        scene.Callback("SetOnSetRadioPlayerTrackInfoCallback", "Cadence", "Mile Markers");
        scene.Callback("SetOnSetRadioPlayerLikedCallback", true);
        scene.Callback("SetOnSetRadioPlayerProgressCallback", "01:05", "03:18", 0.33f);
        scene.Callback("SetOnSetRadioPlayerStationCallback", "Station 101");
        scene.Engine.Step();

        var radio = scene.Radio;
        Assert.Equal("thumb_up", radio.likeButtonImage!.Glyph);
        Assert.Equal("thumb_down_off_alt", radio.dislikeButtonImage!.Glyph);
        // The times are shown exactly as the host formats them, and the bar takes its own
        // fraction, so nothing is computed from "01:05" and "03:18".
        Assert.Equal(["01:05", "03:18", "Station 101"], new[] { radio.elapsedLabel!.PlainText, radio.durationLabel!.PlainText, radio.stationLabel!.PlainText });
        Assert.Equal(0.33f, radio.progressBar!.Value);
    }

    [Fact]
    public void Skip_disabled_by_the_host_is_dimmed_but_still_reports()
    {
        using var scene = Shown();
        scene.Callback("SetOnSetRadioPlayerSkipEnabledCallback", false);
        scene.Engine.Step();
        scene.ClearCalls();

        // Here 0.4 is only a look. Unlike the rating buttons without a song, the dimmed skip
        // button must still pass its tap on to the host.
        Assert.Equal(0.4f, Alpha(scene.Radio.skipButton));
        scene.TapOn(scene.Radio.skipButton!);

        Assert.Equal(["onClickRadioPlayerSkipButton"], scene.HostMethods.Where(m => m.Contains("Radio", StringComparison.Ordinal)));
    }

    [Fact]
    public void Without_the_skip_setting_the_skip_button_is_hidden()
    {
        using var scene = Shown("radio_player_enabled=true", "radio_player_skip_button_enabled=false");

        Assert.False(scene.Radio.skipButton!.SceneObject.ActiveSelf);
        // The play button's parent must stay active, so turning the setting off may hide the skip
        // button but not the container around the play button.
        Assert.True(scene.Radio.playPauseButton!.SceneObject.Parent!.ActiveSelf);
    }

    [Fact]
    public void Shown_twice_it_reports_once_and_a_touch_on_the_overlay_hides_it_with_one_report()
    {
        using var scene = new DrawerScene();
        scene.Overlay.OnMusicButtonClick();
        // The second click finds the panel already open and must neither report again nor close
        // it. Likewise, the second background tap below finds it closed and must add no second
        // hide report.
        scene.Overlay.OnMusicButtonClick();
        scene.Engine.Step();

        scene.Tap(DrawerScene.Background);
        scene.Tap(DrawerScene.Background);

        Assert.Equal(["onShowRadioPlayer", "onHideRadioPlayer"], scene.HostMethods.Where(m => m.Contains("RadioPlayer", StringComparison.Ordinal)));
        Assert.False(scene.Radio.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void A_tap_on_the_panel_between_its_buttons_keeps_it_open()
    {
        using var scene = Shown();
        var panel = scene.Radio.SceneObject.GetComponent<RectElement>()!.ScreenRect;

        // Aims 12 units in from the left edge at half height, a spot on the panel that no button
        // covers. The panel itself has to catch the tap, or it would reach the overlay behind and
        // close the player.
        scene.Tap(new System.Numerics.Vector2(panel.X + 12, panel.Y + panel.Height / 2));

        Assert.True(scene.Radio.SceneObject.ActiveInHierarchy);
        Assert.DoesNotContain("onHideRadioPlayer", scene.HostMethods);
    }

    [Fact]
    public void A_song_too_long_for_the_panel_scrolls_in_its_marquee()
    {
        using var scene = Shown();
        scene.Callback("SetOnSetRadioPlayerTrackInfoCallback", "An Extremely Long Song Title That Keeps Going Past The Edge Of The Panel", "Someone");
        scene.Engine.Step(2);

        // The marquee component sits two levels above the label, so a change to that nesting
        // breaks this lookup. The short artist name is the control: it fits and must stay still.
        var songMarquee = scene.Radio.songLabel!.SceneObject.Parent!.Parent!.GetComponent<MarqueeLabel>()!;
        var artistMarquee = scene.Radio.artistLabel!.SceneObject.Parent!.Parent!.GetComponent<MarqueeLabel>()!;
        Assert.True(songMarquee.IsScrolling);
        Assert.False(artistMarquee.IsScrolling);
        var scroll = songMarquee.GetComponent<ScrollView>()!;
        // 120 frames are about two seconds, enough for the scroll position to leave its start at
        // 0.
        scene.Engine.Step(120);
        Assert.True(scroll.HorizontalNormalizedPosition > 0);
    }

    [Fact]
    public void A_button_without_its_group_opacity_logs_a_warning_and_keeps_its_look()
    {
        using var scene = Shown();
        scene.Radio.likeButton!.GetComponent<CanvasGroup>()!.Destroy();
        scene.Engine.Step();

        // The group is gone by now, so setting Liked runs into the missing component. The warning
        // has to name the button, and the glyph must still change, which shows that the setter
        // carries on after the problem.
        scene.Radio.Liked = true;

        Assert.Contains(scene.Bridge.Problems, p => p.StartsWith("RadioPlayer.SetActionButtonAlphaEnabled", StringComparison.Ordinal) && p.Contains("likeButton", StringComparison.Ordinal));
        Assert.Equal("thumb_up", scene.Radio.likeButtonImage!.Glyph);
    }
}

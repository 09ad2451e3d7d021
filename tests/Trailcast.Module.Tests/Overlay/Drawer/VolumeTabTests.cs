/*
 * Works the volume sliders of a composed drawer scene with a simulated pointer and checks both
 * directions of the traffic with the host. Outward, a press, move and release at points computed
 * by At must arrive as onVolumeChange calls followed by one onVolumeChangeEnd. Inward, host
 * callbacks for the system volume and the radio state must change levels, icons and visible rows.
 * Tests that use the pointer open the drawer first and then clear the recorded calls, so that only
 * their own gesture counts. The master channel also drives the icon of the overlay's volume
 * button.
 */
using System.Numerics;
using Trailcast.Module.Tests.Support;
using Trailcast.Overlay;
using Trailcast.Platform.UI;

namespace Trailcast.Module.Tests.Overlay.Drawer;

/// <summary>The volume tab of the composed scene: one slider row per host channel, the reports while a slider moves, echo suppression, radio-only rows, and the overlay's volume icon.</summary>
public sealed class VolumeTabTests
{
    /// <summary>
    /// Finds hidden rows too, such as the radio's while it is silent. Single throws unless exactly
    /// one row has the name.
    /// </summary>
    private static VolumeChannelItem Row(DrawerScene scene, string name) => scene.Volume.Items.Single(i => i.Channel!.Name == name);

    private static RectElement SliderRect(VolumeChannelItem row) => row.m_Slider!.SceneObject.GetComponent<RectElement>()!;

    // The point of a slider's track at a fraction of the handle's travel.
    private static Vector2 At(VolumeChannelItem row, float fraction)
    {
        // Measures along the handle's parent, the stretch the handle travels, so fraction 0.75
        // gives a slider value of about 0.75.
        var travel = row.m_Slider!.HandleRect!.ParentRect!.ScreenRect;
        return new Vector2(travel.X + travel.Width * fraction, travel.Y + travel.Height / 2);
    }

    [Fact]
    public void Each_channel_gets_a_row_in_the_hosts_order_the_master_from_its_own_template()
    {
        using var scene = new DrawerScene();
        scene.Radio.State = RadioPlayer.PlaybackState.Playing;
        scene.Engine.Step();

        Assert.Equal(["MASTER", "VIDEO", "RADIO"], scene.Volume.Items.Select(i => i.m_NameLabel!.PlainText));
        Assert.Equal([true, false, false], scene.Volume.Items.Select(i => i.m_IsMasterTemplate));
        Assert.Equal("<cspace=2.5>MASTER</cspace>", scene.Volume.Items[0].m_NameLabel!.Text);
        Assert.Equal("<cspace=2.33>VIDEO</cspace>", scene.Volume.Items[1].m_NameLabel!.Text);
        Assert.Equal([0.3f, 0.6f, 0.8f], scene.Volume.Items.Select(i => i.m_Slider!.Value));
        // Follows from the levels above: 30 percent is still "volume_mute", 60 is "volume_down"
        // and 80 is "volume_up".
        Assert.Equal(["volume_mute", "volume_down", "volume_up"], scene.Volume.Items.Select(i => i.m_IconImage!.Glyph));
    }

    [Fact]
    public void A_drag_reports_rising_levels_while_it_moves_and_one_end_when_it_is_released()
    {
        using var scene = new DrawerScene();
        scene.OpenWith(scene.Overlay.volumeButton!);
        var video = Row(scene, "VIDEO");
        scene.ClearCalls();

        scene.Press(At(video, 0.2f));
        // With the press at 0.2 this makes seven moves, from 0.3 to 0.9. Five reports are enough
        // below, so a few moves may pass without one.
        for (var i = 3; i <= 9; i++)
            scene.MoveTo(At(video, i / 10f));
        scene.Release();

        var changes = scene.Bridge.Host.CallsTo("onVolumeChange");
        Assert.True(changes.Count >= 5, string.Join(" ", changes));
        var levels = scene.Bridge.Host.CallsTo("onVolumeChange").Select(c => Convert.ToSingle(c.Args[1], System.Globalization.CultureInfo.InvariantCulture)).ToList();
        // The first argument is the channel id, 2 for VIDEO, and the second is the level.
        Assert.All(scene.Bridge.Host.CallsTo("onVolumeChange"), c => Assert.Equal(2, Convert.ToInt32(c.Args[0], System.Globalization.CultureInfo.InvariantCulture)));
        // Pairs each level with the next one; the strict comparison also rejects a level reported
        // twice in a row.
        Assert.True(levels.Zip(levels.Skip(1)).All(p => p.Second > p.First), string.Join(" ", levels));
        Assert.InRange(levels[^1], 0.88f, 0.92f);
        Assert.Equal(["onVolumeChangeEnd(2)"], scene.CallsStartingWith("onVolumeChangeEnd"));
        Assert.Equal(levels[^1], video.Channel!.Level);
        Assert.Equal("volume_up", video.m_IconImage!.Glyph);
    }

    [Fact]
    public void A_tap_on_a_slider_reports_one_change_and_one_end()
    {
        using var scene = new DrawerScene();
        scene.OpenWith(scene.Overlay.volumeButton!);
        scene.ClearCalls();

        // Press and release both fall on the same point, and together they must give a single
        // change.
        scene.Tap(At(Row(scene, "MASTER"), 0.75f));

        Assert.Equal(["onVolumeChange", "onVolumeChangeEnd"], scene.HostMethods.Where(m => m.StartsWith("onVolume", StringComparison.Ordinal)));
        Assert.Equal("volume_up", ((Icon)scene.Scene.Overlay.VolumeButton.iconImage!).Glyph);
    }

    [Theory]
    // Pressed just inside an edge of the master slider, released a few pixels past it: too little
    // movement for a drag, and off the slider, so neither a click nor a drag end.
    [InlineData("right")]
    [InlineData("left")]
    [InlineData("top")]
    [InlineData("bottom")]
    public void A_press_released_just_off_the_slider_ends_its_change_and_system_changes_apply_again(string edge)
    {
        using var scene = new DrawerScene();
        scene.OpenWith(scene.Overlay.volumeButton!);
        var master = Row(scene, "MASTER");
        var rect = SliderRect(master).ScreenRect;
        var middle = rect.Y + rect.Height / 2;
        // Each release lies 7 away from its press: 3 inside and 4 outside at the sides, 2 and 5 at
        // top and bottom. The vertical cases stay at 0.6 of the width, clear of the side edges.
        var (press, release) = edge switch
        {
            "right" => (new Vector2(rect.Right - 3, middle), new Vector2(rect.Right + 4, middle)),
            "left" => (new Vector2(rect.X + 3, middle), new Vector2(rect.X - 4, middle)),
            "top" => (new Vector2(rect.X + rect.Width * 0.6f, rect.Y + 2), new Vector2(rect.X + rect.Width * 0.6f, rect.Y - 5)),
            _ => (new Vector2(rect.X + rect.Width * 0.6f, rect.Bottom - 2), new Vector2(rect.X + rect.Width * 0.6f, rect.Bottom + 5)),
        };
        scene.ClearCalls();

        scene.Press(press);
        // Sets the position directly, so the move and the release reach the slider in the same
        // frame.
        scene.Input.PointerPosition = release;
        scene.Release();

        Assert.False(rect.Contains(release));
        Assert.Equal(["onVolumeChange", "onVolumeChangeEnd"], scene.HostMethods.Where(m => m.StartsWith("onVolume", StringComparison.Ordinal)));
        // Waits the 36 frames after which a system change is accepted again. Had the press never
        // been ended, the slider would still count as held and the 0.1 would be dropped.
        scene.Engine.Step(36);
        scene.Callback("SetOnSystemVolumeChangeCallback", 0.1f);
        scene.Engine.Step();
        Assert.Equal(0.1f, master.Channel!.Level);
        Assert.Equal(0.1f, master.m_Slider!.Value);
    }

    [Fact]
    public void A_drag_whose_last_move_and_release_fall_in_one_frame_reports_the_release_level_before_its_end()
    {
        using var scene = new DrawerScene();
        scene.OpenWith(scene.Overlay.volumeButton!);
        var master = Row(scene, "MASTER");
        scene.Press(At(master, 0.2f));
        // This first move starts the drag; its reports are cleared next, so only those of the
        // final frame are compared.
        scene.MoveTo(At(master, 0.3f));
        scene.ClearCalls();

        // The finger sweeps on and lifts between two frames.
        scene.Input.PointerPosition = At(master, 0.85f);
        scene.Release();

        var calls = scene.Bridge.Host.Calls.Where(c => c.Method.StartsWith("onVolume", StringComparison.Ordinal)).ToList();
        // The change has to come first, since the host would otherwise see the end of the gesture
        // before its final level.
        Assert.Equal(["onVolumeChange", "onVolumeChangeEnd"], calls.Select(c => c.Method));
        Assert.InRange(Convert.ToSingle(calls[0].Args[1], System.Globalization.CultureInfo.InvariantCulture), 0.83f, 0.87f);
        Assert.InRange(master.Channel!.Level, 0.83f, 0.87f);
    }

    /// <summary>
    /// A system change is ignored 18 frames after the release and applied after 36, so the limit
    /// lies somewhere between the two.
    /// </summary>
    [Theory]
    [InlineData(18, 0.75f)]
    [InlineData(36, 0.1f)]
    public void A_system_volume_change_soon_after_the_user_moved_the_master_is_dropped_later_it_moves_slider_and_button(int framesAfterRelease, float expected)
    {
        using var scene = new DrawerScene();
        scene.OpenWith(scene.Overlay.volumeButton!);
        var master = Row(scene, "MASTER");
        scene.Tap(At(master, 0.75f));
        var level = master.Channel!.Level;
        Assert.InRange(level, 0.73f, 0.77f);
        scene.ClearCalls();

        scene.Engine.Step(framesAfterRelease);
        scene.Callback("SetOnSystemVolumeChangeCallback", 0.1f);
        scene.Engine.Step();

        // A tap lands only near 0.75, so the dropped case compares with the level actually reached
        // and not with the rounded expectation.
        var shown = expected == 0.1f ? 0.1f : level;
        Assert.Equal(shown, master.Channel.Level);
        Assert.Equal(shown, master.m_Slider!.Value);
        Assert.Equal(shown == 0.1f ? "volume_mute" : "volume_up", master.m_IconImage!.Glyph);
        Assert.Equal(shown == 0.1f ? "volume_mute" : "volume_up", scene.Scene.Overlay.VolumeButton.iconImage!.Glyph);
        // In neither case may a system change be sent back to the host as if the user had made it.
        Assert.Empty(scene.CallsStartingWith("onVolume"));
    }

    [Fact]
    public void The_radio_row_shows_only_while_the_radio_plays_and_the_last_shown_separator_runs_full_width()
    {
        using var scene = new DrawerScene();
        var video = Row(scene, "VIDEO");
        var radio = Row(scene, "RADIO");
        // The left inset of the row's separator; 0 means that the line runs the full width.
        float Inset(VolumeChannelItem row) => row.m_SeparatorTransform!.OffsetMin.X;
        var designInset = Inset(scene.Volume.Items[0]);
        Assert.True(designInset > 0);

        Assert.False(radio.SceneObject.ActiveSelf);
        // The radio row comes later in the list but is hidden, so VIDEO counts as the last one
        // shown.
        Assert.True(video.IsLastItem);
        Assert.Equal(0, Inset(video));

        scene.Callback("SetOnSetRadioPlayerPlaybackStateCallback", 1);
        scene.Engine.Step(2);
        Assert.True(radio.SceneObject.ActiveSelf);
        Assert.False(video.IsLastItem);
        // VIDEO is no longer last and must get back the inset of the design, which was read from
        // the master row before anything changed.
        Assert.Equal(designInset, Inset(video));
        Assert.True(radio.IsLastItem);
        Assert.Equal(0, Inset(radio));

        scene.Callback("SetOnSetRadioPlayerPlaybackStateCallback", 2);
        scene.Engine.Step(2);
        Assert.False(radio.SceneObject.ActiveSelf);
        Assert.True(video.IsLastItem);
    }

    /// <summary>
    /// The level becomes a whole percent before the icon is chosen: 0 is off, 1 to 30 mute, 31 to
    /// 69 down, and 70 or more up. Halves go to the even side, so 0.695 is 69.5 and becomes 70, up;
    /// 0.305 is 30.5 and becomes 30, mute; 0.005 becomes 0, off.
    /// </summary>
    [Theory]
    [InlineData(0.695f, "volume_up")]
    [InlineData(0.69f, "volume_down")]
    [InlineData(0.31f, "volume_down")]
    [InlineData(0.305f, "volume_mute")]
    [InlineData(0.01f, "volume_mute")]
    [InlineData(0.004f, "volume_off")]
    [InlineData(0.005f, "volume_off")]
    [InlineData(1f, "volume_up")]
    [InlineData(0f, "volume_off")]
    public void The_icon_of_a_level_rounds_halves_to_the_even_percent(float level, string glyph) =>
        Assert.Equal(glyph, new VolumeIconSet().IconForLevel(level));

    [Fact]
    public void The_volume_button_shows_the_master_level_and_ignores_the_other_channels()
    {
        using var scene = new DrawerScene();
        var button = scene.Scene.Overlay.VolumeButton;
        Assert.Equal("volume_mute", button.iconImage!.Glyph);

        // A level of 0 would show as "volume_off" if the button listened to this channel, so an
        // unchanged icon proves that it does not.
        Row(scene, "VIDEO").Channel!.Level = 0f;
        scene.Engine.Step();
        Assert.Equal("volume_mute", button.iconImage.Glyph);
    }
}

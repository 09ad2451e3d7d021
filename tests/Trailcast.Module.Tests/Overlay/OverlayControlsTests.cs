/*
 * Plays touches, button taps and host callbacks into the composed workout scene and checks the
 * overlay's alpha, its buttons and the requests that reach the host. A test usually sets the
 * workout state first and brings the overlay up before it taps a button, because a press on a
 * hidden overlay only shows it. Run steps the engine and returns the alpha of each frame, from
 * which the timing tests work out seconds by multiplying with Frame. Workout buttons send
 * requests; the overlay itself follows the state that the host reports.
 */
using Trailcast.Module.Tests.Support;
using Trailcast.Overlay;
using Trailcast.Platform.Logging;
using Trailcast.Workout;
using static Trailcast.Module.Tests.Support.OverlayScene;

namespace Trailcast.Module.Tests.Overlay;

/// <summary>The overlay of the composed workout scene: when it shows, how it fades, what its buttons and touches ask for.</summary>
public sealed class OverlayControlsTests
{
    [Fact]
    public void While_the_workout_runs_the_overlay_never_shows_without_a_touch()
    {
        using var scene = new OverlayScene();
        scene.State(WorkoutState.Running);

        // Ten seconds go well beyond the three-second hold and the fades, so an overlay that came
        // up late would be caught as well.
        var alphas = scene.Run(10);

        Assert.All(alphas, alpha => Assert.Equal(0, alpha));
        Assert.False(scene.Controls.ShowsOverlay);
    }

    [Fact]
    public void A_touch_brings_the_overlay_up_within_a_tenth_of_a_second_and_play_pause_shows_only_at_full_alpha()
    {
        using var scene = new OverlayScene();
        scene.State(WorkoutState.Running);
        scene.Run(1);

        // Pressed and not released, so the fade-in is measured with the finger still down.
        scene.Press(EmptySpot);
        var frames = 0;
        var seen = new List<(float Alpha, bool PlayPause)>();
        // The limit of 30 frames ends the loop if the overlay does not reach full alpha; the range
        // check below then fails.
        while (scene.Alpha < 1 && frames < 30)
        {
            scene.Engine.Step();
            frames++;
            seen.Add((scene.Alpha, scene.PlayPauseShown));
        }

        Assert.InRange(frames * Frame, 0.09f, 0.12f);
        Assert.All(seen, s => Assert.Equal(s.Alpha == 1, s.PlayPause));
        // Makes sure that partly faded frames were seen. If the overlay jumped straight to 1, the
        // check above would not show that play/pause stays hidden during a fade.
        Assert.Contains(seen, s => s.Alpha is > 0 and < 1);
        Assert.Contains("pauseIcon", ActiveIcon(scene));
    }

    [Fact]
    public void Released_while_running_the_overlay_starts_fading_three_seconds_later_and_is_gone_a_tenth_after()
    {
        using var scene = new OverlayScene();
        scene.State(WorkoutState.Running);
        scene.Press(EmptySpot);
        scene.Run(1);

        // The three seconds count from the release. The overlay has been held up for a second by
        // now, and that time must not shorten the wait.
        scene.Release();
        var alphas = scene.Run(3.5f);

        // The first entry is the alpha after one frame, so index plus one is the number of frames
        // since the release. The same sum makes gone point just past the first zero, and the slice
        // below checks that the overlay stays hidden from there on.
        var fadeStart = alphas.FindIndex(a => a < 1) + 1;
        var gone = alphas.FindIndex(a => a == 0) + 1;
        Assert.InRange(fadeStart * Frame, 2.97f, 3.03f);
        Assert.InRange((gone - fadeStart) * Frame, 0.08f, 0.12f);
        Assert.All(alphas[gone..], a => Assert.Equal(0, a));
    }

    [Fact]
    public void Every_touch_restarts_the_three_seconds()
    {
        using var scene = new OverlayScene();
        scene.State(WorkoutState.Running);
        scene.Tap(EmptySpot);
        scene.Run(2);
        // A second tap lands on the shown overlay and dismisses it; the third brings it back with a fresh timer.
        scene.Tap(EmptySpot);
        Assert.Equal(0, scene.Alpha);
        scene.Tap(EmptySpot);

        // By the end about 2.9 seconds have passed since the third tap but about 4.9 since the
        // first, so a timer left over from the first tap would have hidden the overlay.
        var alphas = scene.Run(2.9f);

        Assert.Equal(1, alphas[^1]);
    }

    [Theory]
    [InlineData(WorkoutState.Running, 0f)]
    [InlineData(WorkoutState.Paused, 1f)]
    [InlineData(WorkoutState.Stopped, 1f)]
    public void A_tap_on_the_shown_overlay_hides_it_at_once_unless_the_workout_is_not_running(WorkoutState state, float alphaAfter)
    {
        using var scene = new OverlayScene();
        scene.State(state);
        scene.ShowOverlay();

        scene.Press(EmptySpot);

        // Read right after the press with no Run between, so a fade would show up as a value
        // between 0 and 1. The second check makes sure that lifting the finger does not undo the
        // result.
        Assert.Equal(alphaAfter, scene.Alpha);
        scene.Release();
        Assert.Equal(alphaAfter, scene.Alpha);
    }

    [Fact]
    public void While_the_countdown_shows_a_touch_asks_the_console_to_pause_and_keeps_the_overlay_up()
    {
        using var scene = new OverlayScene();
        scene.Bridge.Callback("SetOnSetCountdownVisible", true);
        scene.Bridge.Callback("SetOnSetCountdownValue", 3);
        scene.Run(0.5f);
        Assert.Equal((1f, 1f, "3", false), (scene.Alpha, scene.Controls.m_CountdownUI!.Alpha, scene.Controls.m_CountdownValueLabel!.Text, scene.Controls.m_PauseUI!.ActiveSelf));

        // During the countdown a touch takes a path of its own: it becomes a pause request to the
        // host, and the overlay stays up where a running workout would have it dismissed.
        scene.Tap(EmptySpot);
        scene.Run(0.2f);

        Assert.Single(scene.Bridge.Host.CallsTo("pauseWorkout"));
        Assert.Equal(1, scene.Alpha);

        // The host ends the countdown with this callback, and one frame later the pause controls
        // are back in its place.
        scene.Bridge.Callback("SetOnSetCountdownVisible", false);
        scene.Engine.Step();
        Assert.Equal((0f, true), (scene.Controls.m_CountdownUI.Alpha, scene.Controls.m_PauseUI.ActiveSelf));
    }

    [Theory]
    [InlineData(WorkoutState.Stopped, "startWorkout", "Kinet connection stats is WorkoutState.Stopped")]
    [InlineData(WorkoutState.Running, "pauseWorkout", null)]
    [InlineData(WorkoutState.Paused, "resumeWorkout", null)]
    public void Play_pause_asks_for_what_the_state_calls_for(WorkoutState state, string request, string? warning)
    {
        using var scene = new OverlayScene();
        scene.Bridge.Host.Answer("resumeWorkout", true);
        scene.State(state);
        scene.ShowOverlay();
        // Clears the calls made while the scene was built and the overlay was brought up, so that
        // what follows comes from the button alone.
        scene.Bridge.Host.ClearCalls();

        scene.TapOn(scene.Controls.playPauseButton!);

        // The suffix filter keeps the start, pause, resume and stop requests and drops other host
        // calls. Comparing with a one-item list also rules out a second request.
        Assert.Equal([request], scene.HostMethods.Where(m => m.EndsWith("Workout", StringComparison.Ordinal)));
        Assert.Equal(warning is null ? [] : [warning], scene.Bridge.Problems.Where(p => p.StartsWith("Kinet", StringComparison.Ordinal)));
    }

    [Fact]
    public void Play_pause_while_complete_only_warns()
    {
        using var scene = new OverlayScene();
        scene.Bridge.Host.ClearCalls();
        // Complete quits the app at the end of the frame; the handler runs before that.
        scene.Scene.Scripts.SendMessage("OnWorkoutStateChange", "3");

        scene.Controls.OnPlayPauseButtonClick();

        // No request of any kind may go out for a completed workout; the warning is the only trace
        // of the click.
        Assert.DoesNotContain(scene.HostMethods, m => m.EndsWith("Workout", StringComparison.Ordinal));
        Assert.Contains("Kinet connection stats is WorkoutState.Complete", scene.Bridge.Problems);
    }

    [Fact]
    public void Resuming_hides_the_overlay_at_once_as_soon_as_the_host_reports_running()
    {
        using var scene = new OverlayScene();
        scene.Bridge.Host.Answer("resumeWorkout", true);
        scene.State(WorkoutState.Paused);
        scene.ShowOverlay();

        scene.TapOn(scene.Controls.playPauseButton!);
        scene.Run(0.5f);
        // An accepted request does not hide the overlay by itself: half a second later it is still
        // up. It goes when the host reports Running.
        Assert.Equal(1, scene.Alpha);
        scene.State(WorkoutState.Running);

        Assert.Equal(0, scene.Alpha);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Stop_asks_to_stop_and_quits_whatever_the_host_answers(bool accepted)
    {
        using var scene = new OverlayScene();
        // The answer covers both outcomes, since quitting does not depend on it: a refused stop
        // still ends the app after one request.
        scene.Bridge.Host.Answer("stopWorkout", accepted);
        scene.State(WorkoutState.Paused);
        scene.ShowOverlay();
        Assert.True(scene.StopShown);

        scene.TapOn(scene.Controls.stopButton!);

        Assert.Single(scene.Bridge.Host.CallsTo("stopWorkout"));
        Assert.True(scene.Engine.HasQuit);
    }

    [Theory]
    [InlineData(WorkoutState.Running, "pauseIcon", false)]
    [InlineData(WorkoutState.Paused, "playIcon", true)]
    [InlineData(WorkoutState.Stopped, "playIcon", true)]
    public void The_workout_state_picks_the_play_pause_face_and_whether_stop_shows(WorkoutState state, string face, bool stop)
    {
        using var scene = new OverlayScene();
        scene.State(state);
        scene.ShowOverlay();

        // Compared as a whole list, so the other icon must be inactive too.
        Assert.Equal([face], ActiveIcon(scene));
        Assert.Equal(stop, scene.StopShown);
    }

    /// <summary>
    /// A bike that supports pausing keeps the controls, even with the treadmill flag set as well,
    /// as in the fourth row. A treadmill alone, or a bike without pausing, loses them. With no
    /// extras the controls are there.
    /// </summary>
    [Theory]
    [InlineData(new[] { "is_byod_treadmill=true" }, false)]
    [InlineData(new[] { "is_byod_bike=true", "supports_pausing_byod_bike=false" }, false)]
    [InlineData(new[] { "is_byod_bike=true", "supports_pausing_byod_bike=true" }, true)]
    [InlineData(new[] { "is_byod_treadmill=true", "is_byod_bike=true", "supports_pausing_byod_bike=true" }, true)]
    [InlineData(new string[0], true)]
    public void The_equipment_modes_without_workout_control_hide_play_pause_stop_and_the_background(string[] extras, bool controls)
    {
        using var scene = new OverlayScene(extras);
        scene.Bridge.Host.Answer("resumeWorkout", true).Answer("stopWorkout", true);
        scene.State(WorkoutState.Paused);
        scene.Tap(EmptySpot);
        scene.Run(1);

        Assert.Equal(controls, scene.PlayPauseShown);
        Assert.Equal(controls, scene.StopShown);
        Assert.Equal(controls, scene.Controls.backgroundPanel!.SceneObject.ActiveInHierarchy);
        // Without workout control a paused workout does not hold the overlay up either.
        scene.Run(3);
        // About four seconds have passed since the tap, which is past the three-second hold. An
        // overlay without controls has faded to 0 by now, while with controls the paused state
        // keeps it at 1.
        Assert.Equal(controls ? 1 : 0, scene.Alpha);
        scene.Bridge.Host.ClearCalls();
        // The handlers are called directly because hidden buttons cannot be tapped. Without
        // workout control they must send nothing even then, so hiding the buttons is not the only
        // guard.
        scene.Controls.OnPlayPauseButtonClick();
        scene.Controls.OnStopButtonClick();
        Assert.Equal(controls ? ["resumeWorkout", "stopWorkout"] : [], scene.HostMethods.Where(m => m.EndsWith("Workout", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Music and volume are off until their setting turns them on, while bluetooth is on until
    /// disable_connect_tabs turns it off. The rows mix the settings to show that each one affects
    /// just its own button.
    /// </summary>
    [Theory]
    [InlineData(new string[0], false, false, true)]
    [InlineData(new[] { "radio_player_enabled=true", "volume_button_enabled=true" }, true, true, true)]
    [InlineData(new[] { "radio_player_enabled=true", "disable_connect_tabs=true" }, true, false, false)]
    [InlineData(new[] { "volume_button_enabled=true" }, false, true, true)]
    public void The_launch_settings_show_the_music_volume_and_bluetooth_buttons(string[] extras, bool music, bool volume, bool bluetooth)
    {
        using var scene = new OverlayScene(extras);

        Assert.Equal(
            (music, volume, bluetooth),
            (scene.Controls.musicButton!.SceneObject.ActiveInHierarchy, scene.Controls.volumeButton!.SceneObject.ActiveInHierarchy, scene.Controls.bluetoothButton!.SceneObject.ActiveInHierarchy));
    }

    [Fact]
    public void Music_shows_the_radio_player_once_and_a_touch_on_the_overlay_hides_it()
    {
        using var scene = new OverlayScene("radio_player_enabled=true");
        scene.State(WorkoutState.Paused);
        scene.ShowOverlay();

        scene.TapOn(scene.Controls.musicButton!);
        // The player is already shown, so this second tap must not report it again; the expected
        // list has one show followed by one hide.
        scene.TapOn(scene.Controls.musicButton!);
        Assert.True(scene.Scene.RadioPlayer.SceneObject.ActiveSelf);
        scene.Tap(EmptySpot);

        Assert.Equal(["onShowRadioPlayer", "onHideRadioPlayer"], scene.HostMethods.Where(m => m.Contains("RadioPlayer", StringComparison.Ordinal)));
        Assert.False(scene.Scene.RadioPlayer.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData("volume", "OverlayControls.OpenRightDrawer() Volume")]
    [InlineData("bluetooth", "OverlayControls.OpenRightDrawer() Connect")]
    public void Volume_and_bluetooth_open_the_right_drawer_on_their_tab(string button, string line)
    {
        using var scene = new OverlayScene("volume_button_enabled=true");
        scene.State(WorkoutState.Paused);
        scene.ShowOverlay();

        scene.TapOn(button == "volume" ? scene.Controls.volumeButton! : scene.Controls.bluetoothButton!);

        // The log line names the tab that was asked for; the bluetooth button leads to the tab
        // called Connect.
        Assert.Contains(line, scene.Bridge.Log.Messages(LogLevel.Info));
    }

    [Fact]
    public void While_hidden_a_press_where_a_button_is_only_brings_the_overlay_up()
    {
        using var scene = new OverlayScene("radio_player_enabled=true");
        scene.State(WorkoutState.Running);
        scene.Run(0.5f);

        // The tap goes to the place where the button would be. On a hidden overlay it only counts
        // as a touch, so the overlay comes up and the player does not.
        scene.TapOn(scene.Controls.musicButton!);
        scene.Run(0.2f);

        Assert.Equal(1, scene.Alpha);
        Assert.DoesNotContain("onShowRadioPlayer", scene.HostMethods);
    }

    [Fact]
    public void A_press_on_the_live_values_where_nothing_takes_it_brings_the_overlay_up()
    {
        using var scene = new OverlayScene();
        scene.State(WorkoutState.Running);

        // This point lies over the live values and not on EmptySpot. A press that nothing there
        // takes must still reach the overlay.
        scene.Tap(new System.Numerics.Vector2(960, 1040));
        scene.Run(0.2f);

        Assert.Equal(1, scene.Alpha);
    }

    [Theory]
    [InlineData("en", "<cspace=1.6>STOP</cspace>")]
    [InlineData("de", "<cspace=1.6>STOPP</cspace>")]
    [InlineData("zh-Hant", "<cspace=1.6>停止</cspace>")]
    public void The_stop_caption_is_the_localized_stop(string language, string caption)
    {
        using var scene = new OverlayScene("language_code=" + language);
        // The string tables are read on a thread of their own; the caption is written once they are.
        Assert.True(scene.Engine.StepUntil(() => Movra.LanguageManager.IsInitialized));
        // One more frame gives the button's script the chance to write its caption after the
        // tables are ready.
        scene.Engine.Step();

        Assert.Equal(caption, scene.Controls.stopButton!.GetComponent<StopButtonScript>()!.title!.Text);
    }

    [Fact]
    public void Overlay_controls_without_play_pause_and_stop_say_so_and_still_fade()
    {
        using var scene = new OverlayScene();
        // A second set of controls that has just a canvas group and the connection, with its
        // button and icon fields left unset. Missing buttons must lead to a logged problem and not
        // to an exception that would stop the fade.
        var bare = scene.Engine.CreateObject("BareOverlay").AddComponent(new OverlayControls
        {
            canvasGroup = scene.Engine.CreateObject("Group").AddComponent<Platform.UI.CanvasGroup>(),
            kinetConnection = scene.Scene.KinetConnection,
        });
        scene.Run(0.5f);

        Assert.Contains("Play / Pause button not configured for OverlayControls.", scene.Bridge.Problems);
        Assert.Contains("Stop button not configured for OverlayControls.", scene.Bridge.Problems);
        // No state was sent and nothing was touched, so the overlay comes up by itself; reaching 1
        // shows that the updates kept running.
        Assert.Equal(1, bare.canvasGroup!.Alpha);
    }

    /// <summary>
    /// Gives the names of whichever play and pause icons are active, so a test can see both a wrong
    /// icon and two at once.
    /// </summary>
    private static IEnumerable<string> ActiveIcon(OverlayScene scene) =>
        new[] { scene.Controls.playIcon!, scene.Controls.pauseIcon! }.Where(o => o.ActiveSelf).Select(o => o.Name);
}

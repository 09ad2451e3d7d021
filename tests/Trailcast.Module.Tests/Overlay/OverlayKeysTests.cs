using System.Globalization;
using Trailcast.Module.Tests.Metrics.Bar;
using Trailcast.Module.Tests.Support;
using Trailcast.Platform.Backend;
using Trailcast.Platform.Input;
using Trailcast.Platform.UI;
using Trailcast.Workout;

namespace Trailcast.Module.Tests.Overlay;

/// <summary>The player's keys in the composed workout scene: play/pause keys and Escape's order.</summary>
public sealed class OverlayKeysTests
{
    private static ScriptedInput Input(BridgeScene scene) => ((NullBackend)scene.Engine.Backend).ScriptedInput;

    private static void State(BridgeScene scene, WorkoutState state)
    {
        scene.Scene!.Scripts.SendMessage("OnWorkoutStateChange", ((int)state).ToString(CultureInfo.InvariantCulture));
        scene.Engine.Step();
    }

    private static void Stroke(BridgeScene scene, Key key)
    {
        Input(scene).Tap(key);
        scene.Engine.Step();
    }

    private static string[] WorkoutCalls(BridgeScene scene) =>
        [.. scene.Host.Methods.Where(m => m is "startWorkout" or "pauseWorkout" or "resumeWorkout" or "stopWorkout")];

    [Theory]
    [InlineData(Key.Space, WorkoutState.Running, false, "pauseWorkout")]
    [InlineData(Key.Space, WorkoutState.Paused, false, "resumeWorkout")]
    [InlineData(Key.MediaPlayPause, WorkoutState.Running, false, "pauseWorkout")]
    [InlineData(Key.MediaPlayPause, WorkoutState.Paused, false, "resumeWorkout")]
    // Not started, or done: the key is not a start button.
    [InlineData(Key.Space, WorkoutState.Stopped, false, "")]
    [InlineData(Key.Space, WorkoutState.Complete, false, "")]
    // A card holds everything beneath it, the play/pause button too.
    [InlineData(Key.Space, WorkoutState.Paused, true, "")]
    public void A_play_pause_key_does_what_the_button_shows(Key key, WorkoutState state, bool cardUp, string expected)
    {
        using var scene = new BridgeScene(host: h => h.Answer("resumeWorkout", true));
        scene.Engine.Step();
        State(scene, state);
        if (cardUp)
            scene.Callback("SetOnShowErrorCallback", 4, "Safety key", "Clip it back on.", 0, false);
        scene.Engine.Step();
        scene.Host.ClearCalls();

        Stroke(scene, key);

        Assert.Equal(expected.Length == 0 ? [] : [expected], WorkoutCalls(scene));
    }

    [Fact]
    public void Escape_closes_the_card_then_the_drawer_then_the_dialog_then_the_radio_one_a_press_and_nothing_else()
    {
        using var scene = new BridgeScene(host: MetricListHost.Answering(MetricListHost.Treadmill),
            extras: ["modular_metrics_bar_enabled=true", "radio_player_enabled=true", "volume_button_enabled=true"]);
        scene.Engine.Step(3);
        State(scene, WorkoutState.Running);
        var composed = scene.Scene!;
        composed.MetricsBar.MetricsBar.OnSettingsButtonClicked();
        // The drawer opens hiding the radio: the radio comes up after it.
        composed.OverlayControls.OpenRightDrawer(Trailcast.Overlay.RightDrawerTabType.Volume);
        composed.RadioPlayer.Show();
        scene.Callback("SetOnShowErrorCallback", 7, "Safety key", "Clip it back on.", 0, false);
        scene.Engine.Step(30);
        scene.Host.ClearCalls();

        string[] expected = ["onDismissErrorModal", "onHideRightDrawer", "onHideMetricsSettingsDialog", "onHideRadioPlayer"];
        foreach (var report in expected)
        {
            Stroke(scene, Key.Escape);
            scene.Engine.Step(30);
            Assert.True(scene.Host.Methods.Where(m => m.StartsWith("onDismiss", StringComparison.Ordinal) || m.StartsWith("onHide", StringComparison.Ordinal)).SequenceEqual([report]),
                $"expected {report}: " + string.Join(", ", scene.Host.Methods));
            scene.Host.ClearCalls();
        }

        Assert.False(composed.ModalManager.DisplayingErrorModal);
        Assert.False(composed.RightDrawer.Drawer.Visible);
        Assert.Null(scene.Engine.FindObject("MetricsSettingsDialog"));
        Assert.False(composed.RadioPlayer.SceneObject.ActiveSelf);
        // With everything closed Escape does nothing, and it never paused the running workout.
        Stroke(scene, Key.Escape);
        Assert.Empty(scene.Host.Methods.Where(m => m.StartsWith("on", StringComparison.Ordinal) || m == "pauseWorkout"));
    }
}

using Ostrel;
using Ostrel.Export;
using Trailcast.Module.Tests.Support;
using Trailcast.Overlay.Summary;
using Trailcast.Platform.Backend;
using Trailcast.Platform.Input;
using Trailcast.Platform.Scene;
using Trailcast.Platform.UI;
using Trailcast.Screen;
using Trailcast.Workout;
using ComposedScene = Trailcast.Screen.WorkoutScene;

namespace Trailcast.Module.Tests.Overlay;

/// <summary>"End workout?" and the summary behind the launch extra "shows_workout_summary", on the headless clock.</summary>
public sealed class WorkoutEndTests : IDisposable
{
    private BridgeScene? _bridge;

    public void Dispose() => _bridge?.Dispose();

    private Engine Engine => _bridge!.Engine;

    // A running workout at 36 km/h (over 100 m in 15 s) with a heart rate of 140 for `seconds` of frames.
    private ComposedScene Workout(bool summary, double seconds = 15, params string[] extras)
    {
        _bridge = new BridgeScene(compose: false, host: host => host.Answer("getWorkoutState", (int)WorkoutState.Running).Answer("stopWorkout", true),
            extras: summary ? ["shows_workout_summary=true", "uses_metric_system=true", .. extras] : ["uses_metric_system=true", .. extras]);
        var scene = ComposedScene.Compose(_bridge.Engine, _bridge.Assets);
        Engine.Step(2);
        scene.KinetConnection.OnReceiveStreamData(new StreamRecordBuilder().Speed(36).HeartRate(140).TotalCalories(3).ToBase64());
        Engine.Step((int)(seconds * 60));
        return scene;
    }

    private void Tap(Button button)
    {
        var input = ((NullBackend)Engine.Backend).ScriptedInput;
        Engine.Ui.Layout();
        input.PointerPosition = button.GetComponent<RectElement>()!.ScreenRect.Center;
        input.PointerDown = true;
        Engine.Step();
        input.PointerDown = false;
        Engine.Step();
    }

    // The calls that are not the periodic position and run reports, whose count follows how long the player ran.
    private IReadOnlyList<string> Calls() =>
        _bridge!.Host.Calls.Select(c => c.Method).Where(m => m is not ("setFrameTimeAndDistance" or "sendRunData")).ToArray();

    [Fact]
    public void The_host_sees_the_same_calls_in_the_same_order_with_and_without_the_summary()
    {
        Workout(summary: false).OverlayControls.OnStopButtonClick();
        Engine.Step();
        Assert.True(Engine.HasQuit);
        var without = Calls();
        var withoutResult = _bridge!.Host.CallsTo("sendWorkoutResult").Single().Args.Skip(1).ToArray();
        var withoutSamples = new GhostRecording(Path.Combine(_bridge.DataFolder, "run.bin")).Samples.Count;
        _bridge.Dispose();

        var scene = Workout(summary: true);
        scene.OverlayControls.OnStopButtonClick();
        Engine.Step();
        Assert.False(Engine.HasQuit, "Stop asks first");
        Assert.Empty(_bridge.Host.CallsTo("stopWorkout"));
        Tap(scene.Summary.WorkoutEnd.endButton!);
        Assert.Single(_bridge.Host.CallsTo("stopWorkout"));
        Assert.True(scene.Summary.WorkoutEnd.IsShowingSummary);
        Engine.Step(600);
        Assert.False(Engine.HasQuit, "the summary stays until a tap or 60 s");
        Tap(scene.Summary.WorkoutEnd.closeButton!);

        Assert.True(Engine.HasQuit);
        Assert.Equal(without, Calls());
        Assert.Equal(withoutResult, _bridge.Host.CallsTo("sendWorkoutResult").Single().Args.Skip(1).ToArray());
        // The recording ended with the workout, not with the summary 10 s later.
        Assert.InRange(new GhostRecording(Path.Combine(_bridge.DataFolder, "run.bin")).Samples.Count, withoutSamples, withoutSamples + 1);
    }

    public static TheoryData<string> WaysBack => new() { "keep going", "outside the card", "Escape" };

    [Theory]
    [MemberData(nameof(WaysBack))]
    public void One_more_tap_escape_or_a_tap_outside_cancels_and_the_workout_goes_on(string way)
    {
        var scene = Workout(summary: true);
        var end = scene.Summary.WorkoutEnd;
        scene.OverlayControls.OnStopButtonClick();
        Engine.Step();
        Assert.True(end.IsConfirming);

        switch (way)
        {
            case "keep going":
                Tap(end.keepGoingButton!);
                break;
            case "outside the card":
                var input = ((NullBackend)Engine.Backend).ScriptedInput;
                Engine.Ui.Layout();
                input.PointerPosition = new System.Numerics.Vector2(8, 8);
                input.PointerDown = true;
                Engine.Step();
                input.PointerDown = false;
                Engine.Step();
                break;
            default:
                ((NullBackend)Engine.Backend).ScriptedInput.Tap(Key.Escape);
                Engine.Step(2);
                break;
        }
        var distance = scene.RunRecorder.DistanceMetres;
        Engine.Step(120);

        Assert.False(end.IsConfirming, $"{way} left the question up");
        Assert.False(end.IsShowingSummary);
        Assert.False(Engine.HasQuit);
        Assert.Empty(_bridge!.Host.CallsTo("stopWorkout"));
        Assert.True(scene.RunRecorder.DistanceMetres > distance, "the workout goes on");
    }

    [Fact]
    public void The_summary_closes_itself_after_sixty_seconds()
    {
        var scene = Workout(summary: true);
        scene.OverlayControls.OnStopButtonClick();
        Engine.Step();
        Tap(scene.Summary.WorkoutEnd.endButton!);

        Engine.Step(59 * 60);
        Assert.False(Engine.HasQuit);
        Assert.Equal("Tap anywhere to close · closes in 1 s", scene.Summary.WorkoutEnd.closeHintLabel!.Text);
        Engine.Step(90);

        Assert.True(Engine.HasQuit);
        Assert.Single(_bridge!.Host.CallsTo("onTrailcastUnloading"));
    }

    [Theory]
    [InlineData(15, true)]
    [InlineData(5, false)]
    public void The_summary_shows_the_workouts_figures_its_chart_and_says_when_it_is_too_short_to_keep(double seconds, bool kept)
    {
        var scene = Workout(summary: true, seconds);
        scene.OverlayControls.OnStopButtonClick();
        Engine.Step();
        Tap(scene.Summary.WorkoutEnd.endButton!);
        var end = scene.Summary.WorkoutEnd;
        var recorder = scene.RunRecorder;
        var expected = SummaryFigures.For(new WorkoutTrack(recorder.Recording!, recorder.Details, DateTime.UtcNow).Total, RunSport.TreadmillRunning, metric: true, null, null, key => key);

        Assert.Equal(kept, recorder.HasData);
        Assert.Equal(!kept, end.shortNoteLabel!.SceneObject.ActiveSelf);
        Assert.Equal(expected.Select(f => f.Value), end.figureValues.Take(expected.Count).Select(v => v.Text));
        Assert.Equal(["TIME", "DISTANCE", "AVG PACE", "HEART RATE AVG / TOP", "CALORIES", "CLIMB"], end.figureCaptions.Take(expected.Count).Select(c => c.Text));
        Assert.All(end.figureCaptions.Skip(expected.Count), c => Assert.False(c.SceneObject.Parent!.ActiveSelf));
        Assert.Equal("140 / 140 bpm", end.figureValues[3].Text);
        Assert.Equal(recorder.Recording!.Samples.Count, end.chart!.GetSeries("effort")!.Points.Count);
        Assert.All(end.chart.GetSeries("heartRate")!.Points.Skip(1), p => Assert.Equal(1f, p.Y));
        Assert.Contains("HEART RATE (top 140 bpm)", end.chartLegendLabel!.Text);
    }
}

using System.Numerics;
using Trailcast.Module.Tests.Support;
using Trailcast.Module.Tests.Video.Support;
using Trailcast.Screen;
using Trailcast.Video;

namespace Trailcast.Module.Tests.Screen;

// The workout screen on the plug-in stand-in, whose frame stays the same unless a test changes it:
// what changes on the screen is drawn, and a screen that stands still is not, while its logic keeps time.
public sealed class StillWorkoutFrameTests : IDisposable
{
    private const int FramesPerSecond = 60;
    private readonly VideoRig _rig = new(frameSeconds: 1.0 / FramesPerSecond);
    private readonly Trailcast.Screen.WorkoutScene _scene;

    public StillWorkoutFrameTests()
    {
        _rig.Extras("""video_info={"url": "file:///routes/lake.mp4", "motionFlow": 80}""", "uses_metric_system=true", "work_type=2");
        _rig.Host.Answer("isConsoleConnected", true).Answer("getOption", 0).Answer("getWorkoutState", 1)
            .Answer("getUserWeightInKilograms", 70f).Answer("startWorkout", true);
        _rig.Plugin.Texture = (3, 1920, 1080);
        _rig.Plugin.Texture0 = _rig.Plugin.Texture1 = (5, 1920, 1080);
        _rig.Plugin.TotalDurationUs = 90_000_000;
        _rig.Plugin.Ready = _rig.Plugin.FirstFrameAvailable = true;
        _rig.Plugin.CurrentItemTime = 18;
        _scene = Trailcast.Screen.WorkoutScene.Compose(_rig.Engine, new WorkoutAssets());
        _rig.Engine.Step();
        _rig.Plugin.RaiseEvent((int)VideoEvents.Loaded);
    }

    public void Dispose() => _rig.Dispose();

    private float OverlayAlpha => _scene.Overlay.Controls.canvasGroup!.Alpha;

    private int Reports => _rig.Host.CallsTo("setFrameTimeAndDistance").Count;

    private void State(int state) => _scene.Scripts.SendMessage("OnWorkoutStateChange", state.ToString(System.Globalization.CultureInfo.InvariantCulture));

    // Frames drawn over a number of frames.
    private int PresentedOver(int frames)
    {
        var before = _rig.Engine.FramesPresented;
        _rig.Engine.Step(frames);
        return _rig.Engine.FramesPresented - before;
    }

    [Fact]
    public void A_paused_workout_with_the_overlay_up_draws_nothing_while_the_position_is_reported_every_fifth_of_a_second()
    {
        State(2);
        _rig.Engine.Step(FramesPerSecond);
        Assert.Equal(1f, OverlayAlpha);
        var reports = Reports;

        var presented = PresentedOver(2 * FramesPerSecond);

        Assert.Equal(0, presented);
        Assert.Equal(10, Reports - reports);
    }

    [Fact]
    public void A_tap_on_a_running_workout_draws_the_fades_in_and_out_three_seconds_apart_and_nothing_in_between()
    {
        State(1);
        _rig.Engine.Step(FramesPerSecond);
        Assert.Equal(0f, OverlayAlpha);
        Assert.Equal(0, PresentedOver(FramesPerSecond));

        _rig.Backend.ScriptedInput.PointerPosition = new Vector2(960, 300);
        _rig.Backend.ScriptedInput.PointerDown = true;
        _rig.Engine.Step();
        _rig.Backend.ScriptedInput.PointerDown = false;
        var fadeIn = 1 + PresentedOver(9);
        var up = OverlayAlpha;
        var held = PresentedOver(3 * FramesPerSecond - 20);
        var fadeOut = PresentedOver(20);
        var down = OverlayAlpha;
        var after = PresentedOver(FramesPerSecond);

        // Each fade takes 0.1 s: six frames, and the frame the press showed in.
        Assert.Equal((1f, 0f), (up, down));
        Assert.InRange(fadeIn, 6, 8);
        Assert.Equal(0, held);
        Assert.InRange(fadeOut, 6, 7);
        Assert.Equal(0, after);
    }

    [Fact]
    public void Every_new_frame_of_the_video_is_drawn_and_a_video_standing_on_one_frame_is_not()
    {
        // A cadence of 80 plays at 1.2, in plain mode.
        State(1);
        _scene.Scripts.SendMessage("OnReceiveStreamData", new StreamRecordBuilder().Rpm(80).ToBase64());
        _rig.Engine.Step(FramesPerSecond);
        var presented = new List<bool>();
        for (var frame = 0; frame < 12; frame++)
        {
            // A new picture every other frame: a 30 fps video on a 60 Hz screen.
            if (frame % 2 == 0)
                _rig.Plugin.Texture = (10 + frame % 3, 1920, 1080);
            _rig.Engine.Step();
            presented.Add(_rig.Engine.LastFramePresented);
        }

        // The picture pulled at the end of a frame shows in the next.
        Assert.Equal(Enumerable.Range(0, 12).Select(i => i % 2 == 1), presented);
    }
}

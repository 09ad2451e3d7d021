using Trailcast.Module.Tests.Support;
using Trailcast.Module.Tests.Video.Support;
using Trailcast.Platform.Rendering;
using Trailcast.Screen;
using Trailcast.Video;
using Trailcast.Workout;

namespace Trailcast.Module.Tests.Screen;

public sealed class WorkoutVideoTests : IDisposable
{
    private readonly VideoRig _rig = new(frameSeconds: 0.05);
    private readonly WorkoutScene _scene;

    public WorkoutVideoTests()
    {
        _rig.Extras("""video_info={"url": "file:///routes/lake.mp4", "motionFlow": 80}""", "uses_metric_system=true", "work_type=2");
        _rig.Host.Answer("isConsoleConnected", true).Answer("getOption", 0).Answer("getWorkoutState", 1)
            .Answer("getUserWeightInKilograms", 70f).Answer("startWorkout", true);
        // The plain picture carries id 3 and the pair below id 5, so a test can tell from the
        // drawn texture which of them reached the screen.
        _rig.Plugin.Texture = (3, 1920, 1080);
        _rig.Plugin.Texture0 = _rig.Plugin.Texture1 = (5, 1920, 1080);
        // In microseconds: 90 s, the length the host is later told.
        _rig.Plugin.TotalDurationUs = 90_000_000;
        _scene = WorkoutScene.Compose(_rig.Engine, new WorkoutAssets());
        _rig.Engine.Step();
    }

    public void Dispose() => _rig.Dispose();

    // The console reports a running workout at this cadence (80: rate 1.2, plain mode).
    private void Pedal(double rpm)
    {
        _scene.Scripts.SendMessage("OnWorkoutStateChange", "1");
        _scene.Scripts.SendMessage("OnReceiveStreamData", new StreamRecordBuilder().Rpm(rpm).ToBase64());
    }

    [Fact]
    public void The_rate_controller_takes_the_views_decoder_and_a_cadence_of_fifty_plays_at_three_quarters()
    {
        Pedal(rpm: 50);
        _rig.Engine.Step();

        Assert.NotNull(_scene.Video.View.decoder);
        // The controller must hold the very decoder the view made, since a rate set on any other
        // would not change the picture shown.
        Assert.Same(_scene.Video.View.decoder, _scene.PlaybackSpeed.videoDecoder);
        // Calls are recorded as text, so the ending checks the last argument of the latest call
        // only.
        Assert.EndsWith(", 0.75)", _rig.Plugin.CallsTo("SetRate")[^1]);
    }

    [Fact]
    public void The_run_is_recorded_at_the_exercisers_speed_while_only_the_rate_controller_sets_the_rate()
    {
        Pedal(rpm: 60);
        _rig.Engine.Step(40);
        // Counted at the end of the two running seconds, so that the calls made while paused can
        // be told apart from those before.
        var sent = _rig.Plugin.CallsTo("SetRate").Count;
        _scene.Scripts.SendMessage("OnWorkoutStateChange", "2");
        _rig.Engine.Step(60);

        // 60 rpm is 19.548 km/h: two seconds of it at 0.05 s a frame, then three standing still.
        Assert.Null(_scene.SpeedController.videoDecoder);
        Assert.Same(_scene.SpeedController, _scene.RunRecorder.speedController);
        // The 40 and 60 frames make five seconds, which leave six samples: index 2 still has the
        // full speed, and the last has dropped to almost nothing. At 19.548 / 3.6 = 5.43 m/s, two
        // seconds cover 10.86 m, and the pause adds no more than the rounding to one decimal
        // hides.
        var samples = _scene.RunRecorder.Recording!.Samples;
        Assert.Equal(19.548f, samples[2].speed, 3);
        Assert.Equal(6, samples.Count);
        Assert.InRange(samples[^1].speed, 0f, 0.1f);
        Assert.Equal(2 * 19.548f / 3.6f, samples[^1].distance, 1);
        // One call a frame over the 60 paused frames, each with rate 0. A second component setting
        // the rate would raise the count or show another value.
        Assert.Equal(sent + 60, _rig.Plugin.CallsTo("SetRate").Count);
        Assert.All(_rig.Plugin.CallsTo("SetRate").Skip(sent), call => Assert.EndsWith(", 0)", call));
    }

    [Fact]
    public void The_host_hears_the_videos_length_once_and_the_position_every_fifth_of_a_second()
    {
        _rig.Plugin.Ready = _rig.Plugin.FirstFrameAvailable = true;
        _rig.Plugin.RaiseEvent((int)VideoEvents.Loaded);
        _rig.Plugin.CurrentItemTime = 18;
        // One second at a report every 0.2 s gives five reports; the range below leaves room for
        // one more at the edge.
        _rig.Engine.Step(20);

        var loaded = Assert.Single(_rig.Host.CallsTo("onVideoLoaded"));
        Assert.Equal([90.0, 500.0], loaded.Args);
        var reports = _rig.Host.CallsTo("setFrameTimeAndDistance");
        Assert.InRange(reports.Count, 5, 6);
        // 18 s of 90 s is a fifth of the way, and a fifth of the 500 sent with the length is 100.
        // Rounding to nine places drops floating-point noise.
        Assert.Equal([18.0, 100.0], reports[^1].Args.Select(a => Math.Round((double)a!, 9)));
    }

    [Fact]
    public void The_video_covers_the_window_behind_the_interface_and_the_loading_indicator_waits_for_it()
    {
        // Read before the video is reported as loaded, because the steps below switch the
        // indicator off.
        var loadingWhileOpening = _scene.Video.LoadingIndicator.ActiveSelf;
        _rig.Plugin.Ready = _rig.Plugin.FirstFrameAvailable = true;
        _rig.Plugin.RaiseEvent((int)VideoEvents.Loaded);
        Pedal(rpm: 80);
        _rig.Engine.Step(3);

        Assert.True(loadingWhileOpening);
        Assert.False(_scene.Video.LoadingIndicator.ActiveSelf);
        // Filling the height scales the picture by 1080 / 1000 = 1.08, which makes it 2073.6 wide.
        // That is 153.6 more than the 1920 window, so 76.8 hangs over on each side.
        var draw = Assert.Single(_rig.Graphics.LastSurfaces);
        // The 1920 x 1000 picture above the field rows, as high as the window and cut at its sides.
        AssertLandsAt(new RectF(-76.8f, 0, 2073.6f, 1080), draw.Destination);
        Assert.True(draw.FirstRowAtTop);
        Assert.Equal(3, ((Texture2D)draw.Texture).NativeName);
    }

    /// <summary>
    /// The scale is the larger of width / 1920 and height / 1000, and the surplus is split evenly.
    /// For 2560 x 1080 these are 1.333 and 1.08, so the picture is 1333.33 high and starts at (1080
    /// - 1333.33) / 2 = -126.67. For 1024 x 768 the height decides with 0.768, giving a width of
    /// 1474.56 and a left edge of -225.28.
    /// </summary>
    [Theory]
    // window, cadence (80: rate 1.2, plain frames; 50: rate 0.75, in-between frames) -> where the 1920 x 1000 picture lands
    [InlineData(2560, 1080, 80, 0f, -126.6667f, 2560f, 1333.3334f)]
    [InlineData(2560, 1080, 50, 0f, -126.6667f, 2560f, 1333.3334f)]
    [InlineData(1024, 768, 80, -225.28f, 0f, 1474.56f, 768f)]
    [InlineData(1024, 768, 50, -225.28f, 0f, 1474.56f, 768f)]
    [InlineData(1080, 1920, 80, -1303.2f, 0f, 3686.4f, 1920f)]
    [InlineData(1080, 1920, 50, -1303.2f, 0f, 3686.4f, 1920f)]
    public void The_picture_keeps_its_shape_at_any_window_shape_cropped_to_cover_it_in_either_mode(
        int width, int height, double rpm, float x, float y, float shownWidth, float shownHeight)
    {
        _rig.Plugin.Ready = _rig.Plugin.FirstFrameAvailable = true;
        _rig.Plugin.RaiseEvent((int)VideoEvents.Loaded);
        (_rig.Backend.Width, _rig.Backend.Height) = (width, height);
        Pedal(rpm);
        _rig.Engine.Step(3);

        var draw = Assert.Single(_rig.Graphics.LastSurfaces);
        // Only the in-between mode draws with a shader. The 60 merely separates the table's two
        // cadences, 50 and 80.
        Assert.Equal(rpm < 60, draw.Material.Shader is not null);
        AssertLandsAt(new RectF(x, y, shownWidth, shownHeight), draw.Destination);
        Assert.True(draw.FirstRowAtTop);
    }

    /// <summary>
    /// Compares to one decimal place, since the scaled edges are float products that need not match
    /// exactly.
    /// </summary>
    private static void AssertLandsAt(RectF expected, RectF actual)
    {
        Assert.Equal(expected.X, actual.X, 1);
        Assert.Equal(expected.Y, actual.Y, 1);
        Assert.Equal(expected.Width, actual.Width, 1);
        Assert.Equal(expected.Height, actual.Height, 1);
    }

    [Fact]
    public void A_window_of_another_shape_is_covered_on_the_next_frame()
    {
        _rig.Plugin.FirstFrameAvailable = true;
        Pedal(rpm: 80);
        _rig.Engine.Step(2);
        // The window changes after frames were already laid out for the old size, and a single
        // step must be enough to follow it. The height decides again: 1.024 x 1920 = 1966.08, and
        // (1280 - 1966.08) / 2 = -343.04.
        _rig.Backend.Width = 1280;
        _rig.Backend.Height = 1024;

        _rig.Engine.Step();

        var draw = Assert.Single(_rig.Graphics.LastSurfaces);
        AssertLandsAt(new RectF(-343.04f, 0, 1966.08f, 1024), draw.Destination);
        Assert.True(draw.FirstRowAtTop);
    }
}

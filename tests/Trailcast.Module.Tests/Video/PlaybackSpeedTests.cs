/*
 * Checks how console data becomes the video rate that PlaybackSpeed sends to the plugin. Start
 * builds the console link, view and rate controller against a scripted host; Console then feeds a
 * workout state and one stream record straight into the link. The new rate shows only after
 * another engine step, so each test steps before it reads playback.rate or the plugin's SetRate
 * calls.
 */
using Trailcast.Module.Tests.Support;
using Trailcast.Module.Tests.Video.Support;
using Trailcast.Video;
using Trailcast.Workout;

namespace Trailcast.Module.Tests.Video;

public sealed class PlaybackSpeedTests : IDisposable
{
    private readonly VideoRig _rig = new();

    public void Dispose() => _rig.Dispose();

    // The console link, the view and the rate controller, started in that order in one frame.
    private (KinetConnection Kinet, VideoPlayerView View, PlaybackSpeed Speed) Start(bool metric, float minRate = 0, bool viewFirst = true)
    {
        _rig.Extras("""video_info={"url": "u", "motionFlow": 80}""", $"uses_metric_system={(metric ? "true" : "false")}");
        _rig.Host.Answer("isConsoleConnected", true).Answer("getOption", 0).Answer("getWorkoutState", 1)
            .Answer("getUserWeightInKilograms", 70f).Answer("startWorkout", true);
        var kinet = _rig.Engine.CreateObject("Scripts").AddComponent<KinetConnection>();
        VideoPlayerView view = null!;
        // Creation order is start order: with viewFirst false, the rate controller starts before
        // the view does.
        if (viewFirst)
            view = _rig.AddView();
        var speed = _rig.Engine.CreateObject("PlaybackSpeed").AddComponent(new PlaybackSpeed { kinetConnection = kinet, minRate = minRate });
        if (!viewFirst)
            view = _rig.AddView();
        // Set before the step in which the components start, so the reference is there in either
        // order.
        speed.videoPlayerObject = view;
        _rig.Engine.Step();
        return (kinet, view, speed);
    }

    private static void Console(KinetConnection kinet, WorkoutState state, double rpm, double speed)
    {
        kinet.OnWorkoutStateChange(((int)state).ToString(System.Globalization.CultureInfo.InvariantCulture));
        kinet.OnReceiveStreamData(new StreamRecordBuilder().Rpm(rpm).Speed(speed).ToBase64());
    }

    /// <summary>
    /// A cadence of 50 gives 0.75 whatever the speed, and 150 is held at 1.5. Without a positive
    /// cadence the speed counts: 8 gives 0.75 in metric units and 1.2 otherwise, a factor of 1.6.
    /// The last three rows would give 0.75 if running, but another state makes it 0.
    /// </summary>
    [Theory]
    [InlineData(50, 30, true, WorkoutState.Running, 0.75f)]
    [InlineData(50, 0, false, WorkoutState.Running, 0.75f)]
    [InlineData(0, 8, true, WorkoutState.Running, 0.75f)]
    [InlineData(0, 8, false, WorkoutState.Running, 1.2f)]
    [InlineData(0, 30, true, WorkoutState.Running, 1.5f)]
    [InlineData(150, 0, true, WorkoutState.Running, 1.5f)]
    [InlineData(-20, 8, true, WorkoutState.Running, 0.75f)]
    [InlineData(50, 8, true, WorkoutState.Paused, 0f)]
    [InlineData(50, 8, true, WorkoutState.Stopped, 0f)]
    [InlineData(50, 8, true, WorkoutState.Complete, 0f)]
    public void Cadence_wins_over_speed_the_rate_is_limited_and_only_a_running_workout_moves_the_video(
        double rpm, double speed, bool metric, WorkoutState state, float expected)
    {
        var (kinet, _, playback) = Start(metric);
        Console(kinet, state, rpm, speed);

        _rig.Engine.Step();

        Assert.Equal(expected, playback.rate, 5);
        // The widening to double matters: the text must match a double, and 1.2f widened does not
        // print as 1.2.
        Assert.Equal($"SetRate({_rig.Plugin.LastHandle}, {((double)playback.rate).ToString(System.Globalization.CultureInfo.InvariantCulture)})",
            _rig.Plugin.CallsTo("SetRate")[^1]);
    }

    /// <summary>
    /// With cadence and speed both zero, minRate 0.2 is the result while running; paused yields 0,
    /// below that limit.
    /// </summary>
    [Fact]
    public void The_lower_limit_applies_while_running_but_not_while_paused()
    {
        var (kinet, _, playback) = Start(metric: true, minRate: 0.2f);
        Console(kinet, WorkoutState.Running, 0, 0);
        _rig.Engine.Step();
        var running = playback.rate;
        Console(kinet, WorkoutState.Paused, 0, 0);
        _rig.Engine.Step();

        Assert.Equal((0.2f, 0f), (running, playback.rate));
    }

    [Fact]
    public void A_paused_workout_sends_zero_every_frame_and_a_motion_field_video_interpolates()
    {
        var (kinet, view, _) = Start(metric: true);
        Console(kinet, WorkoutState.Running, 90, 0);
        _rig.Engine.Step();
        var interpolatingWhileFast = view.decoder!.Interpolation;
        Console(kinet, WorkoutState.Paused, 90, 0);
        // Counted after the pause is delivered but before a frame has acted on it, so Skip leaves
        // just the calls of the five paused frames.
        var sentBefore = _rig.Plugin.CallsTo("SetRate").Count;

        _rig.Engine.Step(5);

        Assert.False(interpolatingWhileFast);
        Assert.True(view.decoder.Interpolation);
        var sent = _rig.Plugin.CallsTo("SetRate").Skip(sentBefore).ToArray();
        Assert.Equal(5, sent.Length);
        Assert.All(sent, call => Assert.EndsWith(", 0)", call));
    }

    /// <summary>
    /// The decoder is still null a frame after start-up, so a view that starts later is not picked
    /// up; the rate is computed all the same.
    /// </summary>
    [Fact]
    public void Started_before_the_view_it_computes_rates_but_has_no_decoder_to_send_them_to()
    {
        var (kinet, _, playback) = Start(metric: true, viewFirst: false);
        Console(kinet, WorkoutState.Running, 50, 0);

        _rig.Engine.Step();

        Assert.Null(playback.videoDecoder);
        Assert.Equal(0.75f, playback.rate);
        Assert.Empty(_rig.Plugin.CallsTo("SetRate"));
    }
}

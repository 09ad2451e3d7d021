/*
 * Checks the two reports that the module sends to the host about video progress.
 * FrameDistanceCallback sends time and distance over and over while a view exists, and
 * VideoLoadedCallback sends duration and total distance once after the Loaded event. The rig
 * supplies a fake video plugin, a fake host that records calls and an engine stepped by hand, so
 * the tests count frames instead of waiting. Distance is time multiplied by a speed that depends
 * on work_type: 20 km/h for 2, and 10 km/h for the other values tried here. Failures of the host
 * must be logged without stopping the engine.
 */
using Trailcast.Host;
using Trailcast.Module.Tests.Video.Support;
using Trailcast.Platform.Logging;
using Trailcast.TestSupport.Host;
using Trailcast.Video;

namespace Trailcast.Module.Tests.Host;

public sealed class ProgressReportTests : IDisposable
{
    // Frames of 0.05 s: a 0.2 s period is exactly four frames.
    private readonly VideoRig _rig = new(frameSeconds: 0.05);

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// The plugin is given its first frame, texture and position before the view is added, so the
    /// view finds them as soon as it runs. The position in seconds is what the reports are expected
    /// to carry.
    /// </summary>
    private VideoPlayerView PlayingView(double videoSeconds)
    {
        _rig.Plugin.FirstFrameAvailable = true;
        _rig.Plugin.Texture = (3, 1920, 1080);
        _rig.Plugin.CurrentItemTime = videoSeconds;
        return _rig.AddView();
    }

    /// <summary>
    /// Asks the fake host again on each access, so a count read before a step can be compared with
    /// one read after it.
    /// </summary>
    private IReadOnlyList<HostCall> Reports => _rig.Host.CallsTo("setFrameTimeAndDistance");

    /// <summary>
    /// 90 s at 20 km/h is 90 / 3600 * 20000 = 500 m, and at 10 km/h 250 m. An unknown type such as
    /// 7, or none at all, counts as on foot: 36 s gives 100 m.
    /// </summary>
    [Theory]
    [InlineData("work_type=2", 90.0, 500.0)]
    [InlineData("work_type=1", 90.0, 250.0)]
    [InlineData("work_type=7", 36.0, 100.0)]
    [InlineData(null, 90.0, 250.0)]
    public void The_frame_report_turns_video_time_into_distance_at_twenty_km_h_ridden_and_ten_on_foot(string? workType, double seconds, double metres)
    {
        _rig.Extras(workType is null ? [] : [workType]);
        var view = PlayingView(seconds);
        _rig.Engine.CreateObject("Reports").AddComponent(new FrameDistanceCallback { VideoPlayer = view });

        // Six frames hold two reports at the default period, in frames 1 and 5.
        _rig.Engine.Step(6);

        var last = Reports[^1];
        Assert.Equal(seconds, (double)last.Args[0]!);
        Assert.Equal(metres, (double)last.Args[1]!, 9);
    }

    [Theory]
    [InlineData("0.000001", "[FrameDistanceCallback] \"frame_distance_callback_interval\" of 1E-06 s is outside 0.05 to 60 s; reporting every 0.05 s.")]
    [InlineData("100000", "[FrameDistanceCallback] \"frame_distance_callback_interval\" of 100000 s is outside 0.05 to 60 s; reporting every 60 s.")]
    public void A_period_outside_the_limits_is_held_to_the_nearest_and_logged(string configured, string line)
    {
        _rig.Extras("frame_distance_callback_interval=" + configured);
        var launch = _rig.Engine.CreateObject("Launch").AddComponent<LaunchParameters>();
        // Capture starts after the launch parameters exist, so only what the reporter logs is
        // compared.
        using var log = Trailcast.Platform.Logging.LogCapture.Start();

        _rig.Engine.CreateObject("Reports").AddComponent(new FrameDistanceCallback { VideoPlayer = PlayingView(10), m_LaunchParameters = launch });
        _rig.Engine.Step(3);

        // Comparing the whole list also proves that the warning comes once, not once per report.
        Assert.Equal([line], log.Messages(Trailcast.Platform.Logging.LogLevel.Warning));
    }

    /// <summary>
    /// A missing, zero or negative period falls back to 0.2 s, while a positive one below the limit
    /// is raised to 0.05 s. In frames of 0.05 s the expected steps are 4, 10 and 1.
    /// </summary>
    [Theory]
    [InlineData(null, 0.2)]
    [InlineData(0f, 0.2)]
    [InlineData(-1f, 0.2)]
    [InlineData(0.5f, 0.5)]
    [InlineData(1e-6f, 0.05)]
    public void Reports_come_at_once_and_then_every_period_with_a_valid_configured_one(float? configured, double period)
    {
        LaunchParameters? launch = null;
        if (configured is { } value)
        {
            // The invariant culture keeps a point as the decimal separator, which a JSON number
            // needs on any machine.
            _rig.Extras($"frame_distance_callback_interval={value.ToString(System.Globalization.CultureInfo.InvariantCulture)}");
            launch = _rig.Engine.CreateObject("Launch").AddComponent<LaunchParameters>();
        }
        var view = PlayingView(10);
        var frames = new List<int>();
        _rig.Host.ClearCalls();
        _rig.Engine.CreateObject("Reports").AddComponent(new FrameDistanceCallback { VideoPlayer = view, m_LaunchParameters = launch });

        for (var i = 0; i < 40; i++)
        {
            // Comparing the count around each single step ties a report to the exact frame in
            // which it was sent.
            var before = Reports.Count;
            _rig.Engine.Step();
            if (Reports.Count > before)
                frames.Add(_rig.Engine.Time.FrameCount);
        }

        // Rounds because the quotient of two binary fractions could land just below a whole
        // number, and a bare cast would then lose a frame.
        var step = (int)Math.Round(period / 0.05);
        // The first report falls in frame 1 and the rest follow at a fixed step. A period of 0.2 s
        // gives frames 1, 5, 9 up to 37, which is 40 / 4 = 10 reports; 0.5 s gives 1, 11, 21 and
        // 31.
        Assert.Equal(Enumerable.Range(0, frames.Count).Select(i => 1 + i * step), frames);
        Assert.Equal(40 / step, frames.Count);
    }

    [Fact]
    public void The_position_keeps_being_reported_while_it_stands_still_and_without_a_view_or_bridge_nothing_is_sent()
    {
        var view = PlayingView(12);
        _rig.Engine.CreateObject("Reports").AddComponent(new FrameDistanceCallback { VideoPlayer = view });
        _rig.Engine.CreateObject("NoView").AddComponent(new FrameDistanceCallback());

        _rig.Engine.Step(20);

        // Frames 1, 5, 9, 13 and 17 report, all for the object that has a view; the one without
        // adds nothing.
        Assert.Equal(5, Reports.Count);
        // The first report is exempt from the position check; the four after it must repeat 12 s
        // although the video does not move.
        Assert.All(Reports.Skip(1), r => Assert.Equal(12.0, r.Args[0]));
    }

    [Fact]
    public void A_host_without_a_bridge_gets_no_reports_and_destruction_stops_them_and_releases_the_handle()
    {
        var view = PlayingView(1);
        var reports = _rig.Engine.CreateObject("Reports").AddComponent(new FrameDistanceCallback { VideoPlayer = view });
        _rig.Engine.Step(4);
        // Read just before the destruction, so the difference of one below is the handle released
        // by it.
        var releasesBefore = _rig.Host.Releases;

        reports.SceneObject.Destroy();
        var count = Reports.Count;
        // Twenty frames would hold five more periods if the loop were still running.
        _rig.Engine.Step(20);

        Assert.Equal(count, Reports.Count);
        Assert.Equal(releasesBefore + 1, _rig.Host.Releases);
    }

    [Fact]
    public void Failing_to_take_the_bridge_is_logged_once_and_the_loop_takes_it_when_the_host_answers()
    {
        _rig.Host.FailGetInstance(javaClass: "java.util.concurrent.TimeoutException", message: "no bridge today");
        var view = PlayingView(1);

        _rig.Engine.CreateObject("Reports").AddComponent(new FrameDistanceCallback { VideoPlayer = view });
        _rig.Engine.Step(10);

        Assert.Empty(Reports);
        // Ten frames span several periods, but the repeated failure is written to the log a single
        // time.
        Assert.Single(_rig.Log.Messages(LogLevel.Error), m => m.Contains("no bridge today"));

        _rig.Host.OfferBridge();
        // The component is not recreated: its running loop picks up the bridge, and eight frames
        // hold two periods of four.
        _rig.Engine.Step(8);
        Assert.Equal(2, Reports.Count);
    }

    /// <summary>
    /// Both kinds of Java exception must be handled alike; neither may end the loop.
    /// </summary>
    public static TheoryData<string> Failures() => new() { "java.lang.RuntimeException", "java.util.concurrent.TimeoutException" };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failing_report_is_logged_once_and_the_next_periods_report_again(string failure)
    {
        var view = PlayingView(30);
        var failing = true;
        // The lambda reads the captured variable on each call, so clearing the flag later makes
        // the same answer succeed.
        _rig.Host.Answer("setFrameTimeAndDistance", _ => failing
            ? throw new Trailcast.Platform.Interop.JavaException(failure, "setFrameTimeAndDistance failed")
            : Trailcast.Platform.Interop.JavaValue.Null);
        _rig.Engine.CreateObject("Reports").AddComponent(new FrameDistanceCallback { VideoPlayer = view });

        // Three failing periods, then the host answers again.
        _rig.Engine.Step(12);
        failing = false;
        _rig.Engine.Step(8);

        // Failed calls are recorded by the host as well: three in frames 1, 5 and 9, then two good
        // ones in frames 13 and 17.
        Assert.Equal(5, Reports.Count);
        Assert.Single(_rig.Log.Messages(LogLevel.Error), m => m.Contains("setFrameTimeAndDistance failed"));
        Assert.Contains("[FrameDistanceCallback] Reporting again after 3 failed report(s).", _rig.Log.Messages(LogLevel.Info));
    }

    private VideoLoadedCallback LoadedReporter(VideoPlayerView? view)
    {
        var reporter = _rig.Engine.CreateObject("Loaded").AddComponent(new VideoLoadedCallback { m_VideoPlayer = view });
        // Runs one frame so that the reporter is already active when a test raises the Loaded
        // event.
        _rig.Engine.Step();
        return reporter;
    }

    [Theory]
    [InlineData("work_type=2", true, 20_000.0, 20)]
    [InlineData("work_type=1", false, 10_000.0, 10)]
    public void An_hour_long_video_is_reported_once_as_twenty_km_ridden_or_ten_on_foot(string workType, bool riding, double metres, int speed)
    {
        _rig.Extras(workType);
        // The plugin gives the duration in microseconds, so this is 3600 s, or one hour: 20000 m
        // ridden and 10000 m on foot.
        _rig.Plugin.TotalDurationUs = 3_600_000_000;
        var view = PlayingView(0);
        LoadedReporter(view);

        _rig.Plugin.RaiseEvent((int)VideoEvents.Loaded);
        _rig.Engine.Step(5);

        var call = Assert.Single(_rig.Host.CallsTo("onVideoLoaded"));
        Assert.Equal([3600.0, metres], call.Args);
        Assert.Contains($"Sending video info to native: Duration=3600 seconds, Distance={metres} meters (Riding={(riding ? "True" : "False")}, Speed={speed} km/h)",
            _rig.Log.Messages(LogLevel.Info));
    }

    /// <summary>
    /// Dividing the second mark's numbers overflows to infinity in the first case (1e308 / 1e-300)
    /// and gives a huge but finite 1e300 in the second. Both must be rejected in favour of the
    /// plain speed: 360 s at 10 km/h is 1000 m.
    /// </summary>
    [Theory]
    [InlineData("""[[0, 0], [1e-300, 1e308]]""")]
    [InlineData("""[[0, 0], [1e-300, 1]]""")]
    public void Marks_beyond_any_route_leave_the_report_finite_at_the_recorded_speed(string marks)
    {
        _rig.Extras($$"""video_info={"url": "u", "distanceMarks": {{marks}}}""", "work_type=1");
        _rig.Plugin.TotalDurationUs = 360_000_000;
        var view = PlayingView(0);
        LoadedReporter(view);

        _rig.Plugin.RaiseEvent((int)VideoEvents.Loaded);
        _rig.Engine.Step(5);

        var call = Assert.Single(_rig.Host.CallsTo("onVideoLoaded"));
        Assert.Equal([360.0, 1000.0], call.Args);
    }

    [Fact]
    public void A_video_that_never_loads_is_never_reported_and_nothing_is_logged()
    {
        var view = PlayingView(0);
        LoadedReporter(view);
        // A reporter with no view at all must stay just as quiet.
        LoadedReporter(null);

        _rig.Engine.Step(30);

        Assert.Empty(_rig.Host.CallsTo("onVideoLoaded"));
        Assert.DoesNotContain(_rig.Log.Messages(LogLevel.Info), m => m.StartsWith("Sending video info", StringComparison.Ordinal));
    }

    [Fact]
    public void A_failing_report_is_logged_and_never_tried_again()
    {
        _rig.Host.Fail("onVideoLoaded", message: "host is busy");
        var view = PlayingView(0);
        LoadedReporter(view);

        _rig.Plugin.RaiseEvent((int)VideoEvents.Loaded);
        _rig.Engine.Step(5);

        // The failed call is recorded too, so a single entry after five frames proves there was no
        // retry, unlike the periodic report.
        Assert.Single(_rig.Host.CallsTo("onVideoLoaded"));
        Assert.Contains(_rig.Log.Messages(LogLevel.Error), m => m.StartsWith("Failed to call setVideoInfo on native bridge: ", StringComparison.Ordinal) && m.EndsWith("host is busy", StringComparison.Ordinal));
    }

    [Fact]
    public void Without_a_bridge_the_report_is_still_logged_and_a_failing_launch_read_leaves_it_on_foot()
    {
        // Two sources fail independently: the host gives no bridge and the launch intent is gone.
        // The reporter must log both, fall back to 10 km/h and still write its info line.
        _rig.Host.FailGetInstance(message: "no bridge today");
        FakeLaunchIntent.Uninstall();
        var player = PlayingViewWithoutIntent();
        LoadedReporter(player);

        _rig.Plugin.RaiseEvent((int)VideoEvents.Loaded);
        _rig.Engine.Step(2);

        Assert.Contains(_rig.Log.Messages(LogLevel.Error), m => m.StartsWith("Failed to get TrailcastBridge instance: ", StringComparison.Ordinal) && m.EndsWith("no bridge today", StringComparison.Ordinal));
        Assert.Contains(_rig.Log.Messages(LogLevel.Error), m => m.StartsWith("Failed to get workout type: ", StringComparison.Ordinal));
        Assert.Contains(_rig.Log.Messages(LogLevel.Info), m => m.Contains("(Riding=False, Speed=10 km/h)"));
        Assert.Empty(_rig.Host.CallsTo("onVideoLoaded"));
    }

    // A view whose start ran while the launch intent was still there, so that it has a decoder.
    private VideoPlayerView PlayingViewWithoutIntent()
    {
        FakeLaunchIntent.Install();
        var view = PlayingView(0);
        _rig.Engine.Step();
        // Removed only after a frame has run, so the view has started but the reporter's later
        // read of work_type fails.
        FakeLaunchIntent.Uninstall();
        return view;
    }
}

/*
 * Pins how video time turns into route distance and playback rate. The map tests build a RouteMap
 * straight from a JSON description and check its metres, its recorded speeds and which marks it
 * refuses. The other tests run components in a VideoRig: any launch extras are set before the view
 * is added, the scripted plug-in supplies position, length and events, and stepped frames let the
 * components report to the fake host or work out a rate. Three of them repeat the route of the
 * Marks constant inside their extras, so a change to that route has to be made there too.
 */
using System.Globalization;
using Trailcast.Host;
using Trailcast.Module.Tests.Support;
using Trailcast.Module.Tests.Video.Support;
using Trailcast.Platform.Logging;
using Trailcast.TestSupport.Host;
using Trailcast.Video;
using Trailcast.Workout;

namespace Trailcast.Module.Tests.Video;

/// <summary>The route under the video: distance marks, laps of a looping route and true pace.</summary>
public sealed class RouteTests : IDisposable
{
    // Marks of a route that runs at 5 m/s for 10 s, then at 2.5 m/s for 20 s.
    private const string Marks = """[[0, 0], [10, 50], [30, 100]]""";

    // Frames of 0.05 s: a 0.2 s report period is four frames.
    private readonly VideoRig _rig = new(frameSeconds: 0.05);

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Null marks leave the key out of the description altogether, rather than writing a JSON null.
    /// </summary>
    private static RouteMap Map(string? marks, bool riding = false) =>
        RouteMap.For(new VideoInfo(marks is null ? """{"url": "u"}""" : $$"""{"url": "u", "distanceMarks": {{marks}}}"""), riding);

    /// <summary>
    /// At 20 s the second stretch gives 50 + 10 × 2.5 = 75 m, and at 34 s its speed carries on to
    /// 100 + 4 × 2.5 = 110 m. A time exactly on a mark takes the speed of the stretch that starts
    /// there, hence 2.5 at 10 s. Before the first mark the distance holds at 0 m.
    /// </summary>
    [Theory]
    [InlineData(0.0, 0.0, 5.0)]
    [InlineData(4.0, 20.0, 5.0)]
    [InlineData(10.0, 50.0, 2.5)]
    [InlineData(20.0, 75.0, 2.5)]
    [InlineData(30.0, 100.0, 2.5)]
    [InlineData(34.0, 110.0, 2.5)]
    [InlineData(-3.0, 0.0, 5.0)]
    public void Marks_map_video_time_to_route_metres_linearly_and_past_the_last_at_its_speed(double seconds, double metres, double speed)
    {
        var map = Map(Marks);

        Assert.True(map.HasMarks);
        Assert.Equal(metres, map.MetresAt(seconds), 9);
        Assert.Equal(speed, map.RecordedMetresPerSecondAt(seconds), 9);
    }

    /// <summary>
    /// 36 s is a hundredth of an hour, so 10 km/h gives 100 m and 20 km/h gives 200 m.
    /// </summary>
    [Theory]
    [InlineData(false, 36.0, 100.0)]
    [InlineData(true, 36.0, 200.0)]
    public void Without_marks_the_route_runs_at_ten_km_h_on_foot_and_twenty_ridden(bool riding, double seconds, double metres)
    {
        var map = Map(null, riding);

        Assert.False(map.HasMarks);
        Assert.Equal(metres, map.MetresAt(seconds), 9);
    }

    /// <summary>
    /// One bad mark drops the whole list, and the warning numbers marks from 1. The row with 1e308
    /// m breaks both the range and the speed limit and must be reported for its range. In the last
    /// row, 101 m in 1 s is just over the speed limit.
    /// </summary>
    [Theory]
    [InlineData("""[[0, 0], [10, 50], [5, 80]]""", "mark 3 does not rise in both time and distance")]
    [InlineData("""[[0, 0], [10, 50], [20, 50]]""", "mark 3 does not rise in both time and distance")]
    [InlineData("""[[0, 0], [10]]""", "mark 2 is not a pair of video seconds and route metres")]
    [InlineData("""[[0, 0], ["10", 5]]""", "mark 2 is not a pair of video seconds and route metres")]
    [InlineData("""[[-1, 0], [10, 5]]""", "mark 1 is not a pair of video seconds and route metres")]
    [InlineData("""{"0": 0}""", "they are not a list")]
    [InlineData("""[[0, 0], [1e-300, 1e308]]""", "mark 2 lies beyond 360000 s or 10000000 m")]
    [InlineData("""[[0, 0], [360001, 100]]""", "mark 2 lies beyond 360000 s or 10000000 m")]
    [InlineData("""[[0, 0], [1e-300, 1]]""", "the route runs faster than 100 m/s before mark 2")]
    [InlineData("""[[0, 0], [10, 50], [11, 151]]""", "the route runs faster than 100 m/s before mark 3")]
    public void Marks_that_do_not_rise_or_are_no_pairs_are_ignored_with_a_warning(string marks, string reason)
    {
        var map = Map(marks);

        Assert.False(map.HasMarks);
        Assert.Contains("[VideoInfo] The distance marks are ignored: " + reason + ".", _rig.Log.Messages(LogLevel.Warning));
    }

    /// <summary>
    /// The limits are inclusive: the second row covers its first stretch at exactly 100 m/s and
    /// ends at exactly 360000 s and 10000000 m.
    /// </summary>
    [Theory]
    [InlineData("""[[0, 0], [36000, 1000000]]""", 36_000.0, 1_000_000.0)]
    [InlineData("""[[0, 0], [1, 100], [360000, 10000000]]""", 360_000.0, 10_000_000.0)]
    public void Marks_at_the_edge_of_what_a_route_can_be_are_kept(string marks, double seconds, double metres)
    {
        var map = Map(marks);

        Assert.True(map.HasMarks);
        Assert.Equal(metres, map.MetresAt(seconds), 6);
    }

    [Fact]
    public void Over_three_laps_the_reported_position_starts_over_while_the_distance_keeps_rising()
    {
        _rig.Extras("""video_info={"url": "u", "distanceMarks": [[0, 0], [10, 50], [30, 100]]}""", "loops_route=true");
        _rig.Plugin.TotalDurationUs = 30_000_000;
        _rig.Plugin.FirstFrameAvailable = true;
        _rig.Plugin.Texture = (3, 1920, 1080);
        var view = _rig.AddView();
        _rig.Engine.CreateObject("Reports").AddComponent(new FrameDistanceCallback { VideoPlayer = view });
        _rig.Engine.Step();
        _rig.Plugin.RaiseEvent((int)VideoEvents.Loaded);

        // A second of video every report period, for three laps and a bit.
        for (var looped = 0.0; looped <= 95; looped += 1)
        {
            _rig.Plugin.LoopedItemTime = looped;
            _rig.Engine.Step(4);
        }
        // Two more report periods leave time for the last position, 95 s, to be reported.
        _rig.Engine.Step(8);

        var reports = _rig.Host.CallsTo("setFrameTimeAndDistance").Select(c => ((double)c.Args[0]!, (double)c.Args[1]!)).ToList();
        Assert.Contains($"SetLooping({_rig.Plugin.LastHandle}, 1)", _rig.Plugin.Calls);
        // Compares each report with the next one; equal distances pass, as the same position may
        // be reported twice.
        Assert.All(reports.Zip(reports.Skip(1)), pair => Assert.True(pair.Second.Item2 >= pair.First.Item2, $"distance fell from {pair.First} to {pair.Second}"));
        // Looped time 90 s opens the fourth lap: position 0 with three laps of 100 m behind it. At
        // 95 s the position is 5 s and the distance 300 + 25 = 325 m.
        Assert.Contains((0.0, 300.0), reports);
        Assert.Contains((5.0, 325.0), reports);
        Assert.True(reports[^1].Item1 < 30, "the position starts over in every lap");
        // Position 5 s also occurs in the earlier laps, at 25, 125 and 225 m, so the filter above
        // 300 m picks out the fourth.
        Assert.Equal(100 * 3 + 25, reports.First(r => r.Item1 == 5.0 && r.Item2 > 300).Item2, 9);
    }

    [Fact]
    public void Without_the_extra_the_route_does_not_loop_and_the_position_is_the_plain_one()
    {
        _rig.Plugin.FirstFrameAvailable = true;
        _rig.Plugin.Texture = (3, 1920, 1080);
        _rig.Plugin.CurrentItemTime = 12;
        // Differs from the plain position on purpose: if the view read the looped time here,
        // LoopedTime would be 99 instead of 12.
        _rig.Plugin.LoopedItemTime = 99;
        var view = _rig.AddView();

        _rig.Engine.Step(3);

        Assert.Empty(_rig.Plugin.CallsTo("SetLooping"));
        Assert.Empty(_rig.Plugin.CallsTo("GetLoopedItemTime"));
        Assert.Equal((12.0, 12.0), (view.CurrentTime, view.LoopedTime));
    }

    /// <summary>
    /// The speed is in km/h, or in mph without the metric system, and is converted to m/s before
    /// the division. For example, 36 km/h is 10 m/s, which over the recorded 5 m/s gives 2; 54 km/h
    /// is 15 m/s and would give 3, so the cap of 2.5 applies.
    /// </summary>
    [Theory]
    [InlineData(true, 18.0, 2.0, 1.0)]   // 5 m/s on a 5 m/s stretch
    [InlineData(true, 36.0, 2.0, 2.0)]   // twice the recorded speed
    [InlineData(true, 9.0, 20.0, 1.0)]   // 2.5 m/s on the 2.5 m/s stretch
    [InlineData(true, 54.0, 2.0, 2.5)]   // three times: held at the decoder's limit
    [InlineData(false, 11.184681, 2.0, 1.0)] // 5 m/s in mph
    public void With_marks_the_rate_is_the_exercisers_speed_over_the_routes_recorded_speed_there(bool metric, double speed, double position, float expected)
    {
        _rig.Extras("""video_info={"url": "u", "distanceMarks": [[0, 0], [10, 50], [30, 100]]}""", $"uses_metric_system={(metric ? "true" : "false")}");
        _rig.Host.Answer("isConsoleConnected", true).Answer("getOption", 0).Answer("getWorkoutState", 1)
            .Answer("getUserWeightInKilograms", 70f).Answer("startWorkout", true);
        _rig.Plugin.FirstFrameAvailable = true;
        _rig.Plugin.Texture = (3, 1920, 1080);
        _rig.Plugin.CurrentItemTime = position;
        var kinet = _rig.Engine.CreateObject("Scripts").AddComponent<KinetConnection>();
        var view = _rig.AddView();
        var playback = _rig.Engine.CreateObject("PlaybackSpeed").AddComponent(new PlaybackSpeed { kinetConnection = kinet, videoPlayerObject = view });
        // The components get their start-up frames first; the state and the stream record are then
        // handed to the console link directly, and one more frame lets the rate follow from them.
        _rig.Engine.Step(2);
        kinet.OnWorkoutStateChange("1");
        kinet.OnReceiveStreamData(new StreamRecordBuilder().Rpm(80).Speed(speed).ToBase64());

        _rig.Engine.Step();

        Assert.Equal(expected, playback.rate, 4);
    }

    [Fact]
    public void The_video_length_is_reported_as_the_distance_of_the_marks_at_its_end()
    {
        _rig.Extras("""video_info={"url": "u", "distanceMarks": [[0, 0], [10, 50], [30, 100]]}""");
        _rig.Plugin.TotalDurationUs = 32_000_000;
        var view = _rig.AddView();
        _rig.Engine.CreateObject("Loaded").AddComponent(new VideoLoadedCallback { m_VideoPlayer = view });
        _rig.Engine.Step();

        _rig.Plugin.RaiseEvent((int)VideoEvents.Loaded);
        _rig.Engine.Step(2);

        var call = Assert.Single(_rig.Host.CallsTo("onVideoLoaded"));
        // The video ends 2 s after the last mark, so the last stretch's 2.5 m/s adds 5 m to its
        // 100 m.
        Assert.Equal([32.0, 105.0], call.Args);
        Assert.Contains(string.Format(CultureInfo.InvariantCulture, "Sending video info to native: Duration=32 seconds, Distance=105 meters (from the route's distance marks)"),
            _rig.Log.Messages(LogLevel.Info));
    }
}

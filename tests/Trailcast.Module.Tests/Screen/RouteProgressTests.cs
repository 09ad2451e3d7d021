/*
 * Checks the route progress strip in the composed workout scene, and the formatter that writes its
 * texts. The scene tests script a 90 s video, set the plug-in's playback time, step frames and
 * then read the strip's fractions, labels and ghost row. Compose prepares the extras, the host and
 * an opened video; the test of the unopened route does these steps by itself. The formatter tests
 * need no scene and call RouteProgressText with plain numbers.
 */
using Trailcast.TestSupport;
using Ostrel;
using Trailcast.Metrics;
using Trailcast.Module.Tests.Support;
using Trailcast.Module.Tests.Video.Support;
using Trailcast.Platform.UI;
using Trailcast.Screen;
using Trailcast.Video;

namespace Trailcast.Module.Tests.Screen;

public sealed class RouteProgressTests : IDisposable
{
    /// <summary>
    /// A frame is 0.05 s here, so 20 steps make one second: Step(12) is 0.6 s and Step(100) is 5 s.
    /// </summary>
    private readonly VideoRig _rig = new(frameSeconds: 0.05);

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Returns a scene whose video is ready and reported as loaded. No frame runs after the Loaded
    /// event, so a test sets the playback time first and then steps to let the strip take both in.
    /// </summary>
    private Trailcast.Screen.WorkoutScene Compose(params string[] extras)
    {
        _rig.Extras(["""video_info={"url": "file:///routes/lake.mp4"}""", .. extras]);
        _rig.Host.Answer("isConsoleConnected", true).Answer("getOption", 0).Answer("getWorkoutState", 1)
            .Answer("getUserWeightInKilograms", 70f).Answer("startWorkout", true);
        _rig.Plugin.Ready = _rig.Plugin.FirstFrameAvailable = true;
        _rig.Plugin.Texture = (3, 1920, 1080);
        // 90,000,000 microseconds are 90 s, the length by which the tests divide their positions.
        _rig.Plugin.TotalDurationUs = 90_000_000;
        var scene = Trailcast.Screen.WorkoutScene.Compose(_rig.Engine, new WorkoutAssets());
        _rig.Engine.Step();
        // Raised after composing and one frame, when there is a scene to receive it.
        _rig.Plugin.RaiseEvent((int)VideoEvents.Loaded);
        return scene;
    }

    /// <summary>
    /// Searches below the strip's own canvas, so a label of the same name elsewhere on the screen
    /// is not picked up. A missing name ends in a null reference.
    /// </summary>
    private static TextLabel Label(RouteProgressLayer layer, string name) =>
        layer.Canvas.SceneObject.FindDescendant(name)!.GetComponent<TextLabel>()!;

    [Fact]
    public void Without_the_extras_there_is_no_strip()
    {
        var scene = Compose();

        Assert.Null(scene.RouteProgress);
        // Besides the null property, no canvas may be left among the root objects: the strip is
        // not built, rather than built and hidden.
        Assert.DoesNotContain(_rig.Engine.RootObjects, o => o.Name == "RouteProgressCanvas");
    }

    /// <summary>
    /// The two ends give fractions 0 and 1; 22.5 s of 90 s gives 0.25 and 45 s gives 0.5.
    /// </summary>
    [Theory]
    [InlineData(0.0)]
    [InlineData(22.5)]
    [InlineData(45.0)]
    [InlineData(90.0)]
    public void The_strip_shows_the_position_the_reports_send_over_the_videos_length(double seconds)
    {
        var strip = Compose("shows_route_progress=true", "uses_metric_system=true").RouteProgress!;
        // Set before the 12 frames, during which a report of the time goes out to the host.
        _rig.Plugin.CurrentItemTime = seconds;

        _rig.Engine.Step(12);

        // The first argument of the latest report is the frame time. Comparing it with the
        // scripted time shows that strip and host are told the same position.
        var reported = (double)_rig.Host.CallsTo("setFrameTimeAndDistance")[^1].Args[0]!;
        Assert.Equal(seconds, reported);
        Assert.Equal((float)(seconds / 90), strip.RouteProgress.Fraction, 5);
        var marker = strip.RouteProgress.positionMarker!;
        // Marker and fill are placed by their anchors, so the fraction of the route is also the
        // fraction of the strip's width, whatever that width is.
        Assert.Equal((float)(seconds / 90), marker.AnchorMin.X, 5);
        Assert.Equal((float)(seconds / 90), strip.RouteProgress.progressFill!.AnchorMax.X, 5);
        // No earlier run was given in the extras, so its row stays hidden.
        Assert.False(strip.Canvas.SceneObject.FindDescendant("ghostRow")!.ActiveSelf);
    }

    /// <summary>
    /// The route is 250 m long for its 90 s. At 9 s a tenth is covered, 25 m, and 225 m are left.
    /// At 45 s it is 125 m, which is 410.1 ft and is cut to 410.
    /// </summary>
    [Theory]
    [InlineData(true, 45.0, "125 m", "125 m left")]
    [InlineData(true, 9.0, "25 m", "225 m left")]
    [InlineData(false, 45.0, "410 ft", "410 ft left")]
    public void The_texts_give_the_distance_covered_and_left_in_the_users_units(bool metric, double seconds, string covered, string left)
    {
        var strip = Compose("shows_route_progress=true", $"uses_metric_system={(metric ? "true" : "false")}").RouteProgress!;
        _rig.Plugin.CurrentItemTime = seconds;

        _rig.Engine.Step(12);

        Assert.Equal(covered, Label(strip, "coveredLabel").Text);
        Assert.Equal(left, Label(strip, "leftLabel").Text);
    }

    [Fact]
    public void Until_the_route_is_known_the_strip_shows_no_numbers_and_then_shows_them()
    {
        // Compose is not used here because it hands out an opened video, and this test needs the
        // time before that.
        _rig.Extras(["""video_info={"url": "file:///routes/lake.mp4"}""", "shows_route_progress=true", "uses_metric_system=false"]);
        _rig.Host.Answer("isConsoleConnected", true).Answer("getOption", 0).Answer("getWorkoutState", 1)
            .Answer("getUserWeightInKilograms", 70f).Answer("startWorkout", true);
        var strip = Trailcast.Screen.WorkoutScene.Compose(_rig.Engine, new WorkoutAssets()).RouteProgress!;

        // The video has not opened (a route that cannot be opened stays so): no "0 ft … 0 ft left".
        _rig.Engine.Step(30);
        // The label may be hidden by itself or through a parent, and ActiveInHierarchy covers
        // both.
        Assert.False(Label(strip, "coveredLabel").SceneObject.ActiveInHierarchy);
        Assert.False(Label(strip, "leftLabel").SceneObject.ActiveInHierarchy);

        // From here the plug-in reports the same opened 90 s video that Compose scripts, now while
        // the scene is already running.
        _rig.Plugin.Ready = _rig.Plugin.FirstFrameAvailable = true;
        _rig.Plugin.Texture = (3, 1920, 1080);
        _rig.Plugin.TotalDurationUs = 90_000_000;
        _rig.Plugin.RaiseEvent((int)VideoEvents.Loaded);
        _rig.Plugin.CurrentItemTime = 45;
        _rig.Engine.Step(30);

        Assert.True(Label(strip, "coveredLabel").SceneObject.ActiveInHierarchy);
        Assert.Equal("410 ft", Label(strip, "coveredLabel").Text);
        Assert.Equal("410 ft left", Label(strip, "leftLabel").Text);
    }

    [Fact]
    public void A_looping_route_counts_its_laps_and_an_earlier_run_stands_on_the_strip_by_its_gap()
    {
        // The earlier run gains 0.5 m with each of 300 samples and ends at 150 m. Half a metre a
        // second is 1.8 km/h, the third argument.
        var earlier = new GhostRecording(1f);
        for (var t = 1; t <= 300; t++)
            earlier.Record(1f, 0.5f * t, 1.8f);
        // The file has to be complete before composing, because its path goes in as an extra and
        // the pacer reads it from its start.
        var path = Path.Combine(_rig.ResourcesFolder, "earlier.bin");
        File.WriteAllBytes(path, earlier.getBinaryData());
        var strip = Compose("shows_route_progress=true", "loops_route=true", "uses_metric_system=true", "ghost_run_path=" + path).RouteProgress!;
        // One whole lap of 90 s and half of the second.
        _rig.Plugin.LoopedItemTime = 90 + 45;
        // The earlier run is read on a worker from the pacer's start; the strip shows it once it is there.
        Assert.True(strip.GhostPacer.PendingRead?.Wait(LoadScaledDeadline.Stretched(TimeSpan.FromSeconds(20))) ?? true);

        _rig.Engine.Step(100);

        // Covered distance adds up the laps, 250 m + 125 m = 375 m, while the distance left
        // belongs to the current lap alone.
        Assert.Equal("375 m", Label(strip, "coveredLabel").Text);
        Assert.Equal("125 m left   ·   LAP 2", Label(strip, "leftLabel").Text);
        Assert.True(strip.GhostPacer.HasGhost);
        Assert.True(strip.Canvas.SceneObject.FindDescendant("ghostRow")!.ActiveSelf);
        // Standing still, the earlier run at half a metre a second is ahead by its distance: a share of the 250 m lap behind the marker.
        var gap = strip.GhostPacer.GapMetres;
        Assert.True(gap < 0);
        // The marker stands at 0.5 and a negative gap moves the ghost forward. Subtracting the
        // floor wraps it into the lap: a gap of -2.5 m gives 0.51, and one of -150 m gives 1.1,
        // which becomes 0.1.
        Assert.Equal(0.5f - gap / 250f - MathF.Floor(0.5f - gap / 250f), strip.RouteProgress.GhostFraction, 4);
        // The text says "behind" in words, so its numbers carry no minus sign. The pattern checks
        // the wording and leaves the exact gap open.
        Assert.Matches(@"^\d+ m · \d+ s behind your last run$", Label(strip, "ghostLabel").Text);
    }
}

/// <summary>
/// Rules of the strip's number texts: distances are cut, never rounded up, while times go to the
/// nearest second.
/// </summary>
public sealed class RouteProgressTextTests
{
    /// <summary>
    /// 999.6 m stays 999 m, and 12,349.9 m reads 12.34 km. Negative and NaN distances read as zero.
    /// In feet, 304 m is 997.4 ft and still shown so, while 305 m is 1000.7 ft and turns into
    /// miles: 0.1895, cut to 0.18.
    /// </summary>
    [Theory]
    [InlineData(0.0, true, "0 m")]
    [InlineData(999.4, true, "999 m")]
    [InlineData(999.6, true, "999 m")]
    [InlineData(1000.0, true, "1.00 km")]
    [InlineData(12_345.0, true, "12.34 km")]
    [InlineData(12_349.9, true, "12.34 km")]
    [InlineData(-5.0, true, "0 m")]
    [InlineData(double.NaN, true, "0 m")]
    [InlineData(100.0, false, "328 ft")]
    [InlineData(304.0, false, "997 ft")]
    [InlineData(305.0, false, "0.18 mi")]
    [InlineData(1609.344, false, "1.00 mi")]
    public void Distances_read_in_metres_and_kilometres_or_feet_and_miles_cut_to_what_they_show(double metres, bool metric, string text) =>
        Assert.Equal(text, RouteProgressText.Distance(metres, metric));

    [Theory]
    // 0.8799 mi used to read 0.88 on the strip and 0.87 in the bottom bar.
    [InlineData(0.8799)]
    [InlineData(0.875)]
    [InlineData(1.2999)]
    [InlineData(2.999)]
    [InlineData(7.1049)]
    public void A_distance_in_miles_or_kilometres_reads_on_the_strip_as_the_bottom_bar_writes_it(double units)
    {
        // The expected text is taken from the bottom bar's own function, so the two places cannot
        // drift apart. The trip through metres and back must not lose a hundredth either.
        Assert.Equal(BottomBarTexts.Hundredths(units) + " mi", RouteProgressText.Distance(units * 1609.344, usesMetricSystem: false));
        // Under a kilometre the strip counts metres.
        if (units >= 1)
            Assert.Equal(BottomBarTexts.Hundredths(units) + " km", RouteProgressText.Distance(units * 1000, usesMetricSystem: true));
    }

    /// <summary>
    /// The sign is dropped, since the wording around a gap says who is ahead. 25 m is 82.02 ft and
    /// reads 82.
    /// </summary>
    [Theory]
    [InlineData(-25.4, true, "25 m")]
    [InlineData(25.0, false, "82 ft")]
    public void Gaps_are_whole_metres_or_feet_without_a_sign(double metres, bool metric, string text) =>
        Assert.Equal(text, RouteProgressText.Gap(metres, metric));

    /// <summary>
    /// 3599.6 s goes up to 3600 and reads 60:00, as minutes do not roll over into hours. The sign
    /// is dropped here as well.
    /// </summary>
    [Theory]
    [InlineData(6.4, "6 s")]
    [InlineData(-59.4, "59 s")]
    [InlineData(65.0, "1:05")]
    [InlineData(3599.6, "60:00")]
    public void Times_read_in_seconds_then_minutes_and_seconds(double seconds, string text) =>
        Assert.Equal(text, RouteProgressText.Seconds(seconds));
}

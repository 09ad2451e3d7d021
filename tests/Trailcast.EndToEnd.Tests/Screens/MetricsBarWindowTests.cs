/*
 * Plays workouts into the metrics bar, its settings dialog and its profile chart, then checks both
 * the scene's objects and the pixels of captured pictures. A test picks a list of metrics, which
 * Start serves through the fake host, and Ride fills the chart's history and sends one closing
 * stream record. The test then taps or captures, finds objects by name and counts matching colours
 * inside their rectangles. The tests live in an abstract class, and the nested classes at the end
 * run them at three window sizes. Layout is read from the last stepped frame, so steps must come
 * between an action and the rectangles it changes.
 */
using System.Numerics;
using Movra;
using StbImageSharp;
using Trailcast.Platform.Rendering;
using Trailcast.Platform.Scene;
using Trailcast.Platform.UI;
using Trailcast.Screen;
using Trailcast.TestSupport.Host;

namespace Trailcast.EndToEnd.Tests.Screens;

/// <summary>
/// The modular metrics bar over the demo route in real windows: the treadmill's and the bike's bars,
/// the settings dialog refusing a metric beyond the maximum, and the workout chart after minutes
/// of an interval workout and of a manual one. The chart's history is filled as the data stream
/// fills it, one sample every 0.5 s of workout, each followed by the chart's tick, without waiting
/// the minutes out. Every picture is kept in test-output/.
/// </summary>
public abstract class MetricsBarWindowTests(ScreenWindow window)
{
    // The console's lists (the simulator's): large scale, zone timer, gauge, profile, time, distance, calories and the machine's own.
    public static readonly Metric[] Treadmill =
    [
        new(MetricType.LargeBurnRateTach, null, false, true),
        new(MetricType.ZoneTimer, null, false, true),
        new(MetricType.BurnRateTach, null, false, true),
        new(MetricType.WorkoutProfile, null, false, true),
        new(MetricType.TimeRemaining, MetricType.TimeTotal, false, true),
        new(MetricType.TimeTotal, MetricType.TimeRemaining, false, false),
        new(MetricType.Distance, null, false, true),
        new(MetricType.Calories, null, false, true),
        new(MetricType.Speed, null, false, true),
        new(MetricType.Pace, null, false, false),
        new(MetricType.BurnRateValue, null, false, false),
        new(MetricType.HeartRate, null, false, false),
        new(MetricType.Watts, null, false, false),
        new(MetricType.Incline, null, true, true),
    ];

    /// <summary>
    /// Eight of these ten are enabled, all but the large scale and the distance, which is the
    /// number of cells the bike test expects. The arguments are type, excluded type, required and
    /// enabled.
    /// </summary>
    public static readonly Metric[] Bike =
    [
        new(MetricType.LargeBurnRateTach, null, false, false),
        new(MetricType.ZoneTimer, null, false, true),
        new(MetricType.BurnRateTach, null, false, true),
        new(MetricType.TimeRemaining, MetricType.TimeTotal, false, true),
        new(MetricType.Distance, null, false, false),
        new(MetricType.CadenceRPM, null, false, true),
        new(MetricType.Watts, null, false, true),
        new(MetricType.HeartRate, null, false, true),
        new(MetricType.Leaning, null, false, true),
        new(MetricType.Resistance, null, true, true),
    ];

    // Warm-up, three sprints of rising intensity with recoveries, cool-down: 1170 s.
    private static readonly (int Duration, int State, double Target, double Min, double Max)[] Intervals =
    [
        (240, 2, 8, 6.8, 9.2), (90, 4, 14, 11.9, 16.1), (120, 1, 7, 6, 8), (90, 5, 19, 16.2, 21.9),
        (120, 1, 7, 6, 8), (90, 0, 25, 21.3, 28.8), (120, 1, 7, 6, 8), (300, 3, 6, 5.1, 6.9),
    ];

    /// <summary>
    /// Serves the list as the host does, one property per call by index. Types travel as their
    /// integer values, and -1 stands for a metric that excludes no other. The list is read at each
    /// call, so it has to keep its order and length while the screen lives.
    /// </summary>
    private static Action<FakeHostBridge> Answering(IReadOnlyList<Metric> metrics) => host => host
        .Answer("getMetricsCount", metrics.Count)
        .Answer("getMetricTypeForMetricAtIndex", args => (int)metrics[args[0].AsInt()].Type)
        .Answer("getExcludingMetricTypeForMetricAtIndex", args => metrics[args[0].AsInt()].ExcludingType is { } excluding ? (int)excluding : -1)
        .Answer("isRequiredForMetricAtIndex", args => metrics[args[0].AsInt()].Required)
        .Answer("isEnabledForMetricAtIndex", args => metrics[args[0].AsInt()].Enabled);

    /// <summary>
    /// Gives each screen Metric objects of its own, so that nothing done to them there can reach
    /// the static lists that other tests use.
    /// </summary>
    private static Metric[] Copy(Metric[] metrics) => [.. metrics.Select(m => new Metric(m.Type, m.ExcludingType, m.Required, m.Enabled))];

    /// <summary>
    /// The extra that turns the modular bar on comes first, followed by the test's own, so tests
    /// need not repeat it.
    /// </summary>
    private ComposedScreen Start(Metric[] metrics, out WorkoutScene scene, params string[] extras) =>
        ComposedScreen.Start(window, WorkoutScene.Compose, s => s.Video.View, out scene, host: Answering(Copy(metrics)),
            extras: ["modular_metrics_bar_enabled=true", .. extras]);

    // The burn rate of an exerciser following the program: a lag towards each target and a little drift.
    private static double BurnRateAt(double t, bool program)
    {
        // Two sines of different period around 9, so a manual workout wanders between 5.3 and 12.7
        // without steps.
        if (!program)
            return 9 + 2.5 * Math.Sin(t / 47) + 1.2 * Math.Sin(t / 9.3);
        // Holds the time at which the interval under inspection begins, summed up as the loop
        // moves on.
        var start = 0;
        var previous = 6.0;
        foreach (var interval in Intervals)
        {
            // At an interval's start the exponential is 1, so the rate begins at the previous
            // target and closes in on the new one; after 14 s about 37 % of the gap is left. At t
            // = 240 the second interval gives 14 + (8 - 14) * 1 = 8, and at t = 254 about 11.8,
            // each plus a drift of at most 0.6.
            if (t < start + interval.Duration)
                return interval.Target + (previous - interval.Target) * Math.Exp(-(t - start) / 14) + 0.6 * Math.Sin(t / 5.7);
            previous = interval.Target;
            start += interval.Duration;
        }
        // Reached only from 1170 s on, past the last interval: the rate then stays at the final
        // target, 6, without drift.
        return previous;
    }

    /// <summary>Plays the workout up to a time: the program (when asked), then one record and one chart sample per 0.5 s.</summary>
    private static void Ride(ComposedScreen screen, WorkoutScene scene, double until, bool program, Func<double, double, string> record)
    {
        // The program goes in before the first step, so the chart already has it when the samples
        // arrive.
        if (program)
            scene.KinetConnection.OnReceiveWorkoutProgram(HostRecords.Program(Intervals));
        screen.Engine.Step();
        // Looked up after a step, once the bar has been built. A bar without a chart gives null
        // here; the loop below then adds nothing, and only the closing record reaches the screen.
        var chart = screen.Engine.FindComponent<WorkoutChart>();
        var history = chart?._streamDataVariable;
        // The end is included, so 420 s make 841 samples. Steps of 0.5 are exact in binary, so the
        // sum does not drift past the last one.
        for (var t = 0.0; t <= until; t += 0.5)
        {
            var rate = BurnRateAt(t, program);
            history?.Add(new StreamData((float)t, (float)rate));
            chart?.Tick();
        }
        // One record at the end is enough for the other cells, which show current values. Its rate
        // comes from the same function, so it agrees with the chart's last sample.
        scene.KinetConnection.OnReceiveStreamData(record(until, BurnRateAt(until, program)));
        screen.Engine.Step(20);
    }

    private static (int Width, int Height, byte[] Data) Read(string path)
    {
        var image = ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlue);
        return (image.Width, image.Height, image.Data);
    }

    /// <summary>
    /// Counts the pixels in the rectangle that match. The bounds are cut to whole pixels and
    /// clamped to the picture, so callers may pass a rectangle that reaches beyond it; one wholly
    /// outside counts 0.
    /// </summary>
    private static int Count((int Width, int Height, byte[] Data) image, RectF rect, Func<byte, byte, byte, bool> match)
    {
        var count = 0;
        for (var y = Math.Max(0, (int)rect.Y); y < Math.Min(image.Height, (int)rect.Bottom); y++)
            for (var x = Math.Max(0, (int)rect.X); x < Math.Min(image.Width, (int)rect.Right); x++)
            {
                // Rows follow each other from the top with three bytes a pixel, as Read decodes
                // them.
                var i = (y * image.Width + x) * 3;
                if (match(image.Data[i], image.Data[i + 1], image.Data[i + 2]))
                    count++;
            }
        return count;
    }

    /// <summary>
    /// Throws with the missing name, which tells more than a null reference would. The search
    /// covers the whole engine, so for a name that occurs twice the tests search below the dialog
    /// instead.
    /// </summary>
    private static RectF RectOf(Engine engine, string name) =>
        (engine.FindObject(name) ?? throw new Xunit.Sdk.XunitException($"No {name}.")).GetComponent<RectElement>()!.ScreenRect;

    /// <summary>
    /// Part of the picture names, because the same tests run in several windows and would otherwise
    /// overwrite each other's files.
    /// </summary>
    private string Size => $"{window.Thread.Backend.Window.Width}x{window.Thread.Backend.Window.Height}";

    [Fact]
    public void The_treadmill_bar_after_seven_minutes_of_an_interval_workout()
    {
        window.Thread.Run(_ =>
        {
            using var screen = Start(Treadmill, out var scene, "shows_auto_incline_button=true", "auto_incline_is_on=true", "uses_metric_system=true");
            // At 420 s the program is in its third interval, which runs from 330 to 450 s, hence
            // the 30 s remaining in the record.
            Ride(screen, scene, 420, program: true, (t, rate) => HostRecords.Record(elapsed: t, distance: 1.23, calories: 61, burnRate: rate, speed: 9.7, incline: 1.5, heartRate: 142, intervalRemaining: 30));
            var shot = window.Capture(screen.Engine, $"metrics-bar-treadmill-{Size}.png");
            var image = Read(shot);

            var bar = scene.MetricsBar.MetricsBar;
            // Nine metrics of the list are enabled, but the large scale is not among the bar's
            // cells, which leaves eight. The comparison covers their order too, which follows the
            // list.
            Assert.Equal([MetricType.ZoneTimer, MetricType.BurnRateTach, MetricType.WorkoutProfile, MetricType.TimeRemaining, MetricType.Distance, MetricType.Calories, MetricType.Speed, MetricType.Incline],
                bar.Cells.Select(c => c.MetricType));
            var profile = RectOf(screen.Engine, "WorkoutProfile");
            // The actual line in its lilac and the planned steps in light blue inside the profile cell.
            Assert.True(Count(image, profile, (r, g, b) => r is > 150 and < 210 && g is > 110 and < 160 && b > 180) > 40, "No actual line in the chart.");
            Assert.True(Count(image, profile, (r, g, b) => r is > 130 and < 180 && g > 190 && b > 220) > 40, "No expected line in the chart.");
            // The settings icon is drawn in a light blue; finding some of it shows that the button
            // is painted and not merely present.
            Assert.True(Count(image, RectOf(screen.Engine, "settingsButton"), (r, g, b) => b > 200 && g > 180) > 50, "No settings icon.");
        });
    }

    [Fact]
    public void The_bike_bar_with_the_lean_cell_and_the_gauge()
    {
        window.Thread.Run(_ =>
        {
            using var screen = Start(Bike, out var scene, "shows_auto_resistance_button=true");
            // The tilt in this record is what has to fill the left lean bar checked below.
            Ride(screen, scene, 300, program: true, (t, rate) => HostRecords.Record(elapsed: t, calories: 48, burnRate: rate, rpm: 84, watts: 176, heartRate: 131, resistance: 9, tilt: (1, 70, 0)));
            var shot = window.Capture(screen.Engine, $"metrics-bar-bike-{Size}.png");
            var image = Read(shot);

            // Matches the eight enabled entries of the Bike list.
            Assert.Equal(8, scene.MetricsBar.MetricsBar.Cells.Count);
            var lean = RectOf(screen.Engine, "leftProgressBar");
            Assert.True(Count(image, lean, (r, g, b) => b > 200 && g is > 170 and < 235 && r is > 120 and < 190) > 30, "The left lean bar is not filled.");
        });
    }

    [Fact]
    public void The_settings_dialog_refuses_a_ninth_metric_with_the_tab_in_red()
    {
        window.Thread.Run(_ =>
        {
            // The bar starts with its eight cells in place, so Pace would be the ninth.
            using var screen = Start(Treadmill, out var scene);
            Ride(screen, scene, 60, program: false, (t, rate) => HostRecords.Record(elapsed: t, distance: 0.2, calories: 9, burnRate: rate, speed: 8, incline: 1));
            Tap(screen, RectOf(screen.Engine, "settingsButton").Center);
            screen.Engine.Step(20);
            // Looked up only after the tap and the steps that open the dialog.
            var dialog = screen.Engine.FindObject("MetricsSettingsDialog")!;
            // Pace is near the end of the thirteen lines: scrolled into view first.
            dialog.GetComponentInChildren<ScrollView>()!.VerticalNormalizedPosition = 0;
            // The scrolled layout takes effect in a step; a rectangle read before it would send
            // the tap to where the line used to be.
            screen.Engine.Step(2);
            var pace = dialog.FindDescendant("Pace")!.GetComponent<RectElement>()!.ScreenRect;

            Tap(screen, pace.Center);
            screen.Engine.Step(2);
            var shot = window.Capture(screen.Engine, $"metrics-settings-refusal-{Size}.png");
            var image = Read(shot);

            // The refusal is checked twice: the bar has gained no cell, and the tab shows it in
            // colour.
            Assert.DoesNotContain(scene.MetricsBar.MetricsBar.Cells, c => c.MetricType == MetricType.Pace);
            Assert.True(Count(image, RectOf(screen.Engine, "metricsTab"), (r, g, b) => r > 200 && g < 60 && b is > 30 and < 100) > 40, "The metrics tab is not in the filter red.");
            var card = RectOf(screen.Engine, "MetricsSettingsDialog");
            // Y grows downwards, so the dialog's bottom has to lie at or above the bar's top.
            Assert.True(card.Bottom <= RectOf(screen.Engine, "MetricsBar").Y, $"The dialog {card} covers the bar.");
            // The minimum line height is asked of the 1080 px high window only; the lower ones are
            // free to have smaller lines.
            if (window.Thread.Backend.Window.Height == 1080)
                Assert.True(pace.Height >= 64, $"A line is {pace.Height} px high.");
        });
    }

    [Fact]
    public void A_target_with_a_decimal_on_the_whole_incline_shows_its_decimal_and_outlives_its_withdrawal()
    {
        window.Thread.Run(_ =>
        {
            using var screen = Start(Treadmill, out var scene);
            // The record leaves the cell at a whole incline of 2, so a 5.5 read later can only
            // come from the target.
            Ride(screen, scene, 30, program: false, (t, rate) => HostRecords.Record(elapsed: t, distance: 0.1, calories: 5, burnRate: rate, speed: 3, incline: 2));
            scene.KinetConnection.TargetIncline = 5.5;
            screen.Engine.Step(30);
            // Withdrawn during its announcement: the cell keeps the announced target.
            scene.KinetConnection.TargetIncline = -1;
            // The cell would have these 20 frames to fall back to 2 if the withdrawal cleared the
            // target at once.
            screen.Engine.Step(20);
            window.Capture(screen.Engine, $"metrics-bar-incline-target-{Size}.png");

            // Single also fails the test when the incline cell is missing or there twice.
            var incline = scene.MetricsBar.MetricsBar.Cells.Single(c => c.MetricType == MetricType.Incline);
            Assert.Equal("5.5", incline._valueLabel!.PlainText.Trim());
        });
    }

    [Fact]
    public void A_dialog_of_nine_lines_shows_the_last_one_whole()
    {
        // Ten metrics make nine lines, because the remaining and the total time exclude each other
        // and share one.
        Metric[] nine =
        [
            new(MetricType.TimeRemaining, MetricType.TimeTotal, false, true), new(MetricType.TimeTotal, MetricType.TimeRemaining, false, false),
            new(MetricType.Distance, null, false, true), new(MetricType.Calories, null, false, true), new(MetricType.Speed, null, false, true),
            new(MetricType.Pace, null, false, false), new(MetricType.HeartRate, null, false, false), new(MetricType.Watts, null, false, false),
            new(MetricType.BurnRateValue, null, false, false), new(MetricType.Incline, null, true, true),
        ];
        window.Thread.Run(_ =>
        {
            using var screen = Start(nine, out var scene);
            Ride(screen, scene, 30, program: false, (t, rate) => HostRecords.Record(elapsed: t, distance: 0.1, calories: 5, burnRate: rate, speed: 3, incline: 2));
            Tap(screen, RectOf(screen.Engine, "settingsButton").Center);
            screen.Engine.Step(10);
            window.Capture(screen.Engine, $"metrics-settings-nine-lines-{Size}.png");

            var dialog = screen.Engine.FindObject("MetricsSettingsDialog")!;
            var list = RectOf(screen.Engine, "metricsList");
            // The children are the lines in display order, so the last element is the lowest line.
            var lines = dialog.FindDescendant("Content")!.Children.Select(c => c.GetComponent<RectElement>()!.ScreenRect).ToArray();
            // Guards the next check: with another number of lines, the last one fitting would say
            // nothing about a list of nine.
            Assert.Equal(9, lines.Length);
            // Half a pixel is allowed for rounding in the layout. The list is not scrolled first,
            // so the last line has to fit as the dialog opens.
            Assert.True(lines[^1].Bottom <= list.Bottom + 0.5f, $"The last line ends at {lines[^1].Bottom}, below the list's {list.Bottom}.");
        });
    }

    [Fact]
    public void The_connect_tab_of_the_dialog_holds_the_drawers_device_lists()
    {
        window.Thread.Run(_ =>
        {
            using var screen = Start(Treadmill, out var scene);
            Ride(screen, scene, 30, program: false, (t, rate) => HostRecords.Record(elapsed: t, burnRate: rate, speed: 8));
            Tap(screen, RectOf(screen.Engine, "settingsButton").Center);
            screen.Engine.Step(10);
            // The dialog's own tab: the right drawer has a connect tab of the same name.
            var dialog = screen.Engine.FindObject("MetricsSettingsDialog")!;
            // The rectangle is taken after the steps above, when the opened dialog has its place.
            Tap(screen, dialog.FindDescendant("connectTab")!.GetComponent<RectElement>()!.ScreenRect.Center);
            screen.Engine.Step(20);
            window.Capture(screen.Engine, $"metrics-settings-connect-{Size}.png");

            var card = RectOf(screen.Engine, "MetricsSettingsDialog");
            var list = dialog.FindDescendant("RightDrawerConnectTab")!.GetComponent<RectElement>()!.ScreenRect;
            // Left, right and bottom may each be off by a pixel of rounding; the top edge is not
            // part of this check.
            Assert.True(list.X >= card.X - 1 && list.Right <= card.Right + 1 && list.Bottom <= card.Bottom + 1, $"The device lists {list} leave the dialog {card}.");
            // A list could have the right rectangle and still be hidden, so the header must also
            // be active with all its parents.
            Assert.True(dialog.FindDescendant("_heartRateSectionHeader")!.ActiveInHierarchy);
        });
    }

    [Fact]
    public void The_profile_chart_of_a_manual_workout_and_of_an_interval_workout_after_minutes()
    {
        Metric[] wide =
        [
            new(MetricType.TimeTotal, null, false, true), new(MetricType.WorkoutProfile, null, false, true), new(MetricType.BurnRateValue, null, false, true),
        ];
        // Each pass composes a screen of its own and disposes it before the next begins, so no
        // history carries over from the manual ride to the program.
        foreach (var program in new[] { false, true })
        {
            window.Thread.Run(_ =>
            {
                using var screen = Start(wide, out var scene);
                // Both times are past the point where the window of 600 s has to move: 780 s is
                // longer than the window, and 500 s is beyond 60 % of it.
                Ride(screen, scene, program ? 500 : 780, program, (t, rate) => HostRecords.Record(elapsed: t, calories: 80, burnRate: rate, speed: 8));
                var shot = window.Capture(screen.Engine, $"metrics-chart-{(program ? "program" : "manual")}-{Size}.png");
                var image = Read(shot);
                var chart = screen.Engine.FindComponent<WorkoutChart>()!;

                // The window spans 600 s. In the program 60 % of it is 360 s, so it runs from 500
                // - 360 = 140 to 740; in the manual workout it ends at the newest point, from 780
                // - 600 = 180 to 780.
                var line = chart._lineChart!;
                // 500 s into the 1170 s program the newest point is held 60 % into the window; 780 s into a manual workout it is at the right edge.
                Assert.Equal(program ? (140f, 740f) : (180f, 780f), (line.XMin, line.XMax));
                // The needle stands at the newest point, the grid's right edge in the manual workout: look a few pixels beyond.
                var area = RectOf(screen.Engine, "lineChart");
                // Moving X back by 4 and adding 8 to the width widens the area by 4 px on either
                // side.
                Assert.True(Count(image, area with { X = area.X - 4, Width = area.Width + 8 }, (r, g, b) => r > 235 && g > 235 && b > 235) > 20, "No needle.");
            });
        }
    }

    [Fact]
    public void The_profile_chart_after_two_and_a_half_hours_is_drawn_from_the_merged_history()
    {
        Metric[] wide =
        [
            new(MetricType.TimeTotal, null, false, true), new(MetricType.WorkoutProfile, null, false, true), new(MetricType.BurnRateValue, null, false, true),
        ];
        window.Thread.Run(_ =>
        {
            using var screen = Start(wide, out var scene);
            // 9000 s at two samples a second make 18001 of them, enough to force the history to
            // merge.
            Ride(screen, scene, 9000, false, (t, rate) => HostRecords.Record(elapsed: t, calories: 900, burnRate: rate, speed: 8));
            var shot = window.Capture(screen.Engine, $"metrics-chart-long-{Size}.png");
            var image = Read(shot);
            var chart = screen.Engine.FindComponent<WorkoutChart>()!;

            // Makes sure that the ride was long enough for merging; otherwise the checks below
            // would only repeat the short chart's.
            Assert.True(chart._streamDataVariable!.GetHistoryValues().StretchLength > 2, "The history did not merge.");
            // The same window of 600 s, ending at the newest point: 9000 - 600 = 8400.
            Assert.Equal((8400f, 9000f), (chart._lineChart!.XMin, chart._lineChart.XMax));
            var area = RectOf(screen.Engine, "lineChart");
            // Merged samples must still give a visible line inside the window, not just the right
            // axis range.
            Assert.True(Count(image, area, (r, g, b) => r is > 150 and < 210 && g is > 110 and < 160 && b > 180) > 40, "No actual line in the chart.");
            Assert.True(Count(image, area with { X = area.X - 4, Width = area.Width + 8 }, (r, g, b) => r > 235 && g > 235 && b > 235) > 20, "No needle.");
        });
    }

    /// <summary>
    /// One frame down and one frame up, so that the engine sees both edges of the tap. Callers step
    /// further when the tap opens or changes something.
    /// </summary>
    private static void Tap(ComposedScreen screen, Vector2 at)
    {
        screen.Pointer.PointerPosition = at;
        screen.Pointer.PointerDown = true;
        screen.Engine.Step();
        screen.Pointer.PointerDown = false;
        screen.Engine.Step();
    }

    /// <summary>
    /// The test runner skips the abstract base, so a window size is covered only through a nested
    /// class like this one, which inherits the tests and brings the window as its fixture. A
    /// further size needs a class of the same form. This is the size at which the line height is
    /// checked.
    /// </summary>
    public sealed class OnConsole(ScreenWindow.Console window) : MetricsBarWindowTests(window), IClassFixture<ScreenWindow.Console>;

    public sealed class OnLaptop(ScreenWindow.Laptop window) : MetricsBarWindowTests(window), IClassFixture<ScreenWindow.Laptop>;

    /// <summary>
    /// The narrowest of the three windows, so the bar and the dialog have the least room here.
    /// </summary>
    public sealed class OnSquare(ScreenWindow.Square window) : MetricsBarWindowTests(window), IClassFixture<ScreenWindow.Square>;
}

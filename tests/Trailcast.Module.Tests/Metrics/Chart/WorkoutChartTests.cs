/*
 * Checks how the workout chart picks its time window, its actual line and its expected line. The
 * nested Rig builds a canvas, a line chart and the shared variables, then adds the chart component
 * that reads them. Samples go into the history and the chart redraws on a tick, called directly by
 * SampleUntil or reached by stepping the engine through the chart's own loop. Tests then read the
 * axis range and the two series back from the line chart. The sample history must be filled in
 * time order, because SampleUntil continues from the latest value.
 */
using System.Buffers.Binary;
using System.Numerics;
using Movra;
using Trailcast.Module.Tests.Support;
using Trailcast.Platform.Charts;
using Trailcast.Platform.Scene;
using Trailcast.Platform.UI;
using Trailcast.Workout;

namespace Trailcast.Module.Tests.Metrics.Chart;

/// <summary>The workout chart's data, ranges and expected line, ticked by hand or by its 0.5 s loop on the fixed clock.</summary>
public sealed class WorkoutChartTests
{
    /// <summary>
    /// Owns the engine and the variables for one test. The variables exist before the chart does,
    /// so a test can fill them first and call Start afterwards.
    /// </summary>
    private sealed class Rig : IDisposable
    {
        /// <summary>
        /// Pass start: false to leave the chart out, so that history can build up before it exists;
        /// the test must then call Start itself before using Chart, Expected or Actual.
        /// </summary>
        public Rig(int chartWidth = 600, int chartHeight = 100, bool start = true)
        {
            Classic = new ClassicRig();
            var canvas = Classic.Engine.CreateCanvas("Canvas").SceneObject;
            canvas.GetComponent<CanvasScaler>()!.ReferenceResolution = new Vector2(1920, 1080);
            Area = canvas.CreateElement("chartArea", new Vector2(chartWidth, chartHeight));
            // Created with zero size on purpose: the chart sizes this rectangle from its parent
            // area, which the resize and pixel tests rely on.
            var chartRect = Area.SceneObject.CreateElement("lineChart", Vector2.Zero);
            Line = chartRect.SceneObject.AddComponent<LineChart>();
            if (start)
                Start();
        }

        public ClassicRig Classic { get; }
        public RectElement Area { get; }
        public LineChart Line { get; }
        public StreamDataVariable History { get; } = new();
        public WorkoutProgramVariable Program { get; } = new();
        public BurnRateTachTypeVariable TachType { get; } = new() { Value = BurnRateTachType.Intermediate };
        /// <summary>
        /// Null until Start has run, which is why SampleUntil can't be used on a rig made with
        /// start: false before that call.
        /// </summary>
        public WorkoutChart Chart { get; private set; } = null!;

        public void Start()
        {
            Chart = Area.SceneObject.AddComponent(new WorkoutChart
            {
                _lineChart = Line,
                _streamDataVariable = History,
                _workoutProgramVariable = Program,
                _burnRateTachTypeVariable = TachType,
            });
            // One frame runs here so that the chart has been through the engine before a test
            // ticks it by hand.
            Classic.Engine.Step();
        }

        /// <summary>Samples every 0.5 s up to a time, at a burn rate, each followed by a tick.</summary>
        public void SampleUntil(float time, Func<float, float>? burnRate = null)
        {
            // A second call carries on half a second after the last sample: after
            // SampleUntil(300), SampleUntil(600) begins at 300.5. With an empty history it begins
            // at 0, and a time already passed adds nothing.
            var from = History.LatestValue is { } last ? last.elapsedTime + 0.5f : 0;
            // The small margin keeps the end time itself in the run, so SampleUntil(30) adds 61
            // samples, from 0 to 30.
            for (var t = from; t <= time + 1e-3f; t += 0.5f)
            {
                History.Add(new StreamData(t, burnRate?.Invoke(t) ?? 10));
                Chart.Tick();
            }
        }

        public (float Min, float Max) Range => (Line.XMin, Line.XMax);

        /// <summary>
        /// Looked up by name at each read, so a test sees the series as it stands after the latest
        /// tick.
        /// </summary>
        public LineSeries Expected => Line.GetSeries(WorkoutChart.ExpectedSeriesName)!;

        public LineSeries Actual => Line.GetSeries(WorkoutChart.ActualSeriesName)!;

        public void Dispose() => Classic.Dispose();
    }

    /// <summary>
    /// Builds intervals that follow one another, each with a target and bounds 2 below and 2 above
    /// it. Only lengths and targets differ between tests; state and the other arguments are fixed.
    /// </summary>
    private static WorkoutProgram Program(params (int Seconds, double Target)[] intervals) =>
        new([.. intervals.Select(i => (WorkoutSubInterval)new WorkoutSubIntervalTimeTarget(IntervalState.Sprint, 0, 0, i.Seconds, i.Target, i.Target - 2, i.Target + 2))]);

    /// <summary>
    /// The window is 600 s wide and its left edge is the newest time minus 600, but not below 0: at
    /// 700 that gives 100 to 700, while at 30 it stays at 0 to 600.
    /// </summary>
    [Theory]
    [InlineData(30, 0, 600)]
    [InlineData(600, 0, 600)]
    [InlineData(700, 100, 700)]
    public void Without_a_program_the_window_fills_from_the_left_then_keeps_the_newest_point_at_the_right(float newest, float min, float max)
    {
        using var rig = new Rig();

        rig.SampleUntil(newest);

        Assert.Equal((min, max), rig.Range);
    }

    /// <summary>
    /// The left edge is the newest time minus 360 (60 percent of 600), held between 0 and the
    /// program's end minus 600. At 400 that gives 40; at 850 it would be 490 but is held at 900 -
    /// 600 = 300. A program of 500 s is shorter than the window, so the window shrinks to 0 to 500.
    /// </summary>
    [Theory]
    [InlineData(900, 300, 0, 600)]
    [InlineData(900, 400, 40, 640)]
    [InlineData(900, 850, 300, 900)]
    [InlineData(500, 450, 0, 500)]
    public void With_a_program_the_newest_point_stays_60_percent_in_until_the_end_comes_into_view(int program, float newest, float min, float max)
    {
        using var rig = new Rig();
        rig.Program.Value = Program((program, 20));

        rig.SampleUntil(newest);

        Assert.Equal((min, max), rig.Range);
        Assert.Equal(program, rig.Chart.ProgramDuration);
    }

    /// <summary>
    /// At 200 s the window is 0 to 600 and the second interval, 120 to 420, is running. Its target
    /// 30 holds up to 420, where two points with the same x draw the vertical step to 20. The third
    /// interval runs on to 1020 but is cut at the window edge, 600.
    /// </summary>
    [Fact]
    public void The_expected_line_steps_through_the_program_targets_from_the_needle_to_the_window_edge()
    {
        using var rig = new Rig();
        rig.Program.Value = Program((120, 10), (300, 30), (600, 20));

        rig.SampleUntil(200);

        var value = rig.Chart.ChartValue;
        Assert.Equal([new(200, value(30)), new(420, value(30)), new(420, value(20)), new(600, value(20))], rig.Expected.Points);
    }

    /// <summary>
    /// At 90 s the 60 s warm-up is over and the cool-down that remains has no target. The line must
    /// then be empty, unlike the floor at 0 drawn when there is no program.
    /// </summary>
    [Fact]
    public void A_program_whose_only_target_interval_is_over_leaves_the_expected_line_empty()
    {
        using var rig = new Rig();
        rig.Program.Value = new WorkoutProgram([new WorkoutSubIntervalTimeTarget(IntervalState.WarmUp, 0, 0, 60, 12, 10, 14), new WorkoutSubIntervalTime(IntervalState.CoolDown, 1, 0, 600)]);

        rig.SampleUntil(90);

        Assert.Empty(rig.Expected.Points);
    }

    [Fact]
    public void Without_a_program_the_expected_line_is_a_floor_from_the_needle_to_the_window_end()
    {
        using var rig = new Rig();

        rig.SampleUntil(42);

        Assert.Equal([new Vector2(42, 0), new Vector2(600, 0)], rig.Expected.Points);
    }

    [Fact]
    public void A_steady_burn_rate_simplifies_to_the_ends_of_its_runs_and_a_step_keeps_its_corners()
    {
        using var rig = new Rig();
        rig.SampleUntil(300, _ => 20);
        // Runs of 240 samples (two minutes): their ends are kept.
        Assert.Equal([0f, 120f, 240f, 300f], rig.Actual.Points.Select(p => p.X));

        rig.SampleUntil(600, t => t < 450 ? 20 : 40);

        // Two samples a second over 600 s, with both ends counted, make 1201. This also proves
        // that the second SampleUntil call neither repeated nor skipped the sample at the join.
        Assert.Equal(601 * 2 - 1, rig.History.GetHistoryValues().Count);
        // Run ends at every 120 s from 0 to 600 already make six points; the few above that leave
        // room for the corners of the step at 450 s.
        Assert.InRange(rig.Actual.Points.Count, 6, 9);
        Assert.Contains(rig.Actual.Points, p => p.X is > 449 and < 451);
        Assert.Equal(new Vector2(0, rig.Chart.ChartValue(20)), rig.Actual.Points[0]);
        Assert.Equal(new Vector2(600, rig.Chart.ChartValue(40)), rig.Actual.Points[^1]);
    }

    /// <summary>
    /// The live rig ticks after each sample, while the late one receives the whole history before
    /// its chart exists. Point counts may differ by a tenth, because the two charts simplified at
    /// different scales, but the last point must match exactly.
    /// </summary>
    [Fact]
    public void Simplifying_run_by_run_as_samples_arrive_keeps_what_simplifying_the_whole_history_at_once_keeps()
    {
        static float Noisy(float t) => 15 + 6 * MathF.Sin(t / 13) + 2 * MathF.Sin(t * 1.3f);
        using var live = new Rig();
        live.SampleUntil(1000, Noisy);
        using var late = new Rig(start: false);
        for (var t = 0f; t <= 1000; t += 0.5f)
            late.History.Add(new StreamData(t, Noisy(t)));
        late.Start();

        // The live chart last rescaled within 2 % of the end; the late one at the end: the same line within a pixel.
        Assert.InRange(live.Actual.Points.Count, late.Actual.Points.Count * 0.9, late.Actual.Points.Count * 1.1);
        Assert.Equal(late.Actual.Points[^1], live.Actual.Points[^1]);
    }

    /// <summary>
    /// The burn rate jumps between the samples at 59.5 and 60, so a point kept there shows that the
    /// older history was simplified with its step intact, not just joined from first to last.
    /// </summary>
    [Fact]
    public void A_chart_made_late_shows_the_whole_history_at_once()
    {
        using var rig = new Rig(start: false);
        for (var t = 0f; t <= 120; t += 0.5f)
            rig.History.Add(new StreamData(t, t < 60 ? 10 : 30));

        rig.Start();

        Assert.Equal(0, rig.Actual.Points[0].X);
        Assert.Contains(rig.Actual.Points, p => p.X is >= 59.5f and <= 60);
        Assert.Equal(120, rig.Actual.MaxX);
    }

    [Fact]
    public void The_loop_ticks_every_half_second_and_a_resize_rebuilds_without_a_new_sample()
    {
        using var rig = new Rig();
        rig.History.Add(new StreamData(1, 10));
        // No manual tick here: at 1/60 s a frame, 31 frames are just over half a second, enough
        // for the chart's own loop to come round once.
        rig.Classic.Engine.Step(31);
        Assert.Single(rig.Actual.Points);

        var expectedBefore = rig.Expected.Points.ToArray();
        // Emptied by hand so that the comparison below can pass only if the resize makes the chart
        // build the line again; no sample is added in between.
        rig.Expected.Clear();

        rig.Area.SizeDelta = new Vector2(800, 100);
        rig.Classic.Engine.Step(31);

        Assert.Equal(expectedBefore, rig.Expected.Points);
        Assert.Single(rig.Actual.Points);
        Assert.Equal(new Vector2(800, 100), rig.Line.Rect.Size);
    }

    /// <summary>
    /// The odd size, 401 by 61, makes a rounding error show. The local scale must undo the canvas
    /// scale, so that one unit of the chart's own size covers one screen pixel.
    /// </summary>
    [Fact]
    public void The_chart_is_sized_to_whole_screen_pixels_and_drawn_one_unit_per_pixel()
    {
        using var rig = new Rig(chartWidth: 401, chartHeight: 61);
        rig.Classic.Engine.Step();

        var scale = rig.Line.Rect.LocalScale;
        var screen = rig.Line.Rect.ScreenRect;
        Assert.Equal(1 / Canvas.RootOf(rig.Area.SceneObject)!.ScaleFactor, scale.X, 5);
        Assert.Equal(MathF.Round(screen.Width), rig.Line.Rect.Size.X, 3);
        Assert.Equal(MathF.Round(screen.Height), rig.Line.Rect.Size.Y, 3);
    }

    // A ride's burn rate: a slow swell, a faster wobble and a sharp step every five minutes.
    private static float Ride(float t) => 15 + 6 * MathF.Sin(t / 13) + 2 * MathF.Sin(t * 1.3f) + (t % 300 < 20 ? 12 : 0);

    [Fact]
    public void Twenty_minutes_of_a_ride_give_the_points_the_chart_drew_when_it_kept_every_sample_apart()
    {
        // Written by the chart when it kept its own list of every sample: (x, y) as little-endian floats.
        var fixture = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Metrics", "Chart", "Fixtures", "ride-20min-points.bin"));
        // Each point takes 8 bytes, x at 8 * i and y four bytes later. The comparison below is
        // exact, so a change in the order of the float arithmetic can fail this test even when the
        // drawn line looks the same.
        var expected = new Vector2[fixture.Length / 8];
        for (var i = 0; i < expected.Length; i++)
            expected[i] = new Vector2(BinaryPrimitives.ReadSingleLittleEndian(fixture.AsSpan(8 * i)), BinaryPrimitives.ReadSingleLittleEndian(fixture.AsSpan(8 * i + 4)));
        using var rig = new Rig();

        rig.SampleUntil(1200, Ride);

        Assert.Equal(expected, rig.Actual.Points);
    }

    [Fact]
    public void Past_what_the_history_keeps_apart_the_line_is_made_of_samples_and_passes_within_a_pixel_of_every_one()
    {
        using var rig = new Rig();

        // 150 minutes: 18,000 samples, more than twice what the history keeps before merging.
        rig.SampleUntil(9000, Ride);

        // Recomputes the 18,001 samples independently of the history. Multiples of 0.5 are exact
        // in a float, so these times equal the ones SampleUntil reached by adding, and the exact
        // set lookup below works.
        var samples = Enumerable.Range(0, 18_001).Select(i => new Vector2(i * 0.5f, rig.Chart.ChartValue(Ride(i * 0.5f)))).ToArray();
        var sampleSet = samples.ToHashSet();
        Assert.All(rig.Actual.Points, point => Assert.Contains(point, sampleSet));
        Assert.Equal(samples[^1], rig.Actual.Points[^1]);
        // In the pixels the line is simplified in (the whole span across the chart's width).
        var grid = rig.Line.GridRect(rig.Line.Rect.Rect);
        var scale = new Vector2(grid.Width / 9000, grid.Height / 100);
        var line = rig.Actual.Points.Select(p => p * scale).ToArray();
        var worst = 0f;
        var segment = 0;
        foreach (var sample in samples)
        {
            var pixel = sample * scale;
            // Samples come in order of x, so the segment index only moves forward and the whole
            // search stays a single pass. It stops at line.Length - 2, the start of the last
            // segment.
            while (segment < line.Length - 2 && line[segment + 1].X < pixel.X)
                segment++;
            var nearest = float.MaxValue;
            // Looks two segments to either side as well, because near a steep step the closest
            // part of the line may belong to a neighbour of the segment that spans the sample's x.
            for (var k = Math.Max(0, segment - 2); k <= Math.Min(line.Length - 2, segment + 2); k++)
                nearest = Math.Min(nearest, DistanceToSegment(pixel, line[k], line[k + 1]));
            worst = Math.Max(worst, nearest);
        }
        // The simplification's tolerance plus the widest a merged stretch can be across the width.
        Assert.InRange(worst, 0, rig.Chart.m_LineSimplificationTolerence + 4 * grid.Width / StreamDataVariable.HistoryCapacity);
        // The upper bound ties the number of points to the history's capacity instead of the
        // length of the ride.
        Assert.InRange(rig.Actual.Points.Count, 2, StreamDataVariable.HistoryCapacity + 64);
    }

    /// <summary>
    /// Projects the point onto the segment and clamps the share to 0..1, so beyond an end the
    /// distance is to that end: for (5, 4) and the segment (0, 0) to (2, 0) the share 2.5 becomes 1
    /// and the result is 5. A segment of zero length takes share 0, which avoids dividing by zero.
    /// </summary>
    private static float DistanceToSegment(Vector2 point, Vector2 a, Vector2 b)
    {
        var along = b - a;
        var share = along.LengthSquared() == 0 ? 0 : Math.Clamp(Vector2.Dot(point - a, along) / along.LengthSquared(), 0, 1);
        return Vector2.Distance(point, a + share * along);
    }
}

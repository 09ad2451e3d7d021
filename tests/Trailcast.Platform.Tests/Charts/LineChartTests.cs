/*
 * Counts the quads a line chart draws in one frame and checks where its last drawn point lands,
 * using a null renderer, so no window is needed. Tests build a chart with Chart, add points,
 * usually fix the x range, and call Quads, which steps the engine. LastDrawnPoint is read only
 * after such a step, since drawing sets it. Positions are in the chart's local space, whose origin
 * is its centre.
 */
using System.Numerics;
using Trailcast.Platform.Charts;
using Trailcast.Platform.Rendering;
using Trailcast.Platform.Scene;
using Trailcast.Platform.UI;
using Trailcast.TestSupport;

namespace Trailcast.Platform.Tests.Charts;

/// <summary>The line chart's drawing: visible range, thinning, area fill, the after-series hook and its revision.</summary>
public sealed class LineChartTests
{
    private static (UiTestScene Scene, LineChart Chart) Chart(float width = 600, float height = 100)
    {
        using var scene = new UiTestScene();
        var chart = scene.Root.CreateElement("Chart", new Vector2(width, height)).SceneObject.AddComponent<LineChart>();
        return (scene, chart);
    }

    /// <summary>
    /// Steps one frame and returns all the quads of that frame, not only those of the chart, so the
    /// exact counts below hold only while nothing else in the scene draws.
    /// </summary>
    private static int Quads(UiTestScene scene)
    {
        scene.Engine.Step();
        return ((NullRenderer)scene.Engine.Backend.Renderer).QuadsThisFrame;
    }

    [Fact]
    public void Each_visible_segment_is_one_quad_and_an_area_adds_one_more()
    {
        var (scene, chart) = Chart();
        var line = chart.AddSeries(new LineSeries("line"));
        // Eleven points make ten segments; the area then adds one quad to each segment, which
        // makes twenty.
        for (var x = 0; x <= 10; x++)
            line.Add(x * 60, 50);
        chart.SetFixedXRange(0, 600);
        Assert.Equal(10, Quads(scene));

        line.ShowArea = true;

        Assert.Equal(20, Quads(scene));
    }

    [Fact]
    public void Only_the_segments_in_the_fixed_range_are_drawn_and_the_last_drawn_point_is_cut_at_its_edge()
    {
        var (scene, chart) = Chart();
        var line = chart.AddSeries(new LineSeries("line"));
        // Points lie 10 apart from 0 to 1000. The range 300 to 600 holds 31 of them, so 30
        // segments.
        for (var x = 0; x <= 100; x++)
            line.Add(x * 10, x);
        chart.SetFixedXRange(300, 600);

        Assert.Equal(30, Quads(scene));
        // The chart's local space is centred: x 600 of 300-600 is its right edge, y 60 of 0-100 is 10 above its middle.
        Assert.Equal(new Vector2(300, 10), line.LastDrawnPoint!.Value, new Vector2Comparer());
    }

    [Fact]
    public void Thinning_merges_the_points_within_the_sample_distance_into_their_average()
    {
        var (scene, chart) = Chart(width: 100);
        var line = chart.AddSeries(new LineSeries("line") { SampleDistance = 2, Sampling = PointSampling.Average });
        // 1000 points across 100 local units: ten per unit, so about one drawn point per two units.
        for (var i = 0; i < 1000; i++)
            line.Add(i, i % 2 == 0 ? 40 : 60);
        chart.SetFixedXRange(0, 1000);

        var quads = Quads(scene);

        Assert.InRange(quads, 45, 55);
        // The values 40 and 60 alternate, so a sample averages about 50, which is local y 0 in a
        // chart 100 high; adding 50 turns it back into a value.
        Assert.Equal(50, line.LastDrawnPoint!.Value.Y + 50, 0);
    }

    [Fact]
    public void Peak_sampling_keeps_the_largest_value_of_each_sample()
    {
        var (scene, chart) = Chart(width: 100, height: 100);
        var line = chart.AddSeries(new LineSeries("line") { SampleDistance = 10, Sampling = PointSampling.Peak });
        // With one local unit per x, the points at 0, 1 and 2 fall into one sample and those at 20
        // and 21 into the next. The second keeps the point (20, 30) whole, with its own x, so the
        // last drawn point is at x 20 - 50 = -30.
        foreach (var (x, y) in new[] { (0f, 10f), (1f, 90f), (2f, 20f), (20f, 30f), (21f, 5f) })
            line.Add(x, y);
        chart.SetFixedXRange(0, 100);

        Quads(scene);

        // Local units: the chart is 100 x 100 around its centre, so y 30 is at -20.
        Assert.Equal(new Vector2(-30, -20), line.LastDrawnPoint!.Value, new Vector2Comparer());
    }

    /// <summary>
    /// The revision must stay the same over a frame in which nothing changed, and must differ at
    /// once after a new range or a new point, before anything is drawn again.
    /// </summary>
    [Fact]
    public void Scrolling_and_appending_reuse_the_drawn_geometry_and_the_revision_tells_every_change()
    {
        var (scene, chart) = Chart();
        var line = chart.AddSeries(new LineSeries("line"));
        for (var x = 0; x <= 600; x++)
            line.Add(x, 50);
        chart.SetFixedXRange(0, 600);
        Quads(scene);
        var revision = chart.Revision;
        Quads(scene);
        Assert.Equal(revision, chart.Revision);

        chart.SetFixedXRange(100, 700);
        Assert.NotEqual(revision, chart.Revision);
        revision = chart.Revision;
        line.Add(601, 55);
        Assert.NotEqual(revision, chart.Revision);

        // The range 100 to 700 holds the points 100 to 601, which are 502 points and 501 segments;
        // the new point is among them.
        Assert.Equal(501, Quads(scene));
    }

    [Fact]
    public void The_hook_after_the_series_sees_the_grid_and_draws_over_them()
    {
        var (scene, chart) = Chart(width: 200, height: 100);
        chart.GridPadding = new Padding(10, 10, 5, 5);
        var line = chart.AddSeries(new LineSeries("line"));
        line.Add(0, 0);
        line.Add(100, 100);
        chart.SetFixedXRange(0, 100);
        // Stays null unless the hook runs, so the comparison below also proves that it was called.
        RectF? grid = null;
        chart.AfterSeriesDrawn = overlay =>
        {
            grid = overlay.Grid;
            overlay.Context.Line(new Vector2(0, overlay.Grid.Y), new Vector2(0, overlay.Grid.Bottom), 1, Color.White);
        };

        // One quad for the only segment and one for the line drawn by the hook.
        Assert.Equal(2, Quads(scene));
        // The padding takes 10 from each side and 5 from top and bottom: 200 x 100 becomes 180 x
        // 90, starting at -100 + 10 and -50 + 5. The last point then lies in the grid's corner,
        // not the chart's.
        Assert.Equal(new RectF(-90, -45, 180, 90), grid);
        Assert.Equal(new Vector2(90, 45), line.LastDrawnPoint!.Value, new Vector2Comparer());
    }

    /// <summary>
    /// The lowest x comes from the second series and the highest from the first, so a range taken
    /// from one series alone would fail. No frame is stepped before the reading.
    /// </summary>
    [Fact]
    public void Without_a_fixed_range_the_x_range_follows_the_data()
    {
        var (_, chart) = Chart();
        var first = chart.AddSeries(new LineSeries("a"));
        var second = chart.AddSeries(new LineSeries("b"));
        first.Add(5, 1);
        first.Add(50, 1);
        second.Add(2, 1);
        second.Add(40, 1);

        Assert.Equal((2f, 50f), (chart.XMin, chart.XMax));
    }

    private sealed class Vector2Comparer : IEqualityComparer<Vector2>
    {
        /// <summary>
        /// Allows for rounding in the mapping from values to local units.
        /// </summary>
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) < 1e-3f;

        /// <summary>
        /// Vectors that count as equal within the tolerance must share a hash code, and a constant
        /// ensures that.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }
}

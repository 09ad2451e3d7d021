using System.Numerics;
using Trailcast.Platform.Rendering;
using Trailcast.Platform.UI;

namespace Trailcast.Platform.Charts;

/// <summary>
/// What <see cref="LineChart.AfterSeriesDrawn"/> draws with: the grid area (the series' drawn
/// points are <see cref="LineSeries.LastDrawnPoint"/>) in the chart's local units (y up; one unit is one window pixel on a pixel-exact chart),
/// and the draw context for lines and shapes in those units.
/// </summary>
public readonly struct LineChartOverlay
{
    internal LineChartOverlay(LineChart chart, UiDrawContext context, RectF grid)
    {
        Chart = chart;
        Context = context;
        Grid = grid;
    }

    public LineChart Chart { get; }

    public UiDrawContext Context { get; }

    /// <summary>The grid area; <c>Grid.Y</c> is its bottom, <c>Grid.Bottom</c> its top (y up).</summary>
    public RectF Grid { get; }
}

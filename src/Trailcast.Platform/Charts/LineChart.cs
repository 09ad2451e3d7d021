using System.Numerics;
using Trailcast.Platform.Rendering;
using Trailcast.Platform.UI;

namespace Trailcast.Platform.Charts;

/// <summary>
/// A line chart drawn in its element's rectangle: a grid area inset by <see cref="GridPadding"/>
/// with evenly spaced horizontal lines, and line series over it in their order, each with its width,
/// colour, optional area fill and draw-time thinning. The y range is fixed by design; the x range
/// follows the data unless <see cref="SetFixedXRange"/> fixes it. After the series,
/// <see cref="AfterSeriesDrawn"/> may draw over them, knowing the grid and each series' drawn points.
/// A frame costs the visible thinned points only: each series' geometry is kept and extended on
/// appends (<see cref="SeriesGeometry"/>). <see cref="Revision"/> changes with everything the chart
/// shows. Main thread only.
/// </summary>
public sealed class LineChart : Graphic
{
    private readonly List<LineSeries> _series = [];
    private float _yMin;
    private float _yMax = 100;
    private float _fixedXMin;
    private float _fixedXMax;
    private bool _hasFixedXRange;
    private int _revision;

    /// <summary>Space between the element's edges and the grid area, in local units.</summary>
    public Padding GridPadding { get; set; }

    /// <summary>How many horizontal grid lines divide the grid area (its bottom and top edge included when 2 or more).</summary>
    public int HorizontalGridLines { get; set; }

    public Color GridLineColor { get; set; } = Color.FromHex("#ffffff1a");

    /// <summary>Runs after the series are drawn, each frame the chart draws.</summary>
    public Action<LineChartOverlay>? AfterSeriesDrawn { get; set; }

    public IReadOnlyList<LineSeries> Series => _series;

    public float YMin
    {
        get => _yMin;
        set { _yMin = value; _revision++; }
    }

    public float YMax
    {
        get => _yMax;
        set { _yMax = value; _revision++; }
    }

    /// <summary>The visible x range's lower end: the fixed one, or the data's smallest x (0 without data).</summary>
    public float XMin => _hasFixedXRange ? _fixedXMin : DataX(first: true);

    /// <summary>The visible x range's upper end: the fixed one, or the data's largest x (0 without data).</summary>
    public float XMax => _hasFixedXRange ? _fixedXMax : DataX(first: false);

    /// <summary>Changes whenever something the chart shows changes: series, their points, ranges.</summary>
    public int Revision
    {
        get
        {
            var revision = _revision;
            foreach (var series in _series)
                revision = unchecked(revision * 31 + series.Revision);
            return revision;
        }
    }

    /// <summary>The grid area in local units (y up) for an element rectangle.</summary>
    public RectF GridRect(RectF elementRect) => new(
        elementRect.X + GridPadding.Left,
        elementRect.Y + GridPadding.Bottom,
        Math.Max(0, elementRect.Width - GridPadding.Left - GridPadding.Right),
        Math.Max(0, elementRect.Height - GridPadding.Top - GridPadding.Bottom));

    public LineSeries AddSeries(LineSeries series)
    {
        _series.Add(series);
        _revision++;
        return series;
    }

    public void RemoveAllSeries()
    {
        _series.Clear();
        _revision++;
    }

    /// <summary>The first series of a name, or null.</summary>
    public LineSeries? GetSeries(string name)
    {
        foreach (var series in _series)
            if (series.Name == name)
                return series;
        return null;
    }

    /// <summary>Shows the x range [min, max] whatever the data.</summary>
    public void SetFixedXRange(float min, float max)
    {
        if (_hasFixedXRange && _fixedXMin == min && _fixedXMax == max)
            return;
        _hasFixedXRange = true;
        _fixedXMin = min;
        _fixedXMax = max;
        _revision++;
    }

    /// <summary>The mapping from data units to local units for an element rectangle and the current ranges.</summary>
    public ChartMapping MappingFor(RectF elementRect) => new(GridRect(elementRect), XMin, XMax, _yMin, _yMax);

    protected internal override void Draw(UiDrawContext context)
    {
        var mapping = MappingFor(context.Rect);
        var grid = mapping.Grid;
        if (grid.Width <= 0 || grid.Height <= 0)
            return;
        DrawGrid(context, grid);
        var scale = mapping.Scale;
        var offset = mapping.Offset;
        foreach (var series in _series)
        {
            series.Geometry.Update(series, scale);
            series.LastDrawnPoint = series.Visible ? DrawSeries(context, series, offset, grid) : null;
        }
        AfterSeriesDrawn?.Invoke(new LineChartOverlay(this, context, grid));
    }

    private void DrawGrid(UiDrawContext context, RectF grid)
    {
        if (HorizontalGridLines <= 0)
            return;
        var color = GridLineColor.WithAlpha(context.Alpha);
        var thickness = 1 / Math.Max(context.PixelScale, 1e-3f);
        for (var i = 0; i < HorizontalGridLines; i++)
        {
            var y = HorizontalGridLines == 1 ? grid.Y : grid.Y + grid.Height * i / (HorizontalGridLines - 1);
            context.Fill(new RectF(grid.X, y - thickness / 2, grid.Width, thickness), color);
        }
    }

    // Draws the visible part of a series (segments cut at the grid's left and right edges) and
    // answers its last drawn point, or null when nothing of it shows.
    private static Vector2? DrawSeries(UiDrawContext context, LineSeries series, Vector2 offset, RectF grid)
    {
        var points = series.Geometry.Points;
        if (points.Count == 0)
            return null;
        var left = grid.X - offset.X;
        var right = grid.Right - offset.X;
        var start = Math.Max(0, FirstAtOrAfter(points, left) - 1);
        var lineColor = series.Color.WithAlpha(context.Alpha);
        var areaColor = series.AreaColor.WithAlpha(Math.Clamp(series.AreaOpacity, 0, 1) * context.Alpha);
        Vector2? last = null;
        if (points.Count == 1)
        {
            var only = points[0] + offset;
            if (only.X < grid.X || only.X > grid.Right)
                return null;
            context.Line(only, only + new Vector2(0.01f, 0), series.Width, lineColor);
            return only;
        }
        for (var i = start; i + 1 < points.Count; i++)
        {
            var a = points[i];
            var b = points[i + 1];
            if (a.X > right)
                break;
            if (b.X < left)
                continue;
            a = CutAt(a, b, left, keepAfter: true);
            b = CutAt(a, b, right, keepAfter: false);
            a += offset;
            b += offset;
            if (series.ShowArea)
                context.FillQuad(new Vector2(a.X, grid.Y), a, b, new Vector2(b.X, grid.Y), areaColor);
            context.Line(a, b, series.Width, lineColor);
            last = b;
        }
        return last;
    }

    // The point where the segment a-b crosses x (a kept unchanged when it is already on the kept side).
    private static Vector2 CutAt(Vector2 a, Vector2 b, float x, bool keepAfter)
    {
        var point = keepAfter ? a : b;
        var outside = keepAfter ? point.X < x : point.X > x;
        if (!outside || b.X == a.X)
            return point;
        var t = (x - a.X) / (b.X - a.X);
        return new Vector2(x, a.Y + (b.Y - a.Y) * t);
    }

    // Index of the first point whose x is at least the value (binary search over non-decreasing x).
    private static int FirstAtOrAfter(IReadOnlyList<Vector2> points, float x)
    {
        var low = 0;
        var high = points.Count;
        while (low < high)
        {
            var middle = (low + high) >>> 1;
            if (points[middle].X < x)
                low = middle + 1;
            else
                high = middle;
        }
        return low;
    }

    private float DataX(bool first)
    {
        float? value = null;
        foreach (var series in _series)
        {
            if (series.Points.Count == 0)
                continue;
            var x = first ? series.Points[0].X : series.Points[^1].X;
            value = value is { } v ? (first ? Math.Min(v, x) : Math.Max(v, x)) : x;
        }
        return value ?? 0;
    }
}

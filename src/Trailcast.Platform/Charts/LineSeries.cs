using System.Numerics;
using Trailcast.Platform.Rendering;

namespace Trailcast.Platform.Charts;

/// <summary>How draw-time thinning merges the points that fall within one sample distance.</summary>
public enum PointSampling
{
    /// <summary>The mean of the points' positions.</summary>
    Average,

    /// <summary>The point with the largest value.</summary>
    Peak,
}

/// <summary>
/// One line of a <see cref="LineChart"/>: points in data units (x non-decreasing), drawn as straight
/// segments of a width and colour, optionally with the area down to the grid's bottom filled.
/// Points only ever append or are cleared all at once, so the chart keeps the drawn geometry and
/// extends it on appends. Main thread only.
/// </summary>
public sealed class LineSeries
{
    private readonly List<Vector2> _points = [];

    public LineSeries(string name) => Name = name;

    public string Name { get; }

    public bool Visible { get; set; } = true;

    /// <summary>Line width in the chart's local units.</summary>
    public float Width { get; set; } = 1;

    public Color Color { get; set; } = Color.White;

    /// <summary>Fills the area between the line and the grid's bottom with <see cref="AreaColor"/> at <see cref="AreaOpacity"/>.</summary>
    public bool ShowArea { get; set; }

    public Color AreaColor { get; set; } = Color.White;

    /// <summary>The fill's opacity, 0 to 1.</summary>
    public float AreaOpacity { get; set; } = 0.1f;

    /// <summary>Points closer than this in local units along x are drawn as one; 0 draws every point.</summary>
    public float SampleDistance { get; set; }

    public PointSampling Sampling { get; set; } = PointSampling.Average;

    /// <summary>The points in data units.</summary>
    public IReadOnlyList<Vector2> Points => _points;

    /// <summary>Changes whenever the points are cleared; appends keep it.</summary>
    internal int Generation { get; private set; }

    /// <summary>Changes with every change of the points or style that the chart shows.</summary>
    internal int Revision { get; private set; }

    /// <summary>The largest x of the points, or null without points.</summary>
    public float? MaxX => _points.Count == 0 ? null : _points[^1].X;

    public void Add(float x, float y)
    {
        _points.Add(new Vector2(x, y));
        Revision++;
    }

    public void Clear()
    {
        _points.Clear();
        Generation++;
        Revision++;
    }

    /// <summary>The last point drawn in the last frame, in the chart's local units; null when none was.</summary>
    public Vector2? LastDrawnPoint { get; internal set; }

    /// <summary>The geometry drawn last, kept between frames.</summary>
    internal SeriesGeometry Geometry { get; } = new();
}

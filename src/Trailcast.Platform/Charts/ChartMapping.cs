using System.Numerics;
using Trailcast.Platform.Rendering;

namespace Trailcast.Platform.Charts;

/// <summary>
/// From data units to a chart's local units (y up): the visible ranges onto the grid rectangle.
/// <see cref="Scale"/> alone decides the thinned geometry, so scrolling (a range moved, not
/// resized) reuses it and only <see cref="Offset"/> changes.
/// </summary>
public readonly record struct ChartMapping(RectF Grid, float XMin, float XMax, float YMin, float YMax)
{
    /// <summary>Local units per data unit on each axis.</summary>
    public Vector2 Scale => new(
        XMax > XMin ? Grid.Width / (XMax - XMin) : 0,
        YMax > YMin ? Grid.Height / (YMax - YMin) : 0);

    /// <summary>What is added to a scaled point to place it.</summary>
    public Vector2 Offset => new Vector2(Grid.X, Grid.Y) - new Vector2(XMin, YMin) * Scale;

    public Vector2 ToLocal(Vector2 data) => data * Scale + Offset;
}

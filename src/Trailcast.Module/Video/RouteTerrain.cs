namespace Trailcast.Video;

/// <summary>
/// The hills of a route: its elevation along the distance, from the description's elevations at
/// its distance marks, linear in between. The grade is taken over a window of
/// <see cref="WindowMetres"/> centred on the distance (shortened at the route's ends), not from
/// one mark to the next, whose height steps carry the noise of the track they came from. A route
/// without elevations is level.
/// </summary>
public sealed class RouteTerrain
{
    /// <summary>The stretch of road the grade is measured over.</summary>
    public const double WindowMetres = 100;

    private readonly double[] _metres;
    private readonly double[] _heights;

    private RouteTerrain(double[] metres, double[] heights)
    {
        _metres = metres;
        _heights = heights;
    }

    /// <summary>The terrain of a description; null when it carries no elevations (a level route).</summary>
    public static RouteTerrain? From(VideoInfo info)
    {
        if (info.elevations.Length < 2 || info.elevations.Length != info.distanceMarks.Length)
            return null;
        return new RouteTerrain(info.distanceMarks.Select(m => m.Metres).ToArray(), (double[])info.elevations.Clone());
    }

    public double LengthMetres => _metres[^1] - _metres[0];

    /// <summary>The height at a distance in metres; before the first mark the first height, past the last the last.</summary>
    public double ElevationAt(double metres)
    {
        if (!(metres > _metres[0]))
            return _heights[0];
        if (metres >= _metres[^1])
            return _heights[^1];
        var index = Array.BinarySearch(_metres, metres);
        if (index >= 0)
            return _heights[index];
        var upper = ~index;
        var lower = upper - 1;
        var share = (metres - _metres[lower]) / (_metres[upper] - _metres[lower]);
        return _heights[lower] + (_heights[upper] - _heights[lower]) * share;
    }

    /// <summary>The grade in percent at a distance: the rise over the window around it, per metre of the window.</summary>
    public double GradeAt(double metres)
    {
        if (!double.IsFinite(metres))
            return 0;
        var half = Math.Min(WindowMetres, LengthMetres) / 2;
        var from = Math.Clamp(metres - half, _metres[0], _metres[^1] - 2 * half);
        var to = from + 2 * half;
        return to > from ? (ElevationAt(to) - ElevationAt(from)) / (to - from) * 100 : 0;
    }
}

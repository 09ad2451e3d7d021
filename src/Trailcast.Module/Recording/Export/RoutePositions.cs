namespace Ostrel.Export;

/// <summary>
/// Where on the earth a route is at each of its metres, from the GPS track it was filmed along,
/// so that an indoor workout on it exports with the positions it rode past. Past the route's end
/// (a route that loops) the positions start again from its beginning.
/// </summary>
public sealed class RoutePositions
{
    private readonly (double Metres, double Latitude, double Longitude)[] _points;

    /// <summary>Points in rising metres from the route's start; at least two.</summary>
    public RoutePositions(IEnumerable<(double Metres, double Latitude, double Longitude)> points)
    {
        _points = [.. points];
        if (_points.Length < 2)
            throw new ArgumentException("a route's positions need at least two points", nameof(points));
        for (var i = 1; i < _points.Length; i++)
            if (!(_points[i].Metres > _points[i - 1].Metres))
                throw new ArgumentException($"the route's positions do not rise at point {i}", nameof(points));
    }

    /// <summary>The route's length, in metres.</summary>
    public double Length => _points[^1].Metres - _points[0].Metres;

    /// <summary>The position at a distance along the route (degrees), between the two points around it.</summary>
    public (double Latitude, double Longitude) At(double metres)
    {
        var along = _points[0].Metres + (metres < 0 ? 0 : metres % Length);
        var index = Array.BinarySearch(_points, (along, 0d, 0d), Comparer<(double Metres, double, double)>.Create((a, b) => a.Metres.CompareTo(b.Metres)));
        if (index >= 0)
            return (_points[index].Latitude, _points[index].Longitude);
        var after = Math.Min(~index, _points.Length - 1);
        var before = Math.Max(after - 1, 0);
        var (m0, lat0, lon0) = _points[before];
        var (m1, lat1, lon1) = _points[after];
        var f = m1 > m0 ? Math.Clamp((along - m0) / (m1 - m0), 0, 1) : 0;
        return (lat0 + (lat1 - lat0) * f, lon0 + (lon1 - lon0) * f);
    }
}

using System.Xml;
using System.Xml.Linq;
using NetTopologySuite.IO;

namespace Trailcast.MotionField;

/// <summary>What a route video learns from its recording's GPS track.</summary>
/// <param name="Marks">[video seconds, route metres] from the video's first frame, rising in both.</param>
/// <param name="Elevations">Smoothed elevation (m) at each mark, or null when the track has none.</param>
/// <param name="ClimbMetres">The sum of the smoothed elevation's rises.</param>
/// <param name="Positions">Where the route is at its metres from the video's first frame, point by point along the track within the video.</param>
public sealed record GpxRoute(IReadOnlyList<(double Seconds, double Metres)> Marks, IReadOnlyList<double>? Elevations, double ClimbMetres,
    IReadOnlyList<(double Metres, double Latitude, double Longitude)> Positions)
{
    /// <summary>The route's length in metres.</summary>
    public double Metres => Marks[^1].Metres;
}

/// <summary>
/// A route recording's GPS track (GPX 1.1, or 1.0 read as 1.1, with NetTopologySuite.IO.GPX) turned into distance
/// marks and elevations. Distances are geodesic (<see cref="Geodesic"/>). What a real recording does
/// still gives marks that rise in both time and distance: points without a time or that go back in
/// time are left out; standing still (GPS drift under <see cref="StandingMetresPerSecond"/>) adds no
/// distance, and the route holds still until the exerciser moves again; a jump (a step faster than
/// <see cref="JumpMetresPerSecond"/>) is a fix gone astray, passed over, unless the next point agrees
/// with it, when it is a break in the recording, reached without distance; a gap is bridged at the
/// speed across it. Elevation is smoothed over
/// <see cref="SmoothingMetres"/> of route either side before it is used. A document with a
/// document type is refused rather than resolved.
/// </summary>
public static class GpxTrack
{
    /// <summary>Slower than this a step is GPS drift while standing.</summary>
    public const double StandingMetresPerSecond = 0.3;

    /// <summary>Faster than this a step is a jump, not travel (about 250 km/h).</summary>
    public const double JumpMetresPerSecond = 70;

    /// <summary>Half the width of the elevation's smoothing window, in metres of route.</summary>
    public const double SmoothingMetres = 40;

    private static readonly XNamespace Gpx10 = "http://www.topografix.com/GPX/1/0";
    private static readonly XNamespace Gpx11 = "http://www.topografix.com/GPX/1/1";

    // The rise given to the mark where a standing still ends, so that marks keep rising.
    private const double HoldMetres = 0.01;

    /// <summary>Distance marks only; see <see cref="Read"/>.</summary>
    public static List<(double Seconds, double Metres)> DistanceMarks(string gpxPath, double videoOffsetSeconds = 0) =>
        [.. Read(gpxPath, videoOffsetSeconds).Marks];

    /// <summary>
    /// The route of a GPX file whose first track point is filmed at <paramref name="videoOffsetSeconds"/>
    /// into the video (negative when the recording started before the video); with the video's
    /// length, only what lies within the video. A track that gives fewer than two marks within the
    /// video is refused.
    /// </summary>
    public static GpxRoute Read(string gpxPath, double videoOffsetSeconds = 0, double? videoSeconds = null)
    {
        var points = TimedPoints(Load(gpxPath));
        if (points.Count == 0)
            throw new ToolException($"{gpxPath} has no track points with a time");
        var start = points[0].Time;
        var marks = new List<(double Seconds, double Metres)>();
        var heights = new List<(double Metres, double Elevation)>();
        var places = new List<(double Metres, double Latitude, double Longitude, double Seconds)>();
        double metres = 0;
        double? holdingSince = null;
        var anchor = points[0];
        TimedPoint? astray = null;
        for (var i = 0; i < points.Count; i++)
        {
            var point = points[i];
            if (i > 0)
            {
                var step = Geodesic.Metres(anchor.Latitude, anchor.Longitude, point.Latitude, point.Longitude);
                var speed = step / (point.Time - anchor.Time).TotalSeconds;
                if (speed > JumpMetresPerSecond)
                {
                    // A point astray is passed over; two in a row that agree are a new place, reached without distance.
                    if (astray is { } last && Geodesic.Metres(last.Latitude, last.Longitude, point.Latitude, point.Longitude) / (point.Time - last.Time).TotalSeconds <= JumpMetresPerSecond)
                    {
                        anchor = point;
                        astray = null;
                    }
                    else
                    {
                        astray = point;
                        continue;
                    }
                }
                else
                {
                    astray = null;
                    if (speed >= StandingMetresPerSecond)
                        metres += step;
                    anchor = point;
                }
            }
            if (point.Elevation is { } elevation && double.IsFinite(elevation))
                heights.Add((metres, elevation));
            var seconds = (point.Time - start).TotalSeconds + videoOffsetSeconds;
            if (places.Count == 0 || metres > places[^1].Metres)
                places.Add((metres, point.Latitude, point.Longitude, seconds));
            if (seconds < 0)
                continue;
            if (videoSeconds is { } length && seconds > length)
                break;
            if (marks.Count == 0)
                marks.Add((seconds, metres));
            else if (metres > marks[^1].Metres)
            {
                // The route stood still until the last point before this one: it holds there.
                if (holdingSince is { } held && held > marks[^1].Seconds && held < seconds)
                    marks.Add((held, marks[^1].Metres + HoldMetres));
                if (metres > marks[^1].Metres)
                    marks.Add((seconds, metres));
                holdingSince = null;
            }
            else
                holdingSince = seconds;
        }
        if (marks.Count < 2)
            throw new ToolException(videoSeconds is null
                ? $"{gpxPath} has fewer than two timed track points that move within the video"
                : $"{gpxPath} does not overlap the video: fewer than two of its timed points that move fall within the video's {videoSeconds:0.#} s (give --offset where the track starts in the video)");
        // Distances count from the video's first frame.
        var origin = marks[0].Metres;
        var fromVideo = marks.Select(m => (m.Seconds, m.Metres - origin)).ToList();
        var elevations = heights.Count == 0 ? null : marks.Select(m => Smoothed(heights, m.Metres)).ToList();
        var climb = 0.0;
        for (var i = 1; elevations is not null && i < elevations.Count; i++)
            climb += Math.Max(0, elevations[i] - elevations[i - 1]);
        var routeEnd = marks[^1].Metres;
        var positions = places.Where(p => p.Metres >= origin && p.Metres <= routeEnd && p.Seconds >= marks[0].Seconds)
            .Select(p => (p.Metres - origin, p.Latitude, p.Longitude)).ToList();
        return new GpxRoute(fromVideo, elevations, climb, positions);
    }

    /// <summary>Metres between two points on the WGS 84 ellipsoid.</summary>
    public static double GreatCircleMetres((double Lat, double Lon) a, (double Lat, double Lon) b) => Geodesic.Metres(a.Lat, a.Lon, b.Lat, b.Lon);

    private static GpxFile Load(string gpxPath)
    {
        try
        {
            // No document type, so no external entities: the file is outside input.
            using var reader = XmlReader.Create(gpxPath, new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null });
            var document = XDocument.Load(reader);
            // The library reads GPX 1.1; a 1.0 track's points, times and elevations are the same elements.
            if (document.Root?.Name.Namespace == Gpx10)
                foreach (var element in document.Descendants().Where(e => e.Name.Namespace == Gpx10))
                    element.Name = Gpx11 + element.Name.LocalName;
            using var gpx = document.CreateReader();
            return GpxFile.ReadFrom(gpx, new GpxReaderSettings { IgnoreVersionAttribute = true, DefaultCreatorIfMissing = "unknown", IgnoreBadDateTime = true });
        }
        catch (Exception e) when (e is XmlException or IOException or UnauthorizedAccessException or ArgumentException or FormatException or InvalidOperationException)
        {
            throw new ToolException($"{gpxPath} is not a readable GPX file: {e.Message}");
        }
    }

    private readonly record struct TimedPoint(DateTime Time, double Latitude, double Longitude, double? Elevation);

    // Every track point with a time, in the order of the file, each later than the one before.
    private static List<TimedPoint> TimedPoints(GpxFile file)
    {
        var points = new List<TimedPoint>();
        foreach (var track in file.Tracks)
            foreach (var segment in track.Segments)
                foreach (var waypoint in segment.Waypoints)
                {
                    if (waypoint.TimestampUtc is not { } time || (points.Count > 0 && time <= points[^1].Time))
                        continue;
                    points.Add(new TimedPoint(time, waypoint.Latitude.Value, waypoint.Longitude.Value, waypoint.ElevationInMeters));
                }
        return points;
    }

    // The elevation around a point of the route: a triangular weight over the window either side.
    private static double Smoothed(List<(double Metres, double Elevation)> heights, double at)
    {
        double sum = 0, weights = 0;
        foreach (var (metres, elevation) in heights)
        {
            var weight = 1 - Math.Abs(metres - at) / SmoothingMetres;
            if (weight <= 0)
                continue;
            sum += weight * elevation;
            weights += weight;
        }
        if (weights > 0)
            return sum / weights;
        // No point within the window: the nearest one.
        return heights.MinBy(h => Math.Abs(h.Metres - at)).Elevation;
    }
}

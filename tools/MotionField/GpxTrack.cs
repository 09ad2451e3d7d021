using System.Globalization;
using System.Xml;
using System.Xml.Linq;

namespace Trailcast.MotionField;

/// <summary>
/// A route recording's GPS track (GPX 1.0 or 1.1) turned into distance marks: for every timed
/// track point, the seconds since the video's first frame and the metres travelled along the track
/// (great-circle steps). Points before the video, without a time or a position, or that add no
/// distance or no time are left out, so the marks rise in both.
/// </summary>
public static class GpxTrack
{
    private const double EarthRadiusMetres = 6_371_008.8;

    /// <summary>
    /// Distance marks of a GPX file whose first track point is filmed at <paramref name="videoOffsetSeconds"/>
    /// into the video (negative when the recording started before the video).
    /// </summary>
    public static List<(double Seconds, double Metres)> DistanceMarks(string gpxPath, double videoOffsetSeconds = 0)
    {
        XDocument document;
        try
        {
            // No document type, so no external entities: the file is outside input.
            using var reader = XmlReader.Create(gpxPath, new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null });
            document = XDocument.Load(reader);
        }
        catch (Exception e) when (e is XmlException or IOException or UnauthorizedAccessException)
        {
            throw new ToolException($"{gpxPath} is not a readable GPX file: {e.Message}");
        }
        var marks = new List<(double, double)>();
        DateTimeOffset? start = null;
        (double Lat, double Lon)? previous = null;
        double metres = 0;
        foreach (var point in document.Descendants().Where(e => e.Name.LocalName == "trkpt"))
        {
            if (!TryPosition(point, out var position) || !TryTime(point, out var time))
                continue;
            start ??= time;
            if (previous is { } last)
                metres += GreatCircleMetres(last, position);
            previous = position;
            var seconds = (time - start.Value).TotalSeconds + videoOffsetSeconds;
            if (seconds < 0)
                continue;
            if (marks.Count == 0 || (seconds > marks[^1].Item1 && metres > marks[^1].Item2))
                marks.Add((seconds, metres));
        }
        if (marks.Count < 2)
            throw new ToolException($"{gpxPath} has fewer than two timed track points that move within the video");
        // Distances count from the video's first frame.
        var origin = marks[0].Item2;
        return marks.Select(m => (m.Item1, m.Item2 - origin)).ToList();
    }

    /// <summary>Metres between two points on the earth's mean sphere (haversine).</summary>
    public static double GreatCircleMetres((double Lat, double Lon) a, (double Lat, double Lon) b)
    {
        double toRadians = Math.PI / 180;
        double dLat = (b.Lat - a.Lat) * toRadians, dLon = (b.Lon - a.Lon) * toRadians;
        double h = Math.Sin(dLat / 2) * Math.Sin(dLat / 2)
            + Math.Cos(a.Lat * toRadians) * Math.Cos(b.Lat * toRadians) * Math.Sin(dLon / 2) * Math.Sin(dLon / 2);
        return 2 * EarthRadiusMetres * Math.Asin(Math.Min(1, Math.Sqrt(h)));
    }

    private static bool TryPosition(XElement point, out (double Lat, double Lon) position)
    {
        position = default;
        if (!double.TryParse((string?)point.Attribute("lat"), NumberStyles.Float, CultureInfo.InvariantCulture, out var lat)
            || !double.TryParse((string?)point.Attribute("lon"), NumberStyles.Float, CultureInfo.InvariantCulture, out var lon)
            || lat is < -90 or > 90 || lon is < -180 or > 180)
            return false;
        position = (lat, lon);
        return true;
    }

    private static bool TryTime(XElement point, out DateTimeOffset time)
    {
        time = default;
        var text = point.Elements().FirstOrDefault(e => e.Name.LocalName == "time")?.Value;
        return text is not null && DateTimeOffset.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out time);
    }
}

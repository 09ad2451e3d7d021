/*
 * Builds the XML document in memory and returns its bytes, which WorkoutExport writes to disk.
 * Encode opens the root and the activity, then passes one XmlWriter to WriteLap for each lap,
 * which calls WriteTrackpoint for its samples, and WriteCreator comes last. Each helper closes
 * what it opens, so the nesting depends on that balance. The elements follow the order the TCX
 * schema demands, so moving a call can make the file invalid. Speeds come in as km/h and go out as
 * m/s, and text is formatted with the invariant culture, so a decimal comma cannot appear.
 */
using System.Globalization;
using System.Text;
using System.Xml;

namespace Ostrel.Export;

/// <summary>
/// A workout as a TCX activity (Training Center XML, version 2): one lap for each interval, one
/// track point a sample with time, the route's position on a route with a GPS track, distance,
/// heart rate and cadence where present, speed and power in the activity extension, and the player
/// as the creating device.
/// </summary>
public static class TcxWriter
{
    private const string Namespace = "http://www.garmin.com/xmlschemas/TrainingCenterDatabase/v2";
    private const string ExtensionNamespace = "http://www.garmin.com/xmlschemas/ActivityExtension/v2";
    private const string SchemaInstance = "http://www.w3.org/2001/XMLSchema-instance";

    public static byte[] Encode(WorkoutTrack track)
    {
        using var stream = new MemoryStream();
        // Passing false leaves out the byte order mark, so the bytes begin with the XML
        // declaration.
        var settings = new XmlWriterSettings { Encoding = new UTF8Encoding(false), Indent = true };
        // The writer buffers its output; this inner block disposes it, and so flushes it, before
        // the stream is copied to an array. Without that the end of the document could be missing.
        using (var xml = XmlWriter.Create(stream, settings))
        {
            xml.WriteStartDocument();
            xml.WriteStartElement("TrainingCenterDatabase", Namespace);
            // Declared on the root so that the extension elements below reuse the ns3 prefix
            // instead of declaring the namespace again at every track point.
            xml.WriteAttributeString("xmlns", "ns3", null, ExtensionNamespace);
            xml.WriteAttributeString("xmlns", "xsi", null, SchemaInstance);
            xml.WriteStartElement("Activities", Namespace);
            xml.WriteStartElement("Activity", Namespace);
            xml.WriteAttributeString("Sport", track.Sport == RunSport.IndoorCycling ? "Biking" : "Running");
            xml.WriteElementString("Id", Namespace, Time(track, 0));
            for (var lapIndex = 0; lapIndex < track.Laps.Count; lapIndex++)
                WriteLap(xml, track, lapIndex);
            WriteCreator(xml);
            xml.WriteEndElement();
            xml.WriteEndElement();
            xml.WriteEndElement();
            xml.WriteEndDocument();
        }
        return stream.ToArray();
    }

    private static void WriteLap(XmlWriter xml, WorkoutTrack track, int lapIndex)
    {
        var (first, last) = track.Laps[lapIndex];
        var figures = track.Summarize(first, last);
        xml.WriteStartElement("Lap", Namespace);
        xml.WriteAttributeString("StartTime", Time(track, first));
        xml.WriteElementString("TotalTimeSeconds", Namespace, Number(figures.Seconds));
        xml.WriteElementString("DistanceMeters", Namespace, Number(figures.Metres));
        xml.WriteElementString("MaximumSpeed", Namespace, Number(figures.TopSpeedKmh / 3.6));
        xml.WriteElementString("Calories", Namespace, figures.Calories.ToString(CultureInfo.InvariantCulture));
        // A figure that is null leaves its element out, where the FIT file writes an "invalid"
        // value in the field's place.
        if (figures.AverageHeartRate is { } average)
            WriteHeartRate(xml, "AverageHeartRateBpm", (int)Math.Round(average));
        if (figures.TopHeartRate is { } top)
            WriteHeartRate(xml, "MaximumHeartRateBpm", top);
        xml.WriteElementString("Intensity", Namespace, "Active");
        if (figures.AverageCadence is { } cadence)
            xml.WriteElementString("Cadence", Namespace, ((int)Math.Round(cadence)).ToString(CultureInfo.InvariantCulture));
        xml.WriteElementString("TriggerMethod", Namespace, "Manual");
        xml.WriteStartElement("Track", Namespace);
        // Neighbouring laps share their boundary sample, and the earlier lap writes it: laps (0,
        // 10) and (10, 20) give points 0 to 10 and 11 to 20. The figures above still cover the lap
        // from its own first sample.
        for (var i = lapIndex == 0 ? first : first + 1; i <= last; i++)
            WriteTrackpoint(xml, track, i);
        xml.WriteEndElement();
        xml.WriteStartElement("Extensions", Namespace);
        xml.WriteStartElement("LX", ExtensionNamespace);
        xml.WriteElementString("AvgSpeed", ExtensionNamespace, Number(figures.AverageSpeedKmh / 3.6));
        if (figures.AveragePower is { } power)
            xml.WriteElementString("AvgWatts", ExtensionNamespace, ((int)Math.Round(power)).ToString(CultureInfo.InvariantCulture));
        xml.WriteEndElement();
        xml.WriteEndElement();
        xml.WriteEndElement();
    }

    private static void WriteTrackpoint(XmlWriter xml, WorkoutTrack track, int index)
    {
        var sample = track.Sample(index);
        var detail = track.Detail(index);
        xml.WriteStartElement("Trackpoint", Namespace);
        xml.WriteElementString("Time", Namespace, Time(track, index));
        // Without positions the pattern does not match and the element is left out. The position
        // wraps at the route's end while the distance below does not: at 1200 m on a 1000 m route,
        // the point lies at 200 m but reports 1200.
        if (track.Positions?.At(sample.distance) is { } position)
        {
            xml.WriteStartElement("Position", Namespace);
            xml.WriteElementString("LatitudeDegrees", Namespace, position.Latitude.ToString("0.0000000", CultureInfo.InvariantCulture));
            xml.WriteElementString("LongitudeDegrees", Namespace, position.Longitude.ToString("0.0000000", CultureInfo.InvariantCulture));
            xml.WriteEndElement();
        }
        xml.WriteElementString("DistanceMeters", Namespace, Number(sample.distance));
        if (detail.HasHeartRate)
            WriteHeartRate(xml, "HeartRateBpm", detail.HeartRate);
        if (detail.HasCadence)
            xml.WriteElementString("Cadence", Namespace, detail.Cadence.ToString(CultureInfo.InvariantCulture));
        xml.WriteStartElement("Extensions", Namespace);
        xml.WriteStartElement("TPX", ExtensionNamespace);
        // 12.6 km/h is written as 3.5.
        xml.WriteElementString("Speed", ExtensionNamespace, Number(sample.speed / 3.6));
        if (detail.HasPower)
            xml.WriteElementString("Watts", ExtensionNamespace, detail.Power.ToString(CultureInfo.InvariantCulture));
        xml.WriteEndElement();
        xml.WriteEndElement();
        xml.WriteEndElement();
    }

    private static void WriteHeartRate(XmlWriter xml, string element, int bpm)
    {
        xml.WriteStartElement(element, Namespace);
        xml.WriteElementString("Value", Namespace, bpm.ToString(CultureInfo.InvariantCulture));
        xml.WriteEndElement();
    }

    private static void WriteCreator(XmlWriter xml)
    {
        xml.WriteStartElement("Creator", Namespace);
        // The schema's type for Creator is abstract, so xsi:type has to name the concrete one that
        // allows the unit, product and version elements.
        xml.WriteAttributeString("xsi", "type", SchemaInstance, "Device_t");
        xml.WriteElementString("Name", Namespace, "Trailcast");
        xml.WriteElementString("UnitId", Namespace, "0");
        xml.WriteElementString("ProductID", Namespace, FitActivityEncoder.Product.ToString(CultureInfo.InvariantCulture));
        xml.WriteStartElement("Version", Namespace);
        // The version is held × 100, so 100 is split into major 1 and minor 0.
        xml.WriteElementString("VersionMajor", Namespace, (FitActivityEncoder.SoftwareVersion / 100).ToString(CultureInfo.InvariantCulture));
        xml.WriteElementString("VersionMinor", Namespace, (FitActivityEncoder.SoftwareVersion % 100).ToString(CultureInfo.InvariantCulture));
        xml.WriteElementString("BuildMajor", Namespace, "0");
        xml.WriteElementString("BuildMinor", Namespace, "0");
        xml.WriteEndElement();
        xml.WriteEndElement();
    }

    /// <summary>
    /// Rounds the offset to whole seconds as the FIT export does, so both files give a sample the
    /// same time. Halves go to the even second: at an interval of 0.5 s, samples 0 to 4 get 0, 0,
    /// 1, 2, 2, so points can share a time. The Z is literal text and converts nothing; StartUtc
    /// must already be UTC.
    /// </summary>
    private static string Time(WorkoutTrack track, int index) =>
        track.StartUtc.AddSeconds(Math.Round(index * (double)track.Interval)).ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture);

    /// <summary>
    /// At most three decimals and no trailing zeros: 3.5 stays "3.5" and 1000 is "1000".
    /// </summary>
    private static string Number(double value) => value.ToString("0.###", CultureInfo.InvariantCulture);
}

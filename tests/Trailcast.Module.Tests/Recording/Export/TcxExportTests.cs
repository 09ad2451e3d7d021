/*
 * Checks the TCX file that WorkoutExport.WriteTcx leaves on disk in two ways. One test loads the
 * XML and compares it, point by point, with the track it was written from. The other gives the
 * file to gpsbabel, whole and then cut in half, so that acceptance by an independent reader means
 * something. Tracks come from SampleWorkouts, and Write puts each one into a folder that lasts for
 * one test case.
 */
using System.Globalization;
using System.Xml.Linq;
using Ostrel;
using Ostrel.Export;
using Trailcast.TestSupport;
using static Trailcast.Module.Tests.Recording.Export.SampleWorkouts;

namespace Trailcast.Module.Tests.Recording.Export;

public sealed class TcxExportTests : IDisposable
{
    private static readonly XNamespace Tcx = "http://www.garmin.com/xmlschemas/TrainingCenterDatabase/v2";
    /// <summary>
    /// Speed and Watts live in this second namespace. XName matching includes the namespace, so
    /// looking them up under Tcx would find nothing.
    /// </summary>
    private static readonly XNamespace Extension = "http://www.garmin.com/xmlschemas/ActivityExtension/v2";

    private readonly string _folder = Directory.CreateTempSubdirectory("trailcast-tcx-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Theory]
    [InlineData(RunSport.TreadmillRunning, "Running")]
    [InlineData(RunSport.IndoorCycling, "Biking")]
    public void Every_sample_is_a_track_point_with_its_time_distance_heart_rate_and_speed(RunSport sport, string sportName)
    {
        var riding = sport == RunSport.IndoorCycling;
        var track = Track(sport,
            new Stretch(30, 11f, 132, riding ? (byte)88 : RunDetailSample.NoCadence, riding ? (ushort)210 : RunDetailSample.NoPower, 0),
            new Stretch(20, 15f, 158, riding ? (byte)96 : RunDetailSample.NoCadence, riding ? (ushort)300 : RunDetailSample.NoPower, 300));
        var path = Write(track);

        var activity = XDocument.Load(path).Root!.Element(Tcx + "Activities")!.Element(Tcx + "Activity")!;
        Assert.Equal(sportName, activity.Attribute("Sport")!.Value);
        // DateTime equality compares ticks and ignores the kind, so the text has to be converted
        // to UTC before it is compared with Start.
        Assert.Equal(Start, DateTime.Parse(activity.Element(Tcx + "Id")!.Value, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal));
        var laps = activity.Elements(Tcx + "Lap").ToArray();
        Assert.Equal([30.0, 20.0], laps.Select(lap => Number(lap, "TotalTimeSeconds")));
        Assert.Equal([132, 158], laps.Select(lap => (int)Number(lap.Element(Tcx + "MaximumHeartRateBpm")!, "Value")));
        var points = activity.Descendants(Tcx + "Trackpoint").ToArray();
        // 30 + 20 s give 51 points, because the sample at second 0 is written too.
        Assert.Equal(track.Count, points.Length);
        for (var i = 0; i < points.Length; i++)
        {
            var sample = track.Sample(i);
            Assert.Equal(Start.AddSeconds(i), DateTime.Parse(points[i].Element(Tcx + "Time")!.Value, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal));
            Assert.Equal(sample.distance, Number(points[i], "DistanceMeters"), 0.001);
            Assert.Equal(track.Detail(i).HeartRate, (int)Number(points[i].Element(Tcx + "HeartRateBpm")!, "Value"));
            // Speed is nested in the point's extension, so Descendants is needed where Element
            // would look at direct children alone. Single also fails if a point has no speed or
            // has two.
            Assert.Equal(sample.speed / 3.6, double.Parse(points[i].Descendants(Extension + "Speed").Single().Value, CultureInfo.InvariantCulture), 0.001);
            Assert.Equal(riding, points[i].Element(Tcx + "Cadence") is not null);
            Assert.Equal(riding, points[i].Descendants(Extension + "Watts").Any());
        }
    }

    [Fact]
    public void Gpsbabel_reads_the_file_and_refuses_it_cut_short()
    {
        var path = Write(Track(RunSport.TreadmillRunning, new Stretch(15, 10f, 140, RunDetailSample.NoCadence, RunDetailSample.NoPower, 0)));

        // The file converts cleanly. The track points of an indoor workout carry no position, and
        // gpsbabel keeps only points with one, so what it shows of them is the column header.
        var converted = ReferenceReaders.Gpsbabel("-t", "-i", "gtrnctr", "-f", path, "-o", "unicsv,utc=0", "-F", "-");
        Assert.StartsWith("No,", converted);

        var bytes = File.ReadAllBytes(path);
        var cut = Path.Combine(_folder, "cut.tcx");
        // Half the bytes leave the XML without its closing tags, so the conversion fails and the
        // helper throws.
        File.WriteAllBytes(cut, bytes[..(bytes.Length / 2)]);
        Assert.Throws<InvalidOperationException>(() => ReferenceReaders.Gpsbabel("-t", "-i", "gtrnctr", "-f", cut, "-o", "unicsv", "-F", "-"));
    }

    private string Write(WorkoutTrack track)
    {
        var path = Path.Combine(_folder, Guid.NewGuid().ToString("N") + ".tcx");
        WorkoutExport.WriteTcx(track, path);
        return path;
    }

    /// <summary>
    /// Parsing with the invariant culture keeps "0.5" the same number on a machine whose locale
    /// uses a decimal comma. A missing element fails the test with an exception.
    /// </summary>
    private static double Number(XElement parent, string name) => double.Parse(parent.Element(Tcx + name)!.Value, CultureInfo.InvariantCulture);
}

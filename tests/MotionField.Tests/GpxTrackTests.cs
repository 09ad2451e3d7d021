/*
 * Checks how GpxTrack.DistanceMarks turns a GPX file into marks of seconds and metres, and which
 * files it refuses with a ToolException. Track wraps the given points in a small document and
 * Point makes evenly spaced ones, so a test states only the points that matter to it. The files
 * live in a temporary folder of the test's own, deleted by Dispose.
 */
using Trailcast.MotionField;

namespace Trailcast.MotionField.Tests;

public sealed class GpxTrackTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("trailcast-gpx-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// The points go in as raw markup without escaping, which lets a test break the document on
    /// purpose. Each call overwrites the same file.
    /// </summary>
    private string Track(string points)
    {
        var path = Path.Combine(_folder, "track.gpx");
        File.WriteAllText(path, $"""
            <?xml version="1.0" encoding="UTF-8"?>
            <gpx version="1.1" creator="test" xmlns="http://www.topografix.com/GPX/1/1">
              <trk><trkseg>{points}</trkseg></trk>
            </gpx>
            """);
        return path;
    }

    // Points 0.001 degrees of latitude apart (111.2 m on the mean sphere), 10 s apart.
    private static string Point(int index, string? time = null) =>
        $"""<trkpt lat="{45 + index * 0.001:0.000}" lon="7.0"><ele>300</ele><time>{time ?? $"2026-06-01T08:00:{index * 10:00}Z"}</time></trkpt>""";

    [Fact]
    public void Timed_points_become_seconds_and_metres_along_the_track()
    {
        var marks = GpxTrack.DistanceMarks(Track(Point(0) + Point(1) + Point(2)));

        Assert.Equal([0.0, 10.0, 20.0], marks.Select(m => m.Seconds));
        Assert.Equal(0, marks[0].Metres);
        // 0.001 degrees times pi/180 times a radius of 6,371,000 m gives 111.195 m.
        Assert.Equal(111.195, marks[1].Metres, 2);
        Assert.Equal(222.39, marks[2].Metres, 2);
    }

    [Fact]
    public void An_offset_moves_the_track_into_the_video_and_points_before_the_video_count_only_their_distance()
    {
        // The four points at 0, 10, 20 and 30 s move to -10, 0, 10 and 20 s, and the first drops
        // out. The metres start at 0 on the first mark that is kept, so the 111.2 m before it do
        // not appear.
        var marks = GpxTrack.DistanceMarks(Track(Point(0) + Point(1) + Point(2) + Point(3)), videoOffsetSeconds: -10);

        Assert.Equal([0.0, 10.0, 20.0], marks.Select(m => m.Seconds));
        Assert.Equal([0.0, 111.2, 222.4], marks.Select(m => Math.Round(m.Metres, 1)));
    }

    [Fact]
    public void Points_without_a_time_standing_still_or_out_of_range_are_left_out()
    {
        // This point has the position of Point(1) five seconds later, so it adds time but no
        // distance. The next lacks a time, and the last has a latitude beyond 90 degrees.
        var standing = """<trkpt lat="45.001" lon="7.0"><time>2026-06-01T08:00:15Z</time></trkpt>""";
        var untimed = """<trkpt lat="45.0015" lon="7.0"></trkpt>""";
        var nowhere = """<trkpt lat="95" lon="7.0"><time>2026-06-01T08:00:17Z</time></trkpt>""";

        var marks = GpxTrack.DistanceMarks(Track(Point(0) + Point(1) + standing + untimed + nowhere + Point(2)));

        Assert.Equal([0.0, 10.0, 20.0], marks.Select(m => m.Seconds));
    }

    /// <summary>
    /// The first row is a valid file with a single point. The second closes trkseg twice, so the
    /// XML itself cannot be parsed.
    /// </summary>
    [Theory]
    [InlineData("<trkpt lat=\"45\" lon=\"7\"><time>2026-06-01T08:00:00Z</time></trkpt>", "fewer than two timed track points")]
    [InlineData("<trkpt lat=\"45\" lon=\"7\"><time>2026-06-01T08:00:00Z</time></trkpt></trkseg>", "is not a readable GPX file")]
    public void A_track_that_gives_no_marks_is_refused_with_its_reason(string points, string reason)
    {
        var error = Assert.Throws<ToolException>(() => GpxTrack.DistanceMarks(Track(points)));
        Assert.Contains(reason, error.Message);
    }

    [Fact]
    public void A_document_type_is_refused_rather_than_resolved()
    {
        var path = Path.Combine(_folder, "entity.gpx");
        File.WriteAllText(path, """
            <?xml version="1.0"?>
            <!DOCTYPE gpx [<!ENTITY secret SYSTEM "file:///etc/hostname">]>
            <gpx><trk><trkseg><trkpt lat="45" lon="7"><time>&secret;</time></trkpt></trkseg></trk></gpx>
            """);

        // The file also has just one point, so a reader that skipped over the document type would
        // complain of too few points. The message asserted here shows that the parse stopped
        // earlier.
        Assert.Contains("is not a readable GPX file", Assert.Throws<ToolException>(() => GpxTrack.DistanceMarks(path)).Message);
    }
}

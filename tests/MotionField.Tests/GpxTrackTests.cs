/*
 * Exercises GpxTrack on small GPX files written to a temporary folder: turning timed points into
 * marks of seconds and metres, fitting them to the video, and refusing tracks that can't be used.
 * Point and At build single track points, Track wraps them in a GPX 1.1 document and returns its
 * path, and DistanceMarks or Read then parses that file. Most points lie on one meridian, a
 * thousandth of a degree apart, so an expected distance is a multiple of MetresApart.
 */
using Trailcast.MotionField;

namespace Trailcast.MotionField.Tests;

public sealed class GpxTrackTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so the cases don't share this folder, and
    /// Dispose removes it afterwards.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("trailcast-gpx-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// The points go in as raw text, so a caller can also pass markup that breaks the document. A
    /// second call in the same test overwrites the first file.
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

    // Points 0.001 degrees of latitude apart, 10 s apart: 111.13 m along the WGS 84 meridian at 45
    // degrees (a degree there is 111,132.95 m), where the mean sphere would say 111.19 m.
    private const double MetresApart = 111.133;

    /// <summary>
    /// The default time puts index × 10 in the seconds field, so without a time of its own a point
    /// needs an index from 0 to 5; 6 would give second 60.
    /// </summary>
    private static string Point(int index, string? time = null) =>
        $"""<trkpt lat="{45 + index * 0.001:0.000}" lon="7.0"><ele>300</ele><time>{time ?? $"2026-06-01T08:00:{index * 10:00}Z"}</time></trkpt>""";

    // A point at a time in seconds after 08:00, a latitude offset in thousandths of a degree and an elevation.
    private static string At(int seconds, double thousandths, double? elevation = 300) =>
        $"""<trkpt lat="{45 + thousandths * 0.001:0.000000}" lon="7.0">{(elevation is { } e ? $"<ele>{e:0.###}</ele>" : "")}<time>{new DateTime(2026, 6, 1, 8, 0, 0, DateTimeKind.Utc).AddSeconds(seconds):yyyy-MM-dd'T'HH:mm:ss'Z'}</time></trkpt>""";

    [Fact]
    public void Timed_points_become_seconds_and_metres_along_the_track()
    {
        var marks = GpxTrack.DistanceMarks(Track(Point(0) + Point(1) + Point(2)));

        Assert.Equal([0.0, 10.0, 20.0], marks.Select(m => m.Seconds));
        Assert.Equal(0, marks[0].Metres);
        // The tolerance of 5 mm is tight enough to tell the ellipsoid from the sphere, whose
        // 111.19 m is about 6 cm off.
        Assert.Equal(MetresApart, marks[1].Metres, 0.005);
        Assert.Equal(2 * MetresApart, marks[2].Metres, 0.01);
    }

    [Fact]
    public void An_offset_moves_the_track_into_the_video_and_points_before_the_video_count_only_their_distance()
    {
        // With the offset the points fall at −10, 0, 10 and 20 s. The first is before the video,
        // so metres count from the second point: 0, 111.1, 222.3.
        var marks = GpxTrack.DistanceMarks(Track(Point(0) + Point(1) + Point(2) + Point(3)), videoOffsetSeconds: -10);

        Assert.Equal([0.0, 10.0, 20.0], marks.Select(m => m.Seconds));
        Assert.Equal([0.0, 111.1, 222.3], marks.Select(m => Math.Round(m.Metres, 1)));
    }

    [Fact]
    public void Points_without_a_time_or_back_in_time_are_left_out()
    {
        // Both extra points lie between Point(1) and Point(2) on the route, so the total distance
        // is the same with or without them; the list of seconds is what shows they were left out.
        // The second one's 08:00:05 is behind the 08:00:10 already read.
        var untimed = """<trkpt lat="45.0015" lon="7.0"></trkpt>""";
        var earlier = """<trkpt lat="45.0017" lon="7.0"><time>2026-06-01T08:00:05Z</time></trkpt>""";

        var marks = GpxTrack.DistanceMarks(Track(Point(0) + Point(1) + untimed + earlier + Point(2)));

        Assert.Equal([0.0, 10.0, 20.0], marks.Select(m => m.Seconds));
        Assert.Equal(2 * MetresApart, marks[2].Metres, 0.01);
    }

    [Fact]
    public void Standing_still_holds_the_route_where_it_stopped_and_gps_drift_adds_no_distance()
    {
        // Moving 111 m in 10 s, then 60 s of standing with drift of about a metre, then moving on.
        var points = At(0, 0) + At(10, 1) + At(30, 1.01) + At(50, 0.995) + At(70, 1.005) + At(80, 2.005);

        var marks = GpxTrack.DistanceMarks(Track(points));

        // The drift points at 30 and 50 s give no marks. The one at 70 s does, because it ends the
        // standing: without it the route would creep forward from 10 s to 80 s.
        Assert.Equal([0.0, 10.0, 70.0, 80.0], marks.Select(m => m.Seconds));
        Assert.Equal(MetresApart, marks[1].Metres, 0.005);
        Assert.Equal(marks[1].Metres, marks[2].Metres, 0.02);
        // Adding up the drift would give 1.11 + 1.67 + 1.11, nearly 3.9 m too much and far outside
        // this tolerance.
        Assert.Equal(2 * MetresApart, marks[3].Metres, 0.05);
        // Seconds and metres must both rise strictly from mark to mark, even across the standing,
        // which is why the check of the held distance allows 2 cm rather than asking for equality.
        Assert.All(marks.Zip(marks.Skip(1)), pair => Assert.True(pair.Second.Seconds > pair.First.Seconds && pair.Second.Metres > pair.First.Metres, $"{pair.Second} after {pair.First}"));
    }

    [Fact]
    public void A_fix_astray_is_passed_over_and_a_gap_is_bridged()
    {
        // A fix 11 km off for one point, then on; later 60 s without a point, moving on as before.
        var points = At(0, 0) + At(10, 1) + At(11, 100) + At(20, 2) + At(80, 8);

        var marks = GpxTrack.DistanceMarks(Track(points));

        // The fix at 11 s would need 11 km in one second, and the next point is back on the old
        // line, so only that fix is dropped. The gap from 20 to 80 s covers six steps in 60 s, the
        // same speed as before, and counts in full.
        Assert.Equal([0.0, 10.0, 20.0, 80.0], marks.Select(m => m.Seconds));
        Assert.Equal([1, 2, 8], marks.Skip(1).Select(m => Math.Round(m.Metres / MetresApart, 3)));
    }

    [Fact]
    public void A_break_to_another_place_is_reached_without_distance()
    {
        // Recording goes on 22 km away (a lift in a car between two rides), and the ride moves on from there.
        var points = At(0, 0) + At(10, 1) + At(20, 200) + At(30, 201) + At(40, 202);

        // Unlike a single stray fix, the jump at 20 s is followed by points that carry on from the
        // new place, so the track is taken up there instead of being dropped.
        var marks = GpxTrack.DistanceMarks(Track(points));

        // The route holds from 10 s until the recording moves on from its new place at 30 s.
        Assert.Equal([0.0, 10.0, 30.0, 40.0], marks.Select(m => m.Seconds));
        // The step from 200 to 201 adds nothing, as the route still holds until 30 s; the step to
        // 202 is the first to count again. Rounding to two decimals leaves about half a metre of
        // room.
        Assert.Equal([1, 1, 2], marks.Skip(1).Select(m => Math.Round(m.Metres / MetresApart, 2)));
    }

    [Fact]
    public void Elevation_is_smoothed_along_the_route_before_it_is_used()
    {
        // A steady 5 m a point (about 4.5 %) with one reading 20 m off in the middle.
        var points = string.Concat(Enumerable.Range(0, 11).Select(i => At(10 * i, i, 300 + 5 * i + (i == 5 ? 20 : 0))));

        var route = GpxTrack.Read(Track(points));

        Assert.NotNull(route.Elevations);
        // Elevations are matched to marks by index, so the two lists must be equally long.
        Assert.Equal(route.Marks.Count, route.Elevations.Count);
        // The window holds the point and no neighbour: the odd reading is diluted only by its neighbours' weight 0.
        Assert.Equal(300, route.Elevations[0], 0.5);
        Assert.Equal(350, route.Elevations[^1], 0.5);
        // The odd reading is 345 between 320 and 330, raw steps of +25 and −15; no step may be
        // larger than 25 either way.
        Assert.All(route.Elevations.Zip(route.Elevations.Skip(1)), pair => Assert.InRange(pair.Second - pair.First, -25, 25));
        // The climb is the sum of the rises in the smoothed list, with descents counted as zero.
        Assert.Equal(route.Elevations.Zip(route.Elevations.Skip(1)).Sum(p => Math.Max(0, p.Second - p.First)), route.ClimbMetres, 1e-9);
    }

    [Fact]
    public void The_positions_follow_the_route_from_the_videos_first_frame()
    {
        var points = string.Concat(Enumerable.Range(0, 10).Select(i => At(10 * i, i)));

        // Shifted by −20 s the points run from −20 to 70 s, and the 50 s of video keep the third
        // to the eighth: metres start at 0 at latitude 45.002 and end five steps on.
        var route = GpxTrack.Read(Track(points), videoOffsetSeconds: -20, videoSeconds: 50);

        Assert.Equal([0.0, 1, 2, 3, 4, 5], route.Positions.Select(p => Math.Round(p.Metres / MetresApart, 3)));
        Assert.Equal(45.002, route.Positions[0].Latitude, 9);
        Assert.Equal(route.Metres, route.Positions[^1].Metres, 9);
    }

    [Fact]
    public void A_track_outside_the_video_is_refused_and_the_video_length_cuts_it()
    {
        var points = string.Concat(Enumerable.Range(0, 10).Select(i => At(10 * i, i)));

        // The points at 40 s and later are past the 35 s of video and give no marks.
        var cut = GpxTrack.Read(Track(points), videoSeconds: 35);
        Assert.Equal([0.0, 10.0, 20.0, 30.0], cut.Marks.Select(m => m.Seconds));

        // An offset of −200 s puts the points between −200 and −110 s, all before the first frame.
        var error = Assert.Throws<ToolException>(() => GpxTrack.Read(Track(points), videoOffsetSeconds: -200, videoSeconds: 35));
        Assert.Contains("does not overlap the video", error.Message);
    }

    /// <summary>
    /// The second case closes the segment early, so the closing tag that Track adds has no partner
    /// and the XML is malformed. The third also has just one point, yet the latitude is reported,
    /// so the range check must come before the count.
    /// </summary>
    [Theory]
    [InlineData("<trkpt lat=\"45\" lon=\"7\"><time>2026-06-01T08:00:00Z</time></trkpt>", "fewer than two timed track points")]
    [InlineData("<trkpt lat=\"45\" lon=\"7\"><time>2026-06-01T08:00:00Z</time></trkpt></trkseg>", "is not a readable GPX file")]
    [InlineData("<trkpt lat=\"95\" lon=\"7\"><time>2026-06-01T08:00:00Z</time></trkpt>", "is not a readable GPX file: latitude")]
    [InlineData("<trkpt lat=\"45\" lon=\"7\"></trkpt>", "has no track points with a time")]
    public void A_track_that_gives_no_marks_is_refused_with_its_reason(string points, string reason)
    {
        var error = Assert.Throws<ToolException>(() => GpxTrack.DistanceMarks(Track(points)));
        Assert.Contains(reason, error.Message);
    }

    [Fact]
    public void A_gpx_1_0_track_reads_as_well()
    {
        var path = Path.Combine(_folder, "old.gpx");
        // The 1.0 namespace differs from the one Track writes, so elements can't be matched by the
        // 1.1 namespace alone. The raw string strips the indentation, as an XML declaration must
        // be the very first thing in the file.
        File.WriteAllText(path, $"""
            <?xml version="1.0"?>
            <gpx version="1.0" creator="old" xmlns="http://www.topografix.com/GPX/1/0"><trk><trkseg>{Point(0)}{Point(1)}</trkseg></trk></gpx>
            """);

        Assert.Equal(MetresApart, GpxTrack.DistanceMarks(path)[1].Metres, 0.005);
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

        // The expected text shows that the file is refused as unreadable, not for having too few
        // points.
        Assert.Contains("is not a readable GPX file", Assert.Throws<ToolException>(() => GpxTrack.DistanceMarks(path)).Message);
    }
}

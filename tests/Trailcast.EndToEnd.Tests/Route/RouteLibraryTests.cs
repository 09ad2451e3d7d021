using System.Buffers.Binary;
using System.Globalization;
using System.Text.Json;
using Trailcast.TestSupport;
using Trailcast.MotionField;

namespace Trailcast.EndToEnd.Tests.Route;

/// <summary>A clip and a GPS track of it made by the tests, for `trailcast route`.</summary>
public sealed class RouteImportInputs : IDisposable
{
    public const double Seconds = 6;

    // 0.0001 degrees of latitude a second at 45 degrees: 11.113 m/s along the WGS 84 meridian; 0.5 m of climb a second.
    public const double MetresPerSecond = 11.113;
    public const double ClimbPerSecond = 0.5;

    public RouteImportInputs()
    {
        Folder = Directory.CreateTempSubdirectory("trailcast-e2e-routes-").FullName;
        Clip = Clips.RedOverBlue(Path.Combine(Folder, "ride.mp4"), 320, 240, Seconds, 30);
        LongClip = Clips.RedOverBlue(Path.Combine(Folder, "long ride.mp4"), 640, 480, 40, 30);
        Track = Path.Combine(Folder, "ride.gpx");
        var start = new DateTime(2026, 6, 1, 8, 0, 0, DateTimeKind.Utc);
        var points = string.Concat(Enumerable.Range(0, 10).Select(i => string.Create(CultureInfo.InvariantCulture,
            $"""<trkpt lat="{45 + i * 0.0001:0.0000}" lon="7.0"><ele>{300 + i * ClimbPerSecond:0.0}</ele><time>{start.AddSeconds(i):yyyy-MM-dd'T'HH:mm:ss'Z'}</time></trkpt>""")));
        File.WriteAllText(Track, $"""<?xml version="1.0"?><gpx version="1.1" creator="tests" xmlns="http://www.topografix.com/GPX/1/1"><trk><trkseg>{points}</trkseg></trk></gpx>""");
        AudioOnly = Clips.Make(Path.Combine(Folder, "sound.m4a"), "-f", "lavfi", "-i", "sine=frequency=440:duration=1");
        NotAVideo = Path.Combine(Folder, "notes.mp4");
        File.WriteAllText(NotAVideo, "not a video at all");
    }

    public string Folder { get; }

    public string Clip { get; }

    public string LongClip { get; }

    public string Track { get; }

    public string AudioOnly { get; }

    public string NotAVideo { get; }

    public void Dispose() => Directory.Delete(Folder, recursive: true);
}

/// <summary>`trailcast route add`, `list`, `remove` and `--route`, as a person runs them.</summary>
public sealed class RouteLibraryTests(RouteImportInputs inputs) : IClassFixture<RouteImportInputs>, IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromMinutes(3);

    private readonly string _data = Directory.CreateTempSubdirectory("trailcast-e2e-library-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    private string Routes => Path.Combine(_data, "routes");

    private (int Code, string Output) Trailcast(params string[] arguments)
    {
        using var process = PlayerProcess.Start([.. arguments, "--data-dir", _data]);
        var code = process.WaitForExit(Timeout);
        return (code, string.Join('\n', process.Lines));
    }

    // Everything in the library folder, temporary folders included.
    private string[] LibraryEntries() => Directory.Exists(Routes) ? Directory.GetFileSystemEntries(Routes).Select(Path.GetFileName).Order().ToArray()! : [];

    [Fact]
    public void A_route_imported_with_its_track_carries_marks_and_elevations_and_plays_at_the_tracks_distances()
    {
        // A route of that name is there already: --replace puts the new one in its place.
        Directory.CreateDirectory(Path.Combine(Routes, "Morning ride"));
        File.WriteAllText(Path.Combine(Routes, "Morning ride", "route.json"), """{"url": "old.mp4"}""");

        var (code, output) = Trailcast("route", "add", inputs.Clip, "--gpx", inputs.Track, "--name", "Morning ride", "--replace");

        Assert.True(code == 0, output);
        Assert.Contains("Added the route Morning ride", output);
        Assert.Equal(["Morning ride"], LibraryEntries());
        var folder = Path.Combine(Routes, "Morning ride");
        Assert.Equal(["about.json", "poster.jpg", "route.json", "route.mp4", "track.gpx"], Directory.GetFiles(folder).Select(Path.GetFileName).Order());
        using var description = JsonDocument.Parse(File.ReadAllText(Path.Combine(folder, "route.json")));
        var root = description.RootElement;
        Assert.Equal("route.mp4", root.GetProperty("url").GetString());
        Assert.True(root.GetProperty("motionFlow").GetInt32() > 0);
        var marks = root.GetProperty("distanceMarks").EnumerateArray().Select(m => (Seconds: m[0].GetDouble(), Metres: m[1].GetDouble())).ToArray();
        var elevations = root.GetProperty("elevations").EnumerateArray().Select(e => e.GetDouble()).ToArray();
        Assert.Equal([0.0, 1, 2, 3, 4, 5, 6], marks.Select(m => m.Seconds));
        Assert.All(marks, m => Assert.Equal(m.Seconds * RouteImportInputs.MetresPerSecond, m.Metres, 0.01));
        Assert.Equal(marks.Length, elevations.Length);
        Assert.All(elevations.Zip(elevations.Skip(1)), pair => Assert.True(pair.Second > pair.First, $"{pair.Second} after {pair.First}"));
        Assert.InRange(elevations[3], 301.0, 302.0);

        var (listed, table) = Trailcast("route", "list");
        Assert.Equal(0, listed);
        Assert.Matches(@"Morning ride\s*│\s*0:06\s*│\s*0\.07 km\s*│\s*\d m\s*│\s*yes\s*│\s*yes", table);

        using var session = new PlayerOnHostLink(null, inWindow: true, "--window", "640x360", "--data-dir", _data, "--route", "Morning ride");
        var receiver = session.ReceiverName;
        var loaded = session.Host.WaitForCall("onVideoLoaded", PlayerOnHostLink.Timeout);
        Assert.Equal(RouteImportInputs.Seconds, loaded.Args[0].GetDouble(), 0.2);
        Assert.Equal(RouteImportInputs.Seconds * RouteImportInputs.MetresPerSecond, loaded.Args[1].GetDouble(), 2.5);
        session.Host.SendMessage(receiver, "OnWorkoutStateChange", "1");
        var record = new byte[124];
        BinaryPrimitives.WriteDoubleLittleEndian(record.AsSpan(40), 20);
        session.Host.SendMessage(receiver, "OnReceiveStreamData", Convert.ToBase64String(record));
        var before = session.Host.CallsTo("setFrameTimeAndDistance").Count;
        var reports = session.Host.WaitForCalls("setFrameTimeAndDistance", before + 15, PlayerOnHostLink.Timeout);
        session.Host.SendMessage(receiver, "OnUnloadRequest", "");
        Assert.Equal(0, session.Player.WaitForExit(PlayerOnHostLink.Timeout));

        var moving = reports.Where(r => r.Args[0].GetDouble() is > 0.05 and < RouteImportInputs.Seconds).ToArray();
        Assert.NotEmpty(moving);
        Assert.All(moving, r => Assert.Equal(r.Args[0].GetDouble() * RouteImportInputs.MetresPerSecond, r.Args[1].GetDouble(), 0.05));
    }

    // The clip is 320 x 240, so the route is prepared at the smallest height; a fine field keeps its
    // 450 picture rows and puts more field rows under them, a frame height of its own.
    public static TheoryData<string[], int, int> FieldGrids => new()
    {
        { [], 480, 30 },
        { ["--fine-field"], 552, 102 },
    };

    [Theory]
    [MemberData(nameof(FieldGrids))]
    public void A_route_added_with_a_fine_field_carries_the_fine_fields_frame_height_and_rows(string[] options, int frameHeight, int fieldRows)
    {
        var (code, output) = Trailcast(["route", "add", inputs.Clip, "--name", "Grid", .. options]);

        Assert.True(code == 0, output);
        var folder = Path.Combine(Routes, "Grid");
        Assert.Equal(frameHeight, VideoProbe.Of(Path.Combine(folder, "route.mp4")).Height);
        using var description = JsonDocument.Parse(File.ReadAllText(Path.Combine(folder, "route.json")));
        Assert.Equal(fieldRows, description.RootElement.GetProperty("motionFlow").GetInt32());
        Assert.Matches(@"Grid\s*│\s*0:06\s*│\s*-\s*│\s*-\s*│\s*yes\s*│\s*no", Trailcast("route", "list").Output);
    }

    public static TheoryData<string, string[], string> Refusals => new()
    {
        { "no video stream", ["route", "add", "{audio}"], "no video stream in" },
        { "not a video", ["route", "add", "{notavideo}"], "not a readable video" },
        { "missing", ["route", "add", "{folder}/nowhere.mp4"], "input file not found" },
        { "track outside the video", ["route", "add", "{clip}", "--gpx", "{track}", "--offset", "-100"], "does not overlap the video" },
        { "unreadable track", ["route", "add", "{clip}", "--gpx", "{clip}"], "is not a readable GPX file" },
        { "name taken", ["route", "add", "{clip}", "--name", "Taken"], "a route named 'Taken' is already in the library" },
        { "bad name", ["route", "add", "{clip}", "--name", "../up"], "'../up' cannot be a route name" },
        { "no video given", ["route", "add", "--gpx", "{track}"], "route add needs a video" },
        { "unknown option", ["route", "add", "{clip}", "--speed", "2"], "unknown option '--speed'" },
        { "remove nothing", ["route", "remove", "Nowhere"], "there is no route named 'Nowhere'" },
        { "play nothing", ["--route", "Nowhere", "--headless", "--quit-after", "1"], "no route of that name in the library" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void What_cannot_be_used_is_refused_with_its_reason_exit_code_2_and_the_library_as_it_was(string what, string[] arguments, string reason)
    {
        Directory.CreateDirectory(Path.Combine(Routes, "Taken"));
        File.WriteAllText(Path.Combine(Routes, "Taken", "route.json"), """{"url": "route.mp4"}""");
        var filled = arguments.Select(a => a.Replace("{audio}", inputs.AudioOnly).Replace("{notavideo}", inputs.NotAVideo)
            .Replace("{folder}", inputs.Folder).Replace("{clip}", inputs.Clip).Replace("{track}", inputs.Track)).ToArray();

        var (code, output) = Trailcast(filled);

        Assert.True(code == 2, $"{what}: exit {code}\n{output}");
        Assert.Contains(reason, output);
        Assert.Equal(["Taken"], LibraryEntries());
    }

    [Fact]
    public void Ctrl_c_during_an_import_leaves_the_library_as_it_was()
    {
        using var process = PlayerProcess.Start("route", "add", inputs.LongClip, "--data-dir", _data);
        Assert.True(process.WaitForLine("Motion field: ", Timeout), string.Join('\n', process.Lines));
        Assert.True(Directory.GetDirectories(Routes).Length == 1, "the route is prepared in a folder of the library's");

        process.Signal(2);

        Assert.Equal(130, process.WaitForExit(Timeout));
        Assert.Contains(process.Lines, line => line.Contains("Interrupted: nothing was added to the library.", StringComparison.Ordinal));
        Assert.Empty(LibraryEntries());
    }

    [Fact]
    public void A_route_is_listed_and_removed()
    {
        var (code, output) = Trailcast("route", "add", inputs.Clip);
        Assert.True(code == 0, output);
        Assert.Contains("no GPS track: the pace rule, on the level", output);
        using (var description = JsonDocument.Parse(File.ReadAllText(Path.Combine(Routes, "ride", "route.json"))))
            Assert.False(description.RootElement.TryGetProperty("distanceMarks", out _));

        Assert.Matches(@"ride\s*│\s*0:06\s*│\s*-\s*│\s*-\s*│\s*yes\s*│\s*no", Trailcast("route", "list").Output);
        Assert.Equal(0, Trailcast("route", "remove", "ride").Code);
        Assert.Empty(LibraryEntries());
        Assert.Contains("is empty", Trailcast("route", "list").Output);
    }
}

using System.Buffers.Binary;
using System.Text.Json;
using Trailcast.EndToEnd.Tests.Overlay;
using Trailcast.TestSupport;

namespace Trailcast.EndToEnd.Tests.Route;

/// <summary>A 6 s clip for the route tests: two laps in 12 s at the recorded speed.</summary>
public sealed class RouteClips() : ClipFolder(6)
{
    /// <summary>The launch extra with a description of the clip, with distance marks when given.</summary>
    public string VideoInfo(double[][]? marks = null) =>
        "video_info=" + (marks is null ? JsonSerializer.Serialize(new { url = Clip }) : JsonSerializer.Serialize(new { url = Clip, distanceMarks = marks }));
}

/// <summary>Laps, true pace and racing an earlier run, seen from a scripted host.</summary>
public sealed class RouteOnHostLinkTests(RouteClips clips) : IClassFixture<RouteClips>
{
    private static readonly TimeSpan Timeout = PlayerOnHostLink.Timeout;

    // The clip recorded at 2.5 m/s: 15 m over its 6 s.
    private const double RecordedMetresPerSecond = 2.5;
    private const double LapMetres = 15;

    private static double Number(RecordedCall call, int index) => call.Args[index].GetDouble();

    [Fact]
    public void With_marks_a_belt_at_the_recorded_speed_plays_at_one_at_twice_it_at_two_and_the_distance_grows_through_the_laps()
    {
        using var session = new PlayerOnHostLink(null, inWindow: true, "--window", "640x360", "--extra", "uses_metric_system=true",
            "--extra", "loops_route=true", "--extra", clips.VideoInfo([[0, 0], [6, LapMetres]]));
        var receiver = session.ReceiverName;
        session.Host.WaitForCall("onVideoLoaded", Timeout);
        session.Host.SendMessage(receiver, "OnWorkoutStateChange", "1");

        session.Host.SendMessage(receiver, "OnReceiveStreamData", Convert.ToBase64String(StreamRecord(kmh: RecordedMetresPerSecond * 3.6)));
        var single = ReportsOver(session, TimeSpan.FromSeconds(1), TimeSpan.FromSeconds(5));
        session.Host.SendMessage(receiver, "OnReceiveStreamData", Convert.ToBase64String(StreamRecord(kmh: 2 * RecordedMetresPerSecond * 3.6)));
        var twice = ReportsOver(session, TimeSpan.FromSeconds(1), TimeSpan.FromSeconds(5));

        Assert.InRange(DistanceSlope(single) / RecordedMetresPerSecond, 0.99, 1.01);
        Assert.InRange(DistanceSlope(twice) / RecordedMetresPerSecond, 1.98, 2.02);
        var all = session.Host.CallsTo("setFrameTimeAndDistance");
        Assert.All(all.Zip(all.Skip(1)), p => Assert.True(Number(p.Second, 1) >= Number(p.First, 1) - 1e-9,
            $"The distance fell from {p.First.ArgsJson} to {p.Second.ArgsJson}"));
        Assert.Contains(all.Zip(all.Skip(1)), p => Number(p.Second, 0) < Number(p.First, 0));
        Assert.True(Number(all[^1], 1) > 2 * LapMetres, $"Less than two laps: {all[^1].ArgsJson}");
        // Every report is whole laps plus the marks' distance at the position.
        Assert.All(all, r =>
        {
            var laps = (Number(r, 1) - Number(r, 0) * RecordedMetresPerSecond) / LapMetres;
            Assert.Equal(Math.Round(laps), laps, 6);
        });
    }

    [Fact]
    public void Racing_the_run_of_a_first_workout_changes_nothing_the_host_sees_and_shows_the_ghost()
    {
        var kept = Path.Combine(clips.Folder, "kept-run.bin");
        var plain = Ride(clips, [], session => File.Copy(Path.Combine(session.DataFolder, "run.bin"), kept, overwrite: true));
        var dump = Path.Combine(clips.Folder, "ghost-dump.json");
        var raced = Ride(clips, ["--extra", "ghost_run_path=" + kept, "--dump-ui", dump], null);

        Assert.Equal(Methods(plain), Methods(raced));
        Assert.All(raced.Where(c => c.Method == "setFrameTimeAndDistance"), r => Assert.Equal(Number(r, 0) * 10 / 3.6, Number(r, 1), 6));
        var tree = InterfaceTree.Read(dump);
        Assert.True(tree.Active("RouteProgress"), "No route strip");
        Assert.True(tree.Active("ghostMarker"), "No ghost marker on the strip");
        // The same ride again: level with the earlier run, a few feet and seconds either way, or past its end.
        Assert.Matches(@"^(Level with your last run|\d+ ft · \d+ s (ahead of|behind) your last run|Your last run finished at \d+ ft)$", tree.Text("ghostLabel"));
    }

    [Theory]
    [InlineData(5.0, "ahead", 1920, 1080)]
    [InlineData(20.0, "behind", 1920, 1080)]
    [InlineData(5.0, "ahead", 1280, 800)]
    [InlineData(20.0, "behind", 1280, 800)]
    public void The_strip_with_an_earlier_run_ahead_or_behind(double earlierKmh, string gap, int width, int height)
    {
        var earlier = Path.Combine(clips.Folder, $"earlier-{earlierKmh}.bin");
        File.WriteAllBytes(earlier, SteadyRun(earlierKmh, seconds: 120));
        var name = $"route-strip-{gap}-{width}x{height}.png";
        var shot = Path.Combine(clips.Folder, name);
        var dump = Path.Combine(clips.Folder, name + ".json");
        using var session = new PlayerOnHostLink(null, inWindow: true, "--window", $"{width}x{height}", "--screenshot", shot, "--dump-ui", dump,
            "--extra", "uses_metric_system=true", "--extra", "loops_route=true", "--extra", "ghost_run_path=" + earlier,
            "--extra", clips.VideoInfo([[0, 0], [6, LapMetres]]));
        var receiver = session.ReceiverName;
        session.Host.WaitForCall("onVideoLoaded", Timeout);
        session.Host.SendMessage(receiver, "OnWorkoutStateChange", "1");
        session.Host.SendMessage(receiver, "OnReceiveStreamData", Convert.ToBase64String(StreamRecord(kmh: 10)));
        var reports = session.Host.CallsTo("setFrameTimeAndDistance").Count;
        session.Host.WaitForCalls("setFrameTimeAndDistance", reports + 40, Timeout);

        session.Host.SendMessage(receiver, "OnUnloadRequest", "");
        Assert.Equal(0, session.Player.WaitForExit(Timeout));
        TestOutput.Keep(shot, name);
        var tree = InterfaceTree.Read(dump);
        var strip = tree["RouteProgress"].GetProperty("rect");
        var bottomBar = tree["BottomBar"].GetProperty("rect");
        Assert.True(strip.GetProperty("y").GetDouble() + strip.GetProperty("height").GetDouble() < bottomBar.GetProperty("y").GetDouble(),
            "The strip runs into the bottom bar");
        Assert.InRange(strip.GetProperty("x").GetDouble(), 0, width);
        Assert.InRange(strip.GetProperty("x").GetDouble() + strip.GetProperty("width").GetDouble(), 0, width);
        Assert.True(tree.Active("ghostMarker"), "No ghost marker");
        Assert.EndsWith(gap + " your last run", tree.Text("ghostLabel").Replace("ahead of", "ahead", StringComparison.Ordinal));
        Assert.Contains(session.Player.Lines, l => l.Contains("[GhostPacer] Racing the run in", StringComparison.Ordinal));
    }

    [Fact]
    public void A_route_that_cannot_be_opened_shows_no_numbers_on_the_strip()
    {
        const string name = "route-strip-unknown-route-1280x720.png";
        var shot = Path.Combine(clips.Folder, name);
        var dump = Path.Combine(clips.Folder, name + ".json");
        var missing = Path.Combine(clips.Folder, "no-such-route.mp4");
        using var session = new PlayerOnHostLink(null, inWindow: true, "--window", "1280x720", "--screenshot", shot, "--dump-ui", dump,
            "--extra", "shows_route_progress=true", "--extra", "video_info=" + JsonSerializer.Serialize(new { url = missing }));
        var receiver = session.ReceiverName;
        session.Host.SendMessage(receiver, "OnWorkoutStateChange", "1");
        var reports = session.Host.CallsTo("setFrameTimeAndDistance").Count;
        session.Host.WaitForCalls("setFrameTimeAndDistance", reports + 20, Timeout);

        session.Host.SendMessage(receiver, "OnUnloadRequest", "");
        Assert.Equal(0, session.Player.WaitForExit(Timeout));
        TestOutput.Keep(shot, name);
        var tree = InterfaceTree.Read(dump);
        Assert.True(tree.Active("RouteProgress"));
        Assert.False(tree.Active("coveredLabel"), "The strip shows a distance covered on a route it does not know.");
        Assert.False(tree.Active("leftLabel"), "The strip shows a distance left on a route it does not know.");
    }

    // A run file of a steady pace from the start, one sample a second, in the recorder's layout.
    private static byte[] SteadyRun(double kmh, int seconds)
    {
        var count = seconds + 1;
        var maxDistance = (float)(kmh / 3.6 * seconds);
        var bytes = new byte[16 + 3 * count];
        BinaryPrimitives.WriteUInt32LittleEndian(bytes, 0x0D0E0A0D);
        bytes[4] = 2;
        bytes[6] = 11;
        BinaryPrimitives.WriteUInt16LittleEndian(bytes.AsSpan(7), (ushort)(3 * count));
        BinaryPrimitives.WriteUInt16LittleEndian(bytes.AsSpan(9), (ushort)count);
        bytes[11] = (byte)Math.Round(kmh);
        BinaryPrimitives.WriteUInt16LittleEndian(bytes.AsSpan(12), (ushort)Math.Round(maxDistance));
        BinaryPrimitives.WriteUInt16LittleEndian(bytes.AsSpan(14), 1000);
        for (var i = 0; i < count; i++)
        {
            BinaryPrimitives.WriteUInt16LittleEndian(bytes.AsSpan(16 + 3 * i), (ushort)(65535f / maxDistance * (float)(kmh / 3.6 * i)));
            bytes[16 + 3 * i + 2] = 255;
        }
        return bytes;
    }

    // A workout of 12 s at 150 rpm on the clip, completed by the host; the calls the host saw.
    private static IReadOnlyList<RecordedCall> Ride(RouteClips clips, string[] extras, Action<PlayerOnHostLink>? afterwards)
    {
        using var session = new PlayerOnHostLink(null, inWindow: true, ["--window", "640x360", "--extra", clips.VideoInfo(), .. extras]);
        var receiver = session.ReceiverName;
        session.Host.WaitForCall("onVideoLoaded", Timeout);
        session.Host.SendMessage(receiver, "OnWorkoutStateChange", "1");
        session.Host.SendMessage(receiver, "OnReceiveStreamData", Convert.ToBase64String(StreamRecord(kmh: 0, rpm: 150)));
        var reports = session.Host.CallsTo("setFrameTimeAndDistance").Count;
        session.Host.WaitForCalls("setFrameTimeAndDistance", reports + 60, Timeout);
        session.Host.SendMessage(receiver, "OnWorkoutStateChange", "3");
        session.Host.WaitForCall("onTrailcastUnloading", Timeout);
        Assert.Equal(0, session.Player.WaitForExit(Timeout));
        Assert.Single(session.Host.CallsTo("sendWorkoutResult"));
        afterwards?.Invoke(session);
        return session.Host.Calls;
    }

    // The calls in order, reports counted once: their number follows the machine's timing.
    private static List<string> Methods(IReadOnlyList<RecordedCall> calls) =>
        calls.Select(c => c.Method).Where((m, i) => m != "setFrameTimeAndDistance" || i == 0 || calls[i - 1].Method != m).ToList();

    private static IReadOnlyList<RecordedCall> ReportsOver(PlayerOnHostLink session, TimeSpan settle, TimeSpan span)
    {
        Thread.Sleep(settle);
        var from = session.Host.Calls.Count;
        Thread.Sleep(span);
        return session.Host.Calls.Skip(from).Where(c => c.Method == "setFrameTimeAndDistance").ToArray();
    }

    // Least-squares slope of the reported distance against the host's clock.
    private static double DistanceSlope(IReadOnlyList<RecordedCall> reports)
    {
        var xs = reports.Select(r => r.ReceivedAt.TotalSeconds).ToArray();
        var ys = reports.Select(r => Number(r, 1)).ToArray();
        double mx = xs.Average(), my = ys.Average();
        return xs.Zip(ys, (x, y) => (x - mx) * (y - my)).Sum() / xs.Sum(x => (x - mx) * (x - mx));
    }

    // The console's 124-byte little-endian record: speed and cadence.
    private static byte[] StreamRecord(double kmh, double rpm = 0)
    {
        var record = new byte[124];
        BinaryPrimitives.WriteDoubleLittleEndian(record.AsSpan(40), kmh);
        BinaryPrimitives.WriteDoubleLittleEndian(record.AsSpan(56), rpm);
        return record;
    }
}

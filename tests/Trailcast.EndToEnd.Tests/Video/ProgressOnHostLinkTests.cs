/*
 * Checks a real player process from the host's side of the link, in real time. The link tests
 * start a PlayerOnHostLink, wait for the load report where a video is shown, send workout state
 * and console records as messages, and then judge the recorded calls by their arguments and
 * arrival times. Helpers build the binary console record, collect reports over a time span, fit a
 * slope to them and average screenshot colours. The decoder's test screen runs without a host, so
 * its tests read the player's output lines, screenshot and interface dump after the process has
 * quit by itself.
 */
using System.Buffers.Binary;
using System.Text.Json;
using StbImageSharp;
using Trailcast.TestSupport;

namespace Trailcast.EndToEnd.Tests.Video;

/// <summary>A 12 s clip for the progress tests.</summary>
public sealed class HostLinkClips() : ClipFolder(12)
{
    /// <summary>The launch extra that hands the player a description of the clip.</summary>
    public string VideoInfo(string extra = "") => "video_info=" + JsonSerializer.Serialize(new { url = Clip }).TrimEnd('}') + extra + "}";
}

/// <summary>The progress reports and the rate control of a real player, seen from a scripted host.</summary>
public sealed class ProgressOnHostLinkTests(HostLinkClips clips) : IClassFixture<HostLinkClips>
{
    private static readonly TimeSpan Timeout = PlayerOnHostLink.Timeout;

    private static double Number(RecordedCall call, int index) => call.Args[index].GetDouble();

    /// <summary>
    /// The expected distance is the clip's length travelled at a fixed speed: 12 s at 10 km/h is 12
    /// / 3600 * 10,000 = 33.3 m, and work type 2 doubles the speed to 20 km/h, giving 66.7 m.
    /// </summary>
    [Theory]
    [InlineData(null, 12 / 3600.0 * 10_000)]
    [InlineData("2", 12 / 3600.0 * 20_000)]
    public void Once_the_video_loads_the_host_hears_its_length_and_the_route_distance(string? workType, double metres)
    {
        string[] extras = workType is null ? ["--extra", clips.VideoInfo()] : ["--extra", clips.VideoInfo(), "--extra", "work_type=" + workType];
        using var session = new PlayerOnHostLink(null, inWindow: true, ["--window", "640x360", .. extras]);

        var loaded = session.Host.WaitForCall("onVideoLoaded", Timeout);

        // The last argument is a number of decimals: the length must round to 12.0 s, and the
        // distance to a whole 33 or 67 m.
        Assert.Equal(12.0, Number(loaded, 0), 1);
        Assert.Equal(metres, Number(loaded, 1), 0);
        Thread.Sleep(1000); // a second chance to report, which must not be taken
        Assert.Single(session.Host.CallsTo("onVideoLoaded"));
    }

    [Fact]
    public void The_position_and_distance_are_reported_every_fifth_of_a_second()
    {
        using var session = new PlayerOnHostLink();

        var reports = session.Host.WaitForCalls("setFrameTimeAndDistance", 16, Timeout);

        // Pairs each report with its successor, so 16 reports give 15 gaps, about 3 s of reporting
        // at 0.2 s each.
        var gaps = reports.Zip(reports.Skip(1), (a, b) => (b.ReceivedAt - a.ReceivedAt).TotalSeconds).ToArray();
        // The average equals the time from first to last report divided by 15, so a single late
        // report hardly moves it and the range can be narrow. The single gaps below get a wider
        // range, because one late arrival lengthens one gap and shortens the next.
        Assert.InRange(gaps.Average(), 0.18, 0.23);
        Assert.All(gaps, gap => Assert.InRange(gap, 0.1, 0.4));
        // Headless, the video never loads: position and distance stay at the start.
        Assert.All(reports, r => Assert.Equal("[0,0]", r.ArgsJson));
    }

    [Fact]
    public void Running_at_a_cadence_of_fifty_the_video_advances_three_quarters_of_a_second_per_second_and_stands_still_when_paused()
    {
        using var session = new PlayerOnHostLink(null, inWindow: true, "--window", "640x360", "--extra", clips.VideoInfo());
        var receiver = session.ReceiverName;
        // The workout starts only after the load report, so that the measured span does not
        // include time in which there is no video to advance.
        session.Host.WaitForCall("onVideoLoaded", Timeout);

        session.Host.SendMessage(receiver, "OnWorkoutStateChange", "1");
        session.Host.SendMessage(receiver, "OnReceiveStreamData", Convert.ToBase64String(StreamRecord(rpm: 50)));
        var running = ReportsOver(session, TimeSpan.FromSeconds(1), TimeSpan.FromSeconds(4));
        session.Host.SendMessage(receiver, "OnWorkoutStateChange", "2");
        var paused = ReportsOver(session, TimeSpan.FromSeconds(1), TimeSpan.FromSeconds(2));

        // Slope throws on an empty list, so a span without reports fails here; the Assert.All
        // below would pass over nothing.
        Assert.InRange(Slope(running), 0.70, 0.80);
        // Distance follows the video's position, not the host's clock, at 10 km/h = 10 / 3.6 m/s:
        // a position of 3 s goes with 8.33 m.
        Assert.All(running, r => Assert.Equal(Number(r, 0) * 10 / 3.6, Number(r, 1), 6));
        var still = paused.Select(r => Number(r, 0)).ToArray();
        Assert.True(still.Max() - still.Min() < 1e-6, $"The paused video moved: {string.Join(", ", still)}");
        // Guards against a video that never ran, which would also stand still. Five seconds or
        // more at a rate of 0.75 put it near 3.75 s, well past the limit of 2.
        Assert.True(still[0] > 2, $"The video stood still at {still[0]} s before the pause");
    }

    [Theory]
    [InlineData(80, "workout-plain-playback.png")]
    [InlineData(33, "workout-interpolated-playback.png")]
    public void The_workout_screen_over_the_demo_route_in_plain_and_interpolated_playback(int rpm, string name)
    {
        var shot = Path.Combine(clips.Folder, name);
        using var session = new PlayerOnHostLink(null, inWindow: true, "--window", "1280x720", "--screenshot", shot);
        var receiver = session.ReceiverName;
        session.Host.WaitForCall("onVideoLoaded", Timeout);
        session.Host.SendMessage(receiver, "OnWorkoutStateChange", "1");
        session.Host.SendMessage(receiver, "OnReceiveStreamData", Convert.ToBase64String(StreamRecord(rpm, elapsed: 754, heartRate: 128, calories: 97)));
        Thread.Sleep(2500);

        // The unload request ends the player, and the screenshot is read only after a clean exit,
        // when the file is complete.
        session.Host.SendMessage(receiver, "OnUnloadRequest", "");
        Assert.Equal(0, session.Player.WaitForExit(Timeout));

        var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
        TestOutput.Keep(shot, name);
        // Cadence 80 plays at 1.2 (plain frames, mirrored onto the surface), 33 at 0.5 (interpolated,
        // upright): either way the sky is at the top of the picture: more blue than red there, and greener ground below.
        var (skyR, _, skyB) = Mean(image, 0, 0, image.Width, image.Height / 10);
        // Samples the left quarter of the picture in a band from 40 to 50 percent down: at
        // 1280x720, columns 0 to 319 and rows 288 to 359.
        var (_, groundG, groundB) = Mean(image, 0, image.Height * 4 / 10, image.Width / 4, image.Height / 10);
        Assert.True(skyB > skyR + 20, $"No sky at the top: {skyR}, {skyB}");
        Assert.True(groundG > groundB, $"No hillside below it: {groundG}, {groundB}");
    }

    // Reports that arrive in a window that opens after a settling time, for the video's own clock to follow.
    private static IReadOnlyList<RecordedCall> ReportsOver(PlayerOnHostLink session, TimeSpan settle, TimeSpan span)
    {
        Thread.Sleep(settle);
        // Counts calls of all methods, so the filter by name must come after Skip; filtering first
        // would make this count skip too many reports.
        var from = session.Host.Calls.Count;
        Thread.Sleep(span);
        return session.Host.Calls.Skip(from).Where(c => c.Method == "setFrameTimeAndDistance").ToArray();
    }

    // Least-squares slope of reported video time against the host's clock.
    private static double Slope(IReadOnlyList<RecordedCall> reports)
    {
        var xs = reports.Select(r => r.ReceivedAt.TotalSeconds).ToArray();
        var ys = reports.Select(r => Number(r, 0)).ToArray();
        double mx = xs.Average(), my = ys.Average();
        // Only differences from the means enter, so the two clocks need no common zero. Positions
        // 0, 0.75 and 1.5 at times 0, 1 and 2 give 1.5 / 2 = 0.75.
        return xs.Zip(ys, (x, y) => (x - mx) * (y - my)).Sum() / xs.Sum(x => (x - mx) * (x - mx));
    }

    private static (double R, double G, double B) Mean(ImageResult image, int x0, int y0, int width, int height)
    {
        double r = 0, g = 0, b = 0;
        for (var y = y0; y < y0 + height; y++)
            for (var x = x0; x < x0 + width; x++)
            {
                // Pixels lie row by row from the top with three bytes each, which holds because
                // the callers decode the file as RedGreenBlue.
                var i = (y * image.Width + x) * 3;
                r += image.Data[i];
                g += image.Data[i + 1];
                b += image.Data[i + 2];
            }
        var n = (double)width * height;
        return (r / n, g / n, b / n);
    }

    // The console's 124-byte little-endian record: elapsed time, calories, cadence, heart rate.
    private static byte[] StreamRecord(double rpm, double elapsed = 0, int heartRate = 0, double calories = 0)
    {
        // A new array is all zero, so the bytes outside the four fields written below stay zero.
        // The offsets and widths are the record's layout: doubles at 0, 24 and 56, and a 32-bit
        // integer at 92.
        var record = new byte[124];
        BinaryPrimitives.WriteDoubleLittleEndian(record, elapsed);
        BinaryPrimitives.WriteDoubleLittleEndian(record.AsSpan(24), calories);
        BinaryPrimitives.WriteDoubleLittleEndian(record.AsSpan(56), rpm);
        BinaryPrimitives.WriteInt32LittleEndian(record.AsSpan(92), heartRate);
        return record;
    }
}

/// <summary>The decoder's test screen in a window.</summary>
public sealed class PerfTestScreenTests
{
    [Fact]
    public void The_test_panel_shows_over_the_standing_video()
    {
        var folder = Directory.CreateTempSubdirectory("trailcast-perf-").FullName;
        try
        {
            var shot = Path.Combine(folder, "perf-test-screen.png");
            // The player is declared inside the try, so it is disposed before the finally block
            // deletes the folder it writes to.
            using var player = PlayerProcess.StartInWindow("--screen", "perf-test", "--host", "none", "--window", "1280x720",
                "--quit-after", "5", "--screenshot", shot, "--data-dir", Path.Combine(folder, "data"));

            Assert.Equal(0, player.WaitForExit(TimeSpan.FromSeconds(60)));
            TestOutput.Keep(shot, "perf-test-screen.png");
            var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
            Assert.Equal((1280, 720), (image.Width, image.Height));
            Assert.Contains(player.Lines, l => l.Contains("Decoder is loaded", StringComparison.Ordinal));
            // The panel's dark backdrop at the top left, the video's sky to its right.
            var i = (120 * image.Width + 60) * 3;
            // The sum covers three channels, so the limit of 150 means an average below 50 of 255
            // at pixel (60, 120).
            Assert.True(image.Data[i] + image.Data[i + 1] + image.Data[i + 2] < 150, "No panel at the top left");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void Clicked_rates_stay_on_the_panel_and_the_last_one_chosen_shows()
    {
        var folder = Directory.CreateTempSubdirectory("trailcast-perf-").FullName;
        try
        {
            // Supplies the button centres for the clicks below, so its size and screen must match
            // those the player is started with.
            var layout = Overlay.InterfaceTree.Of("1280x720", folder, "--screen", "perf-test");
            var shot = Path.Combine(folder, "perf-test-rate-chosen.png");
            var dump = shot + ".json";
            using var screen = VirtualScreen.Open();
            using var player = PlayerProcess.StartOnDisplay(screen.Display, "--screen", "perf-test", "--host", "none", "--window", "1280x720",
                "--quit-after", "6", "--screenshot", shot, "--dump-ui", dump, "--data-dir", Path.Combine(folder, "data"));
            // Clicks wait for the decoder, and both must land before the player quits by itself,
            // since the dump shows the final state.
            Assert.True(player.WaitForLine("Decoder is loaded", TimeSpan.FromSeconds(60)), string.Join('\n', player.Lines));
            var window = screen.FindWindow("Trailcast");
            screen.Focus(window);

            screen.Click(window, layout.Centre("Rate1.2x"));
            Thread.Sleep(400);
            screen.Click(window, layout.Centre("Rate0.8x"));

            Assert.Equal(0, player.WaitForExit(TimeSpan.FromSeconds(60)));
            TestOutput.Keep(shot, "perf-test-rate-chosen.png");
            var tree = Overlay.InterfaceTree.Read(dump);
            // The rate 1.2x was clicked first and 0.8x second, so a panel that missed the later
            // click would still read 1.2x.
            Assert.Equal("0.8x", tree.Text("RATEValue"));
            Assert.All(new[] { "Rate0.4x", "Rate0.8x", "Rate1.0x", "Rate1.2x", "Rate1.6x" }, name => Assert.True(tree.Active(name), name));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}

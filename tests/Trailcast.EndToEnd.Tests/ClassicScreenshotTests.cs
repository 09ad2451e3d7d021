/*
 * Compares what the player draws with what a scripted host told it, by checking colours inside
 * named parts of a screenshot. Shoot starts a player, waits for its video, lets the test send its
 * messages, then asks for an unload and waits for a clean exit, after which the picture and the
 * dump of the UI tree are read. UiTree gives the rectangle of a named object, and Picture counts
 * or averages the pixels in it; both use the same 1920 x 1080 window pixels. The auto-incline test
 * runs these steps itself because it also needs the virtual screen to click on.
 */
using System.Buffers.Binary;
using System.Text.Json;
using StbImageSharp;
using Trailcast.TestSupport;

namespace Trailcast.EndToEnd.Tests;

/// <summary>
/// The classic display in a real window over the demo route, fed by a scripted host: the bottom bar
/// with the built-in fields, a new target announced, the lean cell, and the burn-rate scale and the
/// immediate-mode column with a target band. The pictures are kept in test-output/screenshots.
/// </summary>
public sealed class ClassicScreenshotTests() : WindowTestBase("classic")
{
    /// <summary>
    /// Everything defaults to zero, so a test names only the values its picture is about.
    /// </summary>
    private static string Record(double elapsed = 0, double distance = 0, double calories = 0, double burnRate = 0, double speed = 0, double incline = 0,
        double rpm = 0, double watts = 0, int heartRate = 0, int resistance = 0, int intervalRemaining = 0, (int Direction, int Left, int Right) tilt = default) =>
        HostRecords.Record(elapsed, distance, calories, burnRate, speed, incline, rpm, watts, heartRate, resistance, intervalRemaining, tilt);

    private static string Program(params (int Duration, int State, double Target, double Min, double Max)[] intervals) => HostRecords.Program(intervals);

    private static readonly TimeSpan Timeout = PlayerOnHostLink.Timeout;


    [Fact]
    public void The_bottom_bar_with_the_built_in_fields()
    {
        var (image, dump) = Shoot("classic-bottom-bar.png", [], (host, receiver) =>
            host.SendMessage(receiver, "OnReceiveStreamData", Record(elapsed: 754, distance: 1.27, calories: 97, burnRate: 8.4, speed: 6.1, incline: 1.5, heartRate: 128)));

        var bar = dump.Rect("BottomBar");
        // Y counts down from the top, so the bar's lower edge must meet the window's bottom at
        // 1080, to one decimal place.
        Assert.Equal(1080, bar.Y + bar.Height, 1);
        // Only the top sixth of the bar is averaged, to judge the panel with little of the bright
        // values in it.
        Assert.True(image.Mean(bar with { Height = bar.Height / 6 }).Luma < 70, "The bar's panel is not dark.");
        Assert.True(image.Count(bar, p => p.R > 220 && p.G > 220 && p.B > 220) > 2000, "No white values on the bar.");
    }

    [Fact]
    public void A_new_target_incline_is_announced_while_the_burn_rate_gauges_show_the_sprints_band()
    {
        var (image, dump) = Shoot("classic-target-and-burn-rate-band.png", ["shows_burn_rate_scale=true", "shows_auto_incline_button=true", "auto_incline_is_on=true"],
            (host, receiver) =>
            {
                // The first interval lasts 240 s. With 75 s elapsed, 165 s remain, so the record
                // below falls in it, and its burn rate of 24.6 lies within the band of 20 to 30.
                host.SendMessage(receiver, "OnReceiveWorkoutProgram", Program((240, 0, 25, 20, 30), (120, 1, 8, 6.4, 8.6)));
                host.SendMessage(receiver, "OnReceiveStreamData",
                    Record(elapsed: 75, distance: 0.84, calories: 23, burnRate: 24.6, speed: 5.2, incline: 2.0, heartRate: 141, intervalRemaining: 165));
                // Sent last, and different from the current incline of 2.0, so the cell has a new
                // target to announce.
                host.SendCallback("SetOnSetTargetInclineCallback", 5.0);
            });

        // The incline cell's value reads the target in the announcement's amber.
        var value = dump.Rect("valueLabel");
        Assert.True(image.Count(value, p => p.R > 200 && p.G is > 130 and < 200 && p.B < 130) > 150, "The target is not shown in amber.");
        // The sprint's band (20 to 30 kcal/min) in the sprint red on the bar's segments.
        var bar = dump.Rect("mainBarContainer");
        Assert.True(image.Count(bar, p => p.R > 200 && p.G < 60 && p.B is > 30 and < 100) > 100, "No band on the burn-rate scale.");
        // The immediate-mode column at the right edge, its goal band in pure red.
        var column = new Rect(1920 - 48 * 3.6f, 57 * 3.6f, 48 * 3.6f, 165 * 3.6f);
        Assert.True(image.Count(column, p => p.R > 230 && p.G < 30 && p.B < 30) > 100, "No goal band on the immediate-mode column.");
    }

    [Fact]
    public void The_lean_cell_on_a_bike_bar()
    {
        // The tilt is given as direction, left and right, so (0, 70, 0) fills only the left bar.
        var (image, dump) = Shoot("classic-lean-cell.png", ["bottom_bar_fields=[0,1,6,9,11,12,3,4]", "shows_auto_resistance_button=true", "auto_resistance_is_on=true"],
            (host, receiver) => host.SendMessage(receiver, "OnReceiveStreamData",
                Record(elapsed: 1312, calories: 164, burnRate: 11.2, rpm: 82, watts: 171, heartRate: 136, resistance: 9, tilt: (0, 70, 0))));

        // Leaning left at 70 %: the left bar's fill in the active blue.
        var left = dump.Rect("leftTiltProgressBar");
        Assert.True(image.Count(left, p => p.B > 200 && p.G is > 170 and < 235 && p.R is > 120 and < 190) > 60, "The left lean bar is not filled in the active colour.");
    }

    [Fact]
    public void A_click_on_the_incline_badge_switches_auto_incline_on_and_the_tooltip_confirms_it()
    {
        using var screen = VirtualScreen.Open();
        var shot = Path.Combine(Folder, "classic-auto-incline-toggled.png");
        var dumpPath = shot + ".json";
        // The answers are set before the host listens, so they are ready when the player connects
        // and asks.
        using var host = new ScriptedHost()
            .Answer("isConsoleConnected", true).Answer("getOption", 0).Answer("getWorkoutState", 1).Answer("getUserWeightInKilograms", 72.5)
            .Answer("getMetricsCount", 0).Answer("getVolumeChannelsCount", 0).Listen();
        using (var player = PlayerProcess.StartOnDisplay(screen.Display, "--host", host.Address, "--window", "1920x1080", "--data-dir", Path.Combine(Folder, "data"),
            "--quit-after", "60", "--screenshot", shot, "--dump-ui", dumpPath, "--extra", "shows_auto_incline_button=true"))
        {
            host.WaitForPlayer(Timeout);
            // The player passes the name of its receiving object as the first argument, and
            // messages have to be addressed to it. That is why nothing can be sent before this
            // call arrives.
            var receiver = player.Awaiting(() => host.WaitForCall("onTrailcastLoaded", Timeout)).Args[0].GetString()!;
            host.WaitForCall("onVideoLoaded", Timeout);
            host.SendMessage(receiver, "OnReceiveStreamData", Record(elapsed: 312, distance: 0.61, calories: 31, burnRate: 9.2, speed: 6.4, incline: 3.5, heartRate: 131));
            var window = screen.FindWindow("Trailcast");
            screen.Focus(window);

            // The incline cell is the bar's first; its centre in a 1920 x 1080 window.
            screen.Click(window, new System.Numerics.Vector2(12 * 1.5f + 1896 / 16f, 1080 - 42 * 1.5f));
            // The arguments arrive as a JSON array: [true] loses its brackets and is compared
            // without regard to case.
            Assert.Equal("True", host.WaitForCall("onToggleAutoIncline", Timeout).ArgsJson.Trim('[', ']'), ignoreCase: true);
            // A real window runs on real time: the tooltip's 0.1 s fade-in needs a few frames before the picture.
            Thread.Sleep(500);
            host.SendMessage(receiver, "OnUnloadRequest", "");
            Assert.Equal(0, player.WaitForExit(Timeout));
        }
        // Kept before the assertions, so the picture of a failing run is there to look at.
        TestOutput.Keep(shot, "classic-auto-incline-toggled.png");
        var image = new Picture(ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue));
        var dump = new UiTree(File.ReadAllText(dumpPath));

        // The badge in the light blue of on, the confirmation above it.
        Assert.True(image.Count(dump.Rect("topRightLabel"), p => p.B > 200 && p.R is > 120 and < 190) > 100, "The badge is not in the on colour.");
        var tooltip = dump.Rect("toggleTooltip");
        // The tooltip's lower edge may reach up to 12 pixels into the badge's rectangle.
        Assert.True(tooltip.Y + tooltip.Height <= dump.Rect("topRightLabel").Y + 12, "The tooltip is not above the badge.");
        Assert.True(image.Count(tooltip, p => p.R > 220 && p.G > 210) > 150, "The tooltip's text is not shown.");
    }

    /// <summary>
    /// Files are named after the picture, so each test needs a name of its own. The feed runs once
    /// the video is loaded and should only send messages; the unload request follows it here.
    /// </summary>
    private (Picture Image, UiTree Dump) Shoot(string name, string[] extras, Action<ScriptedHost, string> feed)
    {
        var shot = Path.Combine(Folder, name);
        var dumpPath = Path.Combine(Folder, name + ".json");
        // Each extra gets a flag of its own: two extras a and b become --extra a --extra b.
        string[] arguments = ["--window", "1920x1080", "--screenshot", shot, "--dump-ui", dumpPath, .. extras.SelectMany(e => new[] { "--extra", e })];
        using (var session = new PlayerOnHostLink(host => host.Answer("getWorkoutState", 1), inWindow: true, arguments))
        {
            var receiver = session.ReceiverName;
            session.Host.WaitForCall("onVideoLoaded", Timeout);
            feed(session.Host, receiver);
            // The host's lines are applied in order, so everything above is on screen in the frame that quits.
            session.Host.SendMessage(receiver, "OnUnloadRequest", "");
            // The player must have exited before its files are read, and a code other than 0 fails
            // the test here.
            Assert.Equal(0, session.Player.WaitForExit(Timeout));
        }
        TestOutput.Keep(shot, name);
        return (new Picture(ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue)), new UiTree(File.ReadAllText(dumpPath)));
    }

    private readonly record struct Rect(float X, float Y, float Width, float Height);

    private readonly record struct Pixel(byte R, byte G, byte B)
    {
        /// <summary>
        /// The Rec. 709 weights add up to 1, so the result stays between 0 and 255.
        /// </summary>
        public double Luma => 0.2126 * R + 0.7152 * G + 0.0722 * B;
    }

    private sealed class Picture(ImageResult image)
    {
        /// <summary>
        /// Pixels lie row by row, three bytes each, so the image must be loaded as RedGreenBlue. In
        /// a picture 1920 wide, x = 2 and y = 1 start at byte (1920 + 2) * 3 = 5766. Coordinates
        /// are not checked here; In clips them first.
        /// </summary>
        private Pixel At(int x, int y)
        {
            var i = (y * image.Width + x) * 3;
            return new Pixel(image.Data[i], image.Data[i + 1], image.Data[i + 2]);
        }

        /// <summary>
        /// Edges are cut to whole pixels and clipped to the picture, with the far edge left out: a
        /// rectangle from y = 205.2 to 799.2 covers rows 205 to 798. One lying outside the picture
        /// yields nothing.
        /// </summary>
        private IEnumerable<Pixel> In(Rect rect)
        {
            for (var y = Math.Max(0, (int)rect.Y); y < Math.Min(image.Height, (int)(rect.Y + rect.Height)); y++)
                for (var x = Math.Max(0, (int)rect.X); x < Math.Min(image.Width, (int)(rect.X + rect.Width)); x++)
                    yield return At(x, y);
        }

        public int Count(Rect rect, Func<Pixel, bool> match) => In(rect).Count(match);

        /// <summary>
        /// Averages each channel and drops the fraction. A rectangle without pixels makes Average
        /// throw, whereas Count would return 0.
        /// </summary>
        public Pixel Mean(Rect rect)
        {
            var pixels = In(rect).ToArray();
            return new Pixel((byte)pixels.Average(p => p.R), (byte)pixels.Average(p => p.G), (byte)pixels.Average(p => p.B));
        }
    }

    // The --dump-ui tree: the window rectangle of the first object of a name, depth first.
    private sealed class UiTree(string json)
    {
        private readonly JsonElement _roots = JsonDocument.Parse(json).RootElement;

        /// <summary>
        /// Fails the test when the name is missing or its rectangle is not an object, so a wrong
        /// name never turns into an empty area. Only the first object of that name is tried.
        /// </summary>
        public Rect Rect(string name) => Find(_roots, name) is { } node && node.GetProperty("rect") is { ValueKind: JsonValueKind.Object } rect
            ? new Rect(rect.GetProperty("x").GetSingle(), rect.GetProperty("y").GetSingle(), rect.GetProperty("width").GetSingle(), rect.GetProperty("height").GetSingle())
            : throw new Xunit.Sdk.XunitException($"No object named {name} with a rectangle in the dump.");

        /// <summary>
        /// A node is compared before its children, and its children before its next sibling, so a
        /// parent wins over a descendant of the same name. Null means that the whole branch has no
        /// match.
        /// </summary>
        private static JsonElement? Find(JsonElement nodes, string name)
        {
            foreach (var node in nodes.EnumerateArray())
            {
                if (node.GetProperty("name").GetString() == name)
                    return node;
                if (Find(node.GetProperty("children"), name) is { } found)
                    return found;
            }
            return null;
        }
    }
}

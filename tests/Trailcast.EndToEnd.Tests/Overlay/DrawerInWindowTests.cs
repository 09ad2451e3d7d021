/*
 * Drives the drawer, radio player and error card of a windowed player and checks what the host
 * hears and what the final frame shows. The first test walks through one long session; the others
 * go through Screenshot, which opens a panel, runs the test's host script and returns the last
 * image with its interface tree. A run has a fixed order: host, player, Start for the receiver
 * name, WarmUp, clicks, then OnUnloadRequest and a wait for exit, after which the dump is read.
 * Click positions come from Layout, whose headless run must get the same Features and window size
 * as the windowed one.
 */
using System.Numerics;
using System.Text.Json;
using StbImageSharp;
using Trailcast.TestSupport;

namespace Trailcast.EndToEnd.Tests.Overlay;

/// <summary>
/// The right drawer and the radio player in a real window on a virtual screen, driven by real
/// pointer events (xdotool) and a scripted host on the host link. Positions come from the
/// interface tree of the same screen laid out headless against the same host script; the drawer's
/// panel is out there, so its contents are found one panel width to the right of where they show.
/// </summary>
public sealed class DrawerInWindowTests() : WindowTestBase("drawer")
{
    // Generous: under a full test run the machine is busy and a player can take long to start.
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);

    // Real time on a slow software renderer: the slide (0.2 s) and fades have finished well within this.
    private static readonly TimeSpan Settle = TimeSpan.FromSeconds(0.8);

    /// <summary>
    /// Passed to the headless layout and to the windowed runs alike; with different flags the
    /// buttons could stand elsewhere and the clicks would miss.
    /// </summary>
    private static readonly string[] Features =
    [
        "--extra", "radio_player_enabled=true", "--extra", "volume_button_enabled=true",
        "--extra", "shows_headphones_section_in_connect_tab=true", "--extra", "radio_player_skip_button_enabled=true",
    ];

    /// <summary>
    /// The order matters: hr-1 is the row that gets tapped, and its state 2 goes with the
    /// DISCONNECT label expected first in the tree. The long third name puts the row bounds to the
    /// test.
    /// </summary>
    private const string Devices =
        "[{\"id\":\"hr-1\",\"name\":\"Chest Strap HR-1\",\"type\":2,\"state\":2}," +
        "{\"id\":\"hr-2\",\"name\":\"Sport Watch\",\"type\":1,\"state\":1}," +
        "{\"id\":\"hr-3\",\"name\":\"Ear Sensor with a name far too long for any row of the drawer\",\"type\":3,\"state\":0}]";

    private const string Headphones =
        "[{\"id\":\"hp-1\",\"name\":\"Trail Buds\",\"state\":2},{\"id\":\"hp-2\",\"name\":\"Old Headphones\",\"state\":4}]";

    // The overlay's buttons stand where they stand whatever the host sends: one headless layout per window size serves every screenshot.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, InterfaceTree> s_buttonLayouts = new();

    [Fact]
    public void Clicks_and_a_drag_on_the_drawer_and_the_radio_player_reach_the_host()
    {
        // This layout gets the device lists too, because the device row clicked below must exist
        // in it; the cached button layouts are made without them.
        var layout = Layout("1920x1080", host => SendDevices(host));
        var panelWidth = layout.Width("panelTransform");
        // Only x moves. With a panel 400 wide, a row laid out at x 2100 is clicked at x 1700.
        Vector2 InDrawer(Vector2 laidOut) => laidOut - new Vector2(panelWidth, 0);

        using var host = Host(state: 2);
        using var player = PlayerProcess.StartOnDisplay(Screen.Display, ["--host", host.Address, "--window", "1920x1080",
            "--data-dir", Path.Combine(Folder, "data"), "--quit-after", "90", "--dump-ui", Path.Combine(Folder, "run.json"), .. Features]);
        var receiver = Start(host, player);
        var window = Screen.FindWindow("Trailcast");
        Screen.Focus(window);
        OverlayClicks.WarmUp(Screen, player, window);

        // The Bluetooth button opens the drawer on the connect tab.
        OverlayClicks.ClickUntil(Screen, host, "onShowRightDrawer", window, layout.Centre("bluetoothButton"));
        Assert.Equal(1, host.WaitForCall("onShowRightDrawer", Timeout).Args[0].GetInt32());
        host.WaitForCall("onShowConnectTab", Timeout);

        // A device list sent as a host callback becomes rows; a tap on one sends its id.
        SendDevices(host);
        // A callback brings no reply to wait for, so a fixed pause lets the slide end and the rows
        // appear before the click.
        Thread.Sleep(Settle);
        Screen.Click(window, InDrawer(InterfaceTree.Centre(layout.Under("_contentPanel", "RightDrawerHeartRateDeviceItem"))));
        Assert.Equal("hr-1", host.WaitForCall("onClickHeartRateDevice", Timeout).Args[0].GetString());

        // The volume tab: a drag on the master slider sends rising levels and one end.
        Screen.Click(window, InDrawer(layout.Centre("volumeTabHeader")));
        var select = host.WaitForCall("onSelectRightDrawerTab", Timeout);
        // The tab numbers agree across the calls: opening on the connect tab reported 1, this
        // switch to the volume tab reports 0 then 1, and closing from the volume tab reports 0.
        Assert.Equal((0, 1), (select.Args[0].GetInt32(), select.Args[1].GetInt32()));
        host.WaitForCall("onHideConnectTab", Timeout);
        Thread.Sleep(Settle);
        var track = layout.Under("VolumeChannelItem", "handleArea").GetProperty("rect");
        // Gives a point at a fraction of the track's width and half its height, moved into the
        // open drawer: 0.2 on a track 300 wide is 60 from its left end.
        Vector2 OnTrack(float fraction) => InDrawer(new Vector2(
            (float)(track.GetProperty("x").GetDouble() + track.GetProperty("width").GetDouble() * fraction),
            (float)(track.GetProperty("y").GetDouble() + track.GetProperty("height").GetDouble() / 2)));
        Screen.Press(window, OnTrack(0.2f));
        Thread.Sleep(100);
        // The pointer goes from 0.2 through 0.3 to 0.8 in steps, with a pause after each so that
        // the player can see separate positions instead of one jump.
        for (var i = 3; i <= 8; i++)
        {
            Screen.MoveTo(window, OnTrack(i / 10f));
            Thread.Sleep(80);
        }
        Screen.Release();
        host.WaitForCall("onVolumeChangeEnd", Timeout);
        Thread.Sleep(Settle);
        var levels = host.CallsTo("onVolumeChange").Select(c => c.Args[1].GetDouble()).ToList();
        // Three levels are enough although the pointer takes seven positions, so a slow player
        // that merges some moves still passes.
        Assert.True(levels.Count >= 3, string.Join(" ", levels));
        // Each level is paired with the next and must be lower than it: 0.2, 0.3, 0.5 gives (0.2,
        // 0.3) and (0.3, 0.5). A repeated level fails.
        Assert.True(levels.Zip(levels.Skip(1)).All(p => p.Second > p.First), string.Join(" ", levels));
        // The drag ends at 0.8 of the track; the margin allows for the pointer and the handle not
        // matching to the pixel.
        Assert.InRange(levels[^1], 0.75, 0.85);
        // Channel 1 is the master: the host answers an id of index plus one, and index 0 is the
        // master channel.
        Assert.All(host.CallsTo("onVolumeChange"), c => Assert.Equal(1, c.Args[0].GetInt32()));
        Assert.Single(host.CallsTo("onVolumeChangeEnd"));

        // A tap on the dimmed background closes the drawer.
        Screen.Click(window, new Vector2(300, 300));
        Assert.Equal(0, host.WaitForCall("onHideRightDrawer", Timeout).Args[0].GetInt32());
        Thread.Sleep(Settle);

        // The music button shows the radio player; the host's track shows; play/pause reaches the host.
        OverlayClicks.ClickUntil(Screen, host, "onShowRadioPlayer", window, layout.Centre("musicButton"));
        host.SendCallback("SetOnSetRadioPlayerTrackInfoCallback", "Long Climb Home", "Kestrel Avenue");
        host.SendCallback("SetOnSetRadioPlayerPlaybackStateCallback", 2);
        Thread.Sleep(Settle);
        // The radio player is not part of the drawer, so its laid out position is used without the
        // panel shift.
        Screen.Click(window, InterfaceTree.Centre(layout.Under("RadioPlayer", "playPauseButton")));
        host.WaitForCall("onClickRadioPlayerPlayPauseButton", Timeout);

        // The unload request makes the player exit, and the dump is read only after that exit.
        host.SendMessage(receiver, "OnUnloadRequest", "");
        Assert.Equal(0, player.WaitForExit(Timeout));
        var tree = InterfaceTree.Read(Path.Combine(Folder, "run.json"));
        Assert.Equal("Long Climb Home", tree.Text("songLabel"));
        Assert.Equal("Kestrel Avenue", tree.Text("artistLabel"));
        Assert.InRange(tree.Under("VolumeChannelItem", "m_Slider").GetProperty("value").GetDouble(), 0.75, 0.85);
        // ClickUntil may click more than once, so this also checks that no extra press got
        // through.
        Assert.Single(host.CallsTo("onShowRadioPlayer"));
    }

    /// <summary>
    /// Three window shapes, 16:9, 16:10 and 4:3, since the layout has to hold for each.
    /// </summary>
    public static TheoryData<string> Sizes => ["1920x1080", "1280x800", "1024x768"];

    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_connect_tab_with_devices(string size)
    {
        var (shot, tree) = Screenshot(size, 2, $"drawer-connect-devices-{size}.png", "bluetoothButton", host =>
        {
            SendDevices(host);
            Thread.Sleep(Settle);
        });

        // Three is the number of entries in Devices; the headphone rows have another name and are
        // not counted.
        Assert.Equal(3, Count(tree, "_contentPanel", "RightDrawerHeartRateDeviceItem"));
        Assert.Equal("DISCONNECT", tree.Text("stateLabel"));
        AssertAccent(shot, IndicatorOf(tree, "connectTabHeader"));
        AssertRowsWithinPanel(tree, size);
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_connect_tab_scanning_with_empty_lists(string size)
    {
        var (_, tree) = Screenshot(size, 2, $"drawer-connect-scanning-{size}.png", "bluetoothButton", host =>
        {
            // The two "shows none" flags go out before the empty lists, and scanning is turned on
            // last, so the final frame must show the spinner and the "none" rows together.
            host.SendCallback("SetOnSetShowsNoneForEmptyHeartRateDevicesListCallback", true);
            host.SendCallback("SetOnSetShowsNoneForEmptyHeadphoneDevicesListCallback", true);
            host.SendCallback("SetOnSetHeartRateDevicesCallback", "[]");
            host.SendCallback("SetOnSetHeadphoneDevicesCallback", "[]");
            host.SendCallback("SetOnSetScanningHeartRateDevicesCallback", true);
            host.SendCallback("SetOnSetScanningHeadphoneDevicesCallback", true);
            Thread.Sleep(Settle);
        });

        Assert.True(tree.Under("_heartRateSectionHeader", "_spinner").GetProperty("active").GetBoolean());
        Assert.Equal("No devices found", tree.Under("_heartRateDeviceNoneItem", "noneLabel").GetProperty("text").GetString());
        Assert.True(tree["_headphoneDeviceNoneItem"].GetProperty("active").GetBoolean());
    }

    [Theory]
    [InlineData("1920x1080", true)]
    [InlineData("1920x1080", false)]
    [InlineData("1280x800", true)]
    [InlineData("1280x800", false)]
    public void The_volume_tab_with_the_radio_channel_shown_while_the_radio_plays(string size, bool radioPlaying)
    {
        var (shot, tree) = Screenshot(size, 2, $"drawer-volume-radio-{(radioPlaying ? "playing" : "stopped")}-{size}.png", "volumeButton", host =>
        {
            host.SendCallback("SetOnSetRadioPlayerPlaybackStateCallback", radioPlaying ? 1 : 2);
            Thread.Sleep(Settle);
        });

        var rows = Rows(tree, "VolumeManager", "VolumeChannelItem");
        // A hidden channel stays in the tree as an inactive row, so the four names are expected
        // whether the radio plays or not.
        Assert.Equal(["MASTER", "VIDEO", "SOLVANE RADIO", "COACH"], rows.Select(r => Find(r, "m_NameLabel").GetProperty("text").GetString()));
        // Row 2 is the one channel for which the host answers true to
        // hideVolumeChannelWhenNoRadio, so its activity follows the playback state, 1 for playing
        // and 2 for stopped.
        Assert.Equal(radioPlaying, rows[2].GetProperty("active").GetBoolean());
        Assert.Equal(0.3, Find(rows[0], "m_Slider").GetProperty("value").GetDouble(), 3);
        AssertAccent(shot, IndicatorOf(tree, "volumeTabHeader"));
    }

    [Theory]
    [InlineData("1920x1080", 1)]
    [InlineData("1920x1080", 0)]
    [InlineData("1280x800", 1)]
    [InlineData("1280x800", 0)]
    public void The_radio_player_playing_and_loading(string size, int state)
    {
        // The 1 passed here is the workout state, not the radio's: with the workout running the
        // overlay fades, which overlayHidden waits for. The parameter state is the playback state
        // sent last in the script, where 1 shows the play/pause button and 0 the spinner.
        var (shot, tree) = Screenshot(size, 1, $"radio-{(state == 1 ? "playing" : "loading")}-{size}.png", "musicButton", host =>
        {
            host.SendCallback("SetOnSetRadioPlayerStationCallback", "Station 104");
            host.SendCallback("SetOnSetRadioPlayerTrackInfoCallback", "Morning Switchbacks over the Long Ridge Road (Extended Mix)", "The Gradient");
            host.SendCallback("SetOnSetRadioPlayerLikedCallback", true);
            host.SendCallback("SetOnSetRadioPlayerProgressCallback", "01:12", "03:34", 0.34f);
            host.SendCallback("SetOnSetRadioPlayerPlaybackStateCallback", state);
        }, overlayHidden: true); // the overlay fades 3 s after the last touch; the radio player stays

        Assert.True(tree["RadioPlayer"].GetProperty("active").GetBoolean());
        Assert.Equal(state == 1, tree.Under("RadioPlayer", "playPauseButton").GetProperty("active").GetBoolean());
        Assert.Equal(state == 0, tree["m_LoadingSpinner"].GetProperty("active").GetBoolean());
        Assert.Equal("Morning Switchbacks over the Long Ridge Road (Extended Mix)", tree.Text("songLabel"));
        Assert.Equal(0, tree.Alpha("OverlayControls"));
        if (state == 1)
        {
            var playPause = tree.Under("RadioPlayer", "playPauseButton");
            AssertAccent(shot, InterfaceTree.Centre(playPause) + DiscEdge(playPause));
        }
    }

    /// <summary>
    /// Both sizes are 16:9, so these cases vary the scale and not the shape.
    /// </summary>
    public static TheoryData<string> HostileSizes => ["1280x720", "1920x1080"];

    private const string HostileElapsed = "<size=400>1:00";
    // Sent as the line is written: the escaped lone surrogate is what the host link carries.
    private const string HostileTrack = """{"callback": "SetOnSetRadioPlayerTrackInfoCallback", "args": ["<size=300>Ridge \ud800 Line <b>bold</b>", "<size=500>Artist"]}""";

    [Theory]
    [MemberData(nameof(HostileSizes))]
    public void The_radio_player_with_markup_and_a_lone_surrogate_from_the_host_shows_them_as_text(string size)
    {
        var (_, tree) = Screenshot(size, 1, $"radio-hostile-{size}.png", "musicButton", host =>
        {
            host.SendCallback("SetOnSetRadioPlayerStationCallback", "<color=#ff0000><size=200>Station</size>");
            host.SendLine(HostileTrack);
            host.SendCallback("SetOnSetRadioPlayerProgressCallback", HostileElapsed, "<size=400>3:00", 0.5f);
            host.SendCallback("SetOnSetRadioPlayerPlaybackStateCallback", 1);
        }, overlayHidden: true);

        Assert.Equal(HostileElapsed, tree.Text("elapsedLabel"));
        // Only the lone surrogate is replaced, by U+FFFD; the tags must come through as typed.
        Assert.Contains("Ridge \uFFFD Line <b>bold</b>", tree.Text("songLabel"), StringComparison.Ordinal);
        AssertWithin(tree, "elapsedLabel", "RadioPlayer");
        // The song scrolls as a marquee under its mask, so only its height is held to the card.
        AssertWithin(tree, "songLabel", "RadioPlayer", sideToSide: false);
        AssertWithin(tree.Under("RadioPlayer", "playPauseButton"), tree["RadioPlayer"]);
    }

    [Theory]
    [MemberData(nameof(HostileSizes))]
    public void A_device_row_with_markup_from_the_host_shows_it_as_text_in_its_row(string size)
    {
        var (_, tree) = Screenshot(size, 2, $"drawer-connect-hostile-{size}.png", "bluetoothButton", host =>
        {
            // The doubled backslash puts the escape into the device list's own JSON text, so the
            // lone surrogate arises only when the player parses that list. The argument itself is
            // plain text that SendCallback can carry, unlike the raw line in HostileTrack.
            host.SendCallback("SetOnSetHeartRateDevicesCallback",
                "[{\"id\":\"hr-1\",\"name\":\"<size=500>Strap\",\"type\":2,\"state\":2}," +
                "{\"id\":\"hr-2\",\"name\":\"Sport \\ud800 Watch\",\"type\":1,\"state\":0}]");
            Thread.Sleep(Settle);
        });

        // Rows are taken in list order, so rows[0] is the strap with the size tag and rows[1] the
        // watch.
        var rows = tree["_contentPanel"].GetProperty("children").EnumerateArray().Where(c => c.GetProperty("name").GetString() == "RightDrawerHeartRateDeviceItem").ToList();
        Assert.Equal(["<size=500>Strap", "Sport \uFFFD Watch"], rows.Select(r => Find(r, "nameLabel").GetProperty("text").GetString()));
        AssertWithin(Find(rows[0], "nameLabel"), rows[0]);
        AssertRowsWithinPanel(tree, size);
    }

    [Theory]
    [MemberData(nameof(HostileSizes))]
    public void An_error_card_with_a_long_title_and_message_keeps_OK_on_screen(string size)
    {
        var (_, tree) = Screenshot(size, 1, $"error-card-long-{size}.png", "musicButton", host =>
        {
            // The title is 52 characters after its tag and the message 1536 (48 times 32), long
            // enough to push the button off the screen if the card grew with its text.
            host.SendCallback("SetOnShowErrorCallback", 9, "<size=120>" + string.Concat(Enumerable.Repeat("Belt stopped ", 4)),
                string.Concat(Enumerable.Repeat("The safety key was pulled and the belt stopped. ", 32)), 0, true);
            Thread.Sleep(Settle);
        });

        var height = int.Parse(size.Split('x')[1]);
        var ok = tree.Under("ErrorModal", "okButton").GetProperty("rect");
        // The bottom edge of the button must not pass the window's height, 720 for "1280x720".
        Assert.InRange(ok.GetProperty("y").GetDouble() + ok.GetProperty("height").GetDouble(), 0, height);
        AssertWithin(tree.Under("ErrorModal", "okButton"), tree["ErrorModal"]);
        AssertWithin(tree, "descriptionText", "ErrorModal");
    }

    private static void AssertWithin(InterfaceTree tree, string inner, string outer, bool sideToSide = true) => AssertWithin(tree[inner], tree[outer], sideToSide);

    /// <summary>
    /// Compares window rectangles with one pixel of slack for rounding: with an outer left edge at
    /// 100, an inner one at 99 passes and one at 98 fails. Without sideToSide only top and bottom
    /// are compared.
    /// </summary>
    private static void AssertWithin(JsonElement inner, JsonElement outer, bool sideToSide = true)
    {
        static (double X, double Y, double Right, double Bottom) Box(JsonElement node)
        {
            var rect = node.GetProperty("rect");
            var (x, y) = (rect.GetProperty("x").GetDouble(), rect.GetProperty("y").GetDouble());
            return (x, y, x + rect.GetProperty("width").GetDouble(), y + rect.GetProperty("height").GetDouble());
        }
        var (a, b) = (Box(inner), Box(outer));
        Assert.True((!sideToSide || (a.X >= b.X - 1 && a.Right <= b.Right + 1)) && a.Y >= b.Y - 1 && a.Bottom <= b.Bottom + 1,
            $"{inner.GetProperty("name").GetString()} {a} leaves {outer.GetProperty("name").GetString()} {b}");
    }

    // Opens a tab (or the radio) with a click on an overlay button, lets the host act, and keeps the
    // last frame; with overlayHidden, the frame after the overlay has faded away.
    private (ImageResult Shot, InterfaceTree Tree) Screenshot(string size, int state, string name, string button, Action<ScriptedHost> act,
        bool overlayHidden = false)
    {
        // A busy virtual screen now and then refuses a new window; the run is tried once more then.
        try
        {
            return ScreenshotOnce(size, state, name, button, act, overlayHidden);
        }
        catch (TimeoutException exception) when (exception.Message.Contains(WindowRefused, StringComparison.Ordinal))
        {
            // The first try's host and player are disposed by the time this runs. A second refusal
            // is not caught and fails the test.
            return ScreenshotOnce(size, state, name, button, act, overlayHidden);
        }
    }

    /// <summary>
    /// Looked for in the exception's message, which holds the player's output only because Start
    /// appends it; without that the retry would not happen.
    /// </summary>
    private const string WindowRefused = "Failed to initialize GLFW";

    private (ImageResult Shot, InterfaceTree Tree) ScreenshotOnce(string size, int state, string name, string button, Action<ScriptedHost> act,
        bool overlayHidden)
    {
        // The cache is static because xUnit makes a new instance of the class for each test case.
        // The tree is held in memory, so it does not need the folder of the test that made it.
        var layout = s_buttonLayouts.GetOrAdd(size, _ => Layout(size, _ => { }));
        var shot = Path.Combine(Folder, name);
        var dump = Path.Combine(Folder, name + ".json");
        using var host = Host(state);
        using var player = PlayerProcess.StartOnDisplay(Screen.Display, ["--host", host.Address, "--window", size,
            "--data-dir", Path.Combine(Folder, "data"), "--quit-after", "60", "--screenshot", shot, "--dump-ui", dump, .. Features]);
        var receiver = Start(host, player);
        var window = Screen.FindWindow("Trailcast");
        Screen.Focus(window);
        OverlayClicks.WarmUp(Screen, player, window);
        // Buttons other than musicButton are taken to open the drawer, so a button that opens
        // something else needs its own call name here.
        OverlayClicks.ClickUntil(Screen, host, button == "musicButton" ? "onShowRadioPlayer" : "onShowRightDrawer", window, layout.Centre(button));
        act(host);
        if (overlayHidden)
            OverlayClicks.WaitUntilHidden(player);
        Thread.Sleep(Settle);
        host.SendMessage(receiver, "OnUnloadRequest", "");
        Assert.Equal(0, player.WaitForExit(Timeout));
        // Kept before the caller checks anything in it, so a failed check still leaves the picture
        // to look at.
        TestOutput.Keep(shot, name);
        // Three bytes per pixel are asked for because AssertAccent computes its offsets with that
        // size.
        return (ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue), InterfaceTree.Read(dump));
    }

    // The same screen laid out headless against the same host, after the host's script has run.
    private InterfaceTree Layout(string size, Action<ScriptedHost> act)
    {
        var dump = Path.Combine(Folder, $"layout-{size}.json");
        using var host = Host(state: 2);
        using var player = PlayerProcess.Start(["--headless", "--host", host.Address, "--window", size, "--quit-after", "60",
            "--dump-ui", dump, "--data-dir", Path.Combine(Folder, "layout-data"), .. Features]);
        var receiver = Start(host, player, waitForVideo: false);
        act(host);
        Thread.Sleep(Settle);
        host.SendMessage(receiver, "OnUnloadRequest", "");
        Assert.Equal(0, player.WaitForExit(Timeout));
        return InterfaceTree.Read(dump);
    }

    /// <summary>
    /// Waits for the player to connect and load, and returns the receiver name that OnUnloadRequest
    /// must be sent to. The headless layout passes waitForVideo false, as it does not wait for
    /// onVideoLoaded.
    /// </summary>
    private static string Start(ScriptedHost host, PlayerProcess player, bool waitForVideo = true)
    {
        try
        {
            host.WaitForPlayer(Timeout);
            player.Awaiting(() => host.WaitForCall("onTrailcastLoaded", Timeout));
        }
        catch (TimeoutException exception)
        {
            // The output is added to the message both for the reader and for Screenshot, which
            // searches it for WindowRefused.
            throw new TimeoutException(exception.Message + " The player's output:\n" + string.Join('\n', player.Lines), exception);
        }
        // The call has already been heard above; it is asked for again to read the receiver name
        // from its first argument.
        var receiver = player.Awaiting(() => host.WaitForCall("onTrailcastLoaded", Timeout)).Args[0].GetString()!;
        host.WaitForCall("getWorkoutState", Timeout);
        if (waitForVideo)
            host.WaitForCall("onVideoLoaded", Timeout);
        return receiver;
    }

    private static void SendDevices(ScriptedHost host)
    {
        host.SendCallback("SetOnSetHeartRateDevicesCallback", Devices);
        host.SendCallback("SetOnSetHeadphoneDevicesCallback", Headphones);
    }

    /// <summary>
    /// Names and levels are matched by index, so the two arrays must keep the same length and
    /// order.
    /// </summary>
    private static readonly string[] ChannelNames = ["MASTER", "VIDEO", "SOLVANE RADIO", "COACH"];
    private static readonly double[] ChannelLevels = [0.3, 0.6, 0.8, 0.5];

    /// <summary>
    /// Volume questions are answered by the channel index in the first argument: index 2 gives id
    /// 3, "SOLVANE RADIO", level 0.8 and hidden without radio. Listen comes last so that the
    /// answers are in place before a player connects.
    /// </summary>
    private static ScriptedHost Host(int state) => new ScriptedHost()
        .Answer("isConsoleConnected", true)
        .Answer("getOption", 0)
        .Answer("getWorkoutState", state)
        .Answer("getUserWeightInKilograms", 72.5)
        .Answer("startWorkout", true)
        .Answer("pauseWorkout", true)
        .Answer("resumeWorkout", true)
        .Answer("stopWorkout", true)
        .Answer("getMetricsCount", 0)
        .Answer("getVolumeChannelsCount", ChannelNames.Length)
        .Answer("getVolumeChannelId", call => call.Args[0].GetInt32() + 1)
        .Answer("getVolumeChannelName", call => ChannelNames[call.Args[0].GetInt32()])
        .Answer("isVolumeChannelMaster", call => call.Args[0].GetInt32() == 0)
        .Answer("getVolumeChannelLevel", call => ChannelLevels[call.Args[0].GetInt32()])
        .Answer("hideVolumeChannelWhenNoRadio", call => call.Args[0].GetInt32() == 2)
        .Listen();

    private static JsonElement Find(JsonElement node, string name) => TryFind(node, name) ?? throw new KeyNotFoundException(name);

    /// <summary>
    /// Searches below the node, not the node itself, and finishes one child's whole subtree before
    /// the next child. A match deep in the first child therefore wins over a direct second child.
    /// </summary>
    private static JsonElement? TryFind(JsonElement node, string name)
    {
        foreach (var child in node.GetProperty("children").EnumerateArray())
        {
            if (child.GetProperty("name").GetString() == name)
                return child;
            if (TryFind(child, name) is { } found)
                return found;
        }
        return null;
    }

    // The children of a list's content panel that carry a name, in order.
    private static List<JsonElement> Rows(InterfaceTree tree, string owner, string rowName)
    {
        var content = tree.Under(owner, "contentPanel");
        return content.GetProperty("children").EnumerateArray().Where(c => c.GetProperty("name").GetString() == rowName).ToList();
    }

    /// <summary>
    /// Counts direct children only; an object of that name nested deeper is left out.
    /// </summary>
    private static int Count(InterfaceTree tree, string content, string rowName) =>
        tree[content].GetProperty("children").EnumerateArray().Count(c => c.GetProperty("name").GetString() == rowName);

    private static Vector2 IndicatorOf(InterfaceTree tree, string tab) => InterfaceTree.Centre(tree.Under(tab, "selectedIndicator"));

    /// <summary>
    /// An offset to the right of the centre by 0.42 of the width, just inside the edge at 0.5, so
    /// the sampled pixel is the disc's colour and not the symbol in its middle. A disc 100 wide
    /// gives 42.
    /// </summary>
    private static Vector2 DiscEdge(JsonElement disc) => new((float)(disc.GetProperty("rect").GetProperty("width").GetDouble() * 0.42), 0);

    // Every row lies inside the panel, and the panel inside the window.
    private static void AssertRowsWithinPanel(InterfaceTree tree, string size)
    {
        var width = int.Parse(size.Split('x')[0]);
        var panel = tree["panelTransform"].GetProperty("rect");
        var left = panel.GetProperty("x").GetDouble();
        // The panel's right edge must lie on the window's, within a pixel, which also shows that
        // the drawer has finished sliding in.
        Assert.InRange(left + panel.GetProperty("width").GetDouble(), width - 1, width + 1);
        foreach (var row in tree["_contentPanel"].GetProperty("children").EnumerateArray())
        {
            var rect = row.GetProperty("rect");
            Assert.True(rect.GetProperty("x").GetDouble() >= left && rect.GetProperty("x").GetDouble() + rect.GetProperty("width").GetDouble() <= width,
                $"{row.GetProperty("name").GetString()} leaves the panel");
            // The height is scaled to a window 1080 high. At 1280x800 a row of 48 pixels counts as
            // 64.8 and passes, while 47 counts as 63.45 and fails.
            Assert.True(rect.GetProperty("height").GetDouble() * 1080 / int.Parse(size.Split('x')[1]) >= 64, "a row is under 64 units tall");
        }
    }

    private static void AssertAccent(ImageResult image, Vector2 at)
    {
        // Pixels lie row by row, three bytes each: in an image 1920 wide, (10, 2) starts at (2 *
        // 1920 + 10) * 3 = 11550. The point is in window pixels, so the image must have the
        // window's size.
        var i = ((int)at.Y * image.Width + (int)at.X) * 3;
        int r = image.Data[i], g = image.Data[i + 1], b = image.Data[i + 2];
        Assert.True(b > 180 && g > 150 && r > 110 && b > r, $"At {at} the pixel is rgb({r}, {g}, {b}), not the light blue.");
    }
}

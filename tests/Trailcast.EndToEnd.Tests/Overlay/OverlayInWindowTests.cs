using System.Numerics;
using StbImageSharp;
using Trailcast.TestSupport;

namespace Trailcast.EndToEnd.Tests.Overlay;

/// <summary>
/// The overlay in a real window on a virtual screen, driven by real pointer events (xdotool) and a
/// scripted host on the host link; the buttons are found in the interface tree the same screen
/// writes headless at the same size, not by pixels written here.
/// </summary>
public sealed class OverlayInWindowTests() : WindowTestBase("overlay")
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(30);

    // A real window runs on real time: after a click the overlay needs its 0.1 s fade (a few frames
    // on a slow software renderer) before the next button can be hit. Half a second covers it.
    private static readonly TimeSpan Settle = TimeSpan.FromSeconds(0.5);


    [Fact]
    public void Clicks_show_the_overlay_play_pause_asks_to_pause_stop_asks_to_stop_and_the_player_quits_cleanly()
    {
        var layout = InterfaceTree.Of("1280x720", Folder);
        using var host = ConsoleHost(state: 1);
        using var player = PlayerProcess.StartOnDisplay(Screen.Display, "--host", host.Address, "--window", "1280x720",
            "--data-dir", Path.Combine(Folder, "data"), "--quit-after", "60");
        host.WaitForPlayer(Timeout);
        var receiver = player.Awaiting(() => host.WaitForCall("onTrailcastLoaded", Timeout)).Args[0].GetString()!;
        host.WaitForCall("onVideoLoaded", Timeout);
        var window = Screen.FindWindow("Trailcast");
        Screen.Focus(window);

        // Running and untouched the overlay is hidden; a click anywhere brings it up.
        Screen.Click(window, new Vector2(200, 250));
        Assert.True(player.WaitForLine("OverlayControls.OnPointerUp()", Timeout), Output(player));
        Thread.Sleep(Settle);
        Screen.Click(window, layout.Centre("playPauseButton"));
        host.WaitForCall("pauseWorkout", Timeout);
        Assert.True(player.WaitForLine("OverlayControls.OnPlayPauseButtonClick()", Timeout));

        // Paused, the overlay stays up with the stop button.
        host.SendMessage(receiver, "OnWorkoutStateChange", "2");
        Thread.Sleep(Settle);
        Screen.Click(window, layout.Centre("stopButton"));

        host.WaitForCall("stopWorkout", Timeout);
        Assert.Equal(0, player.WaitForExit(Timeout));
        host.WaitForCall("onTrailcastUnloading", Timeout);
        Assert.Single(host.CallsTo("pauseWorkout"));
        Assert.Contains(player.Lines, line => line.Contains("OverlayControls.OnStopButtonClick()", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Stop_quits_with_the_goodbye_when_the_host_fails_the_stop_or_lets_it_time_out(bool errorAnswer)
    {
        var layout = InterfaceTree.Of("1280x720", Folder);
        using var host = ConsoleHost(state: 2);
        if (errorAnswer)
            host.Fail("stopWorkout", "the console is busy");
        else
            host.Ignore("stopWorkout");
        using var player = PlayerProcess.StartOnDisplay(Screen.Display, "--host", host.Address, "--window", "1280x720",
            "--data-dir", Path.Combine(Folder, "data"), "--quit-after", "60");
        host.WaitForPlayer(Timeout);
        host.WaitForCall("onVideoLoaded", Timeout);
        var window = Screen.FindWindow("Trailcast");
        Screen.Focus(window);

        // Paused, the overlay is up with the stop button.
        Thread.Sleep(Settle);
        Screen.Click(window, layout.Centre("stopButton"));

        host.WaitForCall("stopWorkout", Timeout);
        Assert.Equal(0, player.WaitForExit(Timeout));
        host.WaitForCall("onTrailcastUnloading", Timeout);
        Assert.Contains(player.Lines, line => line.Contains("[OverlayControls] The stop request failed, quitting anyway", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("1920x1080")]
    [InlineData("1280x720")]
    public void The_overlay_shown_over_a_running_workout(string size)
    {
        var (shot, tree) = Screenshot(size, state: 1, $"overlay-shown-{size}.png", (host, window, _) =>
        {
            // Held down, the overlay stays up whatever the time.
            Screen.Press(window, new Vector2(150, 200));
            Thread.Sleep(Settle);
        });

        Assert.Equal(1, tree.Alpha("OverlayControls"));
        Assert.True(tree.Active("pauseIcon") && !tree.Active("playIcon") && !tree.Active("stopButton"));
        AssertAccent(shot, DiscEdge(tree, "disc"));
    }

    [Theory]
    [InlineData("1920x1080")]
    [InlineData("1366x768")]
    public void The_pause_display(string size)
    {
        var (shot, tree) = Screenshot(size, state: 2, $"pause-display-{size}.png", (_, _, _) => Thread.Sleep(Settle));

        Assert.True(tree.Active("playIcon") && tree.Active("stopButton") && !tree.Active("pauseIcon"));
        AssertAccent(shot, DiscEdge(tree, "disc"));
        var stop = Pixel(shot, tree.Centre("stopButton") - new Vector2(tree.Width("stopButton") * 0.42f, 0));
        Assert.True(stop[0] > 180 && stop[1] < 80 && stop[2] < 110, $"The stop button's edge is {Describe(stop)}, not its red.");
    }

    [Fact]
    public void Beside_the_burn_rate_column_the_side_buttons_keep_clear_of_it()
    {
        var (shot, tree) = Screenshot("1920x1080", state: 2, "pause-display-burn-rate-column-1920x1080.png", (_, _, _) => Thread.Sleep(Settle),
            "--extra", "shows_burn_rate_scale=true");

        // The column is 48 of 300 units of the window's height wide at the right edge.
        var column = tree["sideButtons"].GetProperty("rect");
        Assert.True(column.GetProperty("x").GetDouble() + column.GetProperty("width").GetDouble() < 1920 - 1080 * 48 / 300.0 - 16);
        AssertAccent(shot, DiscEdge(tree, "disc"));
    }

    [Fact]
    public void The_countdown_shows_its_number_where_play_pause_stands()
    {
        var (shot, tree) = Screenshot("1920x1080", state: 0, "countdown-1920x1080.png", (host, _, _) =>
        {
            host.SendCallback("SetOnSetCountdownVisible", true);
            host.SendCallback("SetOnSetCountdownValue", 3);
            Thread.Sleep(Settle);
        });

        Assert.Equal(1, tree.Alpha("m_CountdownUI"));
        Assert.False(tree.Active("m_PauseUI"));
        AssertAccent(shot, tree.Centre("ring") + new Vector2(tree.Width("ring") / 2 - 4, 0));
    }

    [Fact]
    public void An_error_card_from_the_host_covers_the_screen()
    {
        var (shot, tree) = Screenshot("1920x1080", state: 1, "error-card-1920x1080.png", (host, _, _) =>
        {
            host.SendCallback("SetOnShowErrorCallback", 3, "Safety key", "The safety key is out. Clip it back on to go on.", 0, true);
            host.WaitForCall("pauseWorkout", Timeout);
            Thread.Sleep(Settle);
        });

        Assert.Equal(1, tree.Alpha("Modals"));
        Assert.True(tree.Active("ErrorModal"));
        AssertAccent(shot, tree.Centre("okButton") - new Vector2(tree.Width("okButton") * 0.4f, 0));
        // The dimmed background darkens the live values at the bottom too.
        var strip = Pixel(shot, new Vector2(40, 1040));
        Assert.True(strip.Sum() < 60, $"The bottom of the window is {Describe(strip)}: not dimmed by the modal layer.");
    }

    // Runs the player against a console host in a window, acts, then has the host unload it, which
    // writes the last frame and the interface tree; keeps the frame under the given name.
    private (ImageResult Shot, InterfaceTree Tree) Screenshot(string size, int state, string name, Action<ScriptedHost, string, string> act, params string[] extras)
    {
        var shot = Path.Combine(Folder, name);
        var dump = Path.Combine(Folder, name + ".json");
        using var host = ConsoleHost(state);
        using var player = PlayerProcess.StartOnDisplay(Screen.Display, ["--host", host.Address, "--window", size,
            "--data-dir", Path.Combine(Folder, "data"), "--quit-after", "60", "--screenshot", shot, "--dump-ui", dump,
            "--extra", "radio_player_enabled=true", "--extra", "volume_button_enabled=true", .. extras]);
        host.WaitForPlayer(Timeout);
        var receiver = player.Awaiting(() => host.WaitForCall("onTrailcastLoaded", Timeout)).Args[0].GetString()!;
        host.WaitForCall("getWorkoutState", Timeout);
        var window = Screen.FindWindow("Trailcast");
        Screen.Focus(window);
        // The route video is loaded (its first frames are up by the time the test has acted).
        host.WaitForCall("onVideoLoaded", Timeout);
        act(host, window, receiver);
        host.SendMessage(receiver, "OnUnloadRequest", "");
        Assert.Equal(0, player.WaitForExit(Timeout));
        Screen.Release();
        TestOutput.Keep(shot, name);
        var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
        var (width, height) = (int.Parse(size.Split('x')[0]), int.Parse(size.Split('x')[1]));
        Assert.Equal((width, height), (image.Width, image.Height));
        return (image, InterfaceTree.Read(dump));
    }

    private static ScriptedHost ConsoleHost(int state) => new ScriptedHost()
        .Answer("isConsoleConnected", true)
        .Answer("getOption", 0)
        .Answer("getWorkoutState", state)
        .Answer("getUserWeightInKilograms", 72.5)
        .Answer("startWorkout", true)
        .Answer("pauseWorkout", true)
        .Answer("resumeWorkout", true)
        .Answer("stopWorkout", true)
        .Answer("getMetricsCount", 0)
        .Answer("getVolumeChannelsCount", 0)
        .Listen();

    // A point just inside a disc's edge, right of its centre (clear of its icon).
    private static Vector2 DiscEdge(InterfaceTree tree, string name) => tree.Centre(name) + new Vector2(tree.Width(name) * 0.42f, 0);

    // The light blue of the main actions, whatever the picture behind.
    private static void AssertAccent(ImageResult image, Vector2 at)
    {
        var pixel = Pixel(image, at);
        Assert.True(pixel[2] > 180 && pixel[1] > 150 && pixel[0] > 110 && pixel[2] > pixel[0], $"At {at} the pixel is {Describe(pixel)}, not the light blue.");
    }

    private static int[] Pixel(ImageResult image, Vector2 at)
    {
        var i = ((int)at.Y * image.Width + (int)at.X) * 3;
        return [image.Data[i], image.Data[i + 1], image.Data[i + 2]];
    }

    private static string Describe(int[] pixel) => $"rgb({pixel[0]}, {pixel[1]}, {pixel[2]})";

    private static string Output(PlayerProcess player) => string.Join('\n', player.Lines);
}

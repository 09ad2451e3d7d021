using System.Numerics;
using StbImageSharp;
using Trailcast.TestSupport;

namespace Trailcast.EndToEnd.Tests.Overlay;

/// <summary>
/// The player on screens other than full HD, each a virtual screen of its own: in full screen the
/// picture covers the screen at its own size and taps land on the buttons they are aimed at; the
/// default window fits on the screen.
/// </summary>
public sealed class ScreenSizeWindowTests() : WindowTestBase("screens")
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(30);
    private static readonly TimeSpan Settle = TimeSpan.FromSeconds(0.5);


    [Theory]
    [InlineData(1280, 800)]
    [InlineData(1024, 768)]
    public void In_full_screen_the_picture_covers_the_screen_and_a_tap_on_pause_pauses(int width, int height)
    {
        var size = $"{width}x{height}";
        var layout = InterfaceTree.Of(size, Folder);
        using var screen = VirtualScreen.OpenOwn(width, height);
        var (shot, tree) = Run(screen, $"fullscreen-{size}.png", (host, player, window) =>
        {
            screen.Click(window, new Vector2(width * 0.2f, height * 0.3f));
            Assert.True(player.WaitForLine("OverlayControls.OnPointerUp()", Timeout));
            Thread.Sleep(Settle);
            screen.Click(window, layout.Centre("playPauseButton"));
            host.WaitForCall("pauseWorkout", Timeout);
        }, "--fullscreen");

        Assert.Equal((width, height), (shot.Width, shot.Height));
        AssertBarAlongTheBottom(shot, tree, width, height);
    }

    [Fact]
    public void The_default_window_on_a_1280x800_screen_is_the_largest_16_to_9_one_and_shows_the_bottom_bar()
    {
        using var screen = VirtualScreen.OpenOwn(1280, 800);
        var (shot, tree) = Run(screen, "default-window-1280x800.png", (_, _, _) => { });

        Assert.Equal((1280, 720), (shot.Width, shot.Height));
        AssertBarAlongTheBottom(shot, tree, 1280, 720);
    }

    // The bottom bar spans the window's width at its bottom edge, and its dark panel is what the
    // last rows of the picture show.
    private static void AssertBarAlongTheBottom(ImageResult shot, InterfaceTree tree, int width, int height)
    {
        var bar = tree["BottomBar"].GetProperty("rect");
        Assert.Equal(width, bar.GetProperty("width").GetDouble(), 0.5);
        Assert.Equal(height, bar.GetProperty("y").GetDouble() + bar.GetProperty("height").GetDouble(), 0.5);
        foreach (var x in new[] { 2, width / 2, width - 3 })
        {
            var i = ((height - 3) * shot.Width + x) * 3;
            var (r, g, b) = (shot.Data[i], shot.Data[i + 1], shot.Data[i + 2]);
            Assert.True(r < 70 && g < 70 && b < 90, $"At ({x}, {height - 3}) the picture is rgb({r}, {g}, {b}), not the bar's dark panel.");
        }
    }

    // Runs the player against a console host on the screen, acts, then has the host unload it, which
    // writes the last frame and the interface tree; keeps the frame under the given name.
    private (ImageResult Shot, InterfaceTree Tree) Run(VirtualScreen screen, string name, Action<ScriptedHost, PlayerProcess, string> act, params string[] arguments)
    {
        var shot = Path.Combine(Folder, name);
        var dump = Path.Combine(Folder, name + ".json");
        using var host = new ScriptedHost()
            .Answer("isConsoleConnected", true)
            .Answer("getOption", 0)
            .Answer("getWorkoutState", 1)
            .Answer("getUserWeightInKilograms", 72.5)
            .Answer("pauseWorkout", true)
            .Answer("stopWorkout", true)
            .Answer("getMetricsCount", 0)
            .Answer("getVolumeChannelsCount", 0)
            .Listen();
        using var player = PlayerProcess.StartOnDisplay(screen.Display, ["--host", host.Address, "--data-dir", Path.Combine(Folder, "data"),
            "--quit-after", "60", "--screenshot", shot, "--dump-ui", dump, .. arguments]);
        host.WaitForPlayer(Timeout);
        var receiver = player.Awaiting(() => host.WaitForCall("onTrailcastLoaded", Timeout)).Args[0].GetString()!;
        host.WaitForCall("onVideoLoaded", Timeout);
        var window = screen.FindWindow("Trailcast");
        screen.Focus(window);
        act(host, player, window);
        host.SendMessage(receiver, "OnUnloadRequest", "");
        Assert.Equal(0, player.WaitForExit(Timeout));
        TestOutput.Keep(shot, name);
        return (ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue), InterfaceTree.Read(dump));
    }
}

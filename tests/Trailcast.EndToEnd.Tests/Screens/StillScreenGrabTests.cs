using System.Diagnostics;
using System.Numerics;
using StbImageSharp;
using Trailcast.TestSupport;

namespace Trailcast.EndToEnd.Tests.Screens;

/// <summary>
/// What the display shows while the player draws only the frames in which something changed: the
/// screen is grabbed from the X server (not read back from the player's drawing) after frames that
/// drew nothing, and compared with the frame the player draws afresh when it quits. A stale picture
/// (a countdown number, an overlay that has faded) would differ from that fresh frame. Every grab is
/// kept in test-output/screenshots.
/// </summary>
public sealed class StillScreenGrabTests() : WindowTestBase("grab")
{
    private const string Size = "1920x1080";
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(30);


    [Fact]
    public void A_paused_workout_stays_on_the_screen_as_drawn()
    {
        var (grabs, fresh) = Run(state: 2, "still-paused", (_, _, _, grab) =>
        {
            Thread.Sleep(1500);
            grab("still-paused-grab.png");
        });

        AssertSame(fresh, grabs[0], "the paused screen");
    }

    [Fact]
    public void Each_number_of_a_running_countdown_reaches_the_screen()
    {
        var (grabs, fresh) = Run(state: 0, "still-countdown", (host, _, _, grab) =>
        {
            host.SendCallback("SetOnSetCountdownVisible", true);
            foreach (var value in new[] { 3, 2, 1 })
            {
                host.SendCallback("SetOnSetCountdownValue", value);
                Thread.Sleep(700);
                grab($"still-countdown-{value}.png");
            }
        });

        Assert.True(Difference(grabs[0], grabs[1]) > 0.05, "The countdown's 3 and 2 look the same on the screen.");
        Assert.True(Difference(grabs[1], grabs[2]) > 0.05, "The countdown's 2 and 1 look the same on the screen.");
        AssertSame(fresh, grabs[2], "the countdown at 1");
    }

    [Fact]
    public void An_overlay_that_fades_out_leaves_nothing_behind()
    {
        var (grabs, fresh) = Run(state: 1, "still-overlay", (_, window, _, grab) =>
        {
            Thread.Sleep(1000);
            grab("still-overlay-before.png");
            Screen.Click(window, new Vector2(300, 300));
            Thread.Sleep(1000);
            grab("still-overlay-up.png");
            // The overlay waits 3 s after the touch, then fades for 0.1 s: two seconds of the screen
            // around then show it go (kept to be looked at; on a loaded machine the fade may fall between pictures).
            Thread.Sleep(500);
            GrabSequence("still-overlay-fading", seconds: 2);
            Thread.Sleep(500);
            grab("still-overlay-gone.png");
        });

        Assert.True(Difference(grabs[0], grabs[1]) > 1, "The overlay did not come up on the screen.");
        AssertSame(grabs[0], grabs[^1], "the screen after the fade against the one before the touch");
        AssertSame(fresh, grabs[^1], "the screen after the fade");
    }

    // Runs the player on the virtual screen against a console host, acts (grabbing the screen by
    // name), then has the host unload it, which draws the last frame afresh into a screenshot.
    private (List<ImageResult> Grabs, ImageResult Fresh) Run(int state, string name, Action<ScriptedHost, string, string, Action<string>> act)
    {
        var shot = Path.Combine(Folder, name + "-fresh.png");
        using var host = new ScriptedHost()
            .Answer("isConsoleConnected", true)
            .Answer("getOption", 0)
            .Answer("getWorkoutState", state)
            .Answer("getUserWeightInKilograms", 72.5)
            .Answer("startWorkout", true)
            .Answer("pauseWorkout", true)
            .Answer("stopWorkout", true)
            .Answer("getMetricsCount", 0)
            .Answer("getVolumeChannelsCount", 0)
            .Listen();
        using var player = PlayerProcess.StartOnDisplay(Screen.Display, "--host", host.Address, "--window", Size,
            "--data-dir", Path.Combine(Folder, "data"), "--quit-after", "60", "--screenshot", shot);
        host.WaitForPlayer(Timeout);
        var receiver = player.Awaiting(() => host.WaitForCall("onTrailcastLoaded", Timeout)).Args[0].GetString()!;
        host.WaitForCall("onVideoLoaded", Timeout);
        var window = Screen.FindWindow("Trailcast");
        Screen.Focus(window);
        var grabs = new List<ImageResult>();
        act(host, window, receiver, grabName => grabs.Add(Grab(grabName)));
        host.SendMessage(receiver, "OnUnloadRequest", "");
        Assert.Equal(0, player.WaitForExit(Timeout));
        TestOutput.Keep(shot, name + "-fresh.png");
        return (grabs, Load(shot));
    }

    // What the X server shows, whole screen (the window covers it from the top left).
    private ImageResult Grab(string name)
    {
        var path = Path.Combine(Folder, name);
        var info = new ProcessStartInfo("ffmpeg") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var argument in new[] { "-loglevel", "error", "-f", "x11grab", "-video_size", Size, "-i", Screen.Display + "+0,0", "-frames:v", "1", "-y", path })
            info.ArgumentList.Add(argument);
        using var grabber = Process.Start(info)!;
        var errors = grabber.StandardError.ReadToEndAsync();
        Assert.True(grabber.WaitForExit(20_000), "ffmpeg did not grab the screen in time");
        Assert.True(grabber.ExitCode == 0, "ffmpeg could not grab the screen: " + errors.Result);
        TestOutput.Keep(path, name);
        return Load(path);
    }

    // What the X server shows over some time, twenty pictures a second, each kept as NAME-NN.png.
    private void GrabSequence(string name, double seconds)
    {
        var pattern = Path.Combine(Folder, name + "-%02d.png");
        var info = new ProcessStartInfo("ffmpeg") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var argument in new[] { "-loglevel", "error", "-f", "x11grab", "-framerate", "20", "-video_size", Size, "-i", Screen.Display + "+0,0",
            "-t", seconds.ToString(System.Globalization.CultureInfo.InvariantCulture), "-y", pattern })
            info.ArgumentList.Add(argument);
        using var grabber = Process.Start(info)!;
        var errors = grabber.StandardError.ReadToEndAsync();
        Assert.True(grabber.WaitForExit(30_000), "ffmpeg did not grab the screen in time");
        Assert.True(grabber.ExitCode == 0, "ffmpeg could not grab the screen: " + errors.Result);
        foreach (var file in Directory.GetFiles(Folder, name + "-*.png"))
            TestOutput.Keep(file, Path.GetFileName(file));
    }

    private static ImageResult Load(string path) => ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlue);

    // Mean absolute difference per channel, 0 to 255.
    private static double Difference(ImageResult a, ImageResult b)
    {
        Assert.Equal((a.Width, a.Height), (b.Width, b.Height));
        long sum = 0;
        for (var i = 0; i < a.Data.Length; i++)
            sum += Math.Abs(a.Data[i] - b.Data[i]);
        return sum / (double)a.Data.Length;
    }

    private static void AssertSame(ImageResult expected, ImageResult actual, string what)
    {
        var difference = Difference(expected, actual);
        Assert.True(difference < 0.5, $"{what} differs from the fresh frame by {difference:0.00} per channel on average: something stale is on the screen.");
    }
}

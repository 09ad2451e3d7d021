/*
 * Checks that pressing stop on a paused workout first asks for confirmation, and that only
 * confirming sends the stop to the host and brings up the summary. The test plays the scenario
 * twice per window size through Run, which starts a fresh scripted host and player, feeds in
 * workout data, pauses, performs the given clicks and returns the interface tree dumped at unload.
 * The first pass stops at the confirmation and checks where its end button lies; the second relies
 * on that position to click through to the summary. Both passes share the virtual screen and
 * temporary folder of the test instance.
 */
using System.Buffers.Binary;
using System.Numerics;
using Trailcast.TestSupport;

namespace Trailcast.EndToEnd.Tests.Overlay;

/// <summary>
/// "End workout?" and the summary in a real window on a virtual screen, clicked with real pointer
/// events, at the shapes of a wide and a tall console screen; the screenshots are kept in
/// test-output/screenshots to be looked at.
/// </summary>
public sealed class WorkoutEndInWindowTests : IDisposable
{
    /// <summary>
    /// Upper limit for each wait on the host or player; a wait ends as soon as its condition holds.
    /// </summary>
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(45);
    /// <summary>
    /// A fixed pause in real time, for changes on screen that no host call or output line
    /// announces.
    /// </summary>
    private static readonly TimeSpan Settle = TimeSpan.FromSeconds(0.6);

    private readonly string _folder = Directory.CreateTempSubdirectory("trailcast-end-").FullName;
    private readonly VirtualScreen _screen = VirtualScreen.Open();

    public void Dispose()
    {
        _screen.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    // The end button of the confirmation card: right of its centre, 100 units below the window's middle, in units of a 1080-high canvas.
    private static Vector2 EndButton(int width, int height) => new(width / 2f + 166f * height / 1080, height / 2f + 100f * height / 1080);

    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1280, 800)]
    public void Stop_asks_first_then_the_summary_shows_the_workout(int width, int height)
    {
        var size = $"{width}x{height}";
        var layout = InterfaceTree.Of(size, _folder);
        var confirm = Run(size, $"workout-end-confirm-{size}.png", (host, window, receiver) =>
        {
            _screen.Click(window, layout.Centre("stopButton"));
            Assert.True(host.CallsTo("stopWorkout").Count == 0, "Stop asked the host before the workout was ended");
        }, "[WorkoutEnd] End workout?");
        Assert.True(confirm.Active("confirmCard"));
        Assert.False(confirm.Active("summaryCard"));
        Assert.Equal("End workout?", confirm.Text("titleText"));
        // The second pass clicks this computed point blind, so it must first agree with the real
        // button to within 4 pixels.
        Assert.True(Vector2.Distance(EndButton(width, height), confirm.Centre("endButton")) < 4, $"The end button is at {confirm.Centre("endButton")}");

        var summary = Run(size, $"workout-end-summary-{size}.png", (host, window, receiver) =>
        {
            _screen.Click(window, layout.Centre("stopButton"));
            Thread.Sleep(Settle);
            _screen.Click(window, EndButton(width, height));
            host.WaitForCall("stopWorkout", Timeout);
        }, "[WorkoutEnd] End workout?");
        Assert.True(summary.Active("summaryCard"));
        // The confirmation's title goes by the same name, so the lookup is narrowed to the summary
        // card.
        Assert.Equal("Workout summary", summary.Under("summaryCard", "titleText").GetProperty("text").GetString());
        // The length depends on real time, so only its form is checked: under one minute, such as
        // 0:07.
        Assert.Matches(@"^0:\d\d$", summary.Under("figure1", "value").GetProperty("text").GetString());
        // One heart rate is sent throughout, so both numbers are 148.
        Assert.Equal("148 / 148 bpm", summary.Under("figure4", "value").GetProperty("text").GetString());
        var card = summary["summaryCard"].GetProperty("rect");
        Assert.InRange(card.GetProperty("x").GetDouble(), 0, width);
        Assert.InRange(card.GetProperty("x").GetDouble() + card.GetProperty("width").GetDouble(), 0, width);
        Assert.InRange(card.GetProperty("y").GetDouble() + card.GetProperty("height").GetDouble(), 0, height);
    }

    // A workout of a few seconds at 12 km/h and 148 bpm on the host link, paused so the stop button shows; then the act, then the unload.
    private InterfaceTree Run(string size, string name, Action<ScriptedHost, string, string> act, string waitFor)
    {
        var shot = Path.Combine(_folder, name);
        var dump = Path.Combine(_folder, name + ".json");
        using var host = new ScriptedHost()
            .Answer("isConsoleConnected", true).Answer("getOption", 0).Answer("getWorkoutState", 1)
            .Answer("getUserWeightInKilograms", 72.5).Answer("startWorkout", true).Answer("pauseWorkout", true)
            .Answer("resumeWorkout", true).Answer("stopWorkout", true).Answer("getMetricsCount", 0).Answer("getVolumeChannelsCount", 0)
            .Listen();
        using var player = PlayerProcess.StartOnDisplay(_screen.Display, "--host", host.Address, "--window", size,
            "--data-dir", Path.Combine(_folder, "data-" + name), "--quit-after", "60", "--screenshot", shot, "--dump-ui", dump,
            "--extra", "shows_workout_summary=true", "--extra", "uses_metric_system=true");
        host.WaitForPlayer(Timeout);
        var receiver = host.WaitForCall("onTrailcastLoaded", Timeout).Args[0].GetString()!;
        host.WaitForCall("onVideoLoaded", Timeout);
        var record = new byte[124];
        BinaryPrimitives.WriteDoubleLittleEndian(record.AsSpan(40), 12);
        BinaryPrimitives.WriteInt32LittleEndian(record.AsSpan(92), 148);
        BinaryPrimitives.WriteDoubleLittleEndian(record.AsSpan(24), 4);
        host.SendMessage(receiver, "OnReceiveStreamData", Convert.ToBase64String(record));
        // Counted after the record is sent: 15 further reports show that the workout has kept
        // running before it is paused.
        var reports = host.CallsTo("setFrameTimeAndDistance").Count;
        host.WaitForCalls("setFrameTimeAndDistance", reports + 15, Timeout);
        host.SendMessage(receiver, "OnWorkoutStateChange", "2");
        var window = _screen.FindWindow("Trailcast");
        _screen.Focus(window);
        Thread.Sleep(Settle);
        act(host, window, receiver);
        Assert.True(player.WaitForLine(waitFor, Timeout), string.Join('\n', player.Lines));
        Thread.Sleep(Settle);
        host.SendMessage(receiver, "OnUnloadRequest", "");
        // The dump and screenshot are read only once the player has exited.
        Assert.Equal(0, player.WaitForExit(Timeout));
        TestOutput.Keep(shot, name);
        return InterfaceTree.Read(dump);
    }
}

using System.Globalization;
using System.Text.RegularExpressions;
using Trailcast.TestSupport;
using Xunit.Abstractions;

namespace Trailcast.EndToEnd.Tests;

public sealed partial class SlowHostTests(ITestOutputHelper output)
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);

    [Fact]
    public void A_host_that_answers_every_call_late_does_not_slow_the_picture()
    {
        // Side by side, in windows: the same workout with a host that answers at once and with one
        // that answers every call 1.5 s late. Only the start-up's questions wait for their answers.
        using var prompt = new PlayerOnHostLink(null, inWindow: true, "--log-frame-rate", "2");
        using var slow = new PlayerOnHostLink(host => host.DelayAnswers(TimeSpan.FromSeconds(1.5)), inWindow: true, "--log-frame-rate", "2");
        slow.Host.WaitForCall("startWorkout", Timeout);
        prompt.Host.WaitForCall("startWorkout", Timeout);

        // Both measured over the same stretch of time, after both workouts started, so that the
        // machine's load weighs on both alike.
        var fromPrompt = prompt.Player.Lines.Count;
        var fromSlow = slow.Player.Lines.Count;
        var reference = SteadyFrameRate(prompt, fromPrompt);
        var measured = SteadyFrameRate(slow, fromSlow);

        output.WriteLine($"steady frame rate: {measured:0.0} fps with a host 1.5 s late, {reference:0.0} fps with a prompt host");
        Assert.True(slow.Host.CallsTo("setFrameTimeAndDistance").Count >= 10, "the slow host keeps receiving the progress reports");
        // A frame held by one late answer runs at under 1 fps; the bound leaves room for a loaded machine.
        Assert.True(measured >= 0.5 * reference,
            $"{measured:0.0} fps with the slow host against {reference:0.0} fps with the prompt one");
    }

    [Fact]
    public void After_a_reconnection_a_host_that_answers_late_does_not_hold_the_picture_while_the_workout_is_taken_up()
    {
        // Side by side, in windows, both hosts drop the link in the middle of a workout and listen
        // on; one answers at once, the other answers every call 1.5 s late from the drop on. The
        // questions after the return (console, equipment, state, weight, then the start) are out
        // for about 3 s with the slow host: frames go on meanwhile.
        using var prompt = new PlayerOnHostLink(null, inWindow: true, "--log-frame-rate", "1");
        using var slow = new PlayerOnHostLink(null, inWindow: true, "--log-frame-rate", "1");
        prompt.Host.WaitForCall("startWorkout", Timeout);
        slow.Host.WaitForCall("startWorkout", Timeout);
        // The drop comes once both run steadily, past the start-up's loading.
        WaitForFrameRateLines(prompt, 3);
        WaitForFrameRateLines(slow, 3);

        slow.Host.DelayAnswers(TimeSpan.FromSeconds(1.5));
        slow.Host.DropPlayer();
        prompt.Host.DropPlayer();

        var measured = FrameRatesWhileTakingUp(slow);
        var reference = FrameRatesWhileTakingUp(prompt);
        output.WriteLine($"frame rates after the return: [{string.Join(", ", measured)}] fps with a host 1.5 s late, " +
            $"[{string.Join(", ", reference)}] fps with a prompt host");
        Assert.Equal(2, slow.Host.CallsTo("startWorkout").Count);
        // Waiting for the five answers one after the other would hold one frame for 7.5 s: a span
        // under 1 fps. Slowest span against slowest span, so that a loaded machine weighs on both alike.
        Assert.True(measured.Min() >= 0.5 * reference.Min(),
            $"the slowest span ran at {measured.Min():0.0} fps with the slow host against {reference.Min():0.0} fps with the prompt one");
    }

    // The frame rates of the spans logged from the reconnection until two spans after the workout
    // was taken up and the start asked for and answered.
    private static double[] FrameRatesWhileTakingUp(PlayerOnHostLink session)
    {
        Assert.True(session.Player.WaitForLine("[HostLink] Reconnected to", Timeout));
        Assert.True(session.Player.WaitForLine("[KinetConnection] The host is back: console connected, workout Stopped.", Timeout));
        session.Host.WaitForCalls("startWorkout", 2, Timeout);
        var deadline = new LoadScaledDeadline(Timeout);
        while (true)
        {
            var lines = session.Player.Lines;
            var from = IndexOf(lines, "[HostLink] Reconnected to");
            var back = IndexOf(lines, "[KinetConnection] The host is back");
            var rates = lines.Select((line, index) => (Match: FrameRateLine().Match(line), index))
                .Where(l => l.Match.Success && l.index > from).ToArray();
            // The start's answer comes 1.5 s after the host was back; spans of 1 s, two after that.
            var through = rates.Count(r => r.index > back);
            if (through >= 4)
                return rates.Where(r => r.index < back).Concat(rates.Where(r => r.index > back).Take(4))
                    .Select(r => double.Parse(r.Match.Groups[1].Value, CultureInfo.InvariantCulture)).ToArray();
            if (deadline.HasPassed || session.Player.HasExited)
                throw new TimeoutException($"Too few frame-rate lines. The player's output:\n{string.Join('\n', lines)}");
            Thread.Sleep(100);
        }
    }

    private static void WaitForFrameRateLines(PlayerOnHostLink session, int count)
    {
        var from = session.Player.Lines.Count;
        var deadline = new LoadScaledDeadline(Timeout);
        while (session.Player.Lines.Skip(from).Count(line => FrameRateLine().IsMatch(line)) < count)
        {
            if (deadline.HasPassed || session.Player.HasExited)
                throw new TimeoutException($"Too few frame-rate lines. The player's output:\n{string.Join('\n', session.Player.Lines)}");
            Thread.Sleep(100);
        }
    }

    private static int IndexOf(IReadOnlyList<string> lines, string text)
    {
        for (var i = 0; i < lines.Count; i++)
        {
            if (lines[i].Contains(text, StringComparison.Ordinal))
                return i;
        }
        return -1;
    }

    // The mean frame rate of the player's second to fourth logged spans after a given line.
    private static double SteadyFrameRate(PlayerOnHostLink session, int fromLine)
    {
        var deadline = new LoadScaledDeadline(Timeout);
        while (true)
        {
            var rates = session.Player.Lines.Skip(fromLine).Select(line => FrameRateLine().Match(line))
                .Where(match => match.Success).Select(match => double.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture)).ToArray();
            if (rates.Length >= 4)
                return rates[1..4].Average();
            if (deadline.HasPassed || session.Player.HasExited)
                throw new TimeoutException($"Too few frame-rate lines. The player's output:\n{string.Join('\n', session.Player.Lines)}");
            Thread.Sleep(100);
        }
    }

    [GeneratedRegex(@"\[Player\] \d+ frames in [\d.]+ s \(([\d.]+) fps\)")]
    private static partial Regex FrameRateLine();
}

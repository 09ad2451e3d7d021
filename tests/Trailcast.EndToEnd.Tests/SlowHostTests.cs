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

    // The mean frame rate of the player's second to fourth logged spans after a given line.
    private static double SteadyFrameRate(PlayerOnHostLink session, int fromLine)
    {
        var deadline = DateTime.UtcNow + Timeout;
        while (true)
        {
            var rates = session.Player.Lines.Skip(fromLine).Select(line => FrameRateLine().Match(line))
                .Where(match => match.Success).Select(match => double.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture)).ToArray();
            if (rates.Length >= 4)
                return rates[1..4].Average();
            if (DateTime.UtcNow > deadline || session.Player.HasExited)
                throw new TimeoutException($"Too few frame-rate lines. The player's output:\n{string.Join('\n', session.Player.Lines)}");
            Thread.Sleep(100);
        }
    }

    [GeneratedRegex(@"\[Player\] \d+ frames in [\d.]+ s \(([\d.]+) fps\)")]
    private static partial Regex FrameRateLine();
}

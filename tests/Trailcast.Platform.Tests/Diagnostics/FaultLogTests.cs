/*
 * Checks how the fault log thins out repeated faults by their kind. Each test gives the log a
 * clock that reads _now, so time passes only when the test changes that field, and reads back the
 * written lines through a log capture that is disposed after the test.
 */
using Trailcast.Platform.Logging;

namespace Trailcast.Platform.Tests.Diagnostics;

public sealed class FaultLogTests : IDisposable
{
    private readonly LogCapture _log = LogCapture.Start();
    private long _now = 50_000;

    public void Dispose() => _log.Dispose();

    [Fact]
    public void A_flood_leaves_one_line_per_kind_per_second_and_the_next_line_counts_what_was_held_back()
    {
        var faults = new FaultLog(milliseconds: () => _now);

        // The faults fall at 50,000 to 50,999 ms, within one second of the first. The loop leaves
        // the clock at 51,000, so the next warning is due again and reports the 999 held back.
        for (var line = 0; line < 1000; line++, _now += 1)
        {
            faults.Warning("not JSON", line, static n => $"bad line {n}");
            faults.Error("short record", line, static n => $"short record {n}");
        }

        Assert.Equal(["bad line 0"], _log.Messages(LogLevel.Warning));
        Assert.Equal(["short record 0"], _log.Messages(LogLevel.Error));

        faults.Warning("not JSON", 1000, static n => $"bad line {n}");

        Assert.Equal(["bad line 0", "bad line 1000 (999 more like it were not logged.)"], _log.Messages(LogLevel.Warning));
    }

    [Fact]
    public void A_held_back_message_is_never_made()
    {
        var faults = new FaultLog(milliseconds: () => _now);
        var made = 0;

        // The clock stands still, so the message function runs for the first warning alone.
        for (var line = 0; line < 100; line++)
            faults.Warning("kind", 0, _ => { made++; return "line"; });

        Assert.Equal(1, made);
    }

    [Fact]
    public void Kinds_beyond_the_limit_share_one_line_a_period()
    {
        var faults = new FaultLog(milliseconds: () => _now);

        for (var kind = 0; kind < FaultLog.MaxKinds + 500; kind++)
            faults.Warning("kind " + kind, kind, static k => $"fault {k}");

        var lines = _log.Messages(LogLevel.Warning).ToList();
        // Kinds 0 to MaxKinds - 1 get a line each. Kind MaxKinds is the first to use the shared
        // allowance, and the 499 after it are held back.
        Assert.Equal(FaultLog.MaxKinds + 1, lines.Count);
        Assert.Equal($"fault {FaultLog.MaxKinds}", lines[^1]);
    }
}

/*
 * Drives a FaultLog on a fake clock and reads back, through LogCapture, the lines that reached the
 * log. A test reports faults under a kind, moves the clock and compares the messages, so the
 * one-second period passes without real waiting. Usually the fake clock's timers write the
 * summaries while Advance runs. One test swaps in TimersThatWait to hold those timers back, and
 * another turns them off and asks for the summaries itself.
 */
using Microsoft.Extensions.Time.Testing;
using Trailcast.Platform.Logging;

namespace Trailcast.Platform.Tests.Diagnostics;

public sealed class FaultLogTests : IDisposable
{
    private readonly LogCapture _log = LogCapture.Start();
    /// <summary>
    /// Time stands still until a test calls Advance, which also runs the timers that fall due, so a
    /// summary is already in the log when Advance returns.
    /// </summary>
    private readonly FakeTimeProvider _time = new();

    public void Dispose() => _log.Dispose();

    [Fact]
    public void A_flood_leaves_one_line_per_kind_per_second_and_the_end_of_the_second_counts_what_was_held_back()
    {
        var faults = new FaultLog(time: _time);

        // The faults come at 0 to 999 ms and the last Advance reaches 1000 ms, which ends the
        // period. Of the 1000 faults of each kind one was logged, so the summary counts 999.
        for (var line = 0; line < 1000; line++)
        {
            faults.Warning("not JSON", line, static n => $"bad line {n}");
            faults.Error("short record", line, static n => $"short record {n}");
            _time.Advance(TimeSpan.FromMilliseconds(1));
        }

        Assert.Equal(["bad line 0", "bad line 0 (999 more like it were not logged.)"], _log.Messages(LogLevel.Warning));
        Assert.Equal(["short record 0", "short record 0 (999 more like it were not logged.)"], _log.Messages(LogLevel.Error));
    }

    [Fact]
    public void A_line_that_comes_before_the_summary_carries_the_count_and_no_summary_follows()
    {
        var clock = new TimersThatWait(_time);
        var faults = new FaultLog(time: clock);

        // The first of these five is logged and the other four are held back.
        for (var line = 0; line < 5; line++)
            faults.Warning("not JSON", line, static n => $"bad line {n}");
        // The period is over here, but the timer has not fired, so the next warning finds the four
        // still uncounted and has to carry them itself.
        _time.Advance(TimeSpan.FromSeconds(1));
        faults.Warning("not JSON", 5, static n => $"bad line {n}");
        // The late timer now finds nothing left to count. If the warning had not taken the count
        // with it, the four would be told twice.
        clock.FireAll();

        Assert.Equal(["bad line 0", "bad line 5 (4 more like it were not logged.)"], _log.Messages(LogLevel.Warning));
    }

    [Theory]
    [InlineData(1, "[HostLink] Dropped the answer to call 0. (1 more like it were not logged.)")]
    [InlineData(149, "[HostLink] Dropped the answer to call 0. (149 more like it were not logged.)")]
    public void A_burst_that_stops_still_gets_its_count_when_the_period_ends(int heldBack, string summary)
    {
        var faults = new FaultLog(time: _time);

        // The bound is inclusive: with heldBack at 149 the loop reports 150 faults, one logged and
        // 149 held back.
        for (var answer = 0; answer <= heldBack; answer++)
            faults.Warning("unwaited answer", answer, static id => $"[HostLink] Dropped the answer to call {id}.");
        // One millisecond short of the period, so the summary must not be there yet.
        _time.Advance(TimeSpan.FromMilliseconds(999));
        Assert.Single(_log.Messages(LogLevel.Warning));

        _time.Advance(TimeSpan.FromMilliseconds(1));
        Assert.Equal(["[HostLink] Dropped the answer to call 0.", summary], _log.Messages(LogLevel.Warning));

        // Ten quiet seconds add nothing, so a summary is not repeated when no new fault was held
        // back.
        _time.Advance(TimeSpan.FromSeconds(10));
        Assert.Equal(2, _log.Messages(LogLevel.Warning).Count());
    }

    [Fact]
    public void Each_kind_gets_its_own_summary_at_the_end_of_its_own_period()
    {
        var faults = new FaultLog(time: _time);

        faults.Warning("late", 0, static _ => "late answer");
        faults.Warning("late", 0, static _ => "late answer");
        _time.Advance(TimeSpan.FromMilliseconds(400));
        // This kind's period starts at 400 ms and ends at 1400 ms, while that of "late" ends at
        // 1000 ms. The two advances below stop at exactly these times.
        faults.Error("short", 0, static _ => "short record");
        for (var i = 0; i < 3; i++)
            faults.Error("short", 0, static _ => "short record");

        _time.Advance(TimeSpan.FromMilliseconds(600));
        Assert.Equal(["late answer", "late answer (1 more like it were not logged.)"], _log.Messages(LogLevel.Warning));
        Assert.Equal(["short record"], _log.Messages(LogLevel.Error));

        _time.Advance(TimeSpan.FromMilliseconds(400));
        Assert.Equal(["short record", "short record (3 more like it were not logged.)"], _log.Messages(LogLevel.Error));
    }

    [Fact]
    public void A_steady_flood_leaves_a_line_a_period_and_every_fault_is_counted_once()
    {
        var faults = new FaultLog(time: _time);
        var counted = 0;

        for (var tick = 0; tick < 3000; tick++)
        {
            faults.Warning("not JSON", 0, static _ => "bad line");
            _time.Advance(TimeSpan.FromMilliseconds(1));
        }
        // Runs past the end of the last period, so that what it held back is also in the log
        // before the lines are added up.
        _time.Advance(TimeSpan.FromSeconds(2));

        var lines = _log.Messages(LogLevel.Warning).ToList();
        foreach (var line in lines)
        {
            // A plain line has no " (" and stands for one fault. In "bad line (999 more ..." the
            // number lies between the bracket and the next space, which gives 999.
            var open = line.IndexOf(" (", StringComparison.Ordinal);
            // a summary repeats the first line of its period and counts only what was held back
            counted += open < 0 ? 1 : int.Parse(line[(open + 2)..line.IndexOf(' ', open + 2)]);
        }
        // Three seconds with both a first line and a summary each would give six lines. At most
        // four are allowed, so a summary must also serve as the opening line of the period after
        // it.
        Assert.InRange(lines.Count, 3, 4);
        Assert.Equal(3000, counted);
    }

    [Fact]
    public void Without_a_timer_the_owner_writes_the_summaries_that_are_due_and_disposing_writes_the_rest()
    {
        // With the timer off, moving the clock writes nothing by itself; the summary waits for
        // WriteDueSummaries or Dispose.
        var faults = new FaultLog(time: _time, summariesOnTimer: false);
        for (var i = 0; i < 4; i++)
            faults.Error("short", i, static n => $"short record {n}");

        _time.Advance(TimeSpan.FromSeconds(5));
        Assert.Equal(["short record 0"], _log.Messages(LogLevel.Error));
        faults.WriteDueSummaries();
        Assert.Equal(["short record 0", "short record 0 (3 more like it were not logged.)"], _log.Messages(LogLevel.Error));

        // Both faults are held back, because the summary just written counts as this period's
        // line. That is also why the final summary repeats "short record 0" and not record 9.
        faults.Error("short", 9, static n => $"short record {n}");
        faults.Error("short", 10, static n => $"short record {n}");
        // The clock has not moved since the last summary, so nothing is due and the count of lines
        // stays at two.
        faults.WriteDueSummaries();
        Assert.Equal(2, _log.Messages(LogLevel.Error).Count());
        // Disposing does not wait for the period to end: it writes the two held-back faults at
        // once.
        faults.Dispose();

        Assert.Equal("short record 0 (2 more like it were not logged.)", _log.Messages(LogLevel.Error).Last());
    }

    [Fact]
    public void A_disposed_fault_log_writes_no_summary_later()
    {
        var faults = new FaultLog(time: _time);
        faults.Warning("late", 0, static _ => "late answer");
        faults.Dispose();
        // A report after disposal must not throw, and it is neither logged nor counted for a later
        // summary.
        faults.Warning("late", 0, static _ => "late answer");

        _time.Advance(TimeSpan.FromSeconds(5));

        Assert.Equal(["late answer"], _log.Messages(LogLevel.Warning));
    }

    [Fact]
    public void A_held_back_message_is_never_made()
    {
        var faults = new FaultLog(time: _time);
        var made = 0;

        // The factory captures a counter, so it cannot be static like the others. It runs for the
        // logged fault alone, and the summary reuses the text made then.
        for (var line = 0; line < 100; line++)
            faults.Warning("kind", 0, _ => { made++; return "line"; });
        _time.Advance(TimeSpan.FromSeconds(5));

        Assert.Equal(1, made);
    }

    [Fact]
    public void Kinds_beyond_the_limit_share_one_line_a_period()
    {
        var faults = new FaultLog(time: _time);

        // Kinds 0 to MaxKinds - 1 get a line each. Kind number MaxKinds opens the shared line, and
        // the remaining 499 are held back under it.
        for (var kind = 0; kind < FaultLog.MaxKinds + 500; kind++)
            faults.Warning("kind " + kind, kind, static k => $"fault {k}");

        var lines = _log.Messages(LogLevel.Warning).ToList();
        Assert.Equal(FaultLog.MaxKinds + 1, lines.Count);
        Assert.Equal($"fault {FaultLog.MaxKinds}", lines[^1]);

        _time.Advance(TimeSpan.FromSeconds(1));
        Assert.Equal($"fault {FaultLog.MaxKinds} (499 more like it were not logged.)", _log.Messages(LogLevel.Warning).Last());
    }

    // The fake clock's time, with timers that fire only when told: a fault can then come in
    // between the end of a period and its summary, as it can when the timer thread is late.
    private sealed class TimersThatWait(FakeTimeProvider time) : TimeProvider
    {
        /// <summary>
        /// Entries are never taken out, so FireAll runs every callback armed so far, including
        /// those it has run before.
        /// </summary>
        private readonly List<(TimerCallback Callback, object? State)> _armed = new();

        public override long GetTimestamp() => time.GetTimestamp();

        public override long TimestampFrequency => time.TimestampFrequency;

        /// <summary>
        /// The due time and period are ignored: a callback runs only through FireAll.
        /// </summary>
        public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period)
        {
            _armed.Add((callback, state));
            return new Armed(this, callback, state);
        }

        public void FireAll()
        {
            // Loops over a copy, because a callback may re-arm its timer through Change, and
            // adding to the list during the loop would throw.
            foreach (var (callback, state) in _armed.ToArray())
                callback(state);
        }

        private sealed class Armed(TimersThatWait owner, TimerCallback callback, object? state) : ITimer
        {
            public bool Change(TimeSpan dueTime, TimeSpan period)
            {
                // Re-arming adds a second entry beside the first, so one FireAll can call the same
                // callback more than once.
                owner._armed.Add((callback, state));
                return true;
            }

            /// <summary>
            /// The entry stays armed, so a callback can still run after its timer was disposed and
            /// has to cope with that.
            /// </summary>
            public void Dispose() { }

            public ValueTask DisposeAsync() => ValueTask.CompletedTask;
        }
    }
}

using System.Globalization;

namespace Trailcast.Platform.Logging;

/// <summary>
/// Keeps a flood of the same fault out of the log: one line per kind of fault per period (a
/// second by default), the first at once. What a period held back is not lost: when the period
/// ends, the kind's line is written again with how many like it were held back, and a line of the
/// kind that comes after the period and before that summary carries the count instead. A host that sends a thousand bad
/// lines a second leaves one line a second of each kind, each with its count.
/// The kinds kept are bounded: beyond the first <see cref="MaxKinds"/> every new kind shares one.
/// Any thread. The summaries are written on a timer of the time provider, or, for an owner with a
/// frame of its own, by <see cref="WriteDueSummaries"/> when it calls it, so none comes after its end;
/// <see cref="Dispose"/> writes what is still held back.
/// </summary>
public sealed class FaultLog : IDisposable
{
    /// <summary>How many kinds of fault are told apart; later kinds share one line a period.</summary>
    public const int MaxKinds = 64;

    private const string OtherKinds = "\0other";

    private readonly TimeSpan _period;
    private readonly TimeProvider _time;
    private readonly Dictionary<string, Kind> _kinds = new(StringComparer.Ordinal);
    private readonly bool _summariesOnTimer;
    private ITimer? _summaryTimer;
    private bool _summaryDue;
    private volatile int _heldBackKinds;
    private bool _disposed;

    /// <param name="period">How often a kind of fault may have a line; a second when not given.</param>
    /// <param name="time">The clock and the timers (the system's when not given).</param>
    /// <param name="summariesOnTimer">Whether a timer writes the summaries; else the owner calls <see cref="WriteDueSummaries"/>.</param>
    public FaultLog(TimeSpan? period = null, TimeProvider? time = null, bool summariesOnTimer = true)
    {
        _period = period ?? TimeSpan.FromSeconds(1);
        _time = time ?? TimeProvider.System;
        _summariesOnTimer = summariesOnTimer;
    }

    /// <summary>Writes the summary of each kind whose period has ended with faults held back; allocates nothing when none has.</summary>
    public void WriteDueSummaries()
    {
        if (_heldBackKinds > 0)
            WriteSummaries(all: false);
    }

    /// <summary>Stops the timer and writes the summary of every kind with faults held back, its period ended or not.</summary>
    public void Dispose()
    {
        lock (_kinds)
        {
            _disposed = true;
            _summaryTimer?.Dispose();
            _summaryTimer = null;
        }
        WriteSummaries(all: true);
    }

    /// <summary>Logs a warning for that kind of fault unless one was logged within the period; the message is made only when it is logged.</summary>
    public void Warning<TState>(string kind, TState state, Func<TState, string> message) => Write(LogLevel.Warning, kind, state, message);

    /// <summary>Logs an error for that kind of fault unless one was logged within the period; the message is made only when it is logged.</summary>
    public void Error<TState>(string kind, TState state, Func<TState, string> message) => Write(LogLevel.Error, kind, state, message);

    private void Write<TState>(LogLevel level, string kind, TState state, Func<TState, string> message)
    {
        int heldBack;
        Kind entry;
        lock (_kinds)
        {
            var now = _time.GetTimestamp();
            if (_kinds.Count >= MaxKinds && !_kinds.ContainsKey(kind))
                kind = OtherKinds;
            if (_kinds.TryGetValue(kind, out var known) && _time.GetElapsedTime(known.LoggedAt, now) < _period)
            {
                if (known.HeldBack++ == 0)
                    _heldBackKinds++;
                ArmSummary(known, now);
                return;
            }
            entry = known ?? (_kinds[kind] = new Kind());
            heldBack = entry.HeldBack;
            if (heldBack > 0)
                _heldBackKinds--;
            entry.LoggedAt = now;
            entry.HeldBack = 0;
        }
        var text = message(state);
        lock (_kinds)
        {
            entry.Level = level;
            entry.Text = text;
        }
        Log.Write(level, WithCount(text, heldBack));
    }

    // Called under the lock: the timer fires when the earliest held-back kind's period ends.
    private void ArmSummary(Kind entry, long now)
    {
        if (_summaryDue || !_summariesOnTimer || _disposed)
            return;
        _summaryDue = true;
        var dueIn = _period - _time.GetElapsedTime(entry.LoggedAt, now);
        if (dueIn < TimeSpan.Zero)
            dueIn = TimeSpan.Zero;
        if (_summaryTimer is null)
            _summaryTimer = _time.CreateTimer(static self => ((FaultLog)self!).WriteSummaries(all: false), this, dueIn, Timeout.InfiniteTimeSpan);
        else
            _summaryTimer.Change(dueIn, Timeout.InfiniteTimeSpan);
    }

    // Each kind whose period has ended with faults held back gets its summary: its last line again
    // with the count, which starts its next period. Kinds still inside their period re-arm the
    // timer for the earliest of them.
    private void WriteSummaries(bool all)
    {
        List<(LogLevel Level, string Text)>? summaries = null;
        lock (_kinds)
        {
            _summaryDue = false;
            var now = _time.GetTimestamp();
            Kind? earliestPending = null;
            foreach (var entry in _kinds.Values)
            {
                if (entry.HeldBack == 0)
                    continue;
                if (all || _time.GetElapsedTime(entry.LoggedAt, now) >= _period)
                {
                    (summaries ??= new()).Add((entry.Level, WithCount(entry.Text, entry.HeldBack)));
                    entry.LoggedAt = now;
                    entry.HeldBack = 0;
                    _heldBackKinds--;
                }
                else if (earliestPending is null || entry.LoggedAt < earliestPending.LoggedAt)
                {
                    earliestPending = entry;
                }
            }
            if (earliestPending is not null)
                ArmSummary(earliestPending, now);
        }
        if (summaries is null)
            return;
        foreach (var (level, text) in summaries)
            Log.Write(level, text);
    }

    private static string WithCount(string text, int heldBack) =>
        heldBack > 0 ? text + string.Create(CultureInfo.InvariantCulture, $" ({heldBack} more like it were not logged.)") : text;

    // One kind of fault: its last line, when it was written, and how many were held back since.
    private sealed class Kind
    {
        public long LoggedAt;
        public int HeldBack;
        public LogLevel Level;
        public string Text = "";
    }
}

using System.Globalization;

namespace Trailcast.Platform.Logging;

/// <summary>
/// Keeps a flood of the same fault out of the log: one line per kind of fault per period (a
/// second by default), the first at once; the next line of a kind says how many like it were held
/// back. A host that sends a thousand bad lines a second leaves one line a second of each kind.
/// The kinds kept are bounded: beyond the first <see cref="MaxKinds"/> every new kind shares one.
/// Any thread.
/// </summary>
public sealed class FaultLog
{
    /// <summary>How many kinds of fault are told apart; later kinds share one line a period.</summary>
    public const int MaxKinds = 64;

    private const string OtherKinds = "\0other";

    private readonly long _periodMilliseconds;
    private readonly Func<long> _milliseconds;
    private readonly Dictionary<string, (long LoggedAt, int HeldBack)> _kinds = new(StringComparer.Ordinal);

    /// <param name="period">How often a kind of fault may have a line; a second when not given.</param>
    /// <param name="milliseconds">The clock, in milliseconds (the system's monotonic clock when not given).</param>
    public FaultLog(TimeSpan? period = null, Func<long>? milliseconds = null)
    {
        _periodMilliseconds = (long)(period ?? TimeSpan.FromSeconds(1)).TotalMilliseconds;
        _milliseconds = milliseconds ?? (() => Environment.TickCount64);
    }

    /// <summary>Logs a warning for that kind of fault unless one was logged within the period; the message is made only when it is logged.</summary>
    public void Warning<TState>(string kind, TState state, Func<TState, string> message) => Write(LogLevel.Warning, kind, state, message);

    /// <summary>Logs an error for that kind of fault unless one was logged within the period; the message is made only when it is logged.</summary>
    public void Error<TState>(string kind, TState state, Func<TState, string> message) => Write(LogLevel.Error, kind, state, message);

    private void Write<TState>(LogLevel level, string kind, TState state, Func<TState, string> message)
    {
        int heldBack;
        lock (_kinds)
        {
            var now = _milliseconds();
            if (_kinds.Count >= MaxKinds && !_kinds.ContainsKey(kind))
                kind = OtherKinds;
            if (_kinds.TryGetValue(kind, out var last) && now - last.LoggedAt < _periodMilliseconds)
            {
                _kinds[kind] = last with { HeldBack = last.HeldBack + 1 };
                return;
            }
            heldBack = last.HeldBack;
            _kinds[kind] = (now, 0);
        }
        var text = message(state);
        if (heldBack > 0)
            text += string.Create(CultureInfo.InvariantCulture, $" ({heldBack} more like it were not logged.)");
        Log.Write(level, text);
    }
}

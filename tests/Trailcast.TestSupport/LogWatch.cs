using System.Diagnostics;
using Trailcast.Platform.Logging;

namespace Trailcast.TestSupport;

/// <summary>
/// Collects log lines and lets a test wait, with a timeout, for a line written on another thread.
/// Dispose to stop collecting.
/// </summary>
public sealed class LogWatch : ILogSink, IDisposable
{
    private static readonly TimeSpan DefaultWait = TimeSpan.FromSeconds(5);

    private readonly List<LogEntry> _entries = [];

    private LogWatch() => Log.AddSink(this);

    public static LogWatch Start() => new();

    /// <summary>A snapshot of the lines so far, in order.</summary>
    public IReadOnlyList<LogEntry> Entries
    {
        get { lock (_entries) return _entries.ToArray(); }
    }

    /// <summary>True when a line of that level contains the text.</summary>
    public bool Contains(LogLevel level, string text) =>
        Entries.Any(e => e.Level == level && e.Message.Contains(text, StringComparison.Ordinal));

    /// <summary>Waits for a line of that level that contains the text, and returns it.</summary>
    public LogEntry WaitFor(LogLevel level, string text, TimeSpan? timeout = null)
    {
        var deadline = new LoadScaledDeadline(timeout ?? DefaultWait);
        LogEntry? found = null;
        lock (_entries)
        {
            bool Seen()
            {
                foreach (var entry in _entries)
                {
                    if (entry.Level == level && entry.Message.Contains(text, StringComparison.Ordinal))
                    {
                        found = entry;
                        return true;
                    }
                }
                return false;
            }
            if (!deadline.WaitOn(_entries, Seen))
                throw new TimeoutException($"No {level} line containing \"{text}\" within {deadline.Limit.TotalSeconds:0.#} s. Lines: {string.Join(" | ", _entries)}");
        }
        return found!.Value;
    }

    void ILogSink.Write(in LogEntry entry)
    {
        lock (_entries)
        {
            _entries.Add(entry);
            Monitor.PulseAll(_entries);
        }
    }

    public void Dispose() => Log.RemoveSink(this);
}

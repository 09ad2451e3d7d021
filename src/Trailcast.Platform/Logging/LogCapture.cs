using Trailcast.Platform.Scene;

namespace Trailcast.Platform.Logging;

/// <summary>
/// Collects log lines while it lives; tests use it to see what the engine logged. It gives the
/// flow that starts it a <see cref="StateScope"/> unless the flow has one, so it hears the lines of
/// that flow and of the threads it starts, and not those of a test running beside it.
/// </summary>
public sealed class LogCapture : ILogSink, IDisposable
{
    private readonly List<LogEntry> _entries = [];

    private LogCapture() => Log.AddSink(this);

    /// <summary>Starts capturing; dispose to stop.</summary>
    public static LogCapture Start()
    {
        StateScope.Isolate();
        return new LogCapture();
    }

    /// <summary>A snapshot of the lines captured so far, in order.</summary>
    public IReadOnlyList<LogEntry> Entries
    {
        get { lock (_entries) return _entries.ToArray(); }
    }

    public IEnumerable<string> Messages(LogLevel level) =>
        Entries.Where(e => e.Level == level).Select(e => e.Message);

    public bool Contains(LogLevel level, string messageStart) =>
        Entries.Any(e => e.Level == level && e.Message.StartsWith(messageStart, StringComparison.Ordinal));

    public void Clear()
    {
        lock (_entries) _entries.Clear();
    }

    void ILogSink.Write(in LogEntry entry)
    {
        lock (_entries) _entries.Add(entry);
    }

    public void Dispose() => Log.RemoveSink(this);
}

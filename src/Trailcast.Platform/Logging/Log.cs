using Trailcast.Platform.Scene;

namespace Trailcast.Platform.Logging;

/// <summary>
/// The engine log: process-wide (one sink list for each <see cref="StateScope"/>, a test's, else
/// one for the process), callable from any thread. Host callbacks and plug-in threads log too, so
/// the sink list is copy-on-write and each write reads one snapshot.
/// </summary>
public static class Log
{
    private static readonly Scoped<SinkList> s_sinks = new(static () => new SinkList());

    /// <summary>Adds a sink; every later line reaches it.</summary>
    public static void AddSink(ILogSink sink)
    {
        var list = s_sinks.Value;
        lock (list)
            list.Sinks = [.. list.Sinks, sink];
    }

    /// <summary>Removes a sink added before; unknown sinks are ignored.</summary>
    public static void RemoveSink(ILogSink sink)
    {
        var list = s_sinks.Value;
        lock (list)
            list.Sinks = Array.FindAll(list.Sinks, s => !ReferenceEquals(s, sink));
    }

    public static void Info(string message) => Write(LogLevel.Info, message);

    /// <summary>An information line that a person at the terminal wants to see, not only the log file.</summary>
    public static void Notice(string message) => Write(new LogEntry(LogLevel.Info, message, IsNotice: true));

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Reports a failure that nobody caught, the way the engine reports it: an error line with the exception's type and message.</summary>
    public static void Exception(Exception exception) =>
        Write(LogLevel.Error, $"{exception.GetType().Name}: {exception.Message}");

    public static void Write(LogLevel level, string message) => Write(new LogEntry(level, message));

    private static void Write(in LogEntry entry)
    {
        foreach (var sink in s_sinks.Value.Sinks)
            sink.Write(entry);
    }

    private sealed class SinkList
    {
        public volatile ILogSink[] Sinks = [];
    }
}

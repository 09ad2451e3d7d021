/*
 * Drops entries below a minimum level and writes the rest to standard error, one thread at a time.
 */
namespace Trailcast.Platform.Logging;

/// <summary>Writes log lines to standard error, prefixed with their level.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    private readonly object _lock = new();
    private readonly LogLevel _minimum;

    public ConsoleLogSink(LogLevel minimum = LogLevel.Info) => _minimum = minimum;

    public void Write(in LogEntry entry)
    {
        // Levels compare by declaration order: a minimum of Warning drops only Info.
        if (entry.Level < _minimum)
            return;
        var prefix = entry.Level switch { LogLevel.Warning => "W", LogLevel.Error => "E", _ => "I" };
        lock (_lock)
            Console.Error.WriteLine($"{prefix} {entry.Message}");
    }
}

namespace Trailcast.Platform.Logging;

/// <summary>
/// One line of the engine log. <see cref="IsNotice"/> marks an information line a person at the
/// terminal wants to see (what plays, which host, where files go); the rest is for the log file.
/// </summary>
public readonly record struct LogEntry(LogLevel Level, string Message, bool IsNotice = false)
{
    public override string ToString() => $"[{Level}] {Message}";
}

namespace Trailcast.Platform.Logging;

/// <summary>Receives every log line. Called on whichever thread logged, so implementations are thread-safe.</summary>
public interface ILogSink
{
    void Write(in LogEntry entry);
}

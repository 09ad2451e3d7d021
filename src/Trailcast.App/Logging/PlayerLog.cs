using System.Globalization;
using Serilog;
using Serilog.Events;
using Trailcast.Platform.Logging;
using Log = Trailcast.Platform.Logging.Log;

namespace Trailcast.App.Logging;

/// <summary>
/// Where the engine log goes in the player: every line to a log file, rotated by size and kept to a
/// few files; to the terminal (standard error) the lines a person wants: warnings, errors and
/// notices, or every line when verbose. The file is written on a thread of its own, so a disk that
/// stalls never holds a frame; lines beyond its buffer are dropped rather than waited for.
/// </summary>
public sealed class PlayerLog : ILogSink, IDisposable
{
    /// <summary>The size at which the log file is rotated.</summary>
    public const long FileSizeLimitBytes = 10 * 1024 * 1024;

    /// <summary>How many log files are kept: the current one and the newest rotated ones.</summary>
    public const int RetainedFiles = 5;

    private const string LineTemplate = "{Level:u1} {Text:l}{NewLine}";
    private const string FileLineTemplate = "{Timestamp:yyyy-MM-dd HH:mm:ss.fff} " + LineTemplate;

    private readonly Serilog.Core.Logger _file;
    private readonly Serilog.Core.Logger _terminal;
    private readonly bool _verbose;

    private PlayerLog(string path, bool verbose, long fileSizeLimitBytes)
    {
        FilePath = path;
        _verbose = verbose;
        _file = new LoggerConfiguration()
            .MinimumLevel.Verbose()
            .WriteTo.Async(to => to.File(path, outputTemplate: FileLineTemplate, fileSizeLimitBytes: fileSizeLimitBytes,
                rollOnFileSizeLimit: true, retainedFileCountLimit: RetainedFiles, formatProvider: CultureInfo.InvariantCulture),
                blockWhenFull: false)
            .CreateLogger();
        _terminal = new LoggerConfiguration()
            .MinimumLevel.Verbose()
            .WriteTo.Console(outputTemplate: LineTemplate, standardErrorFromLevel: LogEventLevel.Verbose, formatProvider: CultureInfo.InvariantCulture)
            .CreateLogger();
    }

    /// <summary>The log file's path.</summary>
    public string FilePath { get; }

    /// <summary>Starts logging to the file and the terminal (standard error) and adds itself to the engine log.</summary>
    public static PlayerLog Open(string path, bool verbose, long fileSizeLimitBytes = FileSizeLimitBytes)
    {
        var log = new PlayerLog(path, verbose, fileSizeLimitBytes);
        Log.AddSink(log);
        return log;
    }

    public void Write(in LogEntry entry)
    {
        var level = entry.Level switch
        {
            LogLevel.Warning => LogEventLevel.Warning,
            LogLevel.Error => LogEventLevel.Error,
            _ => LogEventLevel.Information,
        };
        // The text is a property, not a template: braces in a line are text.
        _file.Write(level, "{Text:l}", entry.Message);
        if (_verbose || entry.IsNotice || entry.Level >= LogLevel.Warning)
            _terminal.Write(level, "{Text:l}", entry.Message);
    }

    /// <summary>Leaves the engine log and writes out what the file has not yet been given.</summary>
    public void Dispose()
    {
        Log.RemoveSink(this);
        _file.Dispose();
        _terminal.Dispose();
    }
}

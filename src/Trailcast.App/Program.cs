/*
 * Dispatches on the first argument: export, route and history run their command and return its
 * exit code, and anything else is parsed as player options. Only the player path opens the log
 * file, which stays open until the session returns. Exit code 2 means a usage error and 3 an
 * unreachable host.
 */
using Trailcast.App;
using Trailcast.App.Commands;
using Trailcast.App.Logging;
using Trailcast.Platform.Logging;

PlayerOptions options;
try
{
    // The commands a person runs beside the player print to the terminal only.
    if (args.Length > 0 && args[0] == "export")
    {
        Log.AddSink(new ConsoleLogSink());
        return ExportCommand.Run(args[1..], Console.Out);
    }
    if (args.Length > 0 && args[0] == "route")
        return RouteCommand.Run(args[1..], Spectre.Console.AnsiConsole.Console);
    if (args.Length > 0 && args[0] == "history")
    {
        Log.AddSink(new ConsoleLogSink());
        return HistoryCommand.Run(args[1..], Spectre.Console.AnsiConsole.Console);
    }
    options = CommandLine.Parse(args);
}
catch (UsageException exception)
{
    Console.Error.WriteLine($"trailcast: {exception.Message}");
    return 2;
}
if (options.ShowHelp)
{
    Console.WriteLine(CommandLine.Usage);
    return 0;
}
using var log = PlayerLog.Open(options.LogPath ?? PlayerOptions.DefaultLogPath(options.DataDirectory), options.Verbose);
Log.Notice($"[Player] Logging to {log.FilePath}.");
// Options that parsed can still fail here, for instance when the session cannot use the data
// folder, hence a second usage handler.
try
{
    return PlayerSession.Run(options);
}
catch (UsageException exception)
{
    Console.Error.WriteLine($"trailcast: {exception.Message}");
    return 2;
}
catch (HostUnreachableException exception)
{
    Console.Error.WriteLine($"trailcast: {exception.Message}");
    return 3;
}

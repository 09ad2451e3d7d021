using Trailcast.App;
using Trailcast.App.Commands;
using Trailcast.Platform.Logging;

try
{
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
    var options = CommandLine.Parse(args);
    if (options.ShowHelp)
    {
        Console.WriteLine(CommandLine.Usage);
        return 0;
    }
    Log.AddSink(new ConsoleLogSink());
    return PlayerSession.Run(options);
}
catch (UsageException exception)
{
    Console.Error.WriteLine($"trailcast: {exception.Message}");
    return 2;
}

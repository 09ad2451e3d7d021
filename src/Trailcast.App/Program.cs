/*
 * Turns the command line into an exit code: 0 for help, 2 for a usage error, otherwise the
 * session's result.
 */
using Trailcast.App;
using Trailcast.Platform.Logging;

try
{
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

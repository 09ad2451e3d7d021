using Trailcast.App;
using Trailcast.App.Logging;
using Trailcast.Platform.Logging;

PlayerOptions options;
try
{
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

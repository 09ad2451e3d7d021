/*
 * Prints the kept workouts of a data folder as a table. Run reads the arguments, asks
 * WorkoutHistory for the entries, mentions a rebuilt index, and formats one row per entry in the
 * order received. Numbers and dates use the invariant culture, so the output does not change with
 * the locale.
 */
using System.Globalization;
using Ostrel;
using Spectre.Console;
using Trailcast.App.History;

namespace Trailcast.App.Commands;

/// <summary>`trailcast history [--data-dir DIR]`: the kept workouts, newest first.</summary>
public static class HistoryCommand
{
    public const string Usage = """
        Usage: trailcast history [--data-dir DIR]

        Lists the kept workouts, newest first: date, route, time, distance, average speed (or
        power on a bike) and heart rate. The list comes from an index in the data folder
        (history.sqlite), made anew from the run files whenever it is missing or damaged.
        """;

    public static int Run(IReadOnlyList<string> args, IAnsiConsole console)
    {
        var dataDirectory = PlayerOptions.DefaultDataDirectory();
        for (var i = 0; i < args.Count; i++)
        {
            switch (args[i])
            {
                case "--data-dir":
                    // The throw is part of the conditional, so a missing value is reported before
                    // GetFullPath runs.
                    dataDirectory = Path.GetFullPath(i + 1 < args.Count ? args[++i] : throw new UsageException("--data-dir needs a value."));
                    break;
                case "--help" or "-h":
                    console.WriteLine(Usage);
                    return 0;
                default:
                    throw new UsageException($"history: unknown argument '{args[i]}'. Try trailcast history --help.");
            }
        }
        var history = new WorkoutHistory(dataDirectory);
        // rebuilt carries the reason for a rebuild, or null when there is none to report.
        var entries = history.Read(out var rebuilt);
        // The note speaks of a new index, so it is shown only if an index file is really there
        // after the read. The reason is escaped because square brackets in it would be taken as
        // markup.
        if (rebuilt is not null && File.Exists(history.IndexPath))
            console.MarkupLine($"[grey]The history index is made anew from the run files: {Markup.Escape(rebuilt)}.[/]");
        if (entries.Count == 0)
        {
            // An empty history is a normal result with exit code 0. WriteLine prints the path
            // literally, where MarkupLine would interpret brackets in it.
            console.WriteLine($"No workouts are kept in {dataDirectory} yet.");
            return 0;
        }
        var table = new Table().Border(TableBorder.Rounded).AddColumns("Date", "Route", "Time", "Distance", "Average", "Heart rate");
        foreach (var entry in entries)
        {
            // AddRow parses its strings as markup, hence the escaped route name. Seconds are
            // rounded first because the time format cuts fractions off: 59.6 s shows as 0:01:00,
            // not 0:00:59. The average is in watts only for indoor cycling with a known power; a
            // ride without one falls back to km/h.
            table.AddRow(
                entry.StartUtc.ToLocalTime().ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture),
                Markup.Escape(entry.Route ?? "-"),
                TimeSpan.FromSeconds(Math.Round(entry.Seconds)).ToString(@"h\:mm\:ss", CultureInfo.InvariantCulture),
                (entry.Metres / 1000).ToString("0.00", CultureInfo.InvariantCulture) + " km",
                entry.Sport == RunSport.IndoorCycling && entry.AveragePower is { } power
                    ? power.ToString("0", CultureInfo.InvariantCulture) + " W"
                    : entry.AverageSpeedKmh.ToString("0.0", CultureInfo.InvariantCulture) + " km/h",
                entry.AverageHeartRate is { } heart ? heart.ToString("0", CultureInfo.InvariantCulture) + " bpm" : "-");
        }
        console.Write(table);
        return 0;
    }
}

/*
 * Converts one kept run file into a FIT file, a TCX file or both. Run reads the arguments, settles
 * the output paths, loads the run through WorkoutExport with a lookup into the route library, and
 * then writes each requested format. Bad arguments, an unusable run and a failed write all leave
 * as UsageException; otherwise the exit code is 0.
 */
using Ostrel;
using Ostrel.Export;
using Trailcast.App.Routes;

namespace Trailcast.App.Commands;

/// <summary>
/// `trailcast export RUN.bin [--fit OUT.fit] [--tcx OUT.tcx]`: a kept run file, finished or
/// recovered, as the files training logs import. Without an output it writes the FIT file beside
/// the run file. A command line or run file it cannot use throws <see cref="UsageException"/>.
/// </summary>
public static class ExportCommand
{
    public const string Usage = """
        Usage: trailcast export RUN.bin [--fit OUT.fit] [--tcx OUT.tcx] [--data-dir DIR]

        Writes a kept run file (run.bin, a run-recovered-*.bin, a run the simulator kept) as a FIT
        activity file, a TCX file or both. Its details (heart rate, cadence, power, grade,
        calories, intervals) come from the .details file beside it when there is one. Without
        --fit or --tcx the FIT file goes beside the run file, as RUN.fit. A workout on a route of
        the library (in DIR) that has a GPS track exports with the positions along it.
        """;

    /// <summary>
    /// Messages go to the given writer instead of straight to the console. Help returns as soon as
    /// it is met, so arguments after it are not checked.
    /// </summary>
    public static int Run(IReadOnlyList<string> args, TextWriter output)
    {
        string? runFile = null, fit = null, tcx = null;
        var dataDirectory = PlayerOptions.DefaultDataDirectory();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string Value() => i + 1 < args.Count ? args[++i] : throw new UsageException($"{arg} needs a file name.");
            switch (arg)
            {
                case "--help" or "-h":
                    output.WriteLine(Usage);
                    return 0;
                case "--fit":
                    fit = Value();
                    break;
                case "--tcx":
                    tcx = Value();
                    break;
                case "--data-dir":
                    dataDirectory = Path.GetFullPath(Value());
                    break;
                // Must stay below the named options, which also start with a dash. A run file
                // whose name starts with one can be given as ./-name.bin.
                case var option when option.StartsWith('-'):
                    throw new UsageException($"export: unknown option '{option}'. Try trailcast export --help.");
                default:
                    if (runFile is not null)
                        throw new UsageException($"export takes one run file, not '{runFile}' and '{arg}'.");
                    runFile = arg;
                    break;
            }
        }
        if (runFile is null)
            throw new UsageException("export needs a run file: trailcast export RUN.bin [--fit OUT.fit] [--tcx OUT.tcx].");
        // The default applies only when neither output is named: kept/run.bin becomes
        // kept/run.fit. With --tcx alone no FIT file is written.
        if (fit is null && tcx is null)
            fit = Path.ChangeExtension(runFile, ".fit");
        var library = new RouteLibrary(dataDirectory);
        // Load answers null and puts the reason in problem when it cannot use the run. The
        // callback lets it ask for the positions of a route, which are looked up in the library of
        // the chosen data folder.
        var track = WorkoutExport.Load(runFile, out var problem, route => RouteTrackPositions.Of(library, route))
            ?? throw new UsageException($"export: {runFile} cannot be used: {problem}.");
        try
        {
            if (fit is not null)
            {
                // Each file is reported right after it is written. If the TCX file then fails, the
                // user has already been told that the FIT file exists.
                WorkoutExport.WriteFit(track, fit);
                output.WriteLine($"Wrote {fit}");
            }
            if (tcx is not null)
            {
                WorkoutExport.WriteTcx(track, tcx);
                output.WriteLine($"Wrote {tcx}");
            }
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            throw new UsageException($"export: the file cannot be written: {exception.Message}");
        }
        // Missing details are not an error: the files are written and the exit code stays 0, and
        // this note only explains why they hold less.
        if (!track.HasDetails)
            output.WriteLine($"{RunDetails.PathFor(runFile)} is missing or unusable: the export has time, distance and speed only.");
        return 0;
    }
}

/*
 * Manages the route library from the command line. Run takes out --data-dir, opens the library in
 * that folder and hands over to adding, listing or removing. Adding runs a long import under a
 * progress display, with signal handlers that cancel it through a token; the nested progress class
 * turns the import's callbacks into Spectre tasks. Faults in the arguments are thrown as
 * UsageException, while exit codes are returned.
 */
using System.Globalization;
using System.Runtime.InteropServices;
using Spectre.Console;
using Trailcast.App.Routes;

namespace Trailcast.App.Commands;

/// <summary>
/// `trailcast route add|list|remove`: the route library in the data folder. A command line or a
/// route it cannot use throws <see cref="UsageException"/> (exit 2); an import interrupted with
/// Ctrl-C leaves the library as it was and exits with 130.
/// </summary>
public static class RouteCommand
{
    public const string Usage = """
        Usage: trailcast route add VIDEO [--gpx TRACK.gpx] [--name NAME] [--offset SECONDS] [--replace] [--fine-field]
               trailcast route list
               trailcast route remove NAME
               (each also takes --data-dir DIR; default $XDG_DATA_HOME/trailcast)

        add      prepares a video as a route of the library: the motion field, the distance marks
                 and elevations from its GPS track (true pace and terrain), a poster frame and the
                 description. --offset says how many seconds into the video the track's first
                 point was filmed (negative when the track started first). Without --gpx the
                 route plays at the pace rule, on the level. --fine-field writes a motion field
                 with a grid twice as fine each way: small fast things (a ball, a bird) move more
                 smoothly in slow playback, the video is a fifth larger and takes longer to
                 prepare. Ctrl-C stops it and keeps nothing.
        list     prints the library: name, length, distance, climb, motion field, GPS track
        remove   takes a route out of the library

        Play one with: trailcast --route NAME
        """;

    /// <summary>The exit code of an import that was interrupted.</summary>
    public const int Interrupted = 130;

    /// <summary>
    /// Takes --data-dir out in a first pass, so it may stand before or after the subcommand:
    /// --data-dir DIR list leaves just list in rest. The subcommands therefore never see that
    /// option.
    /// </summary>
    public static int Run(IReadOnlyList<string> args, IAnsiConsole console)
    {
        var rest = new List<string>();
        var dataDirectory = PlayerOptions.DefaultDataDirectory();
        for (var i = 0; i < args.Count; i++)
        {
            if (args[i] == "--data-dir")
                dataDirectory = Path.GetFullPath(i + 1 < args.Count ? args[++i] : throw new UsageException("--data-dir needs a value."));
            else
                rest.Add(args[i]);
        }
        var library = new RouteLibrary(dataDirectory);
        // FirstOrDefault gives null for an empty list, which the help case below handles.
        switch (rest.FirstOrDefault())
        {
            case "add":
                return Add(rest[1..], library, console);
            case "list":
                if (rest.Count > 1)
                    throw new UsageException("route list takes no arguments.");
                return List(library, console);
            case "remove":
                if (rest.Count != 2)
                    throw new UsageException("route remove takes one route name: trailcast route remove NAME.");
                // Remove answers false when no route has that name, which is treated as a usage
                // fault and not as a quiet success.
                if (!library.Remove(rest[1]))
                    throw new UsageException($"there is no route named '{rest[1]}' in the library (trailcast route list shows them).");
                console.MarkupLine($"Removed the route [bold]{Markup.Escape(rest[1])}[/].");
                return 0;
            case "--help" or "-h" or null:
                console.WriteLine(Usage);
                // The same text serves two cases: no subcommand at all counts as a wrong command
                // line and returns 2, while help that was asked for returns 0.
                return rest.Count == 0 ? 2 : 0;
            default:
                throw new UsageException($"route takes add, list or remove, not '{rest[0]}'. Try trailcast route --help.");
        }
    }

    /// <summary>
    /// Reads the arguments, runs the import and reports the new route. Only cancellation is caught
    /// here; other exceptions from the import pass to the caller.
    /// </summary>
    private static int Add(IReadOnlyList<string> args, RouteLibrary library, IAnsiConsole console)
    {
        string? video = null, gpx = null, name = null;
        var offset = 0.0;
        var replace = false;
        var fineField = false;
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string Value() => i + 1 < args.Count ? args[++i] : throw new UsageException($"{arg} needs a value.");
            switch (arg)
            {
                case "--gpx":
                    gpx = Value();
                    break;
                case "--name":
                    name = Value();
                    break;
                case "--offset":
                    var text = Value();
                    // Negative values and zero are valid. --offset -3.5 works because Value takes
                    // the next argument without looking at its dash. NaN and the infinities parse
                    // as doubles, so they are refused separately.
                    if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out offset) || !double.IsFinite(offset))
                        throw new UsageException($"--offset takes a number of seconds, not '{text}'.");
                    break;
                case "--replace":
                    replace = true;
                    break;
                case "--fine-field":
                    fineField = true;
                    break;
                // The length test lets a lone dash through to the default case, where it counts as
                // the video's name.
                case var option when option.StartsWith('-') && option.Length > 1:
                    throw new UsageException($"route add: unknown option '{option}'. Try trailcast route --help.");
                default:
                    if (video is not null)
                        throw new UsageException($"route add takes one video, not '{video}' and '{arg}'.");
                    video = arg;
                    break;
            }
        }
        if (video is null)
            throw new UsageException("route add needs a video: trailcast route add VIDEO [--gpx TRACK.gpx] [--name NAME] [--offset SECONDS] [--replace] [--fine-field].");

        // Declared before the two registrations because using variables are disposed in reverse
        // order: the handlers are unregistered first, and the source they cancel goes last.
        using var cancellation = new CancellationTokenSource();
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Cancel);
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Cancel);
        void Cancel(PosixSignalContext context)
        {
            // Suppresses the signal's default action, which would end the process. The import can
            // then stop by itself at the token and reach the catch below.
            context.Cancel = true;
            cancellation.Cancel();
        }

        var request = new RouteImportRequest(video, gpx, name, offset, replace, fineField);
        LibraryRoute? route = null;
        try
        {
            // Start blocks until the import returns, so route is set once this statement ends
            // normally. AutoClear(false) leaves the finished bars on the screen.
            console.Progress()
                .AutoClear(false)
                .Columns(new TaskDescriptionColumn { Alignment = Justify.Left }, new ProgressBarColumn(), new PercentageColumn(), new RemainingTimeColumn(), new SpinnerColumn())
                .Start(context => route = new RouteImport(library).Run(request, new SpectreImportProgress(context), cancellation.Token));
        }
        catch (OperationCanceledException)
        {
            // Ctrl-C and SIGTERM share the token, so both end here with the same exit code.
            console.MarkupLine("[yellow]Interrupted: nothing was added to the library.[/]");
            return Interrupted;
        }
        var about = route!.About;
        // Quoted runs before Escape: the quotes belong to the command to be typed, while escaping
        // only protects the text from the markup parser.
        console.MarkupLine($"Added the route [bold]{Markup.Escape(route.Name)}[/] ({Describe(about)}). Play it with: trailcast --route {Markup.Escape(Quoted(route.Name))}");
        return 0;
    }

    private static int List(RouteLibrary library, IAnsiConsole console)
    {
        var routes = library.List();
        // An empty library is not a fault; the message names its folder, so a wrong --data-dir is
        // easy to notice.
        if (routes.Count == 0)
        {
            console.WriteLine($"The route library ({library.Folder}) is empty; add one with trailcast route add VIDEO --gpx TRACK.gpx.");
            return 0;
        }
        var table = new Table().Border(TableBorder.Rounded)
            .AddColumns("Name", "Length", "Distance", "Climb", "Field", "Track");
        foreach (var route in routes)
        {
            // About can be null, and the route is listed all the same: its length shows as ?,
            // distance and climb as -, and the last two columns as no.
            var about = route.About;
            table.AddRow(
                Markup.Escape(route.Name),
                about is null ? "?" : Duration(about.DurationSeconds),
                about?.Metres is { } metres ? (metres / 1000).ToString("0.00", CultureInfo.InvariantCulture) + " km" : "-",
                about?.ClimbMetres is { } climb ? climb.ToString("0", CultureInfo.InvariantCulture) + " m" : "-",
                about is { HasField: true } ? "yes" : "no",
                about is { HasTrack: true } ? "yes" : "no");
        }
        console.Write(table);
        return 0;
    }

    /// <summary>
    /// Gives the text in brackets after a new route's name. For 5025 s, 25340 m and a climb of 312
    /// m it is 1:23:45, 25.34 km, 312 m of climb. A known distance without a climb counts as 0 m;
    /// no distance gives the pace rule text.
    /// </summary>
    private static string Describe(RouteAbout? about) =>
        about is null ? "no details"
        : Duration(about.DurationSeconds) + (about.Metres is { } metres
            ? string.Create(CultureInfo.InvariantCulture, $", {metres / 1000:0.00} km, {about.ClimbMetres ?? 0:0} m of climb")
            : ", no GPS track: the pace rule, on the level");

    /// <summary>
    /// Rounds to whole seconds, since the format would cut the fraction off, and shows hours only
    /// from 3600 s up: 754.6 becomes 12:35 and 5025 becomes 1:23:45.
    /// </summary>
    private static string Duration(double seconds) =>
        TimeSpan.FromSeconds(Math.Round(seconds)).ToString(seconds >= 3600 ? @"h\:mm\:ss" : @"m\:ss", CultureInfo.InvariantCulture);

    /// <summary>
    /// Keeps a name with spaces together as one argument when the printed command is copied into a
    /// shell.
    /// </summary>
    private static string Quoted(string name) => name.Contains(' ') ? "\"" + name + "\"" : name;

    // The stage as a task of its own, and the motion field's frames with the time left.
    private sealed class SpectreImportProgress(ProgressContext context) : IRouteImportProgress
    {
        /// <summary>
        /// The stage now running; null before the first one and while the motion field is prepared.
        /// </summary>
        private ProgressTask? _stage;
        /// <summary>
        /// The motion field's bar, null until a total has been announced.
        /// </summary>
        private ProgressTask? _frames;

        /// <summary>
        /// A new stage also marks the end of the one before, whose bar is stopped and filled. There
        /// is no such call after the last stage.
        /// </summary>
        public void Stage(string stage)
        {
            _stage?.StopTask();
            if (_stage is not null)
                _stage.Value = _stage.MaxValue;
            // The motion field gets no stage bar because Frames draws one with a count. The
            // comparison is with the exact text the import passes, so rewording that stage on one
            // side alone would bring up a second bar.
            _stage = stage == "Preparing the motion field" ? null : context.AddTask(stage, maxValue: 1);
        }

        public void Frames(int done, int? total)
        {
            // Each call with a total adds a new bar, so the total belongs in one call and later
            // calls pass null. Until a total has come, the calls draw nothing.
            if (total is { } frames)
                _frames = context.AddTask($"Motion field: 0/{frames} frames", maxValue: frames);
            if (_frames is null)
                return;
            // More frames may arrive than were announced. With 310 done of 300 the bar holds at
            // 300 while the text shows 310/300.
            _frames.Value = Math.Min(done, _frames.MaxValue);
            _frames.Description = $"Motion field: {done}/{(int)_frames.MaxValue} frames";
        }

        public void Done(int done)
        {
            if (_frames is null)
                return;
            // Replaces the announced total with the real count, so 290 frames of an announced 300
            // end at 100 percent. The maximum is at least 1 to avoid an empty range, and is set
            // before the value so that a higher count is not measured against the old limit.
            _frames.MaxValue = Math.Max(done, 1);
            _frames.Value = done;
            _frames.Description = $"Motion field: {done} frames";
            _frames.StopTask();
        }
    }
}

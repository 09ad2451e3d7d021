/*
 * Turns the player's argument list into one PlayerOptions value. Parse walks the arguments from
 * left to right and replaces its options with a changed copy at each step, while small helpers
 * check hosts, addresses, output files and window sizes. What depends on more than one option
 * waits until the loop is over, because options may come in any order: first the contradictions,
 * then the launch extras, and last the route, which is stored among the extras. A value that fails
 * a check ends the parse with a UsageException, the type the subcommands throw too.
 */
using System.Globalization;
using Trailcast.Platform.Backend;
using Trailcast.Platform.Interop;
using Trailcast.Platform.Interop.HostLink;
using Trailcast.Platform.Scene;
using Trailcast.App.Routes;

namespace Trailcast.App;

/// <summary>Parses the player's command line. A fault throws <see cref="UsageException"/> with a message for the user.</summary>
public static class CommandLine
{
    /// <summary>
    /// The option names, accepted values and defaults are written out here by hand, and nothing
    /// ties them to the switch in Parse. A change to an option there needs the same change in this
    /// text.
    /// </summary>
    public const string Usage = """
        Usage: trailcast [options]
               trailcast route add VIDEO [--gpx TRACK.gpx] [--name NAME] [--offset SECONDS] [--replace] [--fine-field]
               trailcast route list | route remove NAME
               trailcast export RUN.bin [--fit OUT.fit] [--tcx OUT.tcx]
               trailcast history

        Plays a route video at the exerciser's pace and shows the live workout over it. A
        finished workout leaves run.bin, run.details and run.fit in the data folder; `export`
        turns any kept run file into FIT or TCX (trailcast export --help).

        Host:
          --host sim              the built-in console simulator (default)
          --host tcp://127.0.0.1:PORT
                                  an external host listening on a loopback port (docs/host-link.md)
          --host ble              a real treadmill or bike over Bluetooth (its Fitness Machine
                                  service, through BlueZ), with a heart-rate strap if there is one
                                  (docs/equipment.md)
          --ble-machine ADDRESS   with --host ble: the machine to use (AA:BB:CC:DD:EE:FF), without
                                  looking for others; the last one used is taken when not given
          --ble-hr ADDRESS        with --host ble: the heart-rate strap to use
          --host none             no host: nothing drives the workout, so it stays stopped at
                                  zero; the drawer, the radio and the metric settings answer
                                  with demonstration data
          --sim treadmill|bike    the machine the simulator pretends to be (default treadmill);
                                  as a bike it passes a bike host's extras (work_type=2, a bottom
                                  bar with cadence, resistance and watts) unless --extra says else
          --device tablet|phone   what the simulator tells the player the device is (default
                                  tablet): the equipment modes' instructions follow its layout
          --no-ghost              with the simulator: do not race the last run it kept (it keeps
                                  every run it receives and shows the route strip and a looping route)

        Launch configuration:
          --route NAME|PATH       play a route of the library (trailcast route list), a prepared
                                  route's description (.json) or a plain video (no motion field);
                                  the simulator races the last run on that route
          --extras FILE.json      launch extras from a JSON object (true/false, numbers, strings,
                                  arrays of integers)
          --extra KEY=VALUE       one launch extra; VALUE is read as JSON when it is JSON, else as
                                  text (repeatable; wins over --extras)
          --data-dir DIR          folder for the run file (default: $XDG_DATA_HOME/trailcast)
          --export tcx            also write the finished workout as run.tcx (the launch extra
                                  exports_tcx=true)
          --network none|mobile|lan
                                  the network the player sees instead of the real one (to try
                                  the network alert, which a streamed route raises; with the
                                  simulator, N changes it while running)

        Window:
          --window WIDTHxHEIGHT   window size (default: the largest 16:9 window the screen holds; resizable)
          --fullscreen            cover the whole screen at its own size
          --headless              no window (for scripted hosts)

        Log:
          --log FILE              the log file (default: trailcast.log in the data folder's logs
                                  folder; kept to a few files of bounded size)
          --verbose               print every log line to the terminal too (otherwise it shows
                                  warnings, errors and what is playing, the host, where the log and
                                  the run file are, and a summary at the end)

        Running:
          --quit-after SECONDS    quit with the normal teardown after that much real time
          --screenshot FILE.png   write the last frame when quitting
          --log-frame-rate SECONDS
                                  log the frames shown in each span of that much real time
          --screen workout|dashboard|perf-test|ui-gallery
                                  the workout (default); the dashboard, with the speed from the
                                  console or, with the extra uses_manual_input=true, set by hand;
                                  the video decoder's test panel: pick a rate, compare the
                                  position it should reach with the decoder's; or the interface
                                  toolkit's pieces side by side, to look at and take screenshots of
          --dump-ui FILE.json     write the interface tree (names, visibility, opacity,
                                  window rectangles) when quitting
          --help                  show this text

        Exit codes: 0 after a normal quit, 1 when the window cannot open, 2 for a command line
        or extras file it cannot use, 3 when the host cannot be reached.
        """;

    /// <summary>
    /// Stops at the first fault it meets, so one message is reported per run. An option given twice
    /// keeps its last value, except --extra, whose values pile up. Some options touch the disk
    /// while they are read: the output files are probed here, and the extras file is read near the
    /// end.
    /// </summary>
    public static PlayerOptions Parse(IReadOnlyList<string> args)
    {
        var options = new PlayerOptions();
        // The extras file, the route and the extra pairs are only collected in the loop. They
        // depend on each other and on the data folder, which a later argument may still change.
        var extrasFile = (string?)null;
        var route = (string?)null;
        var extraPairs = new List<string>();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            // Takes the next argument and moves the loop's own index, so the loop goes on after
            // the value. With --host ble --headless, the call at index 0 returns ble and leaves i
            // at 1, and the next round reads --headless. Call it once per option. The value is not
            // examined for a leading dash: --log --verbose takes --verbose as the file name.
            string Value() => i + 1 < args.Count ? args[++i] : throw new UsageException($"{arg} needs a value.");
            switch (arg)
            {
                case "--help" or "-h":
                    // Help is only noted and reading goes on, so a fault elsewhere still wins:
                    // --help --bogus throws instead of showing the text.
                    options = options with { ShowHelp = true };
                    break;
                case "--host":
                    options = ParseHost(options, Value());
                    break;
                case "--sim":
                    options = options with
                    {
                        Machine = Value() switch
                        {
                            "treadmill" => SimulatedMachine.Treadmill,
                            "bike" => SimulatedMachine.Bike,
                            var other => throw new UsageException($"--sim takes treadmill or bike, not '{other}'."),
                        },
                    };
                    break;
                case "--device":
                    options = options with
                    {
                        SimulatesTablet = Value() switch
                        {
                            "tablet" => true,
                            "phone" => false,
                            var other => throw new UsageException($"--device takes tablet or phone, not '{other}'."),
                        },
                    };
                    break;
                case "--ble-machine":
                    // Stored in normalized form, not as typed. Whether the host is Bluetooth
                    // cannot be checked yet, since --host may still follow.
                    options = options with { BluetoothMachine = BluetoothAddress(arg, Value()) };
                    break;
                case "--ble-hr":
                    options = options with { BluetoothHeartRate = BluetoothAddress(arg, Value()) };
                    break;
                case "--no-ghost":
                    options = options with { RacesKeptRun = false };
                    break;
                case "--extras":
                    extrasFile = Value();
                    break;
                case "--route":
                    // Resolved only after the loop: in --route NAME --data-dir DIR the library
                    // folder is not known at this point.
                    route = Value();
                    break;
                case "--extra":
                    extraPairs.Add(Value());
                    break;
                case "--export":
                    var format = Value();
                    if (format != "tcx")
                        throw new UsageException($"--export takes tcx (the FIT file is always written), not '{format}'.");
                    // Put at the front so that it is applied before the --extra pairs, wherever
                    // --export stands on the line. It still comes after the extras file, since
                    // LoadExtras applies the pairs last.
                    extraPairs.Insert(0, "exports_tcx=true");
                    break;
                case "--data-dir":
                    // Made absolute against the current folder at once. Whether the folder exists
                    // is not looked at here.
                    options = options with { DataDirectory = Path.GetFullPath(Value()) };
                    break;
                case "--network":
                    options = options with
                    {
                        Network = Value() switch
                        {
                            "none" => NetworkReachability.NotReachable,
                            "mobile" => NetworkReachability.ReachableViaCarrierDataNetwork,
                            "lan" => NetworkReachability.ReachableViaLocalAreaNetwork,
                            var other => throw new UsageException($"--network takes none, mobile or lan, not '{other}'."),
                        },
                    };
                    break;
                case "--window":
                    var (width, height) = ParseSize(Value());
                    options = options with { WindowSize = new WindowSize(width, height) };
                    break;
                case "--fullscreen":
                    options = options with { Fullscreen = true };
                    break;
                case "--headless":
                    options = options with { Headless = true };
                    break;
                case "--quit-after":
                    var text = Value();
                    // The invariant culture makes the point the decimal sign whatever the user's
                    // locale: 1.5 is taken, 1,5 is not. The finite test is needed besides the sign
                    // test, because the parser also accepts NaN and infinity. NaN <= 0 is false,
                    // so NaN would otherwise pass as a positive number.
                    if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds) || seconds <= 0 || !double.IsFinite(seconds))
                        throw new UsageException($"--quit-after takes a positive number of seconds, not '{text}'.");
                    options = options with { QuitAfterSeconds = seconds };
                    break;
                case "--log-frame-rate":
                    var span = Value();
                    // Same rule as --quit-after: finite and above zero, so a span of 0 is refused.
                    if (!double.TryParse(span, NumberStyles.Float, CultureInfo.InvariantCulture, out var every) || every <= 0 || !double.IsFinite(every))
                        throw new UsageException($"--log-frame-rate takes a positive number of seconds, not '{span}'.");
                    options = options with { FrameRateLogSeconds = every };
                    break;
                case "--dump-ui":
                    options = options with { DumpUiPath = OutputFile(arg, Value()) };
                    break;
                case "--log":
                    options = options with { LogPath = OutputFile(arg, Value()) };
                    break;
                case "--verbose":
                    options = options with { Verbose = true };
                    break;
                case "--screen":
                    var screen = Value();
                    // The screen stays a plain string in the options, so a new screen has to be
                    // added to this list, to the message below and to the usage text.
                    if (screen is not ("workout" or "dashboard" or "perf-test" or "ui-gallery"))
                        throw new UsageException($"--screen takes workout, dashboard, perf-test or ui-gallery, not '{screen}'.");
                    options = options with { Screen = screen };
                    break;
                case "--screenshot":
                    options = options with { ScreenshotPath = OutputFile(arg, Value()) };
                    break;
                default:
                    // The player takes no positional arguments, so a bare file name ends here as
                    // well: a video is named with --route.
                    throw new UsageException($"Unknown option '{arg}'. Try --help.");
            }
        }
        // The ?? yields whichever address was given, so a single test covers both options. It
        // stands after the loop so that --ble-machine may come before --host ble.
        if ((options.BluetoothMachine ?? options.BluetoothHeartRate) is not null && options.Host != HostKind.Bluetooth)
            throw new UsageException("--ble-machine and --ble-hr go with --host ble.");
        if (options.ScreenshotPath is not null && options.Headless)
            throw new UsageException("--screenshot needs a window; it cannot be combined with --headless.");
        // WindowSize stays null unless --window was given, which is how an explicit size is told
        // from the default one.
        if (options.Fullscreen && options.WindowSize is not null)
            throw new UsageException("--fullscreen and --window contradict each other: the full screen has the screen's own size. Give one of them.");
        // Read after the checks above, so contradictory options are reported before the extras
        // file is opened.
        var extras = LoadExtras(extrasFile, extraPairs);
        if (route is not null)
        {
            // The route is about to be written to this same key. Testing first catches a
            // video_info from the file as well as one from --extra, instead of silently choosing
            // between two videos.
            if (extras.Contains("video_info"))
                throw new UsageException("--route and the extra video_info both say what to play; give one of them.");
            // The data folder is final by now. The result is split in two: VideoInfo travels with
            // the launch extras, while Key is kept in the options as RouteKey.
            var choice = RouteChoice.Resolve(route, options.DataDirectory);
            extras = extras.WithString("video_info", choice.VideoInfo);
            options = options with { RouteKey = choice.Key };
        }
        return options with { Extras = extras };
    }

    /// <summary>
    /// Returns a changed copy of the options. Only the tcp form sets HostAddress, and the other
    /// forms leave that property as it was, so Host is what says which kind is in use; after a tcp
    /// host followed by --host sim, the address is still there.
    /// </summary>
    private static PlayerOptions ParseHost(PlayerOptions options, string value)
    {
        if (value == "sim")
            return options with { Host = HostKind.Simulator };
        if (value == "none")
            return options with { Host = HostKind.None };
        if (value == "ble")
            return options with { Host = HostKind.Bluetooth };
        if (value.StartsWith("tcp://", StringComparison.Ordinal))
        {
            // The prefix only selects this branch. The endpoint parser judges the address and
            // port, and its own error text is passed on to the user.
            if (!HostLinkEndpoint.TryParse(value, out var endpoint, out var error))
                throw new UsageException($"--host {value}: {error}");
            return options with { Host = HostKind.Link, HostAddress = endpoint };
        }
        throw new UsageException($"--host takes sim, ble, none or tcp://127.0.0.1:PORT, not '{value}'.");
    }

    /// <summary>
    /// Normalize answers null for text it cannot read as an address, and that null becomes the
    /// usage error. The option name is passed in because two options share this check.
    /// </summary>
    private static string BluetoothAddress(string option, string value) =>
        Trailcast.Equipment.Bluetooth.Address.Normalize(value)
        ?? throw new UsageException($"{option} takes a Bluetooth address like AA:BB:CC:DD:EE:FF, not '{value}'.");

    // A file the player writes later (at quitting, or all along): its folder is checked now, so that a
    // run does not end without the file it was asked for.
    private static string OutputFile(string option, string value)
    {
        // Fixed to an absolute path now, so the file written later does not depend on the current
        // folder at that time.
        var path = Path.GetFullPath(value);
        if (Directory.Exists(path))
            throw new UsageException($"{option} {value}: that is a folder; give a file name.");
        // GetDirectoryName gives null for a root such as /, but a root is a folder and was refused
        // just above, hence the null-forgiving mark.
        var folder = Path.GetDirectoryName(path)!;
        if (!Directory.Exists(folder))
            throw new UsageException($"{option} {value}: the folder {folder} does not exist.");
        // A fresh GUID in the name keeps the probe from meeting an existing file, and CreateNew
        // would refuse to open one anyway.
        var probe = Path.Combine(folder, "." + Guid.NewGuid().ToString("N") + ".probe");
        try
        {
            // Creating a file is the test of write access, which looking at permission bits would
            // not settle. DeleteOnClose with the immediate Dispose takes the probe away again.
            // Only the folder is tried: a file already at the requested path is neither opened nor
            // changed.
            new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose).Dispose();
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            throw new UsageException($"{option} {value}: the folder {folder} cannot be written ({exception.Message}).");
        }
        return path;
    }

    /// <summary>
    /// Accepts exactly two numbers with x or X between them: 1280X720 gives (1280, 720), while
    /// 1280x720x2 has three parts and is refused.
    /// </summary>
    private static (int Width, int Height) ParseSize(string text)
    {
        var parts = text.Split('x', 'X');
        if (parts.Length == 2 &&
            int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var width) &&
            int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var height) &&
            width is >= 320 and <= 16384 && height is >= 240 and <= 16384)
            return (width, height);
        throw new UsageException($"--window takes WIDTHxHEIGHT, at least 320x240, not '{text}'.");
    }

    /// <summary>
    /// Builds the extras in layers: empty, then the file, then the pairs in list order. The pairs
    /// come last because the usage text promises that --extra wins over --extras. With neither
    /// source the result is LaunchExtras.Empty.
    /// </summary>
    private static LaunchExtras LoadExtras(string? file, List<string> pairs)
    {
        var extras = LaunchExtras.Empty;
        if (file is not null)
        {
            string json;
            // Reading a folder as a file would fail with an access error that hides the real
            // mistake, so it gets a message of its own.
            if (Directory.Exists(file))
                throw new UsageException($"The extras file '{file}' is a folder; --extras needs a JSON file.");
            try
            {
                // A missing file arrives here too, since FileNotFoundException is an IOException.
                // UnauthorizedAccessException is not one and has to be named separately.
                json = File.ReadAllText(file);
            }
            catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
            {
                throw new UsageException($"Cannot read the extras file '{file}': {exception.Message}");
            }
            try
            {
                // Parsed in a separate try so that the user can tell a file that cannot be read
                // from one whose content is wrong. The full stop is added to the message here, so
                // the parser's text should come without one.
                extras = LaunchExtras.ParseJsonObject(json);
            }
            catch (FormatException exception)
            {
                throw new UsageException($"The extras file '{file}' is not usable: {exception.Message}.");
            }
        }
        foreach (var pair in pairs)
        {
            try
            {
                // With returns the extended extras, so its result must be assigned. The pair that
                // --export adds passes through here as well.
                extras = extras.With(pair);
            }
            catch (FormatException exception)
            {
                throw new UsageException($"--extra {exception.Message}.");
            }
        }
        return extras;
    }
}

/// <summary>A command line the player cannot run with; the message is for the user.</summary>
public sealed class UsageException(string message) : Exception(message);

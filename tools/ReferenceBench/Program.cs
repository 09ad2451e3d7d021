/*
 * Compares the CPU, memory and playback rate of the player with those of mpv, case by case, on one
 * virtual screen. Options are read first, then the build, the route and the presence of mpv are
 * checked before the screen opens. Each run goes through the chosen cases and adds one table row
 * per case, and the table is printed after the last run. The exit code is 0 on success, 1 for a
 * BenchException and 2 for bad usage.
 */
using System.Globalization;
using Trailcast.TestSupport;
using Trailcast.Tools.ReferenceBench;

// ReferenceBench [--runs N] [--seconds S] [--settle S] [--cases paused,1.0,1.5,0.5] [--threads] [--route FILE.json]
// Needs the player built (./run or dotnet build -c Release, native/videoplugin/build.sh), the demo route,
// Xvfb, and for the reference column mpv (tools/ReferenceBench/install-reference.sh).
// dotnet run -c Release --project tools/ReferenceBench
var runs = 3;
var seconds = 10.0;
var settle = 8.0;
var cases = BenchCase.All;
string? routeFile = null;
// An option that takes a value matches only if another argument follows, so a trailing "--runs"
// ends in the usage message; ++a steps over the value.
for (var a = 0; a < args.Length; a++)
{
    if (args[a] == "--runs" && a + 1 < args.Length)
        runs = int.Parse(args[++a], CultureInfo.InvariantCulture);
    else if (args[a] == "--seconds" && a + 1 < args.Length)
        seconds = double.Parse(args[++a], CultureInfo.InvariantCulture);
    else if (args[a] == "--threads")
        Span.ThreadReport = Console.Out;
    else if (args[a] == "--settle" && a + 1 < args.Length)
        settle = double.Parse(args[++a], CultureInfo.InvariantCulture);
    else if (args[a] == "--route" && a + 1 < args.Length)
        routeFile = Path.GetFullPath(args[++a]);
    else if (args[a] == "--cases" && a + 1 < args.Length)
    {
        var wanted = args[++a].Split(',');
        // Names are compared as text with one decimal: "1.0" selects rate 1, "1" selects nothing.
        // The order stays that of BenchCase.All, whatever order was typed.
        cases = BenchCase.All.Where(c => wanted.Contains(c.Paused ? "paused" : c.Rate.ToString("0.0", CultureInfo.InvariantCulture))).ToArray();
    }
    else
    {
        Console.Error.WriteLine("usage: ReferenceBench [--runs N] [--seconds S] [--settle S] [--cases paused,1.0,1.5,0.5] [--threads] [--route FILE.json]");
        return 2;
    }
}

try
{
    var root = Repository.Root();
    var executable = Path.Combine(root, "src", "Trailcast.App", "bin", "Release", "net10.0", "trailcast");
    if (!File.Exists(executable) || !File.Exists(Path.Combine(Path.GetDirectoryName(executable)!, "libVideoPlugin.so")))
        throw new BenchException($"the player or its video plug-in is not built next to {executable}; ./run builds both");
    var description = routeFile ?? Path.Combine(Path.GetDirectoryName(executable)!, "assets", "videos", "testvideo.json");
    if (!File.Exists(description))
        throw new BenchException(routeFile is null ? $"no demo route at {description}; ./run makes it" : $"no route description at {description}");
    // Only a route given with --route is handed over; otherwise the player gets no extras and
    // plays its own demo route, which is the file read here.
    var route = Route.Read(description, handOver: routeFile is not null);
    var video = route.Video;
    var withReference = ReferenceRun.Installed();
    if (!withReference)
        Console.Error.WriteLine("ReferenceBench: mpv is not installed (tools/ReferenceBench/install-reference.sh): measuring the player alone");

    const int width = 1920, height = 1080;
    // One screen serves all runs and both players, so its server process is the one sampled in
    // each measurement; it is disposed on leaving the try block, also after a failure.
    using var display = VirtualScreen.OpenOwn(width, height);
    var player = new PlayerRun(executable, route, display.Display, display.ServerProcessId!.Value, width, height, settle, seconds);
    var reference = new ReferenceRun(video, display.Display, display.ServerProcessId!.Value, width, height, settle, seconds);
    var table = new Table(withReference);
    Console.WriteLine($"{Path.GetFileName(video)} in a {width}x{height} window on Xvfb; per case {settle:0} s to settle, then {seconds:0} s measured; "
        + "CPU is the player's process plus the X server's, in cores; the reference runs next to the player in every run, in alternating order.");
    for (var run = 1; run <= runs; run++)
    {
        foreach (var benchCase in cases)
        {
            // A null in theirs tells the table that no reference was measured.
            Measurement? ours = null, theirs = null;
            Span.ThreadReport?.WriteLine($"run {run}, {benchCase.Name} ({(withReference && run % 2 == 0 ? "the reference, then the player" : "the player, then the reference")}):");
            // Alternating who goes first evens out a machine that gets busier or quieter over a run.
            if (withReference && run % 2 == 0)
                theirs = reference.Measure(benchCase);
            // The player is measured once per pass, between the two reference branches, of which
            // at most one applies: in three runs it goes first in runs 1 and 3, and second in run
            // 2.
            ours = player.Measure(benchCase);
            if (withReference && run % 2 == 1)
                theirs = reference.Measure(benchCase);
            table.Add(run, benchCase, ours, theirs);
        }
    }
    table.Print(Console.Out);
    return 0;
}
catch (BenchException exception)
{
    Console.Error.WriteLine("ReferenceBench: " + exception.Message);
    return 1;
}

/*
 * Picks one of three modes from the arguments: a preview, a shift check, or the full benchmark
 * when neither matches. The exit code is the chosen mode's own result, 2 for bad usage, or 1 when
 * a ToolException ends the run.
 */
using Trailcast.MotionField;
using Trailcast.Tools.InterpBench;

try
{
    string shader = Path.Combine(RepositoryRoot(), "assets", "shaders", "videoMotionInterpolation.fs");
    // With a wrong argument count the mode word falls through to the option loop, which rejects it
    // and prints the usage.
    if (args.Length == 4 && args[0] == "preview") return Preview.Run(args[1], int.Parse(args[2]), args[3], shader);
    if (args.Length is 3 or 4 && args[0] == "shift-check")
        return ShiftCheck.Run(shader, Path.Combine(RepositoryRoot(), "test-output", "interpbench"), int.Parse(args[1]), int.Parse(args[2]), args.Length == 4 ? int.Parse(args[3]) : 1080);
    double seconds = 4;
    bool reuse = false, perFrame = false;
    string root = RepositoryRoot(), work = Path.Combine(root, "test-output", "interpbench");
    for (int a = 0; a < args.Length; a++)
    {
        // An option that lacks its value also ends up at the usage message.
        if (args[a] == "--seconds" && a + 1 < args.Length) seconds = double.Parse(args[++a], System.Globalization.CultureInfo.InvariantCulture);
        else if (args[a] == "--work" && a + 1 < args.Length) work = Path.GetFullPath(args[++a]);
        else if (args[a] == "--reuse") reuse = true;
        else if (args[a] == "--per-frame") perFrame = true;
        else
        {
            Console.Error.WriteLine("usage: InterpBench [--seconds S] [--work DIR] [--reuse] [--per-frame] | preview ROUTE.mp4 FRAME OUT_PREFIX | shift-check DX DY [HEIGHT]");
            return 2;
        }
    }
    return new Benchmark(root, work, seconds, shader, reuse, perFrame).Run();
}
catch (ToolException e)
{
    Console.Error.WriteLine($"InterpBench: {e.Message}");
    return 1;
}

// Climbs from the current directory to the nearest one holding Directory.Build.props, so the tool
// works from any subfolder; if none is found, the current directory serves.
static string RepositoryRoot()
{
    for (var dir = new DirectoryInfo(Environment.CurrentDirectory); dir is not null; dir = dir.Parent)
        if (File.Exists(Path.Combine(dir.FullName, "Directory.Build.props"))) return dir.FullName;
    return Environment.CurrentDirectory;
}

/*
 * Dispatches the command line to a job and returns that job's result as the exit code. The first
 * word selects preview, shift-check or the clip benchmark; other input goes through the option
 * loop to Benchmark. Bad options print the usage text and exit with 2, while a ToolException from
 * a job prints its message and exits with 1. Shader and work paths hang off RepositoryRoot, which
 * depends on the directory the tool is started in.
 */
using Trailcast.MotionField;
using Trailcast.Tools.InterpBench;

try
{
    string shader = Path.Combine(RepositoryRoot(), "assets", "shaders", "videoMotionInterpolation.fs");
    // Runs only with exactly three operands; any other count falls through to the option loop,
    // which rejects the word "preview" and exits with 2.
    if (args.Length == 4 && args[0] == "preview") return Preview.Run(args[1], int.Parse(args[2]), args[3], shader);
    if (args.Length is 3 or 4 && args[0] == "shift-check")
        return ShiftCheck.Run(shader, Path.Combine(RepositoryRoot(), "test-output", "interpbench"), int.Parse(args[1]), int.Parse(args[2]), args.Length == 4 ? int.Parse(args[3]) : 1080);
    if (args.Length >= 2 && args[0] == "--clip") return Clip(args, shader);
    double seconds = 4;
    bool reuse = false, perFrame = false, fineField = false;
    string root = RepositoryRoot(), work = Path.Combine(root, "test-output", "interpbench");
    // An option consumes its value through ++a. One that stands last without its value fails the a
    // + 1 test and ends in the usage branch.
    for (int a = 0; a < args.Length; a++)
    {
        if (args[a] == "--seconds" && a + 1 < args.Length) seconds = double.Parse(args[++a], System.Globalization.CultureInfo.InvariantCulture);
        else if (args[a] == "--work" && a + 1 < args.Length) work = Path.GetFullPath(args[++a]);
        else if (args[a] == "--reuse") reuse = true;
        else if (args[a] == "--per-frame") perFrame = true;
        else if (args[a] == "--fine-field") fineField = true;
        else
        {
            Console.Error.WriteLine(Usage);
            return 2;
        }
    }
    return new Benchmark(root, work, seconds, shader, reuse, perFrame, fineField).Run();
}
catch (ToolException e)
{
    Console.Error.WriteLine($"InterpBench: {e.Message}");
    return 1;
}

// --clip FILE [--height 1080|720|480] [--seconds S] [--work DIR] [--reuse | --reuse-route] [--shader FILE.fs] [--fine-field]
static int Clip(string[] args, string shader)
{
    string clip = Path.GetFullPath(args[1]);
    // 0 means no height was given, so the clip's own height decides below.
    int height = 0;
    double seconds = 10;
    string? work = null;
    bool reuse = false, reuseRoute = false, fineField = false;
    for (int a = 2; a < args.Length; a++)
    {
        if (args[a] == "--height" && a + 1 < args.Length) height = int.Parse(args[++a], System.Globalization.CultureInfo.InvariantCulture);
        else if (args[a] == "--seconds" && a + 1 < args.Length) seconds = double.Parse(args[++a], System.Globalization.CultureInfo.InvariantCulture);
        else if (args[a] == "--work" && a + 1 < args.Length) work = Path.GetFullPath(args[++a]);
        else if (args[a] == "--reuse") reuse = true;
        else if (args[a] == "--reuse-route") reuse = reuseRoute = true;
        else if (args[a] == "--shader" && a + 1 < args.Length) shader = Path.GetFullPath(args[++a]);
        else if (args[a] == "--fine-field") fineField = true;
        else
        {
            Console.Error.WriteLine(Usage);
            return 2;
        }
    }
    if (height == 0)
    {
        // The largest route height the clip fills without being enlarged (480 for smaller clips).
        int clipHeight = VideoProbe.Of(clip).Height;
        // Compares picture rows, the frame height less its field rows, so a clip slightly shorter
        // than the frame can still qualify. Max would throw on an empty sequence without the
        // default.
        height = MotionRows.SupportedFrameHeights.Where(h => h - MotionRows.ForFrameHeight(h) <= clipHeight).DefaultIfEmpty(480).Max();
    }
    if (!MotionRows.SupportedFrameHeights.Contains(height)) throw new ToolException("--height must be 1080, 720 or 480");
    // The negated test also rejects NaN, which "seconds <= 0" would let through.
    if (!(seconds > 0)) throw new ToolException("--seconds must be positive");
    work ??= Path.Combine(RepositoryRoot(), "test-output", "interpbench", $"clip-{Path.GetFileNameWithoutExtension(clip)}-{height}");
    return new ClipBench(RepositoryRoot(), clip, work, height, seconds, shader, reuse, reuseRoute, fineField).Run();
}

static string RepositoryRoot()
{
    // The nearest ancestor holding the props file wins; past the filesystem root, Parent is null
    // and the current directory serves instead.
    for (var dir = new DirectoryInfo(Environment.CurrentDirectory); dir is not null; dir = dir.Parent)
        if (File.Exists(Path.Combine(dir.FullName, "Directory.Build.props"))) return dir.FullName;
    return Environment.CurrentDirectory;
}

partial class Program
{
    const string Usage = "usage: InterpBench [--seconds S] [--work DIR] [--reuse] [--per-frame] [--fine-field] | --clip FILE [--height 1080|720|480] [--seconds S] [--work DIR] [--reuse | --reuse-route] [--shader FILE.fs] [--fine-field] | preview ROUTE.mp4 FRAME OUT_PREFIX | shift-check DX DY [HEIGHT]";
}

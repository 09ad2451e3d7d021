using Trailcast.MotionField;
using Trailcast.Tools.InterpBench;

try
{
    string shader = Path.Combine(RepositoryRoot(), "assets", "shaders", "videoMotionInterpolation.fs");
    if (args.Length == 4 && args[0] == "preview") return Preview.Run(args[1], int.Parse(args[2]), args[3], shader);
    Console.Error.WriteLine("usage: InterpBench preview ROUTE.mp4 FRAME OUT_PREFIX");
    return 2;
}
catch (ToolException e)
{
    Console.Error.WriteLine($"InterpBench: {e.Message}");
    return 1;
}

static string RepositoryRoot()
{
    for (var dir = new DirectoryInfo(Environment.CurrentDirectory); dir is not null; dir = dir.Parent)
        if (File.Exists(Path.Combine(dir.FullName, "Directory.Build.props"))) return dir.FullName;
    return Environment.CurrentDirectory;
}

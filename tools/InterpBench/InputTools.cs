using Trailcast.MotionField;

namespace Trailcast.Tools.InterpBench;

/// <summary>The steps the bench's inputs are made with: timed and told on standard error, ffmpeg, and the repository's own tools.</summary>
static class InputTools
{
    public static void Step(string name, Action action)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        Console.Error.WriteLine($"InterpBench: {name} ...");
        action();
        Console.Error.WriteLine($"InterpBench: {name} done in {clock.Elapsed.TotalSeconds:F1} s");
    }

    /// <summary>Runs one of the repository's tools (a project under tools/) in Release.</summary>
    public static void DotnetTool(string root, string project, params string[] arguments)
    {
        using var tool = ToolProcess.Start("dotnet",
            ["run", "-c", "Release", "--project", Path.Combine(root, "tools", project), "--", .. arguments],
            pipeInput: false, pipeOutput: false);
        tool.WaitForSuccess();
    }

    public static void Ffmpeg(params string[] arguments)
    {
        using var tool = ToolProcess.Start("ffmpeg", ["-v", "error", "-nostdin", "-y", .. arguments], pipeInput: false, pipeOutput: false);
        tool.WaitForSuccess();
    }
}

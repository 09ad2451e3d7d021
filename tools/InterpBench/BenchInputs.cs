using System.Globalization;
using Trailcast.MotionField;

namespace Trailcast.Tools.InterpBench;

/// <summary>
/// The files a benchmark run scores: a 60 fps ground truth from the route renderer, its even
/// frames as a 30 fps video, that video prepared by RoutePrep (estimated field), the same 30 fps
/// frames from RouteGen with the exact field, and ffmpeg's blend and minterpolate of the
/// prepared route's decoded pictures back to 60 fps. With <paramref name="fineField"/> the
/// prepared route has a fine field (route-fine.mp4).
/// </summary>
sealed class BenchInputs(string root, string work, double seconds, bool fineField)
{
    public string GroundTruth => Path.Combine(work, "truth60.mkv");
    public string Input30 => Path.Combine(work, "input30.mkv");
    public string Route => Path.Combine(work, fineField ? "route-fine.mp4" : "route.mp4");
    public string ExactRoute => Path.Combine(work, "route-exact.mp4");
    public string Blend => Path.Combine(work, "blend60.mkv");
    public string Minterpolate => Path.Combine(work, "minterpolate60.mkv");

    bool ReferencesExist() => new[] { GroundTruth, Input30, ExactRoute, Blend, Minterpolate }.All(File.Exists);

    /// <summary>
    /// Makes every file; with <paramref name="keepReferences"/> the files of an earlier run stay, and
    /// a route missing among them is prepared on its own, so that a standard and a fine field are
    /// scored against the same references.
    /// </summary>
    public void Prepare(int width, int pictureHeight, bool keepReferences)
    {
        if (keepReferences && ReferencesExist())
        {
            if (!File.Exists(Route)) PrepareRoute();
            return;
        }
        Directory.CreateDirectory(work);
        string s = seconds.ToString("R", CultureInfo.InvariantCulture);
        InputTools.Step("ground truth, 60 fps", () => DotnetTool("RouteGen", "--ground-truth", GroundTruth, "--fps", "60", "--seconds", s));
        var exact = Task.Run(() => DotnetTool("RouteGen", ExactRoute, "--fps", "30", "--seconds", s));
        InputTools.Step("30 fps input (even frames)", () => InputTools.Ffmpeg("-i", GroundTruth, "-vf", "select='not(mod(n,2))',setpts=N/(30*TB)", "-r", "30", "-c:v", "ffv1", Input30));
        PrepareRoute();
        string crop = string.Create(CultureInfo.InvariantCulture, $"crop={width}:{pictureHeight}:0:0");
        // Scene-change detection off in both, so that each runs its own method on every frame.
        var blend = Task.Run(() => InputTools.Ffmpeg("-i", Route, "-vf", crop + ",framerate=fps=60:scene=100", "-c:v", "ffv1", Blend));
        var minterpolate = Task.Run(() => InputTools.Ffmpeg("-i", Route, "-vf", crop + ",minterpolate=fps=60:mi_mode=mci:scd=none", "-c:v", "ffv1", Minterpolate));
        InputTools.Step("RouteGen exact field, blend, minterpolate", () => Task.WaitAll(exact, blend, minterpolate));
    }

    void PrepareRoute() => InputTools.Step("RoutePrep", () => DotnetTool("RoutePrep", [Input30, Route, .. fineField ? ["--fine-field"] : Array.Empty<string>()]));

    void DotnetTool(string project, params string[] arguments) => InputTools.DotnetTool(root, project, arguments);
}

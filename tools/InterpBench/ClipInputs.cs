using System.Globalization;
using Trailcast.MotionField;

namespace Trailcast.Tools.InterpBench;

/// <summary>
/// The files a clip run scores. The clip's even frames are the input, prepared by RoutePrep as a
/// user's import would be; its odd frames, scaled to the route's picture exactly as RoutePrep
/// scales, are the truth. Blend and both minterpolate variants work on the prepared route's
/// decoded pictures, the very pictures the shader gets.
/// </summary>
sealed class ClipInputs(string root, string clip, string work, int frameHeight, double seconds, bool fineField)
{
    public string Even => Path.Combine(work, "even.mkv");
    public string Truth => Path.Combine(work, "truth.mkv");
    public string Route => Path.Combine(work, fineField ? "route-fine.mp4" : "route.mp4");
    public string Blend => Path.Combine(work, "blend.mkv");
    public string MinterpolateDefault => Path.Combine(work, "minterpolate-default.mkv");
    public string MinterpolateBest => Path.Combine(work, "minterpolate-aobmc.mkv");

    /// <summary>minterpolate's two variants: its defaults, and its strongest settings.</summary>
    public static readonly (string Name, string Options)[] MinterpolateVariants =
    [
        ("minterpolate", ""),
        ("minterpolate aobmc", ":mi_mode=mci:mc_mode=aobmc:me_mode=bidir:vsbmc=1"),
    ];

    public int Width { get; private set; }
    public int PictureHeight => MotionRows.PictureHeight(frameHeight);
    /// <summary>Rows of the prepared route's frames: the picture and its field.</summary>
    public int RouteFrameHeight => fineField ? MotionRows.FineFrameHeight(frameHeight) : frameHeight;

    bool ReferencesExist() => new[] { Even, Truth, Blend, MinterpolateDefault, MinterpolateBest }.All(File.Exists);

    /// <summary>
    /// Makes every file; with <paramref name="keepReferences"/> the truth and the references of an
    /// earlier run stay and only the route is prepared again, with <paramref name="keepRoute"/> too
    /// the route stays (a change of the shader alone).
    /// </summary>
    public void Prepare(bool keepReferences, bool keepRoute)
    {
        var probe = VideoProbe.Of(clip);
        Width = MotionRows.FrameWidthFor(frameHeight, probe.DisplayAspect);
        Directory.CreateDirectory(work);
        bool references = !keepReferences || !ReferencesExist();
        var c = CultureInfo.InvariantCulture;
        string inputRate = (probe.FramesPerSecond / 2).ToString("R", c), outputRate = probe.FramesPerSecond.ToString("R", c);
        string limit = seconds.ToString("R", c);
        if (references)
        {
            // Exact repeats (a clip filmed at a lower rate and padded) are dropped first: an in-between
            // whose truth repeats an input frame measures nothing.
            const string dropRepeats = "mpdecimate=hi=64:lo=64:frac=1";
            string half = $"setpts=N/({inputRate}*TB)";
            // The scaling RoutePrep applies to its input (RawVideoSource), so the truth matches its pictures.
            string scale = string.Create(c, $"scale={Width}:{PictureHeight}:flags=bicubic,format=yuv420p");
            var even = Task.Run(() => InputTools.Ffmpeg("-t", limit, "-i", clip, "-map", "0:v:0", "-an", "-sn", "-vf", $"{dropRepeats},select='not(mod(n,2))',{half}", "-r", inputRate, "-c:v", "ffv1", Even));
            var truth = Task.Run(() => InputTools.Ffmpeg("-t", limit, "-i", clip, "-map", "0:v:0", "-an", "-sn", "-vf", $"{dropRepeats},select='mod(n,2)',{half},{scale}", "-r", inputRate, "-c:v", "ffv1", Truth));
            InputTools.Step("even frames in, odd frames as truth", () => Task.WaitAll(even, truth));
        }
        if (!(keepRoute && File.Exists(Route) && !references)) InputTools.Step("RoutePrep", () => DotnetTool("RoutePrep", [Even, Route, "--height", frameHeight.ToString(c), .. fineField ? ["--fine-field"] : Array.Empty<string>()]));
        if (!references) return;
        string crop = string.Create(c, $"crop={Width}:{PictureHeight}:0:0");
        // Scene-change detection off everywhere, so that each method runs on every frame.
        var blend = Task.Run(() => InputTools.Ffmpeg("-i", Route, "-vf", $"{crop},framerate=fps={outputRate}:scene=100", "-c:v", "ffv1", Blend));
        var minterpolate = MinterpolateVariants.Zip([MinterpolateDefault, MinterpolateBest]).Select(v =>
            Task.Run(() => InputTools.Ffmpeg("-i", Route, "-vf", $"{crop},minterpolate=fps={outputRate}:scd=none{v.First.Options}", "-c:v", "ffv1", v.Second))).ToArray();
        InputTools.Step("blend and minterpolate", () => Task.WaitAll([blend, .. minterpolate]));
    }

    void DotnetTool(string project, params string[] arguments) => InputTools.DotnetTool(root, project, arguments);
}

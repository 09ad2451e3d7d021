/*
 * Turns the argument list into one settings object: Parse starts from the field defaults,
 * overwrites them option by option, then checks the result and fills in a missing output path. Bad
 * usage and --help both leave through ToolException, which Program.cs prints before returning exit
 * code 1.
 */
using System.Globalization;
using Trailcast.MotionField;

namespace Trailcast.Tools.RouteGen;

/// <summary>Command line of the route generator.</summary>
sealed class Options
{
    public string Output = "";
    public double Seconds = 60;
    public double FramesPerSecond = 30;
    public int FrameHeight = 1080;
    public int Crf = RouteEncoder.DefaultCrf;
    public string Preset = RouteEncoder.DefaultPreset;
    public float Speed = 8f;
    /// <summary>When set: write only the pictures, losslessly, to this file (benchmark ground truth).</summary>
    public string? GroundTruth;
    /// <summary>When set: write only the description of a route made earlier with the same options (no rendering).</summary>
    public bool DescribeOnly;

    public const string Usage =
        "usage: RouteGen [OUTPUT.mp4] [--seconds S] [--fps N] [--height 1080|720|480] [--speed M/S] [--crf N] [--preset P] [--ground-truth FILE.mkv] [--describe-only]\n" +
        "  default OUTPUT: assets/videos/testvideo.mp4 under the repository root (the description JSON goes next to it)";

    public static Options Parse(string[] args)
    {
        var o = new Options();
        var c = CultureInfo.InvariantCulture;
        for (int a = 0; a < args.Length; a++)
        {
            // Advances the loop's own index, so the value is consumed and not read as another
            // argument: after --fps 25 the next pass starts beyond the 25. At the end of the list
            // the index stays put, so the message names the option itself.
            string Next() => a + 1 < args.Length ? args[++a] : throw new ToolException($"{args[a]} needs a value");
            switch (args[a])
            {
                case "--seconds": o.Seconds = double.Parse(Next(), c); break;
                case "--fps": o.FramesPerSecond = double.Parse(Next(), c); break;
                case "--height": o.FrameHeight = int.Parse(Next(), c); break;
                case "--speed": o.Speed = float.Parse(Next(), c); break;
                case "--crf": o.Crf = int.Parse(Next(), c); break;
                case "--preset": o.Preset = Next(); break;
                case "--ground-truth": o.GroundTruth = Next(); break;
                case "--describe-only": o.DescribeOnly = true; break;
                case "-h" or "--help": throw new ToolException(Usage);
                default:
                    // Only one positional argument is accepted, and anything unknown that begins
                    // with a dash is refused rather than taken as a file name.
                    if (args[a].StartsWith('-') || o.Output != "") throw new ToolException($"unexpected argument {args[a]}\n{Usage}");
                    o.Output = args[a];
                    break;
            }
        }
        if (!MotionRows.SupportedFrameHeights.Contains(o.FrameHeight)) throw new ToolException("--height must be 1080, 720 or 480");
        // Negated comparisons make NaN, which double.Parse accepts, fail along with zero and
        // negative values.
        if (!(o.Seconds > 0) || !(o.FramesPerSecond > 0)) throw new ToolException("--seconds and --fps must be positive");
        if (o.Output == "") o.Output = Path.Combine(RepositoryRoot(), "assets", "videos", "testvideo.mp4");
        return o;
    }

    // The folder holding Directory.Build.props, looking up from the working directory.
    static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(Environment.CurrentDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Directory.Build.props"))) return dir.FullName;
        // Reached when no folder up to the root of the drive holds the file.
        return Environment.CurrentDirectory;
    }
}

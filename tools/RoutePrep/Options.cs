using System.Globalization;
using Trailcast.MotionField;

namespace Trailcast.Tools.RoutePrep;

/// <summary>Command line: INPUT OUTPUT.mp4 [--height 1080|720|480] [--fine-field] [--crf N] [--preset P] [--gpx TRACK.gpx [--gpx-offset S]].</summary>
public sealed class Options
{
    public string Input = "";
    public string Output = "";
    public int FrameHeight = 1080;
    /// <summary>A field grid twice as fine each way, in more rows under the same picture.</summary>
    public bool FineField;
    public int Crf = RouteEncoder.DefaultCrf;
    public string Preset = RouteEncoder.DefaultPreset;
    /// <summary>The recording's GPS track, for the description's distance marks.</summary>
    public string? Gpx;
    /// <summary>Seconds into the video at which the track's first point was filmed.</summary>
    public double GpxOffset;
    /// <summary>The route's name in its description; the input's file name when not given.</summary>
    public string? Name;

    public const string Usage = "usage: RoutePrep INPUT OUTPUT.mp4 [--height 1080|720|480] [--fine-field] [--crf N] [--preset P] [--gpx TRACK.gpx [--gpx-offset SECONDS]]";

    public static Options Parse(string[] args)
    {
        var o = new Options();
        var positional = new List<string>();
        for (int a = 0; a < args.Length; a++)
        {
            string Next() => a + 1 < args.Length ? args[++a] : throw new ToolException($"{args[a]} needs a value\n{Usage}");
            switch (args[a])
            {
                case "--height": o.FrameHeight = Int(Next(), "--height"); break;
                case "--fine-field": o.FineField = true; break;
                case "--crf": o.Crf = Int(Next(), "--crf"); break;
                case "--preset": o.Preset = Next(); break;
                case "--gpx": o.Gpx = Next(); break;
                case "--gpx-offset":
                    o.GpxOffset = double.TryParse(Next(), NumberStyles.Float, CultureInfo.InvariantCulture, out var offset) && double.IsFinite(offset)
                        ? offset : throw new ToolException("--gpx-offset needs a number of seconds");
                    break;
                case "-h" or "--help": throw new ToolException(Usage);
                default:
                    if (args[a].StartsWith("--")) throw new ToolException($"unknown option {args[a]}\n{Usage}");
                    positional.Add(args[a]);
                    break;
            }
        }
        if (positional.Count != 2) throw new ToolException(Usage);
        (o.Input, o.Output) = (positional[0], positional[1]);
        if (!MotionRows.SupportedFrameHeights.Contains(o.FrameHeight)) throw new ToolException("--height must be 1080, 720 or 480");
        if (o.Crf is < 0 or > 51) throw new ToolException("--crf must be 0..51");
        if (Path.GetFullPath(o.Input) == Path.GetFullPath(o.Output)) throw new ToolException("OUTPUT must differ from INPUT");
        return o;
    }

    static int Int(string text, string name) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ? v : throw new ToolException($"{name} needs a whole number, not '{text}'");
}

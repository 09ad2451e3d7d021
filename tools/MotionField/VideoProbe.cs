/*
 * Runs ffprobe through ToolProcess and turns its JSON into a VideoProbe. The helpers return 0 for
 * a missing or malformed value, and Of takes that 0 as the signal to try a fallback or to reject
 * the file. Size and frame rate must be usable or a ToolException is thrown, while duration and
 * frame count may still come out as 0.
 */
using System.Globalization;
using System.Text.Json;

namespace Trailcast.MotionField;

/// <summary>What ffprobe tells about the first video stream of a file.</summary>
public sealed record VideoProbe(int Width, int Height, double DisplayAspect, double FramesPerSecond, double DurationSeconds, int FrameCountEstimate)
{
    /// <summary>Probes <paramref name="path"/>; throws a <see cref="ToolException"/> when it is missing or holds no video.</summary>
    public static VideoProbe Of(string path)
    {
        if (!File.Exists(path)) throw new ToolException($"input file not found: {path}");
        string json;
        try
        {
            json = ToolProcess.RunForOutput("ffprobe", [
                "-v", "error", "-select_streams", "v:0",
                "-show_entries", "stream=width,height,sample_aspect_ratio,avg_frame_rate,r_frame_rate,nb_frames,duration:format=duration",
                "-of", "json", "--", path]);
        }
        catch (ToolException e)
        {
            throw new ToolException($"not a readable video: {path} ({e.Message})");
        }
        using var doc = JsonDocument.Parse(json);
        if (!doc.RootElement.TryGetProperty("streams", out var streams) || streams.GetArrayLength() == 0)
            throw new ToolException($"no video stream in {path}");
        var s = streams[0];
        int width = s.TryGetProperty("width", out var w) ? w.GetInt32() : 0;
        int height = s.TryGetProperty("height", out var h) ? h.GetInt32() : 0;
        if (width <= 0 || height <= 0) throw new ToolException($"no video picture in {path}");
        double fps = Rate(s, "avg_frame_rate");
        // ffprobe writes an unknown average rate as "0/0", which Ratio turns into 0; the negated
        // test would also catch NaN.
        if (!(fps > 0)) fps = Rate(s, "r_frame_rate");
        if (!(fps > 0) || fps > 1000) throw new ToolException($"cannot tell the frame rate of {path}");
        double sar = Ratio(s.TryGetProperty("sample_aspect_ratio", out var a) ? a.GetString() : null);
        double duration = Number(s, "duration");
        // Some containers store a duration only for the whole file, not per stream.
        if (!(duration > 0) && doc.RootElement.TryGetProperty("format", out var format)) duration = Number(format, "duration");
        int frames = (int)Number(s, "nb_frames");
        // Estimated when no count is stored: 10 s at 29.97 fps gives 299.7, rounded to 300.
        if (frames <= 0) frames = (int)Math.Round(duration * fps);
        // Non-square pixels stretch the stored shape: 1440x1080 with 4:3 pixels gives 1440 * 1.333
        // / 1080 = 1.78. An unknown ratio (0) counts as square.
        return new VideoProbe(width, height, width * (sar > 0 ? sar : 1.0) / height, fps, duration, frames);
    }

    static double Rate(JsonElement s, string key) => Ratio(s.TryGetProperty(key, out var r) ? r.GetString() : null);

    /// <summary>
    /// Takes both "4:3" and "30000/1001" (about 29.97).
    /// </summary>
    static double Ratio(string? text)
    {
        if (string.IsNullOrEmpty(text)) return 0;
        string[] parts = text.Split(':', '/');
        if (parts.Length != 2) return 0;
        // The single & runs both parses, so n and d are both assigned whatever the first one
        // returns.
        bool ok = double.TryParse(parts[0], CultureInfo.InvariantCulture, out double n) & double.TryParse(parts[1], CultureInfo.InvariantCulture, out double d);
        return ok && d > 0 ? n / d : 0;
    }

    /// <summary>
    /// ffprobe's JSON gives durations and frame counts as strings; plain numbers are accepted too.
    /// </summary>
    static double Number(JsonElement e, string key) =>
        e.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.String
        && double.TryParse(v.GetString(), CultureInfo.InvariantCulture, out double x) ? x
        : e.TryGetProperty(key, out var n) && n.ValueKind == JsonValueKind.Number ? n.GetDouble() : 0;
}

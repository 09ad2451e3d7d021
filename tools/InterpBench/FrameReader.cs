using System.Globalization;
using Trailcast.MotionField;

namespace Trailcast.Tools.InterpBench;

/// <summary>Decodes a video through ffmpeg into RGBA frames, optionally cropped to the top rows.</summary>
sealed class FrameReader : IDisposable
{
    readonly ToolProcess _ffmpeg;
    public int Width { get; }
    public int Height { get; }
    public int FrameBytes => Width * Height * 4;

    /// <summary>
    /// With <paramref name="asLimitedBt709"/> every file is taken as limited-range BT.709 whatever its
    /// tags say, so that videos made from sources tagged differently convert to the same RGB.
    /// </summary>
    public FrameReader(string path, int width, int height, int cropHeight = 0, bool asLimitedBt709 = false)
    {
        Width = width;
        Height = cropHeight > 0 ? cropHeight : height;
        var args = new List<string> { "-v", "error", "-nostdin", "-i", path, "-map", "0:v:0", "-fps_mode", "passthrough" };
        var filters = new List<string>();
        if (cropHeight > 0) filters.Add(string.Create(CultureInfo.InvariantCulture, $"crop={width}:{cropHeight}:0:0"));
        if (asLimitedBt709) filters.Add("scale=in_color_matrix=bt709:in_range=tv");
        if (filters.Count > 0) args.AddRange(["-vf", string.Join(',', filters)]);
        args.AddRange(["-f", "rawvideo", "-pix_fmt", "rgba", "pipe:1"]);
        _ffmpeg = ToolProcess.Start("ffmpeg", args, pipeInput: false, pipeOutput: true);
    }

    /// <summary>Reads the next frame; false at the end.</summary>
    public bool Read(byte[] frame)
    {
        int filled = 0;
        while (filled < FrameBytes)
        {
            // A pipe may return fewer bytes than asked, so reading goes on until the frame is
            // full; a partial last frame counts as the end.
            int n = _ffmpeg.Output.Read(frame, filled, FrameBytes - filled);
            if (n == 0) return false;
            filled += n;
        }
        return true;
    }

    public void Dispose() => _ffmpeg.Dispose();
}

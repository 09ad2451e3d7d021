using System.Globalization;

namespace Trailcast.MotionField;

/// <summary>Decodes a video through ffmpeg into 4:2:0 frames of a chosen size, one at a time.</summary>
public sealed class RawVideoSource : IDisposable
{
    readonly ToolProcess _ffmpeg;

    public int Width { get; }
    public int Height { get; }

    RawVideoSource(ToolProcess ffmpeg, int width, int height)
    {
        _ffmpeg = ffmpeg;
        Width = width;
        Height = height;
    }

    /// <summary>Opens <paramref name="path"/>, scaled (not cropped) to <paramref name="width"/> × <paramref name="height"/>.</summary>
    public static RawVideoSource Open(string path, int width, int height)
    {
        string scale = string.Create(CultureInfo.InvariantCulture, $"scale={width}:{height}:flags=bicubic,format=yuv420p");
        var ffmpeg = ToolProcess.Start("ffmpeg", [
            "-v", "error", "-nostdin", "-i", path, "-map", "0:v:0", "-an", "-sn",
            "-fps_mode", "passthrough", "-vf", scale, "-f", "rawvideo", "-pix_fmt", "yuv420p", "pipe:1"],
            pipeInput: false, pipeOutput: true);
        return new RawVideoSource(ffmpeg, width, height);
    }

    /// <summary>Reads the next frame into <paramref name="frame"/>; false at the end of the video.</summary>
    public bool Read(YuvFrame frame)
    {
        if (frame.Width != Width || frame.Height != Height) throw new ArgumentException("frame size differs from the source's");
        int filled = 0;
        while (filled < frame.Data.Length)
        {
            int n = _ffmpeg.Output.Read(frame.Data, filled, frame.Data.Length - filled);
            if (n == 0) return false;
            filled += n;
        }
        return true;
    }

    /// <summary>Waits for the decoder to end and reports its failure, if any.</summary>
    public void Finish() => _ffmpeg.WaitForSuccess();

    public void Dispose() => _ffmpeg.Dispose();
}

/*
 * Pipes a single raw frame into ffmpeg, which encodes it and overwrites any file already at the
 * path.
 */
using System.Globalization;
using Trailcast.MotionField;

namespace Trailcast.Tools.InterpBench;

/// <summary>Saves an RGBA frame as PNG through ffmpeg.</summary>
static class PngWriter
{
    public static void Write(string path, byte[] rgba, int width, int height)
    {
        using var ffmpeg = ToolProcess.Start("ffmpeg", [
            "-v", "error", "-nostdin", "-y", "-f", "rawvideo", "-pix_fmt", "rgba",
            "-s", string.Create(CultureInfo.InvariantCulture, $"{width}x{height}"), "-i", "pipe:0",
            "-frames:v", "1", path], pipeInput: true, pipeOutput: false);
        // Only the frame's own bytes are sent, so the array may be longer than the picture needs.
        ffmpeg.Input.Write(rgba, 0, width * height * 4);
        ffmpeg.WaitForSuccess();
    }
}

/*
 * Streams raw 4:2:0 frames into the standard input of an ffmpeg process, which encodes them into a
 * Matroska file. Call Write once per picture in display order, then Finish to wait for the
 * encoder's success, then Dispose.
 */
using System.Globalization;
using Trailcast.MotionField;

namespace Trailcast.Tools.RouteGen;

/// <summary>Writes rendered pictures losslessly (FFV1), tagged with the display aspect, for benchmarks.</summary>
sealed class GroundTruthWriter : IDisposable
{
    readonly ToolProcess _ffmpeg;

    public GroundTruthWriter(string path, int width, int height, double framesPerSecond, double displayAspect)
    {
        var c = CultureInfo.InvariantCulture;
        // Sample aspect that makes width × height display at displayAspect.
        string sar = string.Create(c, $"setsar={Math.Round(displayAspect * height * 1000)}/{width * 1000}");
        // Raw video carries no header, so size, pixel format and rate must be stated before the
        // input and match the bytes Write sends.
        _ffmpeg = ToolProcess.Start("ffmpeg", [
            "-v", "error", "-nostdin", "-y", "-f", "rawvideo", "-pix_fmt", "yuv420p",
            "-s", string.Create(c, $"{width}x{height}"), "-framerate", framesPerSecond.ToString("R", c), "-i", "pipe:0",
            "-vf", sar, "-c:v", "ffv1", "-color_range", "tv", "-colorspace", "bt709", "-f", "matroska", path],
            pipeInput: true, pipeOutput: false);
    }

    public void Write(YuvFrame picture) => _ffmpeg.Input.Write(picture.Data, 0, picture.Data.Length);

    public void Finish() => _ffmpeg.WaitForSuccess();

    public void Dispose() => _ffmpeg.Dispose();
}

using System.Globalization;

namespace Trailcast.MotionField;

/// <summary>
/// Encodes route-video frames (picture plus field rows) to H.264 4:2:0 through ffmpeg's
/// libx264. The field rows get a region-of-interest quantiser offset so that they are coded
/// near-losslessly; that keeps the vector codes' round-trip error within a code or two.
/// </summary>
public sealed class RouteEncoder : IDisposable
{
    /// <summary>Region-of-interest offset for the field rows (−0.4 of the QP range, about −20 QP).</summary>
    public const string FieldQualityOffset = "-2/5";
    public const int DefaultCrf = 18;
    public const string DefaultPreset = "medium";

    readonly ToolProcess _ffmpeg;
    readonly int _frameBytes;

    RouteEncoder(ToolProcess ffmpeg, int frameBytes)
    {
        _ffmpeg = ffmpeg;
        _frameBytes = frameBytes;
    }

    /// <summary>Starts writing <paramref name="outputPath"/> (overwritten) for frames of the layout's size.</summary>
    public static RouteEncoder Start(string outputPath, FieldLayout layout, double framesPerSecond, int crf = DefaultCrf, string preset = DefaultPreset)
    {
        var c = CultureInfo.InvariantCulture;
        string roi = string.Create(c, $"addroi=x=0:y={layout.PictureHeight}:w=iw:h={layout.MotionRows}:qoffset={FieldQualityOffset}");
        var ffmpeg = ToolProcess.Start("ffmpeg", [
            "-v", "error", "-nostdin", "-y",
            "-f", "rawvideo", "-pix_fmt", "yuv420p",
            "-s", string.Create(c, $"{layout.FrameWidth}x{layout.FrameHeight}"),
            "-framerate", framesPerSecond.ToString("R", c), "-i", "pipe:0",
            "-vf", roi,
            "-c:v", "libx264", "-preset", preset, "-crf", crf.ToString(c), "-pix_fmt", "yuv420p",
            "-color_range", "tv", "-colorspace", "bt709", "-color_primaries", "bt709", "-color_trc", "bt709",
            "-movflags", "+faststart", "-f", "mp4", outputPath],
            pipeInput: true, pipeOutput: false);
        return new RouteEncoder(ffmpeg, layout.FrameWidth * layout.FrameHeight * 3 / 2);
    }

    public void Write(YuvFrame frame)
    {
        if (frame.Data.Length != _frameBytes) throw new ArgumentException("frame size differs from the encoder's");
        try
        {
            _ffmpeg.Input.Write(frame.Data, 0, frame.Data.Length);
        }
        catch (IOException)
        {
            throw new ToolException($"the encoder stopped: {_ffmpeg.LastErrors()}");
        }
    }

    /// <summary>Ends the stream and waits for the file to be complete.</summary>
    public void Finish() => _ffmpeg.WaitForSuccess();

    public void Dispose() => _ffmpeg.Dispose();
}

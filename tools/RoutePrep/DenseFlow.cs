using OpenCvSharp;

namespace Trailcast.Tools.RoutePrep;

/// <summary>
/// Farneback dense optical flow between two pictures' luma at reduced resolution, both ways.
/// A field whose grid cells are some 20 pixels wide needs no more than a flow sample every 6 to
/// 10 pixels: pictures are shrunk to about 640 pixels across, at least by half (a 1080p picture
/// by three, nine times cheaper than full resolution and as good, measured). The flows are
/// returned in pixels of the reduced pictures.
/// </summary>
sealed class DenseFlow(int pictureWidth, bool fineField = false) : IDisposable
{
    // A 21-pixel window keeps flat road and sky from flickering on the standard grid. A fine
    // field takes a 15-pixel one: its finer grid can carry the motion of smaller things, which
    // the wider window smooths into their surroundings (ball: worst 5 % +0.3 dB).
    readonly int _window = fineField ? 15 : 21;
    /// <summary>How many picture pixels one flow pixel spans, each way.</summary>
    public int Downscale { get; } = DownscaleFor(pictureWidth);
    readonly Mat _a = new(), _b = new();
    /// <summary>Frame A's luma at the flows' resolution.</summary>
    public Mat PictureA => _a;
    /// <summary>Frame B's luma at the flows' resolution.</summary>
    public Mat PictureB => _b;
    public Mat Forward { get; } = new();
    public Mat Backward { get; } = new();

    /// <summary>Flows between luma planes of width × height (row-major, stride = width).</summary>
    public void Compute(byte[] lumaA, byte[] lumaB, int width, int height)
    {
        Shrink(lumaA, width, height, _a);
        Shrink(lumaB, width, height, _b);
        Calc(_a, _b, Forward);
        Calc(_b, _a, Backward);
    }

    public static int DownscaleFor(int pictureWidth) => Math.Max(2, (int)Math.Round(pictureWidth / 640.0));

    void Shrink(byte[] luma, int width, int height, Mat target)
    {
        if (width != pictureWidth) throw new ArgumentException("picture width differs from the flow's");
        using var full = Mat.FromPixelData(height, width, MatType.CV_8UC1, luma);
        Cv2.Resize(full, target, new Size(width / Downscale, height / Downscale), 0, 0, InterpolationFlags.Area);
    }

    // Five levels reach motions of some 60 pixels of the reduced picture.
    void Calc(Mat from, Mat to, Mat flow) =>
        Cv2.CalcOpticalFlowFarneback(from, to, flow, 0.5, 5, _window, 3, 5, 1.1, OpticalFlowFlags.None);

    public void Dispose()
    {
        _a.Dispose();
        _b.Dispose();
        Forward.Dispose();
        Backward.Dispose();
    }
}

using OpenCvSharp;

namespace Trailcast.Tools.RoutePrep;

/// <summary>
/// Farneback dense optical flow between two pictures' luma at half resolution, both ways.
/// Half resolution is plenty for a field whose grid cells are about 20 pixels wide, and four
/// times cheaper; the flows are returned in half-resolution pixels.
/// </summary>
sealed class DenseFlow : IDisposable
{
    public const int Downscale = 2;
    readonly Mat _a = new(), _b = new();
    /// <summary>Frame A's luma at the flows' resolution.</summary>
    public Mat PictureA => _a;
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

    static void Shrink(byte[] luma, int width, int height, Mat target)
    {
        using var full = Mat.FromPixelData(height, width, MatType.CV_8UC1, luma);
        Cv2.Resize(full, target, new Size(width / Downscale, height / Downscale), 0, 0, InterpolationFlags.Area);
    }

    // Five levels reach motions of some 60 half-resolution pixels; a 21-pixel window keeps flat
    // road and sky from flickering.
    static void Calc(Mat from, Mat to, Mat flow) =>
        Cv2.CalcOpticalFlowFarneback(from, to, flow, 0.5, 5, 21, 3, 5, 1.1, OpticalFlowFlags.None);

    public void Dispose()
    {
        _a.Dispose();
        _b.Dispose();
        Forward.Dispose();
        Backward.Dispose();
    }
}

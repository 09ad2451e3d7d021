using OpenCvSharp;
using Trailcast.MotionField;

namespace Trailcast.Tools.RoutePrep;

/// <summary>
/// Turns forward (A→B, on A's pixels) and backward (B→A, on B's pixels) flow into the field the
/// format stores: the symmetric flow v at the half-way moment, v(q) with A(q − v/2) ≈ B(q + v/2).
/// At each sample q, v is found by a few fixed-point steps v = F(q − v/2) and v = −G(q + v/2),
/// the two estimates averaged, and gathered onto the grid by <see cref="GridAccumulator"/>;
/// <see cref="GridRefinement"/> then checks each grid vector against the two pictures.
/// </summary>
sealed class SymmetricField(FieldLayout layout)
{
    const int Iterations = 3;
    readonly GridAccumulator _accumulator = new(layout);
    readonly GridRefinement _refinement = new(layout);

    public unsafe void ToGrid(Mat forward, Mat backward, Mat pictureA, Mat pictureB, VectorGrid grid)
    {
        int fw = forward.Cols, fh = forward.Rows;
        var f = (float*)forward.Data;
        var g = (float*)backward.Data;
        var luma = (byte*)pictureA.Data;
        long stride = pictureA.Step();
        double scaleX = (double)layout.FrameWidth / fw, scaleY = (double)layout.PictureHeight / fh;
        _accumulator.Clear();
        for (int y = 0; y < fh; y++)
            for (int x = 0; x < fw; x++)
            {
                var (vx, vy) = AtMidpoint(f, g, fw, fh, x + 0.5f, y + 0.5f);
                int ax = Math.Clamp((int)(x - vx / 2), 1, fw - 2), ay = Math.Clamp((int)(y - vy / 2), 1, fh - 2);
                byte* p = luma + ay * stride + ax;
                double gradient = Math.Abs(p[1] - p[-1]) + Math.Abs(p[stride] - p[-stride]);
                _accumulator.Add((x + 0.5) * scaleX, (y + 0.5) * scaleY, vx * scaleX, vy * scaleY, Weight(gradient));
            }
        _accumulator.Resolve(grid);
        if (pictureB.Step() != stride || pictureB.Cols != fw || pictureB.Rows != fh) throw new ArgumentException("the pictures differ in size");
        var planeA = new ReadOnlySpan<byte>(luma, (int)(stride * fh));
        var planeB = new ReadOnlySpan<byte>((byte*)pictureB.Data, (int)(stride * fh));
        _refinement.Refine(planeA, planeB, fw, fh, (int)stride, grid);
    }

    static double Weight(double gradient) => GridAccumulator.StructureWeight(gradient);

    static unsafe (float X, float Y) AtMidpoint(float* f, float* g, int w, int h, float qx, float qy)
    {
        var (fx, fy) = Sample(f, w, h, qx, qy);
        for (int n = 0; n < Iterations; n++) (fx, fy) = Sample(f, w, h, qx - fx / 2, qy - fy / 2);
        var (gx, gy) = Sample(g, w, h, qx, qy);
        for (int n = 0; n < Iterations; n++) (gx, gy) = Sample(g, w, h, qx - gx / 2, qy - gy / 2);
        return ((fx - gx) / 2, (fy - gy) / 2);
    }

    // Bilinear sample of a two-channel flow at pixel-centre coordinates, clamped to the image.
    static unsafe (float X, float Y) Sample(float* flow, int w, int h, float x, float y)
    {
        x = Math.Clamp(x - 0.5f, 0f, w - 1.001f);
        y = Math.Clamp(y - 0.5f, 0f, h - 1.001f);
        int x0 = (int)x, y0 = (int)y;
        float tx = x - x0, ty = y - y0;
        float* p = flow + (y0 * w + x0) * 2;
        float* q = p + w * 2;
        float ax = p[0] + (p[2] - p[0]) * tx, ay = p[1] + (p[3] - p[1]) * tx;
        float bx = q[0] + (q[2] - q[0]) * tx, by = q[1] + (q[3] - q[1]) * tx;
        return (ax + (bx - ax) * ty, ay + (by - ay) * ty);
    }
}

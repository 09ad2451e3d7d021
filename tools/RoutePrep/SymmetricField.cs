using OpenCvSharp;
using Trailcast.MotionField;

namespace Trailcast.Tools.RoutePrep;

/// <summary>
/// Turns forward (A→B, on A's pixels) and backward (B→A, on B's pixels) flow into the field the
/// format stores: the symmetric flow v at the half-way moment, v(q) with A(q − v/2) ≈ B(q + v/2).
/// At each sample q, v is found by a few fixed-point steps v = F(q − v/2) and v = −G(q + v/2),
/// the two estimates averaged, and gathered onto the grid by <see cref="GridAccumulator"/>;
/// <see cref="GridRefinement"/> then checks each grid vector against the two pictures.
/// A fine field (<see cref="MotionRows.FineFrameHeight"/>) is gathered and checked on the standard
/// grid of its picture first, whose cells average the flow over an area where it is reliable, and
/// read from that grid's field at the fine grid's points; only then is each fine point checked, on
/// the full pictures, where a small object's own vector explains them clearly better. Gathered
/// straight onto the fine grid, the flow's noise and the checks' false matches on fine stripes
/// cost more than the small objects gain (city 0.4 dB).
/// </summary>
sealed class SymmetricField
{
    const int Iterations = 3;
    readonly FieldLayout _layout, _gathering;
    readonly GridAccumulator _accumulator;
    readonly GridRefinement _gatheringCheck;
    // A fine field's check on the full pictures and its gathering grid's field; null for a standard field.
    readonly GridRefinement? _fineCheck;
    readonly VectorGrid? _gathered;

    /// <param name="layout">The field written.</param>
    /// <param name="gathering">The grid the flow is gathered on: <paramref name="layout"/> itself, or the standard grid of a fine field's picture.</param>
    public SymmetricField(FieldLayout layout, FieldLayout gathering)
    {
        if (gathering.FrameWidth != layout.FrameWidth || gathering.PictureHeight != layout.PictureHeight) throw new ArgumentException("the gathering grid covers another picture");
        (_layout, _gathering) = (layout, gathering);
        _accumulator = new GridAccumulator(gathering);
        _gatheringCheck = new GridRefinement(gathering);
        if (ReferenceEquals(layout, gathering)) return;
        _fineCheck = new GridRefinement(layout, onFullPictures: true);
        _gathered = new VectorGrid(gathering);
    }

    public SymmetricField(FieldLayout layout) : this(layout, layout) { }

    /// <summary>
    /// The field from forward and backward flow and the pictures they were estimated on;
    /// <paramref name="lumaA"/> and <paramref name="lumaB"/> are the full pictures' luma (row stride = width), which a fine field's points are checked on.
    /// </summary>
    public unsafe void ToGrid(Mat forward, Mat backward, Mat pictureA, Mat pictureB, ReadOnlySpan<byte> lumaA, ReadOnlySpan<byte> lumaB, VectorGrid grid)
    {
        int fw = forward.Cols, fh = forward.Rows;
        var f = (float*)forward.Data;
        var g = (float*)backward.Data;
        var luma = (byte*)pictureA.Data;
        long stride = pictureA.Step();
        double scaleX = (double)_layout.FrameWidth / fw, scaleY = (double)_layout.PictureHeight / fh;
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
        if (pictureB.Step() != stride || pictureB.Cols != fw || pictureB.Rows != fh) throw new ArgumentException("the pictures differ in size");
        var planeA = new ReadOnlySpan<byte>(luma, (int)(stride * fh));
        var planeB = new ReadOnlySpan<byte>((byte*)pictureB.Data, (int)(stride * fh));
        var gathered = _gathered ?? grid;
        _accumulator.Resolve(gathered);
        _gatheringCheck.Refine(planeA, planeB, fw, fh, (int)stride, gathered);
        if (_fineCheck is null) return;
        Resample(gathered, grid);
        int width = _layout.FrameWidth, height = _layout.PictureHeight;
        if (lumaA.Length < width * height || lumaB.Length < width * height) throw new ArgumentException("the full pictures are smaller than the field's picture");
        _fineCheck.Refine(lumaA, lumaB, width, height, width, grid);
    }

    // The gathering grid's field as the shader interpolates it (bilinear, held beyond the outer
    // points), read at the fine grid's points.
    void Resample(VectorGrid from, VectorGrid to)
    {
        for (int j = 0; j < to.Rows; j++)
            for (int i = 0; i < to.Columns; i++)
            {
                var (px, py) = _layout.GridPointPosition(i, j);
                float gx = Math.Clamp((float)(px * from.Columns / _gathering.FrameWidth - 0.5), 0, from.Columns - 1);
                float gy = Math.Clamp((float)(py * from.Rows / _gathering.PictureHeight - 0.5), 0, from.Rows - 1);
                int x0 = (int)gx, y0 = (int)gy;
                int x1 = Math.Min(x0 + 1, from.Columns - 1), y1 = Math.Min(y0 + 1, from.Rows - 1);
                float tx = gx - x0, ty = gy - y0;
                int k = j * to.Columns + i;
                to.X[k] = Bilinear(from.X, from.Columns, x0, y0, x1, y1, tx, ty);
                to.Y[k] = Bilinear(from.Y, from.Columns, x0, y0, x1, y1, tx, ty);
            }
    }

    static float Bilinear(float[] v, int columns, int x0, int y0, int x1, int y1, float tx, float ty) =>
        (v[y0 * columns + x0] * (1 - tx) + v[y0 * columns + x1] * tx) * (1 - ty)
        + (v[y1 * columns + x0] * (1 - tx) + v[y1 * columns + x1] * tx) * ty;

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

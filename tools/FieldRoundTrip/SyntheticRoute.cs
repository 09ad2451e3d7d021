using Trailcast.MotionField;

namespace Trailcast.Tools.FieldRoundTrip;

/// <summary>
/// A busy moving picture and a forward-motion-like field (expansion about a drifting focus,
/// a few fast "objects" with sharp edges, a slow swirl) so the encoder codes the field rows
/// under realistic bit pressure and the codes cover the whole range.
/// </summary>
static class SyntheticRoute
{
    public static void FillPicture(YuvFrame frame, int pictureHeight, int t)
    {
        Span<byte> y = frame.Luma;
        for (int row = 0; row < pictureHeight; row++)
            for (int x = 0; x < frame.Width; x++)
            {
                int u = x + 3 * t, v = row + t;
                int value = 128 + (int)(50 * Math.Sin(u * 0.031) * Math.Cos(v * 0.027)) + (Hash(u >> 2, v >> 2) & 31) - 16;
                y[row * frame.Width + x] = (byte)Math.Clamp(value, 16, 235);
            }
        frame.Cb[..(pictureHeight / 2 * frame.ChromaWidth)].Fill(110);
        frame.Cr[..(pictureHeight / 2 * frame.ChromaWidth)].Fill(140);
    }

    public static void FillField(FieldLayout layout, VectorGrid grid, int t)
    {
        double cx = layout.FrameWidth * (0.5 + 0.1 * Math.Sin(t * 0.05)), cy = layout.PictureHeight * 0.45;
        double gain = 0.04 + 0.03 * Math.Sin(t * 0.11);
        for (int j = 0; j < grid.Rows; j++)
            for (int i = 0; i < grid.Columns; i++)
            {
                var (px, py) = layout.GridPointPosition(i, j);
                double vx = (px - cx) * gain + 3 * Math.Sin(py * 0.01 + t * 0.2);
                double vy = (py - cy) * gain + 3 * Math.Cos(px * 0.01 + t * 0.2);
                if (((i / 7 + j / 5 + t / 20) & 3) == 0) { vx *= 3; vy *= 3; }
                int k = j * grid.Columns + i;
                grid.X[k] = (float)vx;
                grid.Y[k] = (float)vy;
            }
    }

    static int Hash(int a, int b)
    {
        unchecked
        {
            uint h = (uint)a * 374761393u + (uint)b * 668265263u;
            h = (h ^ (h >> 13)) * 1274126177u;
            return (int)(h ^ (h >> 16));
        }
    }
}

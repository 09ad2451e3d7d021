/*
 * Converts each 2×2 block of pixels into four luma bytes and one Cb and Cr pair taken from the
 * mean of the clamped colours.
 */
using Trailcast.MotionField;

namespace Trailcast.Tools.RouteGen;

/// <summary>Rendered colours (0..1, display-referred) to limited-range BT.709 4:2:0 picture rows.</summary>
static class YuvConvert
{
    public static void Write(Vec3[] colour, int width, int height, YuvFrame frame)
    {
        byte[] data = frame.Data;
        // Plane offsets come from the frame, which may be taller than the picture when field rows
        // follow.
        int cbBase = frame.LumaSize, crBase = frame.LumaSize + frame.ChromaSize, cw = frame.ChromaWidth;
        // Each chroma row owns its two luma rows, so threads never share a byte.
        Parallel.For(0, height / 2, cy =>
        {
            for (int cx = 0; cx < width / 2; cx++)
            {
                Vec3 sum = default;
                for (int dy = 0; dy < 2; dy++)
                    for (int dx = 0; dx < 2; dx++)
                    {
                        int x = cx * 2 + dx, y = cy * 2 + dy;
                        Vec3 c = Clamp(colour[y * width + x]);
                        sum += c;
                        // The extra 0.5 makes the cast round: black gives 16, white 235.
                        data[y * frame.Width + x] = (byte)(16.5f + 219f * Luma(c));
                    }
                Vec3 mean = sum * 0.25f;
                float l = Luma(mean);
                // Pure blue gives 128.5 + 112, stored as 240.
                data[cbBase + cy * cw + cx] = (byte)Math.Clamp(128.5f + 224f * (mean.Z - l) / 1.8556f, 16f, 240f);
                data[crBase + cy * cw + cx] = (byte)Math.Clamp(128.5f + 224f * (mean.X - l) / 1.5748f, 16f, 240f);
            }
        });
    }

    static float Luma(Vec3 c) => 0.2126f * c.X + 0.7152f * c.Y + 0.0722f * c.Z;

    static Vec3 Clamp(Vec3 c) => new(Math.Clamp(c.X, 0f, 1f), Math.Clamp(c.Y, 0f, 1f), Math.Clamp(c.Z, 0f, 1f));
}

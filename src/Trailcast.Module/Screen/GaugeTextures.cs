using Trailcast.Platform.UI;

namespace Trailcast.Screen;

/// <summary>
/// The burn-rate gauges' pictures, drawn once in code: a plain white texel, a glowing bar (a
/// bright core fading out softly on every side) for the current value and a soft-edged arrow
/// pointing right for the highest value. White, so that a tint colours them. Each call makes new
/// pixels, so that scenes share no texture.
/// </summary>
internal static class GaugeTextures
{
    public static UiTexture White() => Make(1, 1, static (_, _) => 1);

    /// <summary>128 x 48: the core is a rounded bar over the middle half of the height, the glow reaches the edges.</summary>
    public static UiTexture GlowBar() => Make(128, 48, static (x, y) =>
    {
        // Distance outside a rounded core bar, in texels.
        var dx = Math.Max(0, Math.Abs(x - 64) - 44);
        var dy = Math.Max(0, Math.Abs(y - 24) - 5);
        var outside = MathF.Sqrt(dx * dx + dy * dy);
        var core = Math.Clamp(1.5f - outside, 0, 1);
        var glow = MathF.Exp(-outside * outside / 90f) * 0.55f;
        return Math.Max(core, glow);
    });

    /// <summary>64 x 64: a triangle pointing right with a soft glow around it.</summary>
    public static UiTexture GlowArrow() => Make(64, 64, static (x, y) =>
    {
        // Signed distance to the triangle (12, 12), (52, 32), (12, 52); negative inside.
        var inside = TriangleDistance(x, y);
        var core = Math.Clamp(0.5f - inside, 0, 1);
        var glow = inside > 0 ? MathF.Exp(-inside * inside / 40f) * 0.5f : 1;
        return Math.Max(core, glow);
    });

    private static float TriangleDistance(float x, float y)
    {
        var left = 12 - x;
        // The two slanted edges, as distances along their outward normals.
        var length = MathF.Sqrt(40 * 40 + 20 * 20);
        var upper = ((x - 12) * 20 - (y - 12) * 40) / length;
        var lower = ((x - 12) * 20 + (y - 52) * 40) / length;
        return Math.Max(left, Math.Max(upper, lower));
    }

    private static UiTexture Make(int width, int height, Func<float, float, float> alpha)
    {
        var pixels = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var i = (y * width + x) * 4;
                pixels[i] = pixels[i + 1] = pixels[i + 2] = 255;
                pixels[i + 3] = (byte)Math.Clamp(MathF.Round(alpha(x + 0.5f, y + 0.5f) * 255), 0, 255);
            }
        }
        return new UiTexture(width, height, pixels);
    }
}

namespace Trailcast.Tools.RouteGen;

/// <summary>Hash-based value noise: deterministic, no tables, safe from any thread.</summary>
static class Noise
{
    public static float Hash(int x, int y)
    {
        unchecked
        {
            uint h = (uint)x * 374761393u + (uint)y * 668265263u;
            h = (h ^ (h >> 13)) * 1274126177u;
            return ((h ^ (h >> 16)) & 0xFFFFFF) / 16777215f;
        }
    }

    /// <summary>Smooth value noise in [0, 1].</summary>
    public static float Value(float x, float y)
    {
        int xi = (int)MathF.Floor(x), yi = (int)MathF.Floor(y);
        float fx = x - xi, fy = y - yi;
        fx = fx * fx * (3 - 2 * fx);
        fy = fy * fy * (3 - 2 * fy);
        float a = Hash(xi, yi), b = Hash(xi + 1, yi), c = Hash(xi, yi + 1), d = Hash(xi + 1, yi + 1);
        return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
    }

    /// <summary>Fractal noise of up to <paramref name="octaves"/> octaves, in about [0, 1].</summary>
    public static float Fractal(float x, float y, int octaves)
    {
        float sum = 0, amplitude = 0.5f, norm = 0;
        for (int o = 0; o < octaves; o++)
        {
            sum += amplitude * Value(x, y);
            norm += amplitude;
            x = x * 2.03f + 17.1f;
            y = y * 2.03f - 9.3f;
            amplitude *= 0.5f;
        }
        return sum / norm;
    }
}

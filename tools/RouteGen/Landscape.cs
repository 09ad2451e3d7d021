namespace Trailcast.Tools.RouteGen;

/// <summary>
/// The route's world: rolling hills with a road winding along +Z whose bed is flattened into
/// the hills, and the colours of its surfaces.
/// </summary>
static class Landscape
{
    public const float RoadHalfWidth = 3.4f;
    const float ShoulderHalfWidth = 4.6f;

    public static float RoadX(float z) => Lookup(RoadXTable, z) ?? RoadXExact(z);

    static float RoadXExact(float z) => 38f * MathF.Sin(z / 310f) + 14f * MathF.Sin(z / 127f + 1.3f);

    // The road's course and bed are smooth over metres: tables at 0.5 m spare the trigonometry
    // that every ground sample of every frame would otherwise repeat.
    const float TableStep = 0.5f;
    const int TableLength = 48000;
    static readonly float[] RoadXTable = Table(RoadXExact);
    static readonly float[] RoadHeightTable = Table(z => 0.55f * Hills(RoadXExact(z), z));

    static float[] Table(Func<float, float> f)
    {
        var table = new float[TableLength];
        for (int n = 0; n < TableLength; n++) table[n] = f(n * TableStep);
        return table;
    }

    static float? Lookup(float[] table, float z)
    {
        float u = z / TableStep;
        if (!(u >= 0) || u >= TableLength - 1) return null;
        int n = (int)u;
        float s = u - n;
        return table[n] + (table[n + 1] - table[n]) * s;
    }

    static float Hills(float x, float z) =>
        14f * MathF.Sin(0.0061f * x + 0.3f) * MathF.Cos(0.0043f * z)
        + 7f * MathF.Sin(0.0107f * z + 0.013f * x)
        + 3.5f * MathF.Sin(0.023f * x - 0.017f * z + 2f);

    public static float RoadHeight(float z) => Lookup(RoadHeightTable, z) ?? 0.55f * Hills(RoadXExact(z), z);

    /// <summary>Ground height at (x, z).</summary>
    public static float Height(float x, float z)
    {
        float u = z / TableStep;
        float roadX, road;
        if (u >= 0 && u < TableLength - 1)
        {
            int n = (int)u;
            float s0 = u - n;
            roadX = RoadXTable[n] + (RoadXTable[n + 1] - RoadXTable[n]) * s0;
            road = RoadHeightTable[n] + (RoadHeightTable[n + 1] - RoadHeightTable[n]) * s0;
        }
        else
        {
            roadX = RoadXExact(z);
            road = 0.55f * Hills(roadX, z);
        }
        float off = MathF.Abs(x - roadX);
        if (off < ShoulderHalfWidth) return road;
        float s = Math.Clamp((off - ShoulderHalfWidth) / 14f, 0f, 1f);
        s = s * s * (3 - 2 * s);
        return road + (Hills(x, z) - road) * s;
    }

    /// <summary>Lit surface colour of the ground at world point p, seen from <paramref name="distance"/> metres.</summary>
    public static Vec3 GroundColour(Vec3 p, float distance, float footprint)
    {
        float lateral = p.X - RoadX(p.Z);
        float off = MathF.Abs(lateral);
        // Detail smaller than a few pixels fades out instead of aliasing.
        float fine = Math.Clamp(1.5f - footprint * 8f, 0f, 1f);
        Vec3 colour;
        if (off < RoadHalfWidth)
        {
            float grain = 0.03f * fine * (Noise.Value(p.X * 3f, p.Z * 3f) - 0.5f);
            float patch = 0.04f * (Noise.Value(p.X * 0.3f, p.Z * 0.3f) - 0.5f);
            float g = 0.30f + grain + patch;
            colour = new Vec3(g, g, g * 1.03f);
            float dash = (p.Z % 9f + 9f) % 9f;
            float line = Coverage(0.07f - off, footprint) * (dash < 4.5f ? 1f : 0f)
                         + Coverage(0.08f - MathF.Abs(off - (RoadHalfWidth - 0.25f)), footprint);
            colour = Vec3.Lerp(colour, new Vec3(0.85f, 0.85f, 0.8f), Math.Clamp(line, 0f, 1f) * 0.9f);
        }
        else if (off < ShoulderHalfWidth)
        {
            float n = Noise.Value(p.X * 2f, p.Z * 2f);
            colour = new Vec3(0.45f + 0.08f * n * fine, 0.40f + 0.06f * n * fine, 0.32f);
        }
        else
        {
            float meadow = Noise.Fractal(p.X * 0.02f, p.Z * 0.02f, 3);
            float tufts = fine * (Noise.Value(p.X * 1.7f, p.Z * 1.7f) - 0.5f);
            float dry = Math.Clamp((meadow - 0.45f) * 3f, 0f, 1f);
            colour = Vec3.Lerp(new Vec3(0.20f, 0.38f, 0.12f), new Vec3(0.45f, 0.48f, 0.20f), dry) * (1f + 0.25f * tufts);
        }
        return colour * Light(p);
    }

    // Sun from the upper left behind the viewer, plus sky light.
    static float Light(Vec3 p)
    {
        const float e = 0.6f;
        float hx = (Height(p.X + e, p.Z) - p.Y) / e;
        float hz = (Height(p.X, p.Z + e) - p.Y) / e;
        float inv = 1f / MathF.Sqrt(hx * hx + 1 + hz * hz);
        float sun = (-hx * -0.45f + 0.8f - hz * -0.40f) * inv;
        return 0.45f + 0.75f * MathF.Max(sun, 0f);
    }

    /// <summary>Coverage of an edge at signed distance <paramref name="inside"/> metres, for a pixel of <paramref name="footprint"/> metres.</summary>
    public static float Coverage(float inside, float footprint) => Math.Clamp(inside / footprint + 0.5f, 0f, 1f);
}

namespace Trailcast.Tools.RouteGen;

/// <summary>Sky gradient with a sun glow and a cloud deck high above the ground.</summary>
static class Sky
{
    public const float CloudHeight = 900f;
    static readonly Vec3 Horizon = new(0.80f, 0.86f, 0.92f);
    static readonly Vec3 Zenith = new(0.30f, 0.50f, 0.85f);
    static readonly Vec3 SunDirection = new(0.37f, 0.22f, 0.90f);

    /// <summary>Colour of the sky along <paramref name="ray"/> from <paramref name="eye"/>; also the point it stands for.</summary>
    public static Vec3 Colour(Vec3 eye, Vec3 ray, out Vec3 point)
    {
        float length = MathF.Sqrt(ray.Dot(ray));
        float up = ray.Y / length;
        float e = MathF.Max(up, 0f);
        Vec3 colour = Vec3.Lerp(Horizon, Zenith, MathF.Sqrt(e));
        float sun = MathF.Max(0f, ray.Dot(SunDirection) / length);
        colour += new Vec3(0.25f, 0.2f, 0.1f) * MathF.Pow(sun, 24f);
        if (up > 0.004f)
        {
            float s = (CloudHeight - eye.Y) / ray.Y;
            point = eye + ray * s;
            float density = Noise.Fractal(point.X / 700f, point.Z / 700f, 4);
            float cloud = Math.Clamp((density - 0.48f) * 3.2f, 0f, 1f) * Math.Clamp(up * 8f, 0f, 1f);
            colour = Vec3.Lerp(colour, new Vec3(0.96f, 0.96f, 0.97f) * (0.85f + 0.15f * density), cloud);
        }
        else
        {
            point = eye + ray * (TerrainRaster.FarDistance * 4f);
        }
        return colour;
    }

    /// <summary>Distance haze over a surface colour.</summary>
    public static Vec3 Haze(Vec3 colour, float distance)
    {
        float fog = 1f - MathF.Exp(-distance / 900f);
        return Vec3.Lerp(colour, Horizon, fog);
    }
}

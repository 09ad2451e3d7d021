namespace Trailcast.Tools.RouteGen;

/// <summary>
/// A level pinhole camera (no pitch or roll; the horizon sits above centre through an off-centre
/// principal point). Pixels may be non-square: the route picture is stored squeezed.
/// </summary>
readonly struct Camera
{
    public readonly Vec3 Position;
    public readonly Vec3 Forward;
    public readonly Vec3 Right;
    public readonly float Fx, Fy, Cx, Cy;
    public readonly int Width, Height;

    public Camera(Vec3 position, float yaw, int width, int height, float fx, float fy, float cx, float cy)
    {
        Position = position;
        Forward = new Vec3(MathF.Sin(yaw), 0, MathF.Cos(yaw));
        Right = new Vec3(MathF.Cos(yaw), 0, -MathF.Sin(yaw));
        Width = width;
        Height = height;
        Fx = fx;
        Fy = fy;
        Cx = cx;
        Cy = cy;
    }

    /// <summary>The same pose seen at another resolution (intrinsics scaled).</summary>
    public Camera Resized(int width, int height) =>
        new(Position, MathF.Atan2(Forward.X, Forward.Z), width, height,
            Fx * width / Width, Fy * height / Height, Cx * width / Width, Cy * height / Height);

    /// <summary>Ray through pixel position (x, y) with unit depth: Position + t·ray has depth t.</summary>
    public Vec3 Ray(float x, float y) => Forward + Right * ((x - Cx) / Fx) + new Vec3(0, (Cy - y) / Fy, 0);

    /// <summary>Pixel position of a world point (depth must be positive).</summary>
    public (float X, float Y, float Depth) Project(Vec3 p)
    {
        Vec3 d = p - Position;
        float depth = d.Dot(Forward);
        float inv = 1f / depth;
        return (Cx + Fx * d.Dot(Right) * inv, Cy - Fy * d.Y * inv, depth);
    }
}

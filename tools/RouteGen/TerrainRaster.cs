namespace Trailcast.Tools.RouteGen;

/// <summary>
/// Draws ground and sky one screen column at a time: a level camera sees each column as a
/// vertical plane, so marching the ground along that plane from near to far and filling the rows
/// each step uncovers draws the heightfield front to back, with no per-pixel ray march.
/// </summary>
static class TerrainRaster
{
    public const float FarDistance = 2500f;
    const float NearDistance = 0.3f;

    public static void RenderColumn(in Camera camera, int x, FrameBuffers target)
    {
        Vec3 ray = camera.Forward + camera.Right * ((x + 0.5f - camera.Cx) / camera.Fx);
        Vec3 eye = camera.Position;
        int nextRow = camera.Height;   // rows below this one are filled
        float prevT = NearDistance;
        float prevY = ScreenY(camera, eye, ray, prevT);
        float t = NearDistance;
        while (nextRow > 0 && t < FarDistance)
        {
            t += MathF.Max(0.04f, t * 0.007f);
            float y = ScreenY(camera, eye, ray, t);
            // Rows whose centres lie below the ground's screen position at t are now visible.
            while (nextRow > 0 && nextRow - 0.5f > y)
            {
                float rowY = nextRow - 0.5f;
                float s = prevY > y ? Math.Clamp((rowY - y) / (prevY - y), 0f, 1f) : 0f;
                float depth = t + (prevT - t) * s;
                nextRow--;
                Shade(camera, x, nextRow, eye + ray * depth, depth, target);
            }
            prevT = t;
            prevY = y;
        }
        for (int row = nextRow - 1; row >= 0; row--)
        {
            int i = row * target.Width + x;
            Vec3 pixelRay = camera.Ray(x + 0.5f, row + 0.5f);
            Vec3 colour = Sky.Colour(eye, pixelRay, out Vec3 point);
            target.Depth[i] = float.PositiveInfinity;
            if (target.WithColour) target.Colour[i] = colour;
            if (target.WithPoints) target.Point[i] = point;
        }
    }

    static float ScreenY(in Camera camera, Vec3 eye, Vec3 ray, float t)
    {
        Vec3 p = eye + ray * t;
        return camera.Cy - camera.Fy * (Landscape.Height(p.X, p.Z) - eye.Y) / t;
    }

    static void Shade(in Camera camera, int x, int row, Vec3 ground, float depth, FrameBuffers target)
    {
        var p = new Vec3(ground.X, Landscape.Height(ground.X, ground.Z), ground.Z);
        int i = row * target.Width + x;
        target.Depth[i] = depth;
        if (target.WithPoints) target.Point[i] = p;
        if (target.WithColour)
            target.Colour[i] = Sky.Haze(Landscape.GroundColour(p, depth, depth / camera.Fx), depth);
    }
}

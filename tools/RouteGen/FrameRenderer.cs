/*
 * Paints the ground and sky first, which gives every pixel a depth, then blends the collected
 * cut-outs over them from far to near. The order matters because DrawPixel tests and blends
 * against what the target already holds. The item list is refilled on each call, so one instance
 * can serve only one Render at a time.
 */
namespace Trailcast.Tools.RouteGen;

/// <summary>Renders one view of the route: ground and sky by columns, then scenery far to near.</summary>
sealed class FrameRenderer
{
    const int BandRows = 8;
    readonly List<Scenery.Item> _items = [];

    public void Render(Camera camera, FrameBuffers target)
    {
        Parallel.For(0, target.Width, x => TerrainRaster.RenderColumn(camera, x, target));
        Scenery.Collect(camera, _items);
        int bands = (target.Height + BandRows - 1) / BandRows;
        // Bands own separate rows, so no two threads write the same pixel, and each walks the
        // whole list to keep the far-to-near order.
        Parallel.For(0, bands, band => DrawScenery(camera, target, band * BandRows, Math.Min(target.Height, (band + 1) * BandRows)));
    }

    void DrawScenery(in Camera camera, FrameBuffers target, int rowStart, int rowEnd)
    {
        foreach (var item in _items)
        {
            var (halfWidth, height) = Scenery.Extent(item);
            var low = camera.Project(item.Base + new Vec3(-halfWidth, 0, 0));
            var high = camera.Project(item.Base + new Vec3(halfWidth, height, 0));
            int x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(low.X, high.X)) - 1);
            int x1 = Math.Min(target.Width - 1, (int)MathF.Ceiling(MathF.Max(low.X, high.X)) + 1);
            int y0 = Math.Max(rowStart, (int)MathF.Floor(high.Y) - 1);
            int y1 = Math.Min(rowEnd - 1, (int)MathF.Ceiling(low.Y) + 1);
            for (int y = y0; y <= y1; y++)
                for (int x = x0; x <= x1; x++)
                    DrawPixel(camera, target, item, x, y);
        }
    }

    static void DrawPixel(in Camera camera, FrameBuffers target, in Scenery.Item item, int x, int y)
    {
        Vec3 ray = camera.Ray(x + 0.5f, y + 0.5f);
        float depth = (item.Base.Z - camera.Position.Z) / ray.Z;
        int i = y * target.Width + x;
        // The negated test also rejects a NaN depth.
        if (!(depth > 0.5f) || depth >= target.Depth[i]) return;
        Vec3 p = camera.Position + ray * depth;
        float coverage = Scenery.Sample(item, p.X - item.Base.X, p.Y - item.Base.Y, depth / camera.Fx, out Vec3 colour);
        if (coverage <= 0f) return;
        if (target.WithColour) target.Colour[i] = Vec3.Lerp(target.Colour[i], Sky.Haze(colour, depth), coverage);
        // Fainter edge pixels tint the colour but keep the depth and point of what stands behind.
        if (coverage >= 0.5f)
        {
            target.Depth[i] = depth;
            if (target.WithPoints) target.Point[i] = p;
        }
    }
}

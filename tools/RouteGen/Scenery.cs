/*
 * Collect rebuilds the caller's list for one camera, and the renderer then asks Extent which
 * pixels an item may touch and Sample what each of them shows. Positions, sizes and tints come
 * from the cell number alone; the camera only decides which cells are visited and which items Add
 * keeps. Sample measures signed distances in metres to the outline, positive inside, and
 * Landscape.Coverage turns them into soft edges.
 */
namespace Trailcast.Tools.RouteGen;

/// <summary>
/// Trees and marker posts along the road, placed by hash per 10 m stretch so every frame sees the
/// same world. Each is a flat cut-out standing in the plane z = its base's z, drawn per pixel by
/// intersecting the pixel's ray with that plane, with edge coverage for smooth outlines.
/// </summary>
static class Scenery
{
    public enum Kind { Post, Broadleaf, Conifer }

    public readonly record struct Item(Vec3 Base, Kind Kind, float Scale, float Tint, int Seed);

    const float Stretch = 10f;
    const float Range = 450f;

    /// <summary>Fills <paramref name="items"/> with the scenery in view range of <paramref name="camera"/>, far to near.</summary>
    public static void Collect(in Camera camera, List<Item> items)
    {
        items.Clear();
        // Starts 5 m behind the camera and leaves the finer cut to Add: at Z = 103 the cells run
        // from 9 to 55.
        int first = (int)MathF.Floor((camera.Position.Z - 5f) / Stretch);
        int last = (int)MathF.Floor((camera.Position.Z + Range) / Stretch);
        for (int cell = last; cell >= first; cell--)
        {
            float z0 = cell * Stretch;
            if (cell % 4 == 0)
                for (int side = -1; side <= 1; side += 2)
                    Add(items, camera, new Vec3(Landscape.RoadX(z0) + side * (Landscape.RoadHalfWidth + 1.3f), 0, z0), Kind.Post, 1f, 0f, cell);
            for (int k = 0; k < 6; k++)
            {
                // Eight seeds are reserved per cell and six used, so cells never share one: cell 3
                // has 24 to 29, cell 4 starts at 32.
                int seed = cell * 8 + k;
                if (Noise.Hash(seed, 1) > 0.62f) continue;
                float side = k % 2 == 0 ? -1f : 1f;
                // The product of two hashes crowds trees towards the road: 0.5 and 0.5 give 25 m,
                // within a range of 7.5 to 77.5 m.
                float lateral = 7.5f + 70f * Noise.Hash(seed, 2) * Noise.Hash(seed, 3);
                float z = z0 + Stretch * Noise.Hash(seed, 4);
                var kind = Noise.Hash(seed, 5) < 0.45f ? Kind.Conifer : Kind.Broadleaf;
                Add(items, camera, new Vec3(Landscape.RoadX(z) + side * lateral, 0, z), kind, 0.7f + 0.7f * Noise.Hash(seed, 6), Noise.Hash(seed, 7), seed);
            }
        }
        // Trees sit at hashed depths inside their cell, so visiting cells from far to near does
        // not order them fully; blending needs the exact order.
        items.Sort(static (a, b) => b.Base.Z.CompareTo(a.Base.Z));
    }

    static void Add(List<Item> items, in Camera camera, Vec3 foot, Kind kind, float scale, float tint, int seed)
    {
        var grounded = foot with { Y = Landscape.Height(foot.X, foot.Z) - 0.1f };
        // Distance along the view direction, which drops items beside or behind the camera before
        // they are projected.
        if ((grounded - camera.Position).Dot(camera.Forward) > 0.8f) items.Add(new Item(grounded, kind, scale, tint, seed));
    }

    /// <summary>
    /// Pixels outside these bounds are not sampled, apart from a small margin, so a change to the
    /// sizes in Sample needs a matching change here.
    /// </summary>
    public static (float HalfWidth, float Height) Extent(in Item item) => item.Kind switch
    {
        Kind.Post => (0.1f, 1.1f),
        Kind.Broadleaf => (3.2f * item.Scale, 8.4f * item.Scale),
        _ => (2.4f * item.Scale, 10.5f * item.Scale),
    };

    /// <summary>Coverage (0..1) and colour of <paramref name="item"/> at (u, w) metres from its foot, for a pixel footprint in metres.</summary>
    public static float Sample(in Item item, float u, float w, float footprint, out Vec3 colour)
    {
        float s = item.Scale;
        switch (item.Kind)
        {
            case Kind.Post:
            {
                float inside = MathF.Min(0.06f - MathF.Abs(u), MathF.Min(w, 1.05f - w));
                colour = w > 0.85f && w < 0.97f ? new Vec3(0.85f, 0.25f, 0.1f) : new Vec3(0.88f, 0.88f, 0.85f);
                return Landscape.Coverage(inside, footprint);
            }
            case Kind.Broadleaf:
            {
                float cy = 5.2f * s, rx = 2.9f * s, ry = 3.0f * s;
                float du = u / rx, dw = (w - cy) / ry;
                float angle = MathF.Atan2(dw, du);
                // The multipliers 7 and 13 are whole numbers so that the outline meets itself
                // where Atan2 jumps from π to −π; the seed shifts the lobes from tree to tree.
                float bump = 1f + 0.10f * MathF.Sin(angle * 7f + item.Seed) + 0.06f * MathF.Sin(angle * 13f + item.Seed * 0.7f);
                float crown = (bump - MathF.Sqrt(du * du + dw * dw)) * MathF.Min(rx, ry);
                float trunk = MathF.Min(0.2f * s - MathF.Abs(u), MathF.Min(w, cy - w));
                return Blend(crown, trunk, footprint, LeafColour(item, u, w, (w - cy + ry) / (2 * ry), footprint), out colour);
            }
            default:
            {
                float bottom = 1.2f * s, top = 10.4f * s;
                float along = (w - bottom) / (top - bottom);
                // Narrows linearly to nothing at the top, while the sine notches the edge to
                // between 85% and 100% of that width.
                float half = 2.3f * s * (1f - along) * (0.85f + 0.15f * MathF.Abs(MathF.Sin(along * 40f + item.Seed)));
                float crown = MathF.Min(half - MathF.Abs(u), MathF.Min(w - bottom, top - w));
                float trunk = MathF.Min(0.16f * s - MathF.Abs(u), MathF.Min(w, bottom + 0.5f - w));
                return Blend(crown, trunk, footprint, LeafColour(item, u, w, along, footprint) * 0.75f, out colour);
            }
        }
    }

    static float Blend(float crownInside, float trunkInside, float footprint, Vec3 leaves, out Vec3 colour)
    {
        float crown = Landscape.Coverage(crownInside, footprint);
        float trunk = Landscape.Coverage(trunkInside, footprint);
        // The larger coverage picks the colour, and a tie goes to the leaves.
        colour = crown >= trunk ? leaves : new Vec3(0.30f, 0.22f, 0.15f);
        return MathF.Max(crown, trunk);
    }

    static Vec3 LeafColour(in Item item, float u, float w, float height01, float footprint)
    {
        // Speckle is full up to a footprint of 1/12 m and gone from 0.25 m.
        float fine = Math.Clamp(1.5f - footprint * 6f, 0f, 1f);
        float speckle = fine * (Noise.Value(u * 3.1f + item.Seed, w * 3.1f) - 0.5f);
        float light = 0.65f + 0.45f * Math.Clamp(height01, 0f, 1f) - 0.15f * MathF.Abs(u) / (3f * item.Scale);
        var baseColour = Vec3.Lerp(new Vec3(0.13f, 0.30f, 0.10f), new Vec3(0.30f, 0.40f, 0.12f), item.Tint);
        return baseColour * (light * (1f + 0.5f * speckle));
    }
}

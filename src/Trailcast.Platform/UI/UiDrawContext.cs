using System.Numerics;
using Trailcast.Platform.Rendering;

namespace Trailcast.Platform.UI;

/// <summary>
/// What a graphic draws with: the renderer, its element's rectangle and transform to the window,
/// and the opacity of the groups above. Shapes are given in the element's local space (y up).
/// Allocates nothing. Main thread only, during the canvases' pass.
/// </summary>
public sealed class UiDrawContext
{
    internal UiDrawContext(UiSystem ui) => Ui = ui;

    internal UiSystem Ui { get; }

    /// <summary>The renderer being drawn to.</summary>
    public IUiRenderer Renderer { get; internal set; } = null!;

    /// <summary>The element's rectangle in its local space.</summary>
    public RectF Rect { get; internal set; }

    /// <summary>The transform from the element's local space to window pixels.</summary>
    public Matrix3x2 ToScreen { get; internal set; }

    /// <summary>The groups' opacity from 0 to 1.</summary>
    public float Alpha { get; internal set; } = 1;

    /// <summary>Window pixels per local unit (along x).</summary>
    public float PixelScale => new Vector2(ToScreen.M11, ToScreen.M12).Length();

    /// <summary>Fills a local rectangle.</summary>
    public void Fill(RectF local, Color color) => Texture(TextureHandle.White, local, new RectF(0, 0, 1, 1), color);

    /// <summary>Draws part of a texture (uv from its top left, 0 to 1) over a local rectangle.</summary>
    public void Texture(TextureHandle texture, RectF local, RectF uv, Color color)
    {
        if (color.A == 0 || local.Width <= 0 || local.Height <= 0)
            return;
        var m = ToScreen;
        var quad = new Quad(
            Vector2.Transform(new Vector2(local.X, local.Bottom), m),
            Vector2.Transform(new Vector2(local.Right, local.Bottom), m),
            Vector2.Transform(new Vector2(local.Right, local.Y), m),
            Vector2.Transform(new Vector2(local.X, local.Y), m));
        Renderer.DrawQuad(texture, quad, uv, color);
    }

    /// <summary>Fills a convex quad (or a triangle, with two corners the same) given by four local corners in order around it.</summary>
    public void FillQuad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, Color color)
    {
        if (color.A == 0)
            return;
        var m = ToScreen;
        var quad = new Quad(Vector2.Transform(a, m), Vector2.Transform(b, m), Vector2.Transform(c, m), Vector2.Transform(d, m));
        Renderer.DrawQuad(TextureHandle.White, quad, new RectF(0, 0, 1, 1), color);
    }

    /// <summary>
    /// A straight line of a width in local units, its ends squared off half the width beyond the
    /// points, so that the segments of a polyline meet without gaps.
    /// </summary>
    public void Line(Vector2 from, Vector2 to, float width, Color color)
    {
        var along = to - from;
        var length = along.Length();
        if (length <= 0 || width <= 0)
            return;
        var half = along / length * (width / 2);
        var across = new Vector2(-half.Y, half.X);
        FillQuad(from - half + across, to + half + across, to + half - across, from - half - across, color);
    }

    /// <summary>
    /// A nine-slice: the corners of the texture keep their size (<paramref name="border"/> in
    /// texels, left, bottom, right, top, times <paramref name="unitsPerTexel"/>), the edges stretch
    /// along and the centre both ways.
    /// </summary>
    public void NineSlice(TextureHandle texture, int textureWidth, int textureHeight, Vector4 border, float unitsPerTexel, RectF local, Color color, bool fillCenter = true)
    {
        if (color.A == 0 || local.Width <= 0 || local.Height <= 0 || textureWidth <= 0 || textureHeight <= 0)
            return;
        var left = border.X * unitsPerTexel;
        var bottom = border.Y * unitsPerTexel;
        var right = border.Z * unitsPerTexel;
        var top = border.W * unitsPerTexel;
        // Borders wider than the rectangle shrink together, as they would on a small panel.
        var shrinkX = left + right > local.Width ? local.Width / (left + right) : 1;
        var shrinkY = bottom + top > local.Height ? local.Height / (bottom + top) : 1;
        left *= shrinkX; right *= shrinkX; bottom *= shrinkY; top *= shrinkY;
        Span<float> xs = [local.X, local.X + left, local.Right - right, local.Right];
        Span<float> ys = [local.Bottom, local.Bottom - top, local.Y + bottom, local.Y]; // top to bottom
        Span<float> us = [0, border.X / textureWidth, 1 - border.Z / textureWidth, 1];
        Span<float> vs = [0, border.W / textureHeight, 1 - border.Y / textureHeight, 1];
        for (var row = 0; row < 3; row++)
        {
            for (var column = 0; column < 3; column++)
            {
                if (!fillCenter && row == 1 && column == 1)
                    continue;
                var cell = new RectF(xs[column], ys[row + 1], xs[column + 1] - xs[column], ys[row] - ys[row + 1]);
                var uv = new RectF(us[column], vs[row], us[column + 1] - us[column], vs[row + 1] - vs[row]);
                Texture(texture, cell, uv, color);
            }
        }
    }

    /// <summary>A rectangle with rounded corners (radius in local units), smooth at any scale.</summary>
    public void RoundedRect(RectF local, float radius, Color color)
    {
        radius = Math.Min(radius, Math.Min(local.Width, local.Height) / 2);
        if (radius <= 0)
        {
            Fill(local, color);
            return;
        }
        var disc = Ui.Disc(Renderer);
        var half = UiSystem.DiscSize / 2f;
        NineSlice(disc, UiSystem.DiscSize, UiSystem.DiscSize, new Vector4(half), radius / half, local, color);
    }

    /// <summary>
    /// Draws one glyph of <paramref name="size"/> local units with its pen at a local point on the
    /// baseline. It is rasterised at the size it has on the window and, when the element is not
    /// rotated, placed on whole pixels, so text is crisp at any scale.
    /// </summary>
    public void Glyph(Text.FontFace face, int glyph, float size, Vector2 localPen, Color color)
    {
        var m = ToScreen;
        var pixelSize = size * PixelScale;
        if (pixelSize < 1 || color.A == 0)
            return;
        var atlas = Ui.Fonts.Atlas;
        var slot = atlas.Get(face, glyph, pixelSize);
        if (slot.IsEmpty)
            return;
        atlas.Upload(Renderer);
        var pen = Vector2.Transform(localPen, m);
        var right = Vector2.Normalize(new Vector2(m.M11, m.M12));
        var down = -Vector2.Normalize(new Vector2(m.M21, m.M22));
        Quad quad;
        if (m.M12 == 0 && m.M21 == 0 && m.M11 > 0 && m.M22 < 0)
        {
            var x = MathF.Round(pen.X) + slot.OffsetX;
            var y = MathF.Round(pen.Y) + slot.OffsetY;
            quad = Quad.From(new RectF(x, y, slot.Width, slot.Height));
        }
        else
        {
            var topLeft = pen + right * slot.OffsetX + down * slot.OffsetY;
            quad = new Quad(topLeft, topLeft + right * slot.Width, topLeft + right * slot.Width + down * slot.Height, topLeft + down * slot.Height);
        }
        Renderer.DrawQuad(atlas.TextureOf(slot.Page), quad, slot.Uv, color);
    }
}

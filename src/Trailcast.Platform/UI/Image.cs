using System.Numerics;
using Trailcast.Platform.Rendering;

namespace Trailcast.Platform.UI;

/// <summary>How an image fills its rectangle.</summary>
public enum ImageKind
{
    /// <summary>The texture (or plain colour) stretched over the rectangle.</summary>
    Simple,

    /// <summary>A nine-slice panel: corners keep their size, edges and centre stretch.</summary>
    Sliced,

    /// <summary>Only a part of the rectangle from one side, by <see cref="Image.FillAmount"/>.</summary>
    Filled,
}

/// <summary>The side a filled image grows from.</summary>
public enum FillOrigin
{
    Left,
    Right,
    Bottom,
    Top,
}

/// <summary>
/// A rectangle drawn with a colour, optionally a texture and rounded corners: panels, bars,
/// backgrounds, pictures. Without a texture it is a plain colour; with <see cref="CornerRadius"/>
/// its corners are rounded smoothly at any scale. Main thread only.
/// </summary>
public sealed class Image : Graphic
{
    /// <summary>The picture, or null for a plain colour.</summary>
    public UiTexture? Texture { get; set; }

    public ImageKind Kind { get; set; }

    /// <summary>Corner radius in local units (plain and textured simple images).</summary>
    public float CornerRadius { get; set; }

    /// <summary>Nine-slice borders in texels: left, bottom, right, top.</summary>
    public Vector4 SliceBorder { get; set; }

    /// <summary>Local units per texel of the nine-slice borders.</summary>
    public float SliceScale { get; set; } = 1;

    /// <summary>The filled part, 0 to 1.</summary>
    public float FillAmount { get; set; } = 1;

    public FillOrigin FillOrigin { get; set; }

    /// <summary>Keeps the texture's proportions inside the rectangle (simple images).</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>The texture's size in texels, or zero without one.</summary>
    public Vector2 NativeSize => Texture is null ? Vector2.Zero : new Vector2(Texture.Width, Texture.Height);

    protected internal override void Draw(UiDrawContext context)
    {
        var color = DrawColor(context);
        if (color.A == 0)
            return;
        var rect = context.Rect;
        var texture = Texture?.HandleFor(context.Renderer) ?? TextureHandle.White;
        switch (Kind)
        {
            case ImageKind.Sliced when Texture is not null:
                context.NineSlice(texture, Texture.Width, Texture.Height, SliceBorder, SliceScale, rect, color);
                return;
            case ImageKind.Filled:
                DrawFilled(context, texture, rect, color);
                return;
        }
        if (Texture is null && CornerRadius > 0)
        {
            context.RoundedRect(rect, CornerRadius, color);
            return;
        }
        if (PreserveAspect && Texture is not null)
            rect = Fit(rect, Texture.Width / (float)Texture.Height);
        context.Texture(texture, rect, new RectF(0, 0, 1, 1), color);
    }

    private void DrawFilled(UiDrawContext context, TextureHandle texture, RectF rect, Color color)
    {
        var amount = Math.Clamp(FillAmount, 0, 1);
        if (amount <= 0)
            return;
        var uv = new RectF(0, 0, 1, 1);
        switch (FillOrigin)
        {
            case FillOrigin.Left:
                rect = rect with { Width = rect.Width * amount };
                uv = uv with { Width = amount };
                break;
            case FillOrigin.Right:
                rect = rect with { X = rect.Right - rect.Width * amount, Width = rect.Width * amount };
                uv = new RectF(1 - amount, 0, amount, 1);
                break;
            case FillOrigin.Bottom:
                rect = rect with { Height = rect.Height * amount };
                uv = new RectF(0, 1 - amount, 1, amount);
                break;
            case FillOrigin.Top:
                rect = rect with { Y = rect.Bottom - rect.Height * amount, Height = rect.Height * amount };
                uv = uv with { Height = amount };
                break;
        }
        if (Texture is null && CornerRadius > 0)
            context.RoundedRect(rect, CornerRadius, color);
        else
            context.Texture(texture, rect, uv, color);
    }

    private static RectF Fit(RectF rect, float aspect)
    {
        if (rect.Width / rect.Height > aspect)
        {
            var width = rect.Height * aspect;
            return rect with { X = rect.X + (rect.Width - width) / 2, Width = width };
        }
        var height = rect.Width / aspect;
        return rect with { Y = rect.Y + (rect.Height - height) / 2, Height = height };
    }
}

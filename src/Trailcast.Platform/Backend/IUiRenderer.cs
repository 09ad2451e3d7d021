using System.Numerics;

namespace Trailcast.Platform.Rendering;

/// <summary>
/// The drawing operations the interface canvases and the text engine need, filled in by a backend
/// next to <see cref="IRenderer"/>: textures made from pixels the platform rasterised or decoded,
/// textured quads in window pixels (any rotation or scale) and a clip rectangle. Main thread only;
/// drawing only between the window's BeginFrame and EndFrame, textures at any time.
/// </summary>
public interface IUiRenderer
{
    /// <summary>Creates a texture from tightly packed pixels; <paramref name="mipmapped"/> keeps it smooth when drawn much smaller.</summary>
    TextureHandle CreateTexture(int width, int height, TexturePixelFormat format, ReadOnlySpan<byte> pixels, bool mipmapped);

    /// <summary>Replaces a region of a texture with tightly packed pixels of its format.</summary>
    void UpdateTexture(TextureHandle texture, int x, int y, int width, int height, ReadOnlySpan<byte> pixels);

    /// <summary>Frees a texture; the handle must not be drawn again.</summary>
    void DeleteTexture(TextureHandle texture);

    /// <summary>
    /// Draws a quad: <paramref name="quad"/> holds the window positions of the corners that show the
    /// texture's top-left, top-right, bottom-right and bottom-left of <paramref name="uv"/> (0 to 1,
    /// from the texture's top left). <see cref="TextureHandle.White"/> fills with the plain colour.
    /// </summary>
    void DrawQuad(TextureHandle texture, in Quad quad, RectF uv, Color color);

    /// <summary>Clips later drawing to a window rectangle; null draws everywhere again.</summary>
    void SetClip(RectF? clip);
}

/// <summary>A texture made by an <see cref="IUiRenderer"/>; <see cref="White"/> is a plain white pixel.</summary>
public readonly record struct TextureHandle(int Value)
{
    public static readonly TextureHandle White = new(0);
}

/// <summary>Pixel layouts a texture can be made from.</summary>
public enum TexturePixelFormat
{
    /// <summary>Four bytes per pixel: red, green, blue, alpha.</summary>
    Rgba32,

    /// <summary>Two bytes per pixel: grey and alpha (text and icon coverage is white with alpha).</summary>
    GrayAlpha16,
}

/// <summary>Four corners in window pixels: top-left, top-right, bottom-right, bottom-left of what is drawn.</summary>
public readonly record struct Quad(Vector2 TopLeft, Vector2 TopRight, Vector2 BottomRight, Vector2 BottomLeft)
{
    /// <summary>An axis-aligned quad covering a window rectangle.</summary>
    public static Quad From(RectF rect) =>
        new(new(rect.X, rect.Y), new(rect.Right, rect.Y), new(rect.Right, rect.Bottom), new(rect.X, rect.Bottom));
}

using System.Numerics;

namespace Trailcast.Platform.Rendering;

/// <summary>
/// The headless renderer: draws nothing and measures text with a fixed advance per character. It
/// counts the interface quads of the current frame, so tests can see that something would be drawn.
/// </summary>
public sealed class NullRenderer : IRenderer, IUiRenderer
{
    private int _nextFont = 1;
    private int _nextTexture = 1;

    /// <summary>Interface quads drawn since the frame began.</summary>
    public int QuadsThisFrame { get; private set; }

    /// <summary>Frames whose window was cleared.</summary>
    public int FramesCleared { get; private set; }

    /// <summary>Textures created and not yet deleted.</summary>
    public int LiveTextures { get; private set; }

    public void Clear(Color color) => FramesCleared++;

    internal void BeginFrame() => QuadsThisFrame = 0;

    public void FillRectangle(RectF rect, Color color)
    {
    }

    public void FillRoundedRectangle(RectF rect, float radius, Color color)
    {
    }

    public void DrawText(FontId font, string text, Vector2 position, float size, float spacing, Color color)
    {
    }

    public Vector2 MeasureText(FontId font, string text, float size, float spacing) =>
        new(text.Length == 0 ? 0 : text.Length * size * 0.5f + (text.Length - 1) * spacing, size);

    public FontId LoadFont(string path, int baseSize, ReadOnlySpan<int> codepoints) => new(_nextFont++);

    public TextureHandle CreateTexture(int width, int height, TexturePixelFormat format, ReadOnlySpan<byte> pixels, bool mipmapped)
    {
        LiveTextures++;
        return new TextureHandle(_nextTexture++);
    }

    public void UpdateTexture(TextureHandle texture, int x, int y, int width, int height, ReadOnlySpan<byte> pixels)
    {
    }

    public void DeleteTexture(TextureHandle texture) => LiveTextures--;

    public void DrawQuad(TextureHandle texture, in Quad quad, RectF uv, Color color) => QuadsThisFrame++;

    public void SetClip(RectF? clip)
    {
    }
}

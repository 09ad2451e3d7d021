using System.Numerics;
using Trailcast.Platform.Backend;
using Trailcast.Platform.Input;
using Trailcast.Platform.Rendering;

namespace Trailcast.Module.Tests.Support;

/// <summary>A headless window whose renderer keeps the textured quads of the last frame, for tests of what is drawn where.</summary>
public sealed class RecordingBackend(int width = 1920, int height = 1080) : IPlatformBackend, IWindow
{
    public RecordingRenderer Recorder { get; } = new();

    public ScriptedInput ScriptedInput { get; } = new();

    public IWindow Window => this;

    public IRenderer Renderer => Recorder;

    public IInput Input => ScriptedInput;

    public int Width { get; set; } = width;

    public int Height { get; set; } = height;

    public bool CloseRequested => false;

    public void SetTargetFrameRate(int framesPerSecond) { }

    public bool NeedsRedraw => false;

    public void BeginFrame() { }

    public void EndFrame() { }

    public void SkipFrame() { }

    public void SaveScreenshot(string path) => throw new NotSupportedException();

    public void Dispose() { }
}

/// <summary>One textured quad as drawn: the texture, its window rectangle and its tint.</summary>
public readonly record struct DrawnQuad(TextureHandle Texture, RectF Rect, Color Color);

/// <summary>Draws nothing; keeps the frame's quads and the size of every texture made.</summary>
public sealed class RecordingRenderer : IRenderer, IUiRenderer
{
    private readonly Dictionary<TextureHandle, (int Width, int Height, TexturePixelFormat Format)> _textures = [];
    private int _next = 1;

    /// <summary>The quads drawn since the frame began, in order.</summary>
    public List<DrawnQuad> Quads { get; } = [];

    /// <summary>The quads drawn with textures made from RGBA pixels (pictures, not glyphs), in order.</summary>
    public IEnumerable<DrawnQuad> PictureQuads => Quads.Where(q => _textures.TryGetValue(q.Texture, out var t) && t.Format == TexturePixelFormat.Rgba32);

    /// <summary>The size of the picture a handle was made from.</summary>
    public (int Width, int Height) SizeOf(TextureHandle texture) => (_textures[texture].Width, _textures[texture].Height);

    public void Clear(Color color) => Quads.Clear();

    public void FillRectangle(RectF rect, Color color) { }

    public void FillRoundedRectangle(RectF rect, float radius, Color color) { }

    public void DrawText(FontId font, string text, Vector2 position, float size, float spacing, Color color) { }

    public Vector2 MeasureText(FontId font, string text, float size, float spacing) => new(text.Length * size / 2, size);

    public FontId LoadFont(string path, int baseSize, ReadOnlySpan<int> codepoints) => new(1);

    public TextureHandle CreateTexture(int width, int height, TexturePixelFormat format, ReadOnlySpan<byte> pixels, bool mipmapped)
    {
        var handle = new TextureHandle(_next++);
        _textures[handle] = (width, height, format);
        return handle;
    }

    public void UpdateTexture(TextureHandle texture, int x, int y, int width, int height, ReadOnlySpan<byte> pixels) { }

    public void DeleteTexture(TextureHandle texture) => _textures.Remove(texture);

    public void DrawQuad(TextureHandle texture, in Quad quad, RectF uv, Color color) =>
        Quads.Add(new DrawnQuad(texture, new RectF(quad.TopLeft.X, quad.TopLeft.Y, quad.TopRight.X - quad.TopLeft.X, quad.BottomLeft.Y - quad.TopLeft.Y), color));

    public void SetClip(RectF? clip) { }
}

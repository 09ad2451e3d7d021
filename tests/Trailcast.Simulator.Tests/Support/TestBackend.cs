using System.Numerics;
using Trailcast.Platform.Backend;
using Trailcast.Platform.Input;
using Trailcast.Platform.Rendering;

namespace Trailcast.Simulator.Tests.Support;

/// <summary>A headless backend whose keys a test presses and whose renderer keeps the texts and boxes of the last frame.</summary>
public sealed class TestBackend : IPlatformBackend, IWindow, IInput, IRenderer
{
    private readonly HashSet<Key> _down = [];
    private readonly HashSet<Key> _pressed = [];

    public List<string> TextsDrawn { get; } = [];

    public List<RectF> BoxesDrawn { get; } = [];

    /// <summary>The key goes down in the next frame and stays down until released.</summary>
    public void Press(Key key)
    {
        if (_down.Add(key))
            _pressed.Add(key);
    }

    public void Release(Key key) => _down.Remove(key);

    public void Tap(Key key) => _pressed.Add(key);

    public IWindow Window => this;
    public IRenderer Renderer => this;
    public IInput Input => this;
    public int Width => 1920;
    public int Height => 1080;
    public bool CloseRequested => false;

    public void SetTargetFrameRate(int framesPerSecond) { }

    public void BeginFrame()
    {
        TextsDrawn.Clear();
        BoxesDrawn.Clear();
    }

    public bool NeedsRedraw => false;

    public void EndFrame() => _pressed.Clear();

    public void SkipFrame() => _pressed.Clear();

    public void SaveScreenshot(string path) => throw new NotSupportedException();

    public bool IsKeyPressed(Key key) => _pressed.Contains(key);
    public bool IsKeyDown(Key key) => _down.Contains(key) || _pressed.Contains(key);
    public Vector2 PointerPosition => default;
    public bool PointerDown => false;
    public float WheelDelta => 0;

    public void Clear(Color color) { }
    public void FillRectangle(RectF rect, Color color) => BoxesDrawn.Add(rect);
    public void FillRoundedRectangle(RectF rect, float radius, Color color) => BoxesDrawn.Add(rect);
    public void DrawText(FontId font, string text, Vector2 position, float size, float spacing, Color color) => TextsDrawn.Add(text);
    public Vector2 MeasureText(FontId font, string text, float size, float spacing) => new(text.Length * size * 0.5f, size);
    public FontId LoadFont(string path, int baseSize, ReadOnlySpan<int> codepoints) => FontId.Default;

    public void Dispose() { }
}

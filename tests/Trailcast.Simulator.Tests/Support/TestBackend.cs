/*
 * Stands in for the platform's window, renderer and input, so that the engine runs frames without
 * a screen. One object plays backend, window and renderer, while keys go through a ScriptedInput.
 * BeginFrame empties the drawn lists and the draw calls fill them, so after a step they describe
 * the last frame drawn.
 */
using System.Numerics;
using Trailcast.Platform.Backend;
using Trailcast.Platform.Input;
using Trailcast.Platform.Rendering;

namespace Trailcast.Simulator.Tests.Support;

/// <summary>A headless backend whose keys a test presses and whose renderer keeps the texts and boxes of the last frame.</summary>
public sealed class TestBackend : IPlatformBackend, IWindow, IRenderer
{
    private readonly ScriptedInput _input = new();

    public List<string> TextsDrawn { get; } = [];

    public List<RectF> BoxesDrawn { get; } = [];

    /// <summary>The key goes down in the next frame and stays down until released.</summary>
    public void Press(Key key) => _input.Press(key);

    public void Release(Key key) => _input.Release(key);

    public void Tap(Key key) => _input.Tap(key);

    public IWindow Window => this;
    public IRenderer Renderer => this;
    public IInput Input => _input;
    public int Width { get; set; } = 1920;
    public int Height { get; set; } = 1080;
    public bool CloseRequested => false;

    public void SetTargetFrameRate(int framesPerSecond) { }

    public void BeginFrame()
    {
        // Clear keeps the lists' capacity, so once they have grown, recording a steady frame
        // allocates nothing and does not disturb allocation tests.
        TextsDrawn.Clear();
        BoxesDrawn.Clear();
    }

    public bool NeedsRedraw => false;

    public void EndFrame() { }

    public void SkipFrame() { }

    public void SaveScreenshot(string path) => throw new NotSupportedException();

    public void Clear(Color color) { }
    public void FillRectangle(RectF rect, Color color) => BoxesDrawn.Add(rect);
    public void FillRoundedRectangle(RectF rect, float radius, Color color) => BoxesDrawn.Add(rect);
    public void DrawText(FontId font, string text, Vector2 position, float size, float spacing, Color color) => TextsDrawn.Add(text);
    public Vector2 MeasureText(FontId font, string text, float size, float spacing) => new(text.Length * size * 0.5f, size);
    public FontId LoadFont(string path, int baseSize, ReadOnlySpan<int> codepoints) => FontId.Default;

    public void Dispose() { }
}

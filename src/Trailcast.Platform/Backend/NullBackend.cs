using Trailcast.Platform.Input;
using Trailcast.Platform.Rendering;

namespace Trailcast.Platform.Backend;

/// <summary>
/// The headless backend: a window of a fixed size that shows nothing, a renderer that measures but
/// draws nothing, graphics that record, and input that tests script.
/// </summary>
public sealed class NullBackend : IPlatformBackend, IWindow
{
    private readonly NullRenderer _renderer = new();

    public NullBackend(int width = 1920, int height = 1080)
    {
        Width = width;
        Height = height;
    }

    public IWindow Window => this;

    public IRenderer Renderer => _renderer;

    /// <summary>Input that tests drive.</summary>
    public ScriptedInput ScriptedInput { get; } = new();

    public IInput Input => ScriptedInput;

    /// <summary>The graphics that tests inspect: what was drawn, passed and wrapped.</summary>
    public HeadlessGraphics Graphics { get; } = new();

    IGraphicsBackend? IPlatformBackend.Graphics => Graphics;

    public int Width { get; set; }

    public int Height { get; set; }

    public bool CloseRequested { get; set; }

    public void SetTargetFrameRate(int framesPerSecond)
    {
    }

    /// <summary>Set by a test to stand for the window system asking for the picture again; cleared by the next present.</summary>
    public bool NeedsRedraw { get; set; }

    /// <summary>Frames presented so far.</summary>
    public int FramesPresented { get; private set; }

    /// <summary>Frames that drew nothing so far.</summary>
    public int FramesSkipped { get; private set; }

    public void BeginFrame() => _renderer.BeginFrame();

    public void EndFrame()
    {
        NeedsRedraw = false;
        FramesPresented++;
    }

    public void SkipFrame() => FramesSkipped++;

    public void SaveScreenshot(string path) =>
        throw new NotSupportedException("The headless backend has no pixels to save.");

    public void Dispose()
    {
    }
}

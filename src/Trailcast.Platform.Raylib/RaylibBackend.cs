using Raylib_cs;
using Trailcast.Platform.Backend;
using Trailcast.Platform.Input;
using Trailcast.Platform.Rendering;
using static Raylib_cs.Raylib;

namespace Trailcast.Platform.Raylib;

/// <summary>
/// The desktop backend: one native window with an OpenGL context, the 2D renderer, the graphics
/// (materials, render targets, native textures, surfaces) and keyboard, mouse and touch input. Everything here runs on the thread that created it (the main thread),
/// which owns the graphics context.
/// </summary>
public sealed class RaylibBackend : IPlatformBackend, IWindow
{
    private readonly RaylibRenderer _renderer;
    private readonly RaylibInput _input = new();
    private readonly RaylibGraphics _graphics = new();
    private readonly FramePacer _pacer = new();
    private string? _capturePath;
    private bool _wasMinimised, _wasFocused = true;
    private double _lastPresent;

    /// <summary>Opens the window.</summary>
    /// <param name="width">Window width in pixels.</param>
    /// <param name="height">Window height in pixels.</param>
    /// <param name="title">Window title.</param>
    /// <param name="fullscreen">Covers the whole screen instead of a resizable window.</param>
    public RaylibBackend(int width, int height, string title, bool fullscreen)
    {
        // The native library does not stop when its window system fails to start: it goes on to set up
        // OpenGL without a context and crashes. Without a display to name it would fail for certain.
        // (A probe connection to the display made the next GL context fail now and then, so the
        // environment is all that is checked.)
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            throw new InvalidOperationException("The window could not be opened: no display is set (DISPLAY is empty).");
        RaylibLog.Install();
        // No multisampling: on a software renderer 4x MSAA more than doubles the cost of every full-screen
        // draw (measured with tools/PlaybackBench), and the interface anti-aliases its shapes by texture.
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint;
        if (fullscreen)
            flags |= ConfigFlags.FullscreenMode;
        SetConfigFlags(flags);
        InitWindow(width, height, title);
        if (!IsWindowReady())
            throw new InvalidOperationException("The window could not be opened: " + RaylibLog.RecentProblems());
        SetExitKey(KeyboardKey.Null);
        SetTargetFPS(0);
        if (GetMonitorRefreshRate(GetCurrentMonitor()) is > 0 and var refresh)
            _pacer.IdleFramesPerSecond = refresh;
        _renderer = new RaylibRenderer();
    }

    public IWindow Window => this;

    public IRenderer Renderer => _renderer;

    public IInput Input => _input;

    public IGraphicsBackend Graphics => _graphics;

    public int Width => GetRenderWidth();

    public int Height => GetRenderHeight();

    public bool CloseRequested => WindowShouldClose();

    // The window paces itself (the native loop's wait ends in a busy loop, which would cost a clean
    // frame as much as a drawn one).
    public void SetTargetFrameRate(int framesPerSecond) => _pacer.FramesPerSecond = framesPerSecond;

    /// <summary>
    /// A resize, a return from being minimised or of the focus (the window system gives no expose
    /// notice through the native layer, and an uncovered window most often takes the focus back),
    /// a screenshot waiting, or five seconds without a present: the last covers an expose that came
    /// with none of these, so that a damaged picture never stays longer.
    /// </summary>
    public bool NeedsRedraw
    {
        get
        {
            var minimised = IsWindowMinimized();
            var focused = IsWindowFocused();
            var changed = IsWindowResized() || (_wasMinimised && !minimised) || (focused && !_wasFocused);
            _wasMinimised = minimised;
            _wasFocused = focused;
            return changed || _capturePath is not null || GetTime() - _lastPresent >= RepaintInterval;
        }
    }

    /// <summary>The longest a picture stays on the window without being drawn again, seconds.</summary>
    public const double RepaintInterval = 5.0;

    public void BeginFrame()
    {
        _input.BeginFrame();
        BeginDrawing();
    }

    public void EndFrame()
    {
        if (_capturePath is { } path)
        {
            _capturePath = null;
            Rlgl.DrawRenderBatchActive();
            var image = LoadImageFromScreen();
            ExportImage(image, path);
            UnloadImage(image);
        }
        Rlgl.DrawRenderBatchActive();
        _pacer.WaitForNextFrame(drawn: true);
        // Presents and polls the input.
        EndDrawing();
        _lastPresent = GetTime();
    }

    public void SkipFrame()
    {
        _input.BeginFrame();
        _pacer.WaitForNextFrame(drawn: false);
        PollInputEvents();
    }

    /// <summary>Captures the frame being drawn, just before it is presented.</summary>
    public void SaveScreenshot(string path) => _capturePath = Path.GetFullPath(path);

    public void Dispose()
    {
        _renderer.Dispose();
        CloseWindow();
    }
}

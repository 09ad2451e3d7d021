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
    private PassTimings? _timings;

    /// <summary>Opens a window of a fixed size, or covers the screen.</summary>
    /// <param name="width">Window width in pixels (not used in full screen).</param>
    /// <param name="height">Window height in pixels (not used in full screen).</param>
    /// <param name="title">Window title.</param>
    /// <param name="fullscreen">Covers the whole screen, at the screen's own size, instead of a resizable window.</param>
    public RaylibBackend(int width, int height, string title, bool fullscreen)
        : this(title, fullscreen, new WindowSize(width, height), default)
    {
    }

    // Without a size, the window is the largest of the aspect ratio that the screen holds.
    private RaylibBackend(string title, bool fullscreen, WindowSize? size, (int Width, int Height) aspect)
    {
        // The native library does not stop when its window system fails to start: it goes on to set up
        // OpenGL without a context and crashes. A display that is not named, or whose server is not
        // there, is refused first (by its socket alone, see X11DisplayAddress).
        if (OperatingSystem.IsLinux())
        {
            var display = Environment.GetEnvironmentVariable("DISPLAY");
            if (string.IsNullOrEmpty(display))
                throw new InvalidOperationException("The window could not be opened: no display is set (DISPLAY is empty).");
            if (X11DisplayAddress.Problem(display) is { } problem)
                throw new InvalidOperationException("The window could not be opened: " + problem + ".");
        }
        RaylibLog.Install();
        // No multisampling: on a software renderer 4x MSAA more than doubles the cost of every full-screen
        // draw (measured with tools/PlaybackBench), and the interface anti-aliases its shapes by texture.
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint;
        if (fullscreen)
        {
            // A size of 0 x 0 takes the screen's own mode: asking for another size would leave the
            // drawing at that size on a screen of a different one (part of the picture, taps off target).
            SetConfigFlags(flags | ConfigFlags.FullscreenMode);
            InitWindow(0, 0, title);
        }
        else if (size is { } fixedSize)
        {
            SetConfigFlags(flags);
            InitWindow(fixedSize.Width, fixedSize.Height, title);
        }
        else
        {
            // The screen's size is known only once the window system runs: open hidden, then size and show.
            SetConfigFlags(flags | ConfigFlags.HiddenWindow);
            InitWindow(0, 0, title);
            if (IsWindowReady())
                ShowFittingScreen(aspect);
        }
        if (!IsWindowReady())
            throw new InvalidOperationException("The window could not be opened: " + RaylibLog.RecentProblems());
        SetExitKey(KeyboardKey.Null);
        SetTargetFPS(0);
        if (GetMonitorRefreshRate(GetCurrentMonitor()) is > 0 and var refresh)
            _pacer.IdleFramesPerSecond = refresh;
        _input.Attach();
        _renderer = new RaylibRenderer();
    }

    /// <summary>Opens the largest resizable window of an aspect ratio that fits on the screen, centred on it.</summary>
    public static RaylibBackend FittingScreen(int aspectWidth, int aspectHeight, string title) =>
        new(title, fullscreen: false, null, (aspectWidth, aspectHeight));

    private static void ShowFittingScreen((int Width, int Height) aspect)
    {
        var monitor = GetCurrentMonitor();
        int screenWidth = GetMonitorWidth(monitor), screenHeight = GetMonitorHeight(monitor);
        var size = screenWidth > 0 && screenHeight > 0
            ? WindowSize.LargestFitting(screenWidth, screenHeight, aspect.Width, aspect.Height)
            : new WindowSize(GetScreenWidth(), GetScreenHeight());
        SetWindowSize(size.Width, size.Height);
        var origin = GetMonitorPosition(monitor);
        SetWindowPosition((int)origin.X + (screenWidth - size.Width) / 2, (int)origin.Y + (screenHeight - size.Height) / 2);
        ClearWindowState(ConfigFlags.HiddenWindow);
    }

    public IWindow Window => this;

    public IRenderer Renderer => _renderer;

    public IInput Input => _input;

    public IGraphicsBackend Graphics => _graphics;

    /// <summary>
    /// Where the drawn frames' time goes, pass by pass, while set (benchmarks only: timing slows every
    /// drawn frame down); null, the default, times nothing.
    /// </summary>
    public PassTimings? Timings
    {
        get => _timings;
        set => _timings = _graphics.Timings = _renderer.Timings = value;
    }

    public int Width => GetRenderWidth();

    public int Height => GetRenderHeight();

    public bool CloseRequested => WindowShouldClose();

    // The window paces itself (the native loop's wait ends in a busy loop, which would cost a clean
    // frame as much as a drawn one).
    public void SetTargetFrameRate(int framesPerSecond) => _pacer.FramesPerSecond = framesPerSecond;

    /// <summary>
    /// An expose (the window uncovered or otherwise damaged), a resize, a return from being
    /// minimised or of the focus, or a screenshot waiting. Where the window's exposes cannot be seen
    /// (the native layer's hooks are missing), also five seconds without a present, so that a
    /// damaged picture never stays longer.
    /// </summary>
    public bool NeedsRedraw
    {
        get
        {
            var minimised = IsWindowMinimized();
            var focused = IsWindowFocused();
            var exposed = WindowEventHooks.TakeExpose();
            var changed = exposed || IsWindowResized() || (_wasMinimised && !minimised) || (focused && !_wasFocused);
            _wasMinimised = minimised;
            _wasFocused = focused;
            return changed || _capturePath is not null
                || (!WindowEventHooks.SeesExposes && GetTime() - _lastPresent >= RepaintInterval);
        }
    }

    /// <summary>Without exposes, the longest a picture stays on the window without being drawn again, seconds.</summary>
    public const double RepaintInterval = 5.0;

    public void BeginFrame()
    {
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
        _timings?.Close();
        _pacer.WaitForNextFrame(drawn: true);
        _timings?.Switch(PassTimings.Present);
        // Presents and polls the input.
        EndDrawing();
        if (_timings is { } timings)
        {
            timings.Close();
            timings.FrameDrawn();
        }
        _input.MarkPolled();
        _lastPresent = GetTime();
    }

    // The input is polled at the start of the next frame (the present did not poll it).
    public void SkipFrame() => _pacer.WaitForNextFrame(drawn: false);

    /// <summary>Captures the frame being drawn, just before it is presented.</summary>
    public void SaveScreenshot(string path) => _capturePath = Path.GetFullPath(path);

    public void Dispose()
    {
        _input.Detach();
        _renderer.Dispose();
        CloseWindow();
    }
}

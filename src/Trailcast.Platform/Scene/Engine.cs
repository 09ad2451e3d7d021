using Trailcast.Platform.Animation;
using Trailcast.Platform.Backend;
using Trailcast.Platform.Localization;
using Trailcast.Platform.Rendering;
using Trailcast.Platform.Scene.MainThread;
using Trailcast.Platform.Scene.Routines;
using Trailcast.Platform.UI;

namespace Trailcast.Platform.Scene;

/// <summary>
/// One running application: the scene, the frame clock, the application services and the frame
/// loop. Each frame, on the main thread: (0) input is polled; (1) the main-thread queue is drained (host messages and
/// queued actions); (2) components that became active run their first-active hook, the pointer's events are
/// dispatched to the interface, then every active component updates; (3) routines waiting for a
/// frame or for time advance, then tweens; (4) the frame is rendered (render events, the surfaces
/// such as the video, the interface canvases, the immediate-mode pass, then the canvases that draw
/// over it) and after-render hooks run; (5) end-of-frame
/// routines advance and the render events they queued run; the frame is presented. Step 4 draws
/// only when something visible changed since the last present: the canvases and the pass are
/// recorded and compared with what was presented, the surfaces with theirs; a frame where nothing
/// changed runs everything else and leaves the window showing the last picture. A quit asked for
/// during a frame tears the scene down at its end.
/// </summary>
public sealed class Engine
{
    private readonly IFrameClock _clock;
    private readonly ImmediateGui _gui;

    internal readonly List<SceneObject> RootList = [];

    public Engine(EngineOptions? options = null)
    {
        options ??= new EngineOptions();
        _clock = options.Clock;
        Backend = options.Backend;
        Application = new ApplicationServices(options.PersistentDataPath.TrimEnd('/', '\\'));
        Resources = new Resources(options.ResourcesPath);
        Lifecycle = new Lifecycle(this);
        Routines = new RoutineScheduler(Time);
        Messages = new HostMessageRouter(this);
        RenderEvents = new RenderEventQueue();
        Graphics = new Graphics(Backend.Graphics ?? new HeadlessGraphics(), Resources);
        Ui = new UiSystem(this);
        _drawList = new FrameDrawList(Backend.Renderer);
        _gui = new ImmediateGui(_drawList, Ui);
        Tweens = new TweenRunner(Time);
        Current = this;
    }

    private static readonly Scoped<Engine?> s_current = new(static () => null);

    /// <summary>The engine created last (in this <see cref="StateScope"/>): what process-wide lookups (single instances) search.</summary>
    public static Engine? Current
    {
        get => s_current.Value;
        private set => s_current.Value = value;
    }

    public EngineTime Time { get; } = new();

    public ApplicationServices Application { get; }

    public Resources Resources { get; }

    /// <summary>The string tables of the resources folder "strings"; made, and its reading started, on first use.</summary>
    public LocalizationService Localization => _localization ??= new LocalizationService(Resources.PathOf("strings"));

    private LocalizationService? _localization;

    public IPlatformBackend Backend { get; }

    /// <summary>Plug-in functions queued to run with the frame's rendering.</summary>
    public RenderEventQueue RenderEvents { get; }

    /// <summary>Materials, render targets, native textures and the surface pass.</summary>
    public Graphics Graphics { get; }

    /// <summary>The interface canvases: layout, pointer dispatch, drawing, fonts and icons.</summary>
    public UiSystem Ui { get; }

    /// <summary>The running tweens, advanced after the routines each frame.</summary>
    public TweenRunner Tweens { get; }

    /// <summary>When set, the last frame before quitting is written there as PNG.</summary>
    public string? ScreenshotOnQuit { get; set; }

    /// <summary>Raised once when the application quits: after the last frame was presented, before the scene is torn down.</summary>
    public event Action? BeforeTeardown;

    /// <summary>Frames drawn and presented so far; a frame in which nothing visible changed is not.</summary>
    public int FramesPresented { get; private set; }

    /// <summary>Whether the last frame was drawn and presented.</summary>
    public bool LastFramePresented { get; private set; }

    /// <summary>True once the scene has been torn down after a quit.</summary>
    public bool HasQuit { get; private set; }

    /// <summary>The root objects in creation order.</summary>
    public IReadOnlyList<SceneObject> RootObjects => RootList;

    internal Lifecycle Lifecycle { get; }

    internal RoutineScheduler Routines { get; }

    internal HostMessageRouter Messages { get; }

    /// <summary>Creates an active scene object, at the roots or under a parent.</summary>
    public SceneObject CreateObject(string name, SceneObject? parent = null)
    {
        var created = new SceneObject(this, name);
        if (parent is null)
            RootList.Add(created);
        else
            created.SetParent(parent);
        return created;
    }

    /// <summary>The first object of that name, depth first over the roots; null when there is none.</summary>
    public SceneObject? FindObject(string name)
    {
        foreach (var root in RootList)
        {
            if (root.Name == name)
                return root;
            if (root.FindDescendant(name) is { } found)
                return found;
        }
        return null;
    }

    /// <summary>The first active and enabled component of a type in the scene, or null.</summary>
    public T? FindComponent<T>() where T : class => Lifecycle.FindFirst<T>();

    /// <summary>Destroys the scene's root objects except those that survive scene changes.</summary>
    public void UnloadScene()
    {
        foreach (var root in RootList.ToArray())
            if (!root.SurvivesSceneChanges)
                root.Destroy();
    }

    /// <summary>Runs one frame. Does nothing once the engine has quit.</summary>
    public void Step()
    {
        if (HasQuit)
            return;
        Time.BeginFrame(_clock.BeginFrame());
        if (Application.TargetFrameRate != _appliedFrameRate)
        {
            _appliedFrameRate = Application.TargetFrameRate;
            Backend.Window.SetTargetFrameRate(_appliedFrameRate);
        }

        // Input is read every frame, drawn or not, so no press or release is left waiting.
        Backend.Input.Poll();
        MainThreadQueue.Drain(this);
        Messages.WriteDueSummaries();
        Lifecycle.RunPendingStarts();
        Ui.DispatchPointer(Backend.Input);
        Lifecycle.RunUpdates();
        Routines.AdvanceFrameWaits();
        Tweens.Advance(Time.FrameCount, Time.DeltaTime);

        var window = Backend.Window;
        var width = window.Width;
        var height = window.Height;
        var coversWindow = Graphics.CollectSurfaces(Lifecycle, width, height);
        RecordInterface(width, height);
        var draw = _drawList.Changed || Graphics.SurfacesChanged || window.NeedsRedraw
            || width != _presentedWidth || height != _presentedHeight || coversWindow != _presentedCovered;
        if (draw)
            Draw(window, coversWindow);
        else
            RenderEvents.RunQueued(Graphics.Backend);
        Lifecycle.RunAfterRender();
        Routines.AdvanceEndOfFrameWaits();
        RenderEvents.RunQueued(Graphics.Backend);
        var screenshot = ScreenshotOnQuit is not null && (Application.IsQuitting || window.CloseRequested);
        if (screenshot && !draw)
        {
            // The quit came after the frame was found clean: its picture is drawn now to be kept.
            _drawList.Invalidate();
            Draw(window, coversWindow);
            draw = true;
        }
        if (draw)
        {
            if (screenshot)
                window.SaveScreenshot(ScreenshotOnQuit!);
            window.EndFrame();
            (_presentedWidth, _presentedHeight, _presentedCovered) = (width, height, coversWindow);
            FramesPresented++;
        }
        else
        {
            Graphics.DiscardCollectedSurfaces();
            window.SkipFrame();
        }
        LastFramePresented = draw;

        if (window.CloseRequested)
            Application.Quit();
        if (Application.IsQuitting)
            Teardown();
    }

    // The canvases and the immediate-mode pass, recorded into the frame's draw list.
    private void RecordInterface(int width, int height)
    {
        _drawList.BeginFrame();
        Ui.Render(_drawList);
        _gui.BeginPass();
        _gui.ScreenWidth = width;
        _gui.ScreenHeight = height;
        Lifecycle.ForEachActive<IImmediateGui>(_drawGui ??= c => c.OnImmediateGui(_gui));
        Ui.Render(_drawList, overImmediatePass: true);
    }

    // The frame's drawing in its order: the clear (unless a surface covers the window), the render
    // events queued so far, the surfaces, then the recorded interface.
    private void Draw(IWindow window, bool coversWindow)
    {
        window.BeginFrame();
        if (!coversWindow)
            Backend.Renderer.Clear(Color.Black);
        RenderEvents.RunQueued(Graphics.Backend);
        Graphics.DrawCollectedSurfaces();
        _drawList.Replay();
    }

    private readonly FrameDrawList _drawList;
    private int _presentedWidth = -1, _presentedHeight = -1;
    private bool _presentedCovered;

    private int _appliedFrameRate = int.MinValue;
    private Action<IImmediateGui>? _drawGui;

    /// <summary>Runs frames until the application quits or the window is closed.</summary>
    public void Run()
    {
        while (!HasQuit)
            Step();
    }

    /// <summary>Runs a number of frames (headless tests), stopping early if the engine quits.</summary>
    public void Step(int frames)
    {
        for (var i = 0; i < frames && !HasQuit; i++)
            Step();
    }

    /// <summary>Runs frames until a condition holds or a frame budget runs out; true when it held.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 10_000)
    {
        for (var i = 0; i < maxFrames && !HasQuit; i++)
        {
            if (condition())
                return true;
            Step();
        }
        return condition();
    }

    // Quit: every component is disabled, then every one destroyed, in creation order; then the render
    // events they queued run.
    private void Teardown()
    {
        try
        {
            BeforeTeardown?.Invoke();
        }
        catch (Exception exception)
        {
            Logging.Log.Exception(exception);
        }
        Lifecycle.DestroyAll(RootList);
        // What the destroyed components queued last (a plug-in's destroy command) runs now, while the
        // graphics context still exists: a native player is let go before its context and the process end.
        RenderEvents.RunQueued(Graphics.Backend);
        HasQuit = true;
        if (Current == this)
            Current = null;
    }
}

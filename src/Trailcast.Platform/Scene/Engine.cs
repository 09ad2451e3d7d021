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
/// routines advance and the render events they queued run; the frame is presented. A quit asked for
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
        _gui = new ImmediateGui(Backend.Renderer, Ui);
        Tweens = new TweenRunner(Time);
        Current = this;
    }

    /// <summary>The engine created last: what process-wide lookups (single instances) search.</summary>
    public static Engine? Current { get; private set; }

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
        Lifecycle.RunPendingStarts();
        Ui.DispatchPointer(Backend.Input);
        Lifecycle.RunUpdates();
        Routines.AdvanceFrameWaits();
        Tweens.Advance(Time.FrameCount, Time.DeltaTime);

        var window = Backend.Window;
        window.BeginFrame();
        if (!Graphics.CollectSurfaces(Lifecycle, window.Width, window.Height))
            Backend.Renderer.Clear(Color.Black);
        RenderEvents.RunQueued(Graphics.Backend);
        Graphics.DrawCollectedSurfaces();
        Ui.Render();
        _gui.BeginPass();
        _gui.ScreenWidth = window.Width;
        _gui.ScreenHeight = window.Height;
        Lifecycle.ForEachActive<IImmediateGui>(_drawGui ??= c => c.OnImmediateGui(_gui));
        Ui.Render(overImmediatePass: true);
        Lifecycle.RunAfterRender();
        Routines.AdvanceEndOfFrameWaits();
        RenderEvents.RunQueued(Graphics.Backend);
        if (ScreenshotOnQuit is { } screenshot && (Application.IsQuitting || window.CloseRequested))
            window.SaveScreenshot(screenshot);
        window.EndFrame();

        if (window.CloseRequested)
            Application.Quit();
        if (Application.IsQuitting)
            Teardown();
    }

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

    // Quit: every component is disabled, then every one destroyed, in creation order.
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
        HasQuit = true;
        if (Current == this)
            Current = null;
    }
}

using Trailcast.Platform.Scene.Routines;

namespace Trailcast.Platform.Scene;

/// <summary>
/// A behaviour attached to a scene object. All hooks run on the main thread, in this order over a
/// component's life: <see cref="OnCreate"/> once, when its object is first active;
/// <see cref="OnEnable"/> / <see cref="OnDisable"/> each time it becomes active and enabled or stops
/// being so; <see cref="OnStart"/> once, before its first <see cref="OnUpdate"/>; <see cref="OnUpdate"/>
/// once per frame while active and enabled; <see cref="OnAfterRender"/> after each frame's rendering;
/// <see cref="OnDestroy"/> once, when it or its object is destroyed or the application quits.
/// </summary>
public abstract class Component
{
    // Written by the engine only.
    internal bool Created;
    internal bool Started;
    internal bool StartScheduled;
    internal bool EnabledNow;
    private bool _enabled = true;

    /// <summary>The scene object this component is attached to.</summary>
    public SceneObject SceneObject { get; internal set; } = null!;

    /// <summary>The name of the scene object this component is attached to.</summary>
    public string Name => SceneObject.Name;

    /// <summary>The engine running this component.</summary>
    public Engine Engine => SceneObject.Engine;

    /// <summary>The frame clock.</summary>
    protected EngineTime Time => SceneObject.Engine.Time;

    /// <summary>Application services: quit, files, frame rate, network.</summary>
    protected ApplicationServices Application => SceneObject.Engine.Application;

    /// <summary>True once the component or its object has been destroyed.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>Whether the component wants to run; it runs only while its object is active in the hierarchy too.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
                return;
            _enabled = value;
            if (!IsDestroyed)
                SceneObject.Engine.Lifecycle.RefreshEnabled(this);
        }
    }

    /// <summary>True while the component is enabled and its object is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => EnabledNow;

    /// <summary>The first component of type <typeparamref name="T"/> on the same scene object.</summary>
    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    /// <summary>Starts a routine owned by this component; its first step runs at once.</summary>
    public Routine StartRoutine(System.Collections.IEnumerator body) =>
        SceneObject.Engine.Routines.Start(this, body);

    /// <summary>Stops one routine of this component; a routine already finished or stopped is ignored.</summary>
    public void StopRoutine(Routine? routine) => routine?.Stop();

    /// <summary>Stops every routine this component owns.</summary>
    public void StopAllRoutines() => SceneObject.Engine.Routines.StopAll(this);

    /// <summary>Destroys this component alone; its object stays.</summary>
    public void Destroy() => SceneObject.Engine.Lifecycle.DestroyComponent(this);

    // The engine calls the hooks through these, so that deriving components override plain protected members.
    internal void RunCreate() => OnCreate();
    internal void RunEnable() => OnEnable();
    internal void RunDisable() => OnDisable();
    internal void RunStart() => OnStart();
    internal void RunUpdate() => OnUpdate();
    internal void RunAfterRender() => OnAfterRender();
    internal void RunDestroy() => OnDestroy();

    /// <summary>When created: once, the first time its object is active in the hierarchy.</summary>
    protected virtual void OnCreate() { }

    /// <summary>When it becomes active and enabled.</summary>
    protected virtual void OnEnable() { }

    /// <summary>When it stops being active and enabled (also before it is destroyed).</summary>
    protected virtual void OnDisable() { }

    /// <summary>When first active: once, before its first per-frame update.</summary>
    protected virtual void OnStart() { }

    /// <summary>Once per frame, while active and enabled.</summary>
    protected virtual void OnUpdate() { }

    /// <summary>After the frame's rendering, while active and enabled.</summary>
    protected virtual void OnAfterRender() { }

    /// <summary>When destroyed: once, after <see cref="OnDisable"/>.</summary>
    protected virtual void OnDestroy() { }
}

using Trailcast.Platform.Scene;

namespace Trailcast;

/// <summary>
/// Base of a scene component of which one instance exists for the whole run: found or created on
/// first use, kept across scene changes; a second instance destroys its own scene object. Main thread only.
/// </summary>
public abstract class Singleton<T> : Component where T : Singleton<T>, new()
{
    // One for each state scope (a test's), else one for the process.
    private static readonly Scoped<T?> s_instance = new(static () => null);

    /// <summary>
    /// The instance: the stored one while it lives, else an existing component of type
    /// <typeparamref name="T"/> in the scene, else a new one on a new scene object named after the type.
    /// </summary>
    public static T Instance
    {
        get
        {
            var engine = Engine.Current
                ?? throw new InvalidOperationException($"{typeof(T).Name}.Instance needs a running engine.");
            var instance = s_instance.Value;
            if (!IsLiveIn(instance, engine))
            {
                instance = engine.FindComponent<T>()
                    ?? engine.CreateObject(typeof(T).Name).AddComponent<T>();
                s_instance.Value = instance;
            }
            return instance!;
        }
    }

    /// <summary>
    /// When created (main thread). A deriving component that overrides this calls the base first
    /// and stops when <see cref="Component.IsDestroyed"/> is then true: it was a second instance.
    /// </summary>
    protected override void OnCreate()
    {
        var instance = s_instance.Value;
        if (IsLiveIn(instance, Engine) && !ReferenceEquals(instance, this))
        {
            SceneObject.Destroy();
            return;
        }
        s_instance.Value = (T)this;
        SceneObject.SurvivesSceneChanges = true;
    }

    // An instance left over from an engine that has gone (a finished run) counts as absent.
    private static bool IsLiveIn(T? candidate, Engine engine) =>
        candidate is { IsDestroyed: false } && candidate.Engine == engine;
}

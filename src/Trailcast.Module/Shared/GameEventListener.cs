using Trailcast.Platform.Scene;

namespace Trailcast;

/// <summary>
/// Listens to a <see cref="GameEvent"/> while enabled and runs its design-time <see cref="Response"/>
/// each time the event is raised. Main thread only.
/// </summary>
public sealed class GameEventListener : Component
{
    /// <summary>The event listened to; set at design time.</summary>
    public GameEvent? Event;

    /// <summary>The callbacks run when the event is raised, in their binding order.</summary>
    public PersistentEvent? Response;

    /// <summary>Main thread: registers with the event.</summary>
    protected override void OnEnable()
    {
        if (Event is { IsDestroyed: false })
            Event.RegisterListener(this);
    }

    /// <summary>Main thread: unregisters, so a listener is registered exactly while it is enabled.</summary>
    protected override void OnDisable()
    {
        if (Event is { IsDestroyed: false })
            Event.UnregisterListener(this);
    }

    /// <summary>Runs the response; called by the event.</summary>
    public void OnEventRaised() => Response?.Invoke();
}

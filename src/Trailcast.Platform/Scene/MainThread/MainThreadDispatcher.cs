using System.Collections;

namespace Trailcast.Platform.Scene.MainThread;

/// <summary>
/// The frame driver of the main-thread action queue. While one exists, queued actions run as its
/// routines in each frame's drain. One per process; a second one destroys itself.
/// </summary>
public sealed class MainThreadDispatcher : Component
{
    /// <summary>When created: becomes the queue's driver, unless a live one exists already.</summary>
    protected override void OnCreate()
    {
        var existing = MainThreadQueue.Driver;
        if (existing is not null && existing != this && !existing.IsDestroyed)
        {
            SceneObject.Destroy();
            return;
        }
        MainThreadQueue.SetDriver(this);
    }

    /// <summary>When destroyed: the queue has no driver again until a new one is created.</summary>
    protected override void OnDestroy()
    {
        if (MainThreadQueue.Driver == this)
            MainThreadQueue.SetDriver(null);
    }

    internal static IEnumerator AsRoutine(Action action)
    {
        action();
        yield break;
    }
}

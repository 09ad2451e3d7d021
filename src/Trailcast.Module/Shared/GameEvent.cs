using Trailcast.Platform.Assets;

namespace Trailcast;

/// <summary>
/// A shared event asset: raised by one component, delivered to every <see cref="GameEventListener"/>
/// listening at that moment. Main thread only.
/// </summary>
public sealed class GameEvent : SharedAsset
{
    private readonly List<GameEventListener> _listeners = [];

    /// <summary>Adds a listener at the end. No duplicate check: a listener registered twice is called twice.</summary>
    public void RegisterListener(GameEventListener listener) => _listeners.Add(listener);

    /// <summary>Removes the first registration of a listener; nothing happens if it is absent.</summary>
    public void UnregisterListener(GameEventListener listener) => _listeners.Remove(listener);

    /// <summary>
    /// Calls every listener, last registered first. Walking downwards lets a listener unregister
    /// itself from inside its response without another listener being skipped or called twice.
    /// </summary>
    public void Raise()
    {
        var count = _listeners.Count;
        for (var i = count - 1; i >= 0; i--)
        {
            // A response that removed several listeners may leave the index past the end.
            if (i < _listeners.Count)
                _listeners[i].OnEventRaised();
        }
    }
}

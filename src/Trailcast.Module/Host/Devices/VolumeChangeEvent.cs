using Trailcast.Platform.Scene;

namespace Trailcast.Host;

/// <summary>An event that carries the channel whose level changed or whose change ended; created empty.</summary>
public sealed class VolumeChangeEvent
{
    private readonly PersistentEvent<VolumeChannel> _listeners = new();

    public void AddListener(Action<VolumeChannel> listener) => _listeners.AddListener(listener);

    public void RemoveListener(Action<VolumeChannel> listener) => _listeners.RemoveListener(listener);

    public int ListenerCount => _listeners.Count;

    public void Invoke(VolumeChannel channel) => _listeners.Invoke(channel);
}

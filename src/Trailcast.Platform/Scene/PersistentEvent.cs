namespace Trailcast.Platform.Scene;

/// <summary>
/// A list of callbacks bound at design time (any method of any component), invoked in the order
/// they were bound. Main thread only.
/// </summary>
public sealed class PersistentEvent
{
    private readonly List<Action> _callbacks = [];

    /// <summary>Binds one more callback.</summary>
    public void AddListener(Action callback) => _callbacks.Add(callback);

    /// <summary>Unbinds the first binding of a callback; nothing happens if it is not bound.</summary>
    public void RemoveListener(Action callback) => _callbacks.Remove(callback);

    public int Count => _callbacks.Count;

    /// <summary>Invokes every bound callback, in binding order.</summary>
    public void Invoke()
    {
        for (var i = 0; i < _callbacks.Count; i++)
            _callbacks[i]();
    }
}

/// <summary>A design-time callback list whose callbacks take one argument.</summary>
public sealed class PersistentEvent<T>
{
    private readonly List<Action<T>> _callbacks = [];

    public void AddListener(Action<T> callback) => _callbacks.Add(callback);

    public void RemoveListener(Action<T> callback) => _callbacks.Remove(callback);

    public int Count => _callbacks.Count;

    public void Invoke(T value)
    {
        for (var i = 0; i < _callbacks.Count; i++)
            _callbacks[i](value);
    }
}

/// <summary>A design-time callback list whose callbacks take two arguments.</summary>
public sealed class PersistentEvent<T1, T2>
{
    private readonly List<Action<T1, T2>> _callbacks = [];

    public void AddListener(Action<T1, T2> callback) => _callbacks.Add(callback);

    public void RemoveListener(Action<T1, T2> callback) => _callbacks.Remove(callback);

    public int Count => _callbacks.Count;

    public void Invoke(T1 first, T2 second)
    {
        for (var i = 0; i < _callbacks.Count; i++)
            _callbacks[i](first, second);
    }
}

using System.Reflection;
using Trailcast.Platform.Logging;

namespace Trailcast.Platform.Scene;

/// <summary>
/// Delivers host string messages by method name: to the public instance method of that name that
/// takes one string, on the first component of the addressed object that has one. Method lookups
/// are cached per component type, so steady delivery allocates nothing. Messages that cannot be
/// delivered are logged at most once a second per kind (<see cref="FaultLog"/>). Main thread only.
/// </summary>
internal sealed class HostMessageRouter
{
    private readonly Engine _engine;
    private readonly Dictionary<(Type, string), Action<Component, string?>?> _receivers = [];

    // A host that floods misaddressed messages gets one line a second of each kind; the counts
    // are written from the engine's frame, so none comes after the engine stops.
    private readonly FaultLog _faults = new(summariesOnTimer: false);

    public HostMessageRouter(Engine engine) => _engine = engine;

    /// <summary>Main thread, once a frame: the count of each kind of misaddressed message held back in a second that ended.</summary>
    public void WriteDueSummaries() => _faults.WriteDueSummaries();

    public void DeliverByName(string objectName, string method, string? payload)
    {
        var target = _engine.FindObject(objectName);
        if (target is null)
        {
            _faults.Warning("unknown object", (method, objectName), static m => $"Host message '{m.method}' for unknown scene object '{m.objectName}' dropped.");
            return;
        }
        Deliver(target, method, payload);
    }

    public void Deliver(SceneObject target, string method, string? payload)
    {
        foreach (var component in target.ComponentList)
        {
            if (component.IsDestroyed)
                continue;
            var receiver = ReceiverFor(component.GetType(), method);
            if (receiver is null)
                continue;
            try
            {
                receiver(component, payload);
            }
            catch (Exception exception)
            {
                Log.Exception(exception);
            }
            return;
        }
        _faults.Warning("no receiver", (method, target.Name), static m => $"Host message '{m.method}' has no receiver on '{m.Name}'.");
    }

    private Action<Component, string?>? ReceiverFor(Type type, string method)
    {
        if (_receivers.TryGetValue((type, method), out var cached))
            return cached;
        var info = type.GetMethod(method, BindingFlags.Public | BindingFlags.Instance, [typeof(string)]);
        Action<Component, string?>? receiver = null;
        if (info is not null && info.ReturnType == typeof(void))
            receiver = BuildReceiver(type, info);
        _receivers[(type, method)] = receiver;
        return receiver;
    }

    // An open delegate per receiver type avoids reflection on every message.
    private static Action<Component, string?> BuildReceiver(Type type, MethodInfo info)
    {
        var build = typeof(HostMessageRouter).GetMethod(nameof(BuildTyped), BindingFlags.NonPublic | BindingFlags.Static)!
            .MakeGenericMethod(type);
        return (Action<Component, string?>)build.Invoke(null, [info])!;
    }

    private static Action<Component, string?> BuildTyped<T>(MethodInfo info) where T : Component
    {
        var call = (Action<T, string?>)Delegate.CreateDelegate(typeof(Action<T, string?>), info);
        return (component, payload) => call((T)component, payload);
    }
}

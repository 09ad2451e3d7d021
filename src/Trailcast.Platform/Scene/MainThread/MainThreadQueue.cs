using Trailcast.Platform.Logging;

namespace Trailcast.Platform.Scene.MainThread;

/// <summary>
/// The process-wide first-in, first-out queue that carries work from other threads to the main
/// thread: host string messages and actions from host callbacks. Its lock is held for one append
/// or one swap of the queue, never while work runs. Drained once per frame, first thing. One
/// queue for each <see cref="StateScope"/> (a test's), else one for the process.
/// </summary>
public static class MainThreadQueue
{
    private static readonly Scoped<QueueState> s_state = new(static () => new QueueState());

    /// <summary>The frame driver, while one exists.</summary>
    public static MainThreadDispatcher? Driver => s_state.Value.Driver;

    /// <summary>
    /// Hands an action to the main thread; safe from any thread. With a frame driver, the queued step
    /// starts the action as a routine of the driver, so it runs at once in the driver's next drain and
    /// a failure is logged without stopping the drain. Without one, the action waits in the queue and
    /// runs in the first drain after a driver comes into being. Either way actions run in arrival order.
    /// </summary>
    public static void SafeEnqueue(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        var state = s_state.Value;
        var driver = state.Driver;
        var work = driver is null ? action : () => driver.StartRoutine(MainThreadDispatcher.AsRoutine(action));
        lock (state.Lock)
            state.Pending.Add(QueuedWork.ForAction(work));
    }

    /// <summary>Queues a host string message for a named scene object; safe from any thread.</summary>
    public static void PostHostMessage(string objectName, string method, string? payload)
    {
        var state = s_state.Value;
        lock (state.Lock)
            state.Pending.Add(QueuedWork.ForMessage(objectName, method, payload));
    }

    internal static void SetDriver(MainThreadDispatcher? driver) => s_state.Value.Driver = driver;

    /// <summary>
    /// Runs everything queued before this call, in order: messages are delivered to the engine's scene;
    /// actions run while a driver exists and otherwise stay queued, ahead of later arrivals.
    /// </summary>
    internal static void Drain(Engine engine)
    {
        var state = s_state.Value;
        lock (state.Lock)
        {
            if (state.Pending.Count == 0)
                return;
            (state.Pending, state.Draining) = (state.Draining, state.Pending);
        }
        var draining = state.Draining;
        var driverPresent = state.Driver is not null;
        var kept = 0;
        for (var i = 0; i < draining.Count; i++)
        {
            var work = draining[i];
            if (work.Action is not null)
            {
                if (!driverPresent)
                {
                    draining[kept++] = work;
                    continue;
                }
                try
                {
                    work.Action();
                }
                catch (Exception exception)
                {
                    Log.Exception(exception);
                }
            }
            else
            {
                engine.Messages.DeliverByName(work.ObjectName!, work.Method!, work.Payload);
            }
        }
        if (kept > 0)
        {
            lock (state.Lock)
                state.Pending.InsertRange(0, draining.GetRange(0, kept));
        }
        draining.Clear();
    }

    /// <summary>Forgets everything queued and the driver; for tests that start a fresh process state.</summary>
    public static void Reset()
    {
        var state = s_state.Value;
        lock (state.Lock)
        {
            state.Pending.Clear();
            state.Draining.Clear();
        }
        state.Driver = null;
    }

    private sealed class QueueState
    {
        public readonly object Lock = new();
        public List<QueuedWork> Pending = [];
        public List<QueuedWork> Draining = [];
        public volatile MainThreadDispatcher? Driver;
    }

    private readonly record struct QueuedWork(Action? Action, string? ObjectName, string? Method, string? Payload)
    {
        public static QueuedWork ForAction(Action action) => new(action, null, null, null);

        public static QueuedWork ForMessage(string objectName, string method, string? payload) => new(null, objectName, method, payload);
    }
}

using System.Collections.Concurrent;

namespace Trailcast.Platform.Rendering;

/// <summary>
/// Plug-in render events: a native function taking one event id, called on the thread that owns
/// the graphics context, in the order queued, at the frame's render points. Events may be issued
/// from any thread (a plug-in's callback thread queues its own commands); they run on the main
/// thread. Without a graphics context for native code they are dropped.
/// </summary>
public sealed unsafe class RenderEventQueue
{
    private readonly ConcurrentQueue<(nint Function, int EventId)> _queued = new();

    /// <summary>Number of events waiting for the next render point.</summary>
    public int Pending => _queued.Count;

    /// <summary>Queues a call of <paramref name="function"/>(<paramref name="eventId"/>); a zero function is ignored. Any thread.</summary>
    public void Issue(nint function, int eventId)
    {
        if (function != 0)
            _queued.Enqueue((function, eventId));
    }

    // Main thread, at a render point: the engine's own drawing is completed first, since the
    // native functions draw with the same context.
    internal void RunQueued(IGraphicsBackend graphics)
    {
        if (_queued.IsEmpty)
            return;
        if (!graphics.CanRunNativeRenderEvents)
        {
            _queued.Clear();
            return;
        }
        graphics.BeginNativeRenderEvents();
        try
        {
            while (_queued.TryDequeue(out var queued))
                ((delegate* unmanaged<int, void>)queued.Function)(queued.EventId);
        }
        finally
        {
            graphics.EndNativeRenderEvents();
        }
    }
}

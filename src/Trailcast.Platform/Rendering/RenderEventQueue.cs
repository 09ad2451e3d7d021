namespace Trailcast.Platform.Rendering;

/// <summary>
/// Plug-in render events: a native function taking one event id, called on the thread that owns
/// the graphics context, in the order queued, at the frame's render points. Main thread only.
/// </summary>
public sealed unsafe class RenderEventQueue
{
    private readonly List<(nint Function, int EventId)> _queued = [];

    /// <summary>Number of events waiting for the next render point.</summary>
    public int Pending => _queued.Count;

    /// <summary>Queues a call of <paramref name="function"/>(<paramref name="eventId"/>); a zero function is ignored.</summary>
    public void Issue(nint function, int eventId)
    {
        if (function != 0)
            _queued.Add((function, eventId));
    }

    internal void RunQueued()
    {
        for (var i = 0; i < _queued.Count; i++)
        {
            var (function, eventId) = _queued[i];
            ((delegate* unmanaged<int, void>)function)(eventId);
        }
        _queued.Clear();
    }
}

using System.Numerics;

namespace Trailcast.Platform.Input;

/// <summary>
/// Turns the fingers a window reports each frame (id and position) into touches with phases, and
/// keeps a primary finger for the pointer: the first finger down while no other is, followed by
/// its id until it lifts, so that a second finger neither moves nor ends a press in progress.
/// Allocates nothing once its lists have grown. Main thread only.
/// </summary>
public sealed class TouchTracker
{
    private readonly List<Touch> _touches = [];
    private readonly List<Touch> _previous = [];
    private int? _primaryId;

    /// <summary>This frame's touches: the fingers down (Began, Moved, Stationary) and those lifted since the last frame (Ended).</summary>
    public IReadOnlyList<Touch> Touches => _touches;

    /// <summary>The primary finger's position while it is down.</summary>
    public Vector2? PrimaryPosition { get; private set; }

    /// <summary>Starts a frame: forgets the ended touches and keeps the others as the last frame's.</summary>
    public void BeginFrame()
    {
        _previous.Clear();
        foreach (var touch in _touches)
            if (touch.Phase != TouchPhase.Ended)
                _previous.Add(touch);
        _touches.Clear();
    }

    /// <summary>Reports a finger that is down this frame.</summary>
    public void Report(int id, Vector2 position)
    {
        var phase = TouchPhase.Began;
        foreach (var last in _previous)
        {
            if (last.Id != id)
                continue;
            phase = last.Position == position ? TouchPhase.Stationary : TouchPhase.Moved;
            break;
        }
        _touches.Add(new Touch(id, position, phase));
    }

    /// <summary>Ends the frame's report: fingers of the last frame not reported are Ended; the primary finger is updated.</summary>
    public void EndReport()
    {
        foreach (var last in _previous)
            if (!Contains(last.Id))
                _touches.Add(last with { Phase = TouchPhase.Ended });
        if (_primaryId is { } primary && !IsDown(primary))
            _primaryId = null;
        if (_primaryId is null && _touches.Count > 0 && DownCount() > 0 && !AnyWasDown())
            _primaryId = FirstDown();
        PrimaryPosition = null;
        if (_primaryId is { } id)
            foreach (var touch in _touches)
                if (touch.Id == id)
                    PrimaryPosition = touch.Position;
    }

    private bool Contains(int id)
    {
        foreach (var touch in _touches)
            if (touch.Id == id)
                return true;
        return false;
    }

    private bool IsDown(int id)
    {
        foreach (var touch in _touches)
            if (touch.Id == id && touch.Phase != TouchPhase.Ended)
                return true;
        return false;
    }

    private int DownCount()
    {
        var count = 0;
        foreach (var touch in _touches)
            if (touch.Phase != TouchPhase.Ended)
                count++;
        return count;
    }

    // A finger that stayed down from the last frame (a new primary waits until every finger has lifted).
    private bool AnyWasDown()
    {
        foreach (var touch in _touches)
            if (touch.Phase is TouchPhase.Moved or TouchPhase.Stationary)
                return true;
        return false;
    }

    private int FirstDown()
    {
        foreach (var touch in _touches)
            if (touch.Phase == TouchPhase.Began)
                return touch.Id;
        return _touches[0].Id;
    }
}

/*
 * Runs iterator bodies piecemeal across frames. Start steps a new routine at once up to its first
 * wait; Step moves the innermost enumerator on, and Park files the routine in the list that
 * matches the value it yielded. AdvanceFrameWaits and AdvanceEndOfFrameWaits later take routines
 * out of those lists and step them again. Stopping only marks a routine and empties its stack; its
 * list entry is dropped when a later pass meets it.
 */
using System.Collections;
using Trailcast.Platform.Logging;

namespace Trailcast.Platform.Scene.Routines;

/// <summary>
/// Advances routines: next-frame and timed waits after the per-frame updates, end-of-frame waits
/// after rendering. A routine's first step runs at once when it is started. Main thread only.
/// </summary>
internal sealed class RoutineScheduler
{
    private readonly EngineTime _time;
    private List<Routine> _frameWaits = [];
    /// <summary>
    /// Swapped with _frameWaits before each pass, so a routine that parks again while the pass
    /// iterates this list is added to the other one and the foreach stays valid.
    /// </summary>
    private List<Routine> _frameWaitsSpare = [];
    private List<Routine> _endOfFrameWaits = [];
    private List<Routine> _endOfFrameWaitsSpare = [];
    private readonly List<Routine> _timedWaits = [];
    /// <summary>
    /// The routine whose step is executing now, innermost when steps nest; null between steps.
    /// </summary>
    private Routine? _running;

    public RoutineScheduler(EngineTime time) => _time = time;

    public Routine Start(Component owner, IEnumerator body)
    {
        var routine = new Routine(this, owner, body);
        if (owner.IsDestroyed)
        {
            // The body never takes a step, and the caller still gets a routine object, already
            // ended.
            routine.IsRunning = false;
            return routine;
        }
        Advance(routine);
        return routine;
    }

    public void Stop(Routine routine)
    {
        if (!routine.IsRunning)
            return;
        routine.IsRunning = false;
        routine.Frames.Clear();
    }

    public void StopAll(Component owner)
    {
        // The routine being stepped is in none of the lists searched below, so it is stopped
        // separately.
        if (_running?.Owner == owner)
            Stop(_running);
        StopOwned(_frameWaits, owner);
        StopOwned(_endOfFrameWaits, owner);
        StopOwned(_timedWaits, owner);
    }

    private static void StopOwned(List<Routine> waits, Component owner)
    {
        foreach (var routine in waits)
            if (routine.Owner == owner)
            {
                routine.IsRunning = false;
                routine.Frames.Clear();
            }
    }

    /// <summary>Resumes routines that wait for a new frame or whose timed wait has run out.</summary>
    public void AdvanceFrameWaits()
    {
        (_frameWaits, _frameWaitsSpare) = (_frameWaitsSpare, _frameWaits);
        foreach (var routine in _frameWaitsSpare)
        {
            if (!routine.IsRunning)
                continue;
            // Parked in frame 7, it is kept while FrameCount is 7 and resumes once it reads 8.
            if (routine.YieldFrame >= _time.FrameCount)
                _frameWaits.Add(routine); // yielded during this frame: resumes in the next
            else
                Advance(routine);
        }
        _frameWaitsSpare.Clear();

        for (var i = 0; i < _timedWaits.Count; i++)
        {
            var routine = _timedWaits[i];
            var now = routine.ResumeOnRealTime ? _time.RealTime : _time.TimeAsDouble;
            // The small tolerance absorbs rounding: with ResumeAt 10.5, a clock at 10.4999995
            // already counts as due. A stopped routine falls through so that it is removed.
            if (routine.IsRunning && now + 1e-6 < routine.ResumeAt)
                continue;
            // Removed before stepping, because the step may append a new timed wait; the decrement
            // keeps the next entry from being skipped.
            _timedWaits.RemoveAt(i--);
            if (routine.IsRunning)
                Advance(routine);
        }
    }

    /// <summary>Resumes routines that wait for the end of the frame.</summary>
    public void AdvanceEndOfFrameWaits()
    {
        (_endOfFrameWaits, _endOfFrameWaitsSpare) = (_endOfFrameWaitsSpare, _endOfFrameWaits);
        foreach (var routine in _endOfFrameWaitsSpare)
            if (routine.IsRunning)
                Advance(routine);
        _endOfFrameWaitsSpare.Clear();
    }

    private void Advance(Routine routine)
    {
        // A step can start another routine, which is stepped inside it, so the outer one is
        // restored afterwards.
        var outer = _running;
        _running = routine;
        try
        {
            Step(routine);
        }
        finally
        {
            _running = outer;
        }
    }

    private void Step(Routine routine)
    {
        while (routine.IsRunning)
        {
            if (routine.Owner.IsDestroyed)
            {
                Stop(routine);
                return;
            }
            var frame = routine.Frames.Peek();
            bool moved;
            try
            {
                moved = frame.MoveNext();
            }
            catch (Exception exception)
            {
                // An exception ends the whole chain; enclosing enumerators do not get to handle
                // it.
                Log.Exception(exception);
                Stop(routine);
                return;
            }
            // Stop has emptied the stack, so popping or parking must not follow.
            if (!routine.IsRunning)
                return; // stopped from inside its own step
            if (!moved)
            {
                routine.Frames.Pop();
                if (routine.Frames.Count == 0)
                {
                    routine.IsRunning = false;
                    return;
                }
                // The enclosing enumerator continues at once, without losing a frame.
                continue;
            }
            if (Park(routine, frame.Current))
                return;
        }
    }

    // Returns false when the yielded value is a nested routine to step into at once.
    private bool Park(Routine routine, object? yielded)
    {
        switch (yielded)
        {
            case null:
            case WaitForNextFrame:
                routine.YieldFrame = _time.FrameCount;
                _frameWaits.Add(routine);
                return true;
            case WaitForSeconds wait:
                routine.ResumeOnRealTime = false;
                routine.ResumeAt = _time.TimeAsDouble + wait.Seconds;
                _timedWaits.Add(routine);
                return true;
            case WaitForSecondsRealtime wait:
                routine.ResumeOnRealTime = true;
                routine.ResumeAt = _time.RealTime + wait.Seconds;
                _timedWaits.Add(routine);
                return true;
            case WaitForEndOfFrame:
                _endOfFrameWaits.Add(routine);
                return true;
            case IEnumerator nested:
                routine.Frames.Push(nested);
                return false;
            // Any other yielded object, even another Routine, waits just one frame.
            default:
                routine.YieldFrame = _time.FrameCount;
                _frameWaits.Add(routine);
                return true;
        }
    }
}

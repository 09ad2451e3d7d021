using System.Collections;

namespace Trailcast.Platform.Scene.Routines;

/// <summary>A routine that spans frames, owned by a component. Main thread only.</summary>
public sealed class Routine
{
    // Nested enumerators run innermost first; the stack holds the chain that is currently waiting.
    internal readonly Stack<IEnumerator> Frames = new();
    private readonly RoutineScheduler _scheduler;

    internal Routine(RoutineScheduler scheduler, Component owner, IEnumerator body)
    {
        _scheduler = scheduler;
        Owner = owner;
        Frames.Push(body);
    }

    /// <summary>The component that started the routine; its destruction stops it.</summary>
    public Component Owner { get; }

    /// <summary>True until the routine ends or is stopped.</summary>
    public bool IsRunning { get; internal set; } = true;

    // Where the routine waits: the frame it yielded in, and for timed waits the time it resumes at.
    internal int YieldFrame;
    internal double ResumeAt;
    internal bool ResumeOnRealTime;

    /// <summary>Stops the routine; it never resumes.</summary>
    public void Stop() => _scheduler.Stop(this);
}

namespace Trailcast.Workout;

/// <summary>The workout state as the host reports it; the module never changes it on its own.</summary>
public enum WorkoutState
{
    Stopped = 0,
    Running = 1,
    Paused = 2,
    Complete = 3,
}

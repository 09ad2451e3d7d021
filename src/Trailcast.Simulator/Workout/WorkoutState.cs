namespace Trailcast.Simulator.Workout;

/// <summary>The console's workout state, with the numbers it has on the link.</summary>
public enum WorkoutState
{
    Stopped = 0,
    Running = 1,
    Paused = 2,
    Complete = 3,
}

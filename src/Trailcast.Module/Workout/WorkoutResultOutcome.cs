namespace Trailcast.Workout;

/// <summary>What became of the workout result when the module closed.</summary>
public enum WorkoutResultOutcome
{
    /// <summary>There was no host to hand it to.</summary>
    NoHost,

    /// <summary>Nothing worth keeping was recorded (under 100 m or 10 s).</summary>
    TooShort,

    /// <summary>A run was recorded but its file could not be written, so no result named it.</summary>
    RunFileNotWritten,

    /// <summary>The host took the result and the run file.</summary>
    Sent,

    /// <summary>Handing the result to the host failed.</summary>
    Failed,
}

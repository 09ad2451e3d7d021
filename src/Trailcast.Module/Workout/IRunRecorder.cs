namespace Trailcast.Workout;

/// <summary>What the console link needs of the run recorder when the module closes.</summary>
public interface IRunRecorder
{
    /// <summary>True when a run has been recorded, so the run file is worth handing to the host.</summary>
    bool HasData { get; }
}

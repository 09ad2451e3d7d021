namespace Trailcast.Workout;

/// <summary>What the console link needs of the run recorder when the module closes.</summary>
public interface IRunRecorder
{
    /// <summary>True when a run has been recorded, so the run file is worth handing to the host.</summary>
    bool HasData { get; }

    /// <summary>True once the run file is on disk; a file that could not be written is never named to the host.</summary>
    bool RunFileWritten { get; }
}

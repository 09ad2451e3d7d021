namespace Trailcast.Workout;

/// <summary>What the console link needs of the run recorder when the module closes.</summary>
public interface IRunRecorder
{
    /// <summary>True when a run has been recorded, so the run file is worth handing to the host.</summary>
    bool HasData { get; }

    /// <summary>Where the run file is written: the persistent data folder's "/run.bin".</summary>
    string RunFilePath { get; }

    /// <summary>
    /// Ends the recording and writes the run file, once: whoever is torn down first (the console
    /// link that reports the file, or the recorder itself) finishes it, and a later call changes
    /// nothing and answers as the first did. True when the run file is on disk; a file that could
    /// not be written is never named to the host.
    /// </summary>
    bool Finish();
}

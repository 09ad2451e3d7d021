using Trailcast.Workout;

namespace Trailcast.Module.Tests.Support;

public sealed class FakeRunRecorder : IRunRecorder
{
    public bool HasData { get; set; }

    /// <summary>What <see cref="Finish"/> answers: whether the file could be written.</summary>
    public bool RunFileWritten { get; set; } = true;

    public string RunFilePath { get; set; } = "/data/run.bin";

    public int Finishes { get; private set; }

    public bool Finish()
    {
        Finishes++;
        return RunFileWritten;
    }
}

/*
 * Holds two settable flags for a run recorder; only RunFileWritten starts true.
 */
using Trailcast.Workout;

namespace Trailcast.Module.Tests.Support;

public sealed class FakeRunRecorder : IRunRecorder
{
    public bool HasData { get; set; }

    public bool RunFileWritten { get; set; } = true;
}

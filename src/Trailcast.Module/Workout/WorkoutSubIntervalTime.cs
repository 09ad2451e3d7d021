/*
 * Decodes the body of a record tagged as timed into an immutable step;
 * WorkoutSubInterval.DeserializeSubInterval picks it by the tag and passes the offset just after
 * that tag.
 */
using Trailcast.Contract;

namespace Trailcast.Workout;

/// <summary>A timed step without a burn-rate target.</summary>
public sealed class WorkoutSubIntervalTime : WorkoutSubInterval
{
    private readonly int _resistance;

    public WorkoutSubIntervalTime(IntervalState state, int programInterval, int resistance, int durationSeconds)
        : base(IntervalType.Time, state, programInterval)
    {
        _resistance = resistance;
        DurationSeconds = durationSeconds;
    }

    /// <summary>
    /// Not counted by WorkoutProgramUtil's timeline, which sums the durations of timed-target steps
    /// alone.
    /// </summary>
    public int DurationSeconds { get; }

    public override int Resistance => _resistance;

    /// <summary>
    /// WorkoutProgram.Deserialize moves on by this much, so a wrong length would misplace the
    /// records after it.
    /// </summary>
    public override int SerializationSize => WorkoutProgramLayout.Time.RecordLength;

    /// <summary>Parses the body of a timed record (after its tag).</summary>
    public static new WorkoutSubIntervalTime DeserializeBody(ReadOnlySpan<byte> data, int offset) => new(
        ReadState(data, offset),
        ProgramReader.ReadInt32(data, Field(offset, WorkoutProgramLayout.ProgramInterval)),
        ProgramReader.ReadInt32(data, Field(offset, WorkoutProgramLayout.Time.Resistance)),
        ProgramReader.ReadInt32(data, Field(offset, WorkoutProgramLayout.Time.DurationSeconds)));
}

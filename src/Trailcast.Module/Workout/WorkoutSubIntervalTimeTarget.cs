/*
 * Decodes the body of a record tagged as a timed target into an immutable step, the one kind that
 * WorkoutProgramUtil collects and walks to find the current target.
 */
using Trailcast.Contract;

namespace Trailcast.Workout;

/// <summary>A timed step with a burn-rate target (kcal/min) and the band the display shows around it.</summary>
public sealed class WorkoutSubIntervalTimeTarget : WorkoutSubInterval
{
    private readonly int _resistance;

    public WorkoutSubIntervalTimeTarget(IntervalState state, int programInterval, int resistance, int durationSeconds,
        double dispTarget, double dispTargetRangeMin, double dispTargetRangeMax)
        : base(IntervalType.TimeTarget, state, programInterval)
    {
        _resistance = resistance;
        DurationSeconds = durationSeconds;
        DispTarget = dispTarget;
        DispTargetRangeMin = dispTargetRangeMin;
        DispTargetRangeMax = dispTargetRangeMax;
    }

    /// <summary>
    /// Whole seconds, summed by WorkoutProgramUtil into end times: steps of 60 and 30 end at 60 and
    /// 90, so a time of exactly 60 already selects the second.
    /// </summary>
    public int DurationSeconds { get; }

    /// <summary>The burn-rate target, kcal/min.</summary>
    public double DispTarget { get; }

    /// <summary>
    /// Read from its own field of the record, as the maximum is, and not worked out from
    /// DispTarget.
    /// </summary>
    public double DispTargetRangeMin { get; }

    public double DispTargetRangeMax { get; }

    public override int Resistance => _resistance;

    /// <summary>
    /// Must match the encoded length, tag included, because WorkoutProgram.Deserialize adds it to
    /// reach the next record.
    /// </summary>
    public override int SerializationSize => WorkoutProgramLayout.TimeTarget.RecordLength;

    /// <summary>Parses the body of a timed-target record (after its tag).</summary>
    public static new WorkoutSubIntervalTimeTarget DeserializeBody(ReadOnlySpan<byte> data, int offset) => new(
        ReadState(data, offset),
        ProgramReader.ReadInt32(data, Field(offset, WorkoutProgramLayout.ProgramInterval)),
        ProgramReader.ReadInt32(data, Field(offset, WorkoutProgramLayout.TimeTarget.Resistance)),
        ProgramReader.ReadInt32(data, Field(offset, WorkoutProgramLayout.TimeTarget.DurationSeconds)),
        ProgramReader.ReadDouble(data, Field(offset, WorkoutProgramLayout.TimeTarget.Target)),
        ProgramReader.ReadDouble(data, Field(offset, WorkoutProgramLayout.TimeTarget.TargetRangeMin)),
        ProgramReader.ReadDouble(data, Field(offset, WorkoutProgramLayout.TimeTarget.TargetRangeMax)));
}

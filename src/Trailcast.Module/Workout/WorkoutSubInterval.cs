using Trailcast.Contract;

namespace Trailcast.Workout;

/// <summary>
/// One step of a workout program: its phase and its number in the console's program. A record
/// with an unknown type tag is read as this plain kind. Immutable after parsing.
/// </summary>
public class WorkoutSubInterval
{
    public WorkoutSubInterval(IntervalState state, int programInterval)
        : this(IntervalType.Base, state, programInterval)
    {
    }

    protected WorkoutSubInterval(IntervalType type, IntervalState state, int programInterval)
    {
        Type = type;
        State = state;
        ProgramInterval = programInterval;
    }

    public IntervalType Type { get; }

    public IntervalState State { get; }

    /// <summary>The interval's number in the console's program.</summary>
    public int ProgramInterval { get; }

    /// <summary>The console resistance of the step; a plain step has none (0).</summary>
    public virtual int Resistance => 0;

    /// <summary>Byte length of the step's encoded record, type tag included.</summary>
    public virtual int SerializationSize => WorkoutProgramLayout.BaseRecordLength;

    /// <summary>
    /// Parses one sub-interval record starting at <paramref name="offset"/> (its type tag first).
    /// Throws <see cref="FormatException"/> when the record reaches past the end of the data.
    /// </summary>
    public static WorkoutSubInterval DeserializeSubInterval(ReadOnlySpan<byte> data, int offset)
    {
        var tag = ProgramReader.ReadInt32(data, offset + WorkoutProgramLayout.TypeTag);
        var body = offset + WorkoutProgramLayout.BodyStart;
        return (IntervalType)tag switch
        {
            IntervalType.TimeTarget => WorkoutSubIntervalTimeTarget.DeserializeBody(data, body),
            IntervalType.Time => WorkoutSubIntervalTime.DeserializeBody(data, body),
            IntervalType.Calorie => WorkoutSubIntervalCalorie.DeserializeBody(data, body),
            _ => DeserializeBody(data, body),
        };
    }

    /// <summary>Parses the body of a plain record (after its tag): state, program interval.</summary>
    public static WorkoutSubInterval DeserializeBody(ReadOnlySpan<byte> data, int offset) =>
        new(ReadState(data, offset), ProgramReader.ReadInt32(data, Field(offset, WorkoutProgramLayout.ProgramInterval)));

    private protected static IntervalState ReadState(ReadOnlySpan<byte> data, int body) =>
        (IntervalState)ProgramReader.ReadInt32(data, Field(body, WorkoutProgramLayout.State));

    /// <summary>Where a field of the record lies, from where the record's body starts.</summary>
    private protected static int Field(int body, int offsetInRecord) => body - WorkoutProgramLayout.BodyStart + offsetInRecord;
}

namespace Trailcast.Workout;

/// <summary>A timed step with a burn-rate target (kcal/min) and the band the display shows around it.</summary>
public sealed class WorkoutSubIntervalTimeTarget : WorkoutSubInterval
{
    private readonly int resistance;

    public WorkoutSubIntervalTimeTarget(IntervalState state, int programInterval, int resistance, int durationSeconds,
        double dispTarget, double dispTargetRangeMin, double dispTargetRangeMax)
        : base(IntervalType.TimeTarget, state, programInterval)
    {
        this.resistance = resistance;
        DurationSeconds = durationSeconds;
        DispTarget = dispTarget;
        DispTargetRangeMin = dispTargetRangeMin;
        DispTargetRangeMax = dispTargetRangeMax;
    }

    public int DurationSeconds { get; }

    /// <summary>The burn-rate target, kcal/min.</summary>
    public double DispTarget { get; }

    public double DispTargetRangeMin { get; }

    public double DispTargetRangeMax { get; }

    public override int Resistance => resistance;

    public override int SerializationSize => 44;

    /// <summary>Parses the body of a timed-target record (after its tag).</summary>
    public static new WorkoutSubIntervalTimeTarget DeserializeBody(ReadOnlySpan<byte> data, int offset) => new(
        ReadState(data, offset),
        ProgramReader.ReadInt32(data, offset + 4),
        ProgramReader.ReadInt32(data, offset + 8),
        ProgramReader.ReadInt32(data, offset + 12),
        ProgramReader.ReadDouble(data, offset + 16),
        ProgramReader.ReadDouble(data, offset + 24),
        ProgramReader.ReadDouble(data, offset + 32));
}

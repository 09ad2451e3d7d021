using Trailcast.Contract;

namespace Trailcast.Workout;

/// <summary>A step that lasts until a number of kilocalories has been burnt.</summary>
public sealed class WorkoutSubIntervalCalorie : WorkoutSubInterval
{
    private readonly int _resistance;

    public WorkoutSubIntervalCalorie(IntervalState state, int programInterval, int resistance, double calorieTarget)
        : base(IntervalType.Calorie, state, programInterval)
    {
        _resistance = resistance;
        CalorieTarget = calorieTarget;
    }

    /// <summary>Kilocalories to burn in the step.</summary>
    public double CalorieTarget { get; }

    public override int Resistance => _resistance;

    public override int SerializationSize => WorkoutProgramLayout.Calorie.RecordLength;

    /// <summary>Parses the body of a calorie record (after its tag); the double follows the three integers directly.</summary>
    public static new WorkoutSubIntervalCalorie DeserializeBody(ReadOnlySpan<byte> data, int offset) => new(
        ReadState(data, offset),
        ProgramReader.ReadInt32(data, Field(offset, WorkoutProgramLayout.ProgramInterval)),
        ProgramReader.ReadInt32(data, Field(offset, WorkoutProgramLayout.Calorie.Resistance)),
        ProgramReader.ReadDouble(data, Field(offset, WorkoutProgramLayout.Calorie.CalorieTarget)));
}

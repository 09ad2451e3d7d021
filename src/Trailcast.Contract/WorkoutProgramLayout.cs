using Trailcast.Workout;

namespace Trailcast.Contract;

/// <summary>
/// The workout program as the host sends it in <see cref="HostMessages.WorkoutProgram"/> (Base64):
/// a 32-bit count, then that many sub-interval records back to back, little-endian, no padding.
/// Every record starts with its <see cref="IntervalType"/> tag, its <see cref="IntervalState"/> and
/// its number in the console's program; the offsets below count from the start of the record.
/// </summary>
public static class WorkoutProgramLayout
{
    public const int CountLength = sizeof(int);

    public const int TypeTag = 0;
    public const int State = 4;
    public const int ProgramInterval = 8;

    /// <summary>Where a record's body starts, after its tag.</summary>
    public const int BodyStart = State;

    /// <summary>A record of a plain or unknown type: tag, state and program interval only.</summary>
    public const int BaseRecordLength = 12;

    /// <summary>A timed step with a burn-rate target (kcal/min) and its band.</summary>
    public static class TimeTarget
    {
        public const int Resistance = 12;
        public const int DurationSeconds = 16;
        public const int Target = 20;
        public const int TargetRangeMin = 28;
        public const int TargetRangeMax = 36;
        public const int RecordLength = 44;
    }

    /// <summary>A timed step without a target.</summary>
    public static class Time
    {
        public const int Resistance = 12;
        public const int DurationSeconds = 16;
        public const int RecordLength = 20;
    }

    /// <summary>A step that lasts until a number of kilocalories has been burnt.</summary>
    public static class Calorie
    {
        public const int Resistance = 12;
        public const int CalorieTarget = 16;
        public const int RecordLength = 24;
    }
}

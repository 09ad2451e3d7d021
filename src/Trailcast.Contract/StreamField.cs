namespace Trailcast.Contract;

/// <summary>
/// The fields of the stream record in wire order: the first <see cref="StreamRecordLayout.DoubleCount"/>
/// are doubles, the rest signed 32-bit integers.
/// </summary>
public enum StreamField
{
    ElapsedTimeSeconds,
    RemainingTimeSeconds,
    Distance,
    TotalCalories,
    CaloriesPerMinute,
    Speed,
    Incline,
    Rpm,
    PowerInWatts,
    IntervalCalorieSum,
    IntervalMaxCaloriesPerMinute,
    UserIndex,
    HeartRate,
    ResistanceLevel,
    NumberOfCompletedIntervals,
    IntervalRemainingTimeSeconds,
    CurrentIntervalState,
    TiltDirection,
    LeftTiltProgressPercentage,
    RightTiltProgressPercentage,
}

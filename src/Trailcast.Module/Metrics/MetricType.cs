namespace Movra;

/// <summary>The catalogue of metric kinds. The numbers travel to and from the host.</summary>
public enum MetricType
{
    TimeRemaining = 0,
    TimeTotal = 1,
    ZoneTimer = 2,
    Distance = 3,
    Calories = 4,
    BurnRateValue = 5,
    BurnRateTach = 6,
    WorkoutProfile = 7,
    HeartRate = 8,
    CadenceRPM = 9,
    RPM = 10,
    Resistance = 11,
    Leaning = 12,
    Incline = 13,
    Speed = 14,
    Pace = 15,

    /// <summary>Not a cell of the bar: switches the large burn-rate scale above it on or off.</summary>
    LargeBurnRateTach = 16,
    Watts = 17,
}

namespace Trailcast;

/// <summary>A number the host or the console sends, with the range a console can produce for it.</summary>
public sealed class OutsideQuantity
{
    /// <summary>
    /// Needs min &lt;= max and neither NaN, because Accept compares with min first and returns the
    /// bound itself.
    /// </summary>
    public OutsideQuantity(string name, double min, double max)
    {
        Name = name;
        Min = min;
        Max = max;
    }

    /// <summary>
    /// Only labels log lines; it need not match the field's name, as "startTime" shows.
    /// </summary>
    public string Name { get; }

    /// <summary>
    /// Inclusive: a value equal to it passes unchanged and unlogged.
    /// </summary>
    public double Min { get; }

    public double Max { get; }

    // The stream record's numbers, in the record's order (its two codes are not numbers).
    public static readonly OutsideQuantity ElapsedTimeSeconds = new("ElapsedTimeSeconds", 0, 360_000);
    public static readonly OutsideQuantity RemainingTimeSeconds = new("RemainingTimeSeconds", 0, 360_000);
    public static readonly OutsideQuantity Distance = new("Distance", 0, 10_000);
    public static readonly OutsideQuantity TotalCalories = new("TotalCalories", 0, 100_000);
    public static readonly OutsideQuantity CaloriesPerMinute = new("CaloriesPerMinute", 0, 200);
    public static readonly OutsideQuantity Speed = new("Speed", 0, 100);
    public static readonly OutsideQuantity Incline = new("Incline", -50, 50);
    public static readonly OutsideQuantity RPM = new("RPM", 0, 300);
    public static readonly OutsideQuantity PowerInWatts = new("PowerInWatts", 0, 5_000);
    public static readonly OutsideQuantity IntervalCalorieSum = new("IntervalCalorieSum", 0, 100_000);
    /// <summary>
    /// Same range as CaloriesPerMinute but a separate object, so a fault in one does not silence
    /// the other's first log line.
    /// </summary>
    public static readonly OutsideQuantity IntervalMaxCaloriesPerMinute = new("IntervalMaxCaloriesPerMinute", 0, 200);
    public static readonly OutsideQuantity UserIndex = new("UserIndex", 0, 1_000);
    public static readonly OutsideQuantity HeartRate = new("HeartRate", 0, 250);
    public static readonly OutsideQuantity ResistanceLevel = new("ResistanceLevel", 0, 100);
    public static readonly OutsideQuantity NumberOfCompletedIntervals = new("NumberOfCompletedIntervals", 0, 10_000);
    public static readonly OutsideQuantity IntervalRemainingTimeSeconds = new("IntervalRemainingTimeSeconds", 0, 360_000);
    public static readonly OutsideQuantity LeftTiltProgressPercentage = new("LeftTiltProgressPercentage", 0, 100);
    public static readonly OutsideQuantity RightTiltProgressPercentage = new("RightTiltProgressPercentage", 0, 100);

    // The host's answers and callbacks. A target of -1 means none.
    public static readonly OutsideQuantity UserWeightInKilograms = new("UserWeightInKilograms", 0, 500);
    /// <summary>
    /// The lower bound is -1 so that "no target" survives; with 0 it would be clamped into a real
    /// target of 0. A value of -5 becomes -1, hence none.
    /// </summary>
    public static readonly OutsideQuantity TargetSpeed = new("TargetSpeed", -1, 100);
    public static readonly OutsideQuantity TargetIncline = new("TargetIncline", -50, 50);
    public static readonly OutsideQuantity VolumeLevel = new("VolumeLevel", 0, 1);
    /// <summary>
    /// A fraction, unlike the tilt percentages: 50 would be clamped to 1.
    /// </summary>
    public static readonly OutsideQuantity RadioProgress = new("RadioProgress", 0, 1);

    // Read from files and launch extras.
    public static readonly OutsideQuantity VideoStartTime = new("startTime", 0, 360_000);

    // A video description's distance marks: a hundred hours of video, a route of 10,000 km, and
    // between two marks no faster than 360 km/h, beyond anything filmed for a workout.
    public static readonly OutsideQuantity DistanceMarkSeconds = new("distanceMarks seconds", 0, 360_000);
    public static readonly OutsideQuantity DistanceMarkMetres = new("distanceMarks metres", 0, 10_000_000);
    public static readonly OutsideQuantity DistanceMarkMetresPerSecond = new("distanceMarks speed", 0, 100);
}

namespace Ostrel;

/// <summary>
/// What the console reported at one second of a run, beside the run file's distance and speed.
/// A value the console did not report holds its "none" constant.
/// </summary>
public readonly record struct RunDetailSample(byte HeartRate, byte Cadence, ushort Power, short GradeHundredths, ushort Calories)
{
    /// <summary>No heart rate (no receiver, or none worn).</summary>
    public const byte NoHeartRate = 0;

    /// <summary>No cadence (a treadmill's console reports none).</summary>
    public const byte NoCadence = byte.MaxValue;

    /// <summary>No power.</summary>
    public const ushort NoPower = ushort.MaxValue;

    /// <summary>No grade.</summary>
    public const short NoGrade = short.MaxValue;

    public bool HasHeartRate => HeartRate != NoHeartRate;

    public bool HasCadence => Cadence != NoCadence;

    public bool HasPower => Power != NoPower;

    public bool HasGrade => GradeHundredths != NoGrade;

    /// <summary>The grade in percent.</summary>
    public double GradePercent => GradeHundredths / 100.0;
}

/// <summary>The machine a run was made on.</summary>
public enum RunSport : byte
{
    /// <summary>On foot, on a treadmill.</summary>
    TreadmillRunning = 0,

    /// <summary>Riding an exercise bike.</summary>
    IndoorCycling = 1,
}

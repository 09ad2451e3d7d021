namespace Trailcast.Equipment.Ftms;

/// <summary>
/// The fields of one Treadmill Data or Indoor Bike Data notification, in SI-near units: a field the
/// notification's flags do not announce is null. One record of the machine may come as several
/// notifications; <see cref="Merge"/> lays a later part over an earlier one.
/// </summary>
public sealed record MachineData
{
    public double? SpeedKmh { get; init; }
    public double? AverageSpeedKmh { get; init; }
    public int? TotalDistanceMeters { get; init; }
    public double? InclinePercent { get; init; }
    public double? RampAngleDegrees { get; init; }
    public double? PositiveElevationGainMeters { get; init; }
    public double? NegativeElevationGainMeters { get; init; }
    /// <summary>Treadmill pace in km per minute.</summary>
    public double? PaceKmPerMinute { get; init; }
    public double? AveragePaceKmPerMinute { get; init; }
    public int? TotalEnergyKcal { get; init; }
    public int? EnergyPerHourKcal { get; init; }
    public int? EnergyPerMinuteKcal { get; init; }
    public int? HeartRate { get; init; }
    public double? MetabolicEquivalent { get; init; }
    public int? ElapsedSeconds { get; init; }
    public int? RemainingSeconds { get; init; }
    public int? ForceOnBeltNewtons { get; init; }
    public int? PowerWatts { get; init; }
    public double? CadenceRpm { get; init; }
    public double? AverageCadenceRpm { get; init; }
    public int? ResistanceLevel { get; init; }
    public int? AveragePowerWatts { get; init; }

    /// <summary>The flag bits this decoder does not know (their fields, last in the value, are skipped).</summary>
    public int UnknownFlags { get; init; }

    /// <summary>This data with every field the later part carries taken from it.</summary>
    public MachineData Merge(MachineData later) => new()
    {
        SpeedKmh = later.SpeedKmh ?? SpeedKmh,
        AverageSpeedKmh = later.AverageSpeedKmh ?? AverageSpeedKmh,
        TotalDistanceMeters = later.TotalDistanceMeters ?? TotalDistanceMeters,
        InclinePercent = later.InclinePercent ?? InclinePercent,
        RampAngleDegrees = later.RampAngleDegrees ?? RampAngleDegrees,
        PositiveElevationGainMeters = later.PositiveElevationGainMeters ?? PositiveElevationGainMeters,
        NegativeElevationGainMeters = later.NegativeElevationGainMeters ?? NegativeElevationGainMeters,
        PaceKmPerMinute = later.PaceKmPerMinute ?? PaceKmPerMinute,
        AveragePaceKmPerMinute = later.AveragePaceKmPerMinute ?? AveragePaceKmPerMinute,
        TotalEnergyKcal = later.TotalEnergyKcal ?? TotalEnergyKcal,
        EnergyPerHourKcal = later.EnergyPerHourKcal ?? EnergyPerHourKcal,
        EnergyPerMinuteKcal = later.EnergyPerMinuteKcal ?? EnergyPerMinuteKcal,
        HeartRate = later.HeartRate ?? HeartRate,
        MetabolicEquivalent = later.MetabolicEquivalent ?? MetabolicEquivalent,
        ElapsedSeconds = later.ElapsedSeconds ?? ElapsedSeconds,
        RemainingSeconds = later.RemainingSeconds ?? RemainingSeconds,
        ForceOnBeltNewtons = later.ForceOnBeltNewtons ?? ForceOnBeltNewtons,
        PowerWatts = later.PowerWatts ?? PowerWatts,
        CadenceRpm = later.CadenceRpm ?? CadenceRpm,
        AverageCadenceRpm = later.AverageCadenceRpm ?? AverageCadenceRpm,
        ResistanceLevel = later.ResistanceLevel ?? ResistanceLevel,
        AveragePowerWatts = later.AveragePowerWatts ?? AveragePowerWatts,
        UnknownFlags = later.UnknownFlags | UnknownFlags,
    };
}

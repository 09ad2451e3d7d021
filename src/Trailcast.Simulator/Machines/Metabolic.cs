namespace Trailcast.Simulator.Machines;

/// <summary>
/// The exercise-physiology formulas the console uses: the standard metabolic equations for walking
/// and running on a grade, energy from oxygen uptake, and cycling energy from power with a gross
/// efficiency.
/// </summary>
internal static class Metabolic
{
    /// <summary>Oxygen uptake at rest, ml per kg per minute (one MET).</summary>
    public const double RestingVo2 = 3.5;

    /// <summary>Kilocalories per litre of oxygen taken up.</summary>
    public const double KcalPerLitreOxygen = 5.0;

    /// <summary>Share of a cyclist's energy turnover that reaches the pedals.</summary>
    public const double CyclingGrossEfficiency = 0.22;

    /// <summary>Standard gravity, m/s².</summary>
    public const double Gravity = 9.80665;

    private const double JoulesPerKcal = 4184.0;

    // People change from walking to running gait between these speeds; the equations are blended across it.
    private const double WalkingUpToKmh = 6.4;
    private const double RunningFromKmh = 8.0;

    /// <summary>Gross oxygen uptake (ml/kg/min) walking or running at a speed on a grade.</summary>
    public static double TreadmillVo2(double speedKmh, double inclinePercent)
    {
        var metresPerMinute = speedKmh * 1000.0 / 60.0;
        var grade = inclinePercent / 100.0;
        var walking = RestingVo2 + 0.1 * metresPerMinute + 1.8 * metresPerMinute * grade;
        var running = RestingVo2 + 0.2 * metresPerMinute + 0.9 * metresPerMinute * grade;
        var share = RunningShare(speedKmh);
        return walking + (running - walking) * share;
    }

    /// <summary>Mechanical power (W) of walking or running at a speed on a grade: the horizontal cost plus lifting the body.</summary>
    public static double TreadmillWatts(double userWeightKg, double speedKmh, double inclinePercent)
    {
        var metresPerSecond = speedKmh / 3.6;
        // Horizontal work per kg per metre: about 0.5 J walking, about 1.04 J running.
        var horizontal = 0.5 + (1.04 - 0.5) * RunningShare(speedKmh);
        var lifting = Gravity * Math.Max(0, inclinePercent) / 100.0;
        return userWeightKg * metresPerSecond * (horizontal + lifting);
    }

    /// <summary>Energy turnover (kcal/min) from a gross oxygen uptake.</summary>
    public static double KcalPerMinute(double vo2, double userWeightKg) =>
        vo2 * userWeightKg / 1000.0 * KcalPerLitreOxygen;

    /// <summary>Gross oxygen uptake (ml/kg/min) that an energy turnover corresponds to.</summary>
    public static double Vo2FromKcalPerMinute(double kcalPerMinute, double userWeightKg) =>
        kcalPerMinute * 1000.0 / KcalPerLitreOxygen / userWeightKg;

    /// <summary>A cyclist's energy turnover (kcal/min) for a power at the pedals.</summary>
    public static double CyclingKcalPerMinute(double watts) =>
        Math.Max(0, watts) * 60.0 / JoulesPerKcal / CyclingGrossEfficiency;

    private static double RunningShare(double speedKmh) =>
        Math.Clamp((speedKmh - WalkingUpToKmh) / (RunningFromKmh - WalkingUpToKmh), 0, 1);
}

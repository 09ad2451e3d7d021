using System.Globalization;

namespace Trailcast.Metrics;

/// <summary>
/// The route strip's numbers as text: distances along the route in metres and kilometres, or feet
/// and miles, gaps in whole metres or feet, and times in seconds, then minutes and seconds.
/// Distances are cut, never raised, to what they show, as the bottom bar cuts its distance
/// (<see cref="BottomBarTexts.Hundredths"/>): the same distance reads the same on both.
/// </summary>
public static class RouteProgressText
{
    /// <summary>Feet in a metre.</summary>
    public const double FeetPerMetre = 3.28084;
    private const double MetresPerMile = 1609.344;

    /// <summary>A distance along the route: "850 m", "1.24 km"; "820 ft", "0.62 mi" (from 1000 ft on).</summary>
    public static string Distance(double metres, bool usesMetricSystem)
    {
        var step = Step(metres, usesMetricSystem);
        if (step < LargeUnitSteps)
            return step.ToString(CultureInfo.InvariantCulture) + (usesMetricSystem ? " m" : " ft");
        return ((step - LargeUnitSteps) / 100.0).ToString("0.00", CultureInfo.InvariantCulture) + (usesMetricSystem ? " km" : " mi");
    }

    /// <summary>
    /// The number a distance is shown as, cut to its resolution: whole metres or feet below 1000;
    /// from 1000 on, hundredths of kilometres or miles counted from <see cref="LargeUnitSteps"/>.
    /// Equal steps read as equal texts.
    /// </summary>
    public static long Step(double metres, bool usesMetricSystem)
    {
        metres = double.IsFinite(metres) ? Math.Max(0, metres) : 0;
        var small = usesMetricSystem ? metres : metres * FeetPerMetre;
        if (small < 1000)
            return (long)Math.Floor(small);
        var large = BottomBarTexts.TruncateToHundredths(usesMetricSystem ? metres / 1000 : metres / MetresPerMile);
        return LargeUnitSteps + (long)Math.Round(large * 100);
    }

    /// <summary>Where <see cref="Step"/> counts hundredths of the large unit from.</summary>
    public const long LargeUnitSteps = 1_000_000;

    /// <summary>The size of a gap between two runs: "25 m" or "82 ft", without a sign.</summary>
    public static string Gap(double metres, bool usesMetricSystem)
    {
        var size = Math.Abs(metres) * (usesMetricSystem ? 1 : FeetPerMetre);
        return Math.Round(size).ToString("0", CultureInfo.InvariantCulture) + (usesMetricSystem ? " m" : " ft");
    }

    /// <summary>A span of time without a sign: "6 s" under a minute, then "1:05".</summary>
    public static string Seconds(double seconds)
    {
        var whole = (long)Math.Round(Math.Abs(seconds));
        return whole < 60
            ? whole.ToString(CultureInfo.InvariantCulture) + " s"
            : (whole / 60).ToString(CultureInfo.InvariantCulture) + ":" + (whole % 60).ToString("00", CultureInfo.InvariantCulture);
    }
}

using System.Globalization;

namespace Trailcast.Metrics;

/// <summary>
/// The route strip's numbers as text: distances along the route in metres and kilometres, or feet
/// and miles, gaps in whole metres or feet, and times in seconds, then minutes and seconds.
/// </summary>
public static class RouteProgressText
{
    /// <summary>Feet in a metre.</summary>
    public const double FeetPerMetre = 3.28084;
    private const double MetresPerMile = 1609.344;

    /// <summary>A distance along the route: "850 m", "1.24 km"; "820 ft", "0.62 mi" (from 1000 ft on).</summary>
    public static string Distance(double metres, bool usesMetricSystem)
    {
        metres = Math.Max(0, metres);
        if (usesMetricSystem)
            return metres < 999.5
                ? Math.Round(metres).ToString("0", CultureInfo.InvariantCulture) + " m"
                : (metres / 1000).ToString("0.00", CultureInfo.InvariantCulture) + " km";
        var feet = metres * FeetPerMetre;
        return feet < 999.5
            ? Math.Round(feet).ToString("0", CultureInfo.InvariantCulture) + " ft"
            : (metres / MetresPerMile).ToString("0.00", CultureInfo.InvariantCulture) + " mi";
    }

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

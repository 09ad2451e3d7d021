using System.Globalization;
using Trailcast.Metrics;

namespace Movra;

/// <summary>The metrics bar's value texts, in the classic bar's markup and formats.</summary>
public static class MetricsBarTexts
{
    /// <summary>The value large, then the unit small in the regular face; without a unit the value alone.</summary>
    public static string Value(string value, string? unit) => BottomBarTexts.Value(value, unit);

    /// <summary>Whole seconds as mm:ss below an hour (07:05), as h:mm:ss from an hour on (1:02:09).</summary>
    public static string Time(double seconds) => BottomBarTexts.Time(seconds);

    /// <summary>Seconds per unit as mm:ss, or null from an hour on (shown as dashes, without a unit).</summary>
    public static string? Pace(double seconds)
    {
        var t = (long)seconds;
        if (t >= 3600)
            return null;
        return (t % 3600 / 60).ToString("00", CultureInfo.InvariantCulture) + ":" + (t % 60).ToString("00", CultureInfo.InvariantCulture);
    }

    /// <summary>A number in an "N" format (fixed decimals, thousands grouping), optionally cut to two decimals toward zero first.</summary>
    public static string Number(double value, string format, bool truncate)
    {
        if (truncate)
            value = BottomBarTexts.TruncateToHundredths(value);
        return value.ToString(format, CultureInfo.InvariantCulture);
    }

    /// <summary>Whether two values read the same with one decimal ("N1"); written into stack buffers, so nothing is allocated.</summary>
    public static bool SameToOneDecimal(double a, double b)
    {
        Span<char> first = stackalloc char[64];
        Span<char> second = stackalloc char[64];
        if (!a.TryFormat(first, out var firstLength, "N1", CultureInfo.InvariantCulture)
            || !b.TryFormat(second, out var secondLength, "N1", CultureInfo.InvariantCulture))
            return a.ToString("N1", CultureInfo.InvariantCulture) == b.ToString("N1", CultureInfo.InvariantCulture);
        return first[..firstLength].SequenceEqual(second[..secondLength]);
    }
}

using System.Globalization;

namespace Trailcast.Metrics;

/// <summary>The bottom bar's number formats and label markup.</summary>
public static class BottomBarTexts
{
    /// <summary>The title label's text; while a new target is announced the word for new ("NEW") and a space go before the title.</summary>
    public static string Title(string title, string? newWord) =>
        newWord is null ? "<cspace=2.5>" + title + "</cspace>" : "<cspace=2.5>" + newWord + " " + title + "</cspace>";

    /// <summary>The value label's text: the value large, then the unit small in the regular face (no unit: the value alone).</summary>
    public static string Value(string value, string? unit) =>
        string.IsNullOrEmpty(unit)
            ? "<cspace=0.79><size=29>" + value + "</size></cspace>"
            : "<cspace=0.79><size=29>" + value + " </size></cspace><font=\"lato_regular SDF\"><cspace=2><size=10>" + unit + "</size></cspace></font>";

    /// <summary>Whole seconds as mm:ss below an hour (05:07), as h:mm:ss from an hour on (1:02:03).</summary>
    public static string Time(double seconds)
    {
        var s = (long)seconds;
        if (s < 3600)
            return (s % 3600 / 60).ToString("00", CultureInfo.InvariantCulture) + ":" + (s % 60).ToString("00", CultureInfo.InvariantCulture);
        return (s / 3600).ToString(CultureInfo.InvariantCulture) + ":" + (s % 3600 / 60).ToString("00", CultureInfo.InvariantCulture)
            + ":" + (s % 60).ToString("00", CultureInfo.InvariantCulture);
    }

    /// <summary>One decimal, as targets and their matches are written (4.5).</summary>
    public static string OneDecimal(double value) => value.ToString("N1", CultureInfo.InvariantCulture);

    /// <summary>A distance cut (not rounded) to hundredths and written with two decimals: 2.999 gives 2.99.</summary>
    public static string Hundredths(double value) => TruncateToHundredths(value).ToString("N2", CultureInfo.InvariantCulture);

    /// <summary>A number truncated toward zero, as an integer text (never "-0").</summary>
    public static string Whole(double value)
    {
        var whole = Math.Truncate(value);
        return (whole == 0 ? 0 : whole).ToString("0", CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Cuts to hundredths in decimal arithmetic, so that a distance such as 0.29, which is a hair
    /// below 0.29 in binary, is not shown as 0.28.
    /// </summary>
    internal static double TruncateToHundredths(double value)
    {
        if (!double.IsFinite(value) || Math.Abs(value) >= 1e15)
            return Math.Truncate(value * 100) / 100;
        return (double)(decimal.Truncate((decimal)value * 100) / 100);
    }
}

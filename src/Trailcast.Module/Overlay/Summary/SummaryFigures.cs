using System.Globalization;
using Ostrel;
using Ostrel.Export;

namespace Trailcast.Overlay.Summary;

/// <summary>One figure of the summary: the localization key of its caption and its value, units included.</summary>
public readonly record struct SummaryFigure(string CaptionKey, string Value);

/// <summary>
/// The summary's figures of a finished workout, in the user's units: time, distance, average
/// speed (riding) or pace (on foot), average and top heart rate, average power and cadence on a
/// bike, calories, climb, and the gap to the last run on the route when one was raced. A figure
/// the console did not report is left out.
/// </summary>
public static class SummaryFigures
{
    private const double MetresPerMile = 1609.344;
    private const double FeetPerMetre = 3.28084;

    /// <param name="localized">The user's language's text of a localization key (the gap's templates).</param>
    public static IReadOnlyList<SummaryFigure> For(WorkoutFigures total, RunSport sport, bool metric, float? gapMetres, float? gapSeconds, Func<string, string> localized)
    {
        var c = CultureInfo.InvariantCulture;
        var riding = sport == RunSport.IndoorCycling;
        var figures = new List<SummaryFigure>
        {
            new("SUMMARY TIME", Clock(total.Seconds)),
            new("SUMMARY DISTANCE", metric ? (total.Metres / 1000).ToString("0.00", c) + " km" : (total.Metres / MetresPerMile).ToString("0.00", c) + " mi"),
        };
        if (riding)
            figures.Add(new("SUMMARY AVG SPEED", (metric ? total.AverageSpeedKmh : total.AverageSpeedKmh * 1000 / MetresPerMile).ToString("0.0", c) + (metric ? " km/h" : " mph")));
        else
            figures.Add(new("SUMMARY AVG PACE", Pace(total, metric)));
        if (total.AverageHeartRate is { } heart && total.TopHeartRate is { } top)
            figures.Add(new("SUMMARY HEART RATE", string.Create(c, $"{heart:0} / {top} bpm")));
        if (riding && total.AveragePower is { } power)
            figures.Add(new("SUMMARY POWER", power.ToString("0", c) + " W"));
        if (riding && total.AverageCadence is { } cadence)
            figures.Add(new("SUMMARY CADENCE", cadence.ToString("0", c) + " rpm"));
        figures.Add(new("SUMMARY CALORIES", total.Calories.ToString(c) + " kcal"));
        figures.Add(new("SUMMARY CLIMB", metric ? total.ClimbMetres.ToString("0", c) + " m" : (total.ClimbMetres * FeetPerMetre).ToString("0", c) + " ft"));
        if (gapMetres is { } gap && float.IsFinite(gap))
            figures.Add(new("SUMMARY LAST RUN", Gap(gap, gapSeconds, metric, localized)));
        return figures;
    }

    private static string Clock(double seconds)
    {
        var time = TimeSpan.FromSeconds(Math.Round(seconds));
        return time.ToString(time.TotalHours >= 1 ? @"h\:mm\:ss" : @"m\:ss", CultureInfo.InvariantCulture);
    }

    // Minutes a kilometre or a mile; "-" before there is distance to speak of.
    private static string Pace(WorkoutFigures total, bool metric)
    {
        var unit = metric ? 1000 : MetresPerMile;
        if (total.Metres < 1)
            return "- " + (metric ? "/km" : "/mi");
        return Clock(total.Seconds * unit / total.Metres) + (metric ? " /km" : " /mi");
    }

    private static string Gap(float metres, float? seconds, bool metric, Func<string, string> localized)
    {
        var c = CultureInfo.InvariantCulture;
        var distance = metric ? Math.Abs(metres).ToString("0", c) + " m" : (Math.Abs(metres) * FeetPerMetre).ToString("0", c) + " ft";
        var time = seconds is { } s && float.IsFinite(s) ? string.Create(c, $" · {Math.Abs(s):0} s") : "";
        if (Math.Abs(metres) < 0.5f)
            return localized("SUMMARY GAP LEVEL");
        return string.Format(c, localized(metres > 0 ? "SUMMARY GAP AHEAD" : "SUMMARY GAP BEHIND"), distance + time);
    }
}

using Ostrel;
using Ostrel.Export;
using Trailcast.Overlay.Summary;

namespace Trailcast.Module.Tests.Overlay;

public sealed class SummaryFiguresTests
{
    // 30 min, 5 km, 10 km/h, heart rate 142 / 171, 312 kcal, 48 m of climb.
    private static readonly WorkoutFigures Run = new(1800, 5000, 10, 12.5, 141.6, 171, null, null, 312, 48.4);

    // 1 h 5 min, 30 km, 27.7 km/h, 205 W at 88 rpm, no heart rate.
    private static readonly WorkoutFigures Ride = new(3900, 30000, 27.69, 41, null, null, 88.2, 204.6, 820, 310);

    public static TheoryData<WorkoutFigures, RunSport, bool, float?, float?, string[]> Cases => new()
    {
        { Run, RunSport.TreadmillRunning, true, null, null, ["30:00", "5.00 km", "6:00 /km", "142 / 171 bpm", "312 kcal", "48 m"] },
        { Run, RunSport.TreadmillRunning, false, 25f, 9f, ["30:00", "3.11 mi", "9:39 /mi", "142 / 171 bpm", "312 kcal", "159 ft", "82 ft · 9 s ahead"] },
        { Ride, RunSport.IndoorCycling, true, -120f, float.NaN, ["1:05:00", "30.00 km", "27.7 km/h", "205 W", "88 rpm", "820 kcal", "310 m", "120 m behind"] },
        { Ride, RunSport.IndoorCycling, false, 0.2f, 0f, ["1:05:00", "18.64 mi", "17.2 mph", "205 W", "88 rpm", "820 kcal", "1017 ft", "level"] },
    };

    // The gap's templates as the English table has them.
    private static string English(string key) => key switch
    {
        "SUMMARY GAP AHEAD" => "{0} ahead",
        "SUMMARY GAP BEHIND" => "{0} behind",
        "SUMMARY GAP LEVEL" => "level",
        _ => key,
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_figure_in_the_users_units_and_only_what_was_recorded(WorkoutFigures total, RunSport sport, bool metric, float? gap, float? gapSeconds, string[] values)
    {
        var figures = SummaryFigures.For(total, sport, metric, gap, gapSeconds, English);

        Assert.Equal(values, figures.Select(f => f.Value));
        Assert.Equal(sport == RunSport.IndoorCycling, figures.Any(f => f.CaptionKey == "SUMMARY POWER"));
        Assert.Equal(sport != RunSport.IndoorCycling, figures.Any(f => f.CaptionKey == "SUMMARY AVG PACE"));
        Assert.True(figures.Count <= SummaryLayerFigureTiles);
    }

    private const int SummaryLayerFigureTiles = Trailcast.Screen.SummaryLayer.FigureTiles;
}

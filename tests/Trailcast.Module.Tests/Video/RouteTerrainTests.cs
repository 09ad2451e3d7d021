using Trailcast.Platform.Logging;
using Trailcast.Video;

namespace Trailcast.Module.Tests.Video;

/// <summary>The route's elevations in its description, and the grade taken from them.</summary>
public sealed class RouteTerrainTests
{
    private static VideoInfo Describe(string marks, string? elevations) =>
        new(elevations is null ? $$"""{"url": "u", "distanceMarks": {{marks}}}""" : $$"""{"url": "u", "distanceMarks": {{marks}}, "elevations": {{elevations}}}""");

    // 400 m of road: level for 100 m, 5 % up for 200 m, 5 % down for the last 100 m.
    private const string Marks = "[[0, 0], [20, 100], [60, 300], [80, 400]]";
    private const string Heights = "[50, 50, 60, 55]";

    [Theory]
    [InlineData(0, 50)]
    [InlineData(100, 50)]
    [InlineData(200, 55)]
    [InlineData(350, 57.5)]
    [InlineData(-10, 50)]
    [InlineData(500, 55)]
    public void Elevation_is_linear_between_the_marks_and_held_beyond_them(double metres, double height) =>
        Assert.Equal(height, RouteTerrain.From(Describe(Marks, Heights))!.ElevationAt(metres), 9);

    [Theory]
    // In the middle of the climb the whole window climbs.
    [InlineData(200, 5)]
    // Across the foot of the climb: half the window level, half at 5 %.
    [InlineData(100, 2.5)]
    // At the very start the window lies wholly inside the route: 0..100 m, level.
    [InlineData(0, 0)]
    // At the end: 300..400 m, 5 % down.
    [InlineData(400, -5)]
    public void The_grade_is_the_rise_over_a_window_around_the_distance(double metres, double grade) =>
        Assert.Equal(grade, RouteTerrain.From(Describe(Marks, Heights))!.GradeAt(metres), 9);

    [Fact]
    public void A_noisy_step_between_two_close_marks_is_smoothed_by_the_window()
    {
        // A 1 m jump over 2 m of road (50 % point to point) in an otherwise level road.
        var terrain = RouteTerrain.From(Describe("[[0, 0], [10, 100], [11, 102], [30, 300]]", "[10, 10, 11, 11]"))!;

        Assert.Equal(1.0, terrain.GradeAt(101), 9);
    }

    [Fact]
    public void A_description_without_elevations_is_a_level_route()
    {
        var info = Describe(Marks, null);

        Assert.Empty(info.elevations);
        Assert.Null(RouteTerrain.From(info));
    }

    [Theory]
    [InlineData("[50, 50, 60]", "there are 3 for 4 distance marks")]
    [InlineData("[50, 50, \"60\", 55]", "elevation 3 is not a finite number")]
    [InlineData("[50, 50, 60, 10001]", "elevation 4 lies beyond 10000 m")]
    [InlineData("[50, -10000.5, 60, 55]", "elevation 2 lies beyond 10000 m")]
    [InlineData("{\"0\": 50}", "they are not a list")]
    public void Bad_elevations_are_ignored_with_a_warning_and_the_marks_still_apply(string elevations, string why)
    {
        using var log = LogCapture.Start();

        var info = Describe(Marks, elevations);

        Assert.Empty(info.elevations);
        Assert.Equal(4, info.distanceMarks.Length);
        Assert.Contains($"[VideoInfo] The elevations are ignored: {why}.", log.Messages(LogLevel.Warning));
    }
}

/*
 * Checks how RoutePositions turns a distance into a latitude and longitude, and which point lists
 * its constructor refuses.
 */
using Ostrel.Export;

namespace Trailcast.Module.Tests.Recording.Export;

public sealed class RoutePositionsTests
{
    // A route of 300 m: north 100 m, then east 200 m, in made-up degrees.
    private static readonly RoutePositions Route = new([(0, 45.0, 7.0), (100, 45.001, 7.0), (300, 45.001, 7.003)]);

    /// <summary>
    /// 200 m is halfway along the second leg (100 to 300), hence 7.0015. 350 m wraps to 50 m, but
    /// -20 m stays at the start and does not wrap to 280.
    /// </summary>
    [Theory]
    [InlineData(0, 45.0, 7.0)]
    [InlineData(50, 45.0005, 7.0)]
    [InlineData(100, 45.001, 7.0)]
    [InlineData(200, 45.001, 7.0015)]
    [InlineData(350, 45.0005, 7.0)]
    [InlineData(-20, 45.0, 7.0)]
    public void A_distance_is_placed_between_the_points_around_it_and_a_loop_starts_again(double metres, double latitude, double longitude)
    {
        var (lat, lon) = Route.At(metres);

        Assert.Equal(latitude, lat, 9);
        Assert.Equal(longitude, lon, 9);
    }

    [Fact]
    public void Positions_that_do_not_rise_are_refused()
    {
        Assert.Throws<ArgumentException>(() => new RoutePositions([(0, 45.0, 7.0), (0, 45.1, 7.0)]));
        // A single point has no leg to interpolate on.
        Assert.Throws<ArgumentException>(() => new RoutePositions([(0, 45.0, 7.0)]));
        Assert.Equal(300, Route.Length);
    }
}

/*
 * Tests that the treadmill's deck and the bike's brake follow the route's grade. Running builds a
 * route that is level up to 100 m and has one grade from there on, and starts the workout; the
 * test then sets the terrain switch and the player's distance through the bridge and reads the
 * result from the last stream record.
 */
using Trailcast.Simulator.Tests.Support;

namespace Trailcast.Simulator.Tests;

/// <summary>The simulated machine follows the route's hills while the player's auto terrain switch is on.</summary>
public sealed class TerrainTests
{
    /// <summary>
    /// The auto-pilot is off so that only the terrain can move the deck or brake. The caller owns
    /// the returned side and disposes it.
    /// </summary>
    private static PlayerSide Running(MachineKind machine, double grade)
    {
        var side = new PlayerSide(new SimulatorOptions
        {
            Machine = machine,
            UsesMetricSystem = true,
            AutoPilot = false,
            RunsOwnThread = false,
            GradeAtDistance = metres => metres >= 100 ? grade : 0,
        });
        side.StartAndRun();
        return side;
    }

    [Theory]
    // 4.3 % on the deck's half-percent steps: 4.5 %; 22 % beyond its 15 %; a descent is run level.
    [InlineData(4.3, 4.5)]
    [InlineData(22, 15)]
    [InlineData(-6, 0)]
    public void The_treadmills_deck_follows_the_grade_where_the_player_is(double grade, double incline)
    {
        using var side = Running(MachineKind.Treadmill, grade);
        side.Bridge.Call("onToggleAutoIncline", true);
        side.Bridge.Call("setFrameTimeAndDistance", 20.0, 150.0);

        // Leaves the deck time to travel, even to its 15 % limit.
        side.Run(20);

        Assert.Equal(incline, side.LastRecord().Incline, 9);
    }

    [Theory]
    // -5 % is the brake's lightest level (1), +15 % its heaviest (20); 5 % lies halfway: 10.5, on whole levels 10.
    [InlineData(-5, 1)]
    [InlineData(5, 10)]
    [InlineData(15, 20)]
    public void The_bikes_brake_follows_the_grade_where_the_player_is(double grade, int level)
    {
        using var side = Running(MachineKind.Bike, grade);
        side.Bridge.Call("onToggleAutoResistance", true);
        side.Bridge.Call("setFrameTimeAndDistance", 20.0, 150.0);

        side.Run(1);

        Assert.Equal(level, side.LastRecord().Resistance);
    }

    [Fact]
    public void With_the_switch_off_the_hills_leave_the_deck_alone_and_level_ground_moves_it_back()
    {
        using var side = Running(MachineKind.Treadmill, 8);
        // 150 m lies on the hill, yet the deck must stay level because the switch has not been
        // turned on.
        side.Bridge.Call("setFrameTimeAndDistance", 20.0, 150.0);
        side.Run(10);
        Assert.Equal(0, side.LastRecord().Incline, 9);

        side.Bridge.Call("onToggleAutoIncline", true);
        side.Run(10);
        Assert.Equal(8, side.LastRecord().Incline, 9);

        // Back at 50 m, before the hill begins, the grade is 0 and the deck has to come down
        // again.
        side.Bridge.Call("setFrameTimeAndDistance", 5.0, 50.0);
        side.Run(10);
        Assert.Equal(0, side.LastRecord().Incline, 9);
    }
}

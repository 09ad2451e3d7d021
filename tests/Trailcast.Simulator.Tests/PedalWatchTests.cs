/*
 * Runs a simulated bike with the ByodBike option on or off and checks when the console tells the
 * player to show or hide the pedalling instruction. Each test steers the rider through posted
 * commands, lets time pass with Run, and compares the whole list of flags received so far, so a
 * repeated call fails just as a missing one does.
 */
using Trailcast.Simulator.Controls;
using Trailcast.Simulator.Tests.Support;

namespace Trailcast.Simulator.Tests;

public sealed class PedalWatchTests
{
    private const string Instruction = "SetOnSetByodBikeInstructionsVisible";

    private static PlayerSide Bike(bool? byodBike) =>
        new(new SimulatorOptions { Machine = MachineKind.Bike, UsesMetricSystem = true, ByodBike = byodBike, RunsOwnThread = false });

    /// <summary>
    /// Flags in order of arrival since the player was created: [true, false] means shown once and
    /// then hidden once.
    /// </summary>
    private static IEnumerable<bool> Told(PlayerSide player) => player.Callbacks.Named(Instruction).Select(c => (bool)c.Arguments[0]!);

    // The rider stops: each Slower lowers the cadence the rider aims at by 5 rpm.
    private static void StopPedalling(PlayerSide player)
    {
        // 30 steps of 5 rpm ask for 150 rpm less, far more than the cadence of a rider in the
        // warm-up.
        for (var i = 0; i < 30; i++)
            player.Simulator.Commands.Post(ControlCommand.Slower);
    }

    [Fact]
    public void A_rider_who_stops_is_shown_the_instruction_two_seconds_later_and_it_goes_when_they_pedal_again()
    {
        using var player = Bike(byodBike: true);
        player.StartAndRun();
        player.Run(10);
        Assert.Empty(Told(player));

        StopPedalling(player);
        Assert.True(player.RunUntil(() => player.LastRecord().Rpm < 5, 20), "the rider did not slow down");
        // Brackets the two seconds: nothing may have come 1.8 s after the cadence fell below 5
        // rpm, and the flag must be there at 2.2 s.
        player.Run(1.8);
        Assert.Empty(Told(player));
        player.Run(0.4);
        Assert.Equal([true], Told(player));

        // 12 steps of 5 rpm ask for 60 rpm more, well past the 21 rpm awaited below.
        for (var i = 0; i < 12; i++)
            player.Simulator.Commands.Post(ControlCommand.Faster);
        Assert.True(player.RunUntil(() => player.LastRecord().Rpm > 21, 20), "the rider did not speed up");
        player.Run(0.2);
        Assert.Equal([true, false], Told(player));
    }

    [Fact]
    public void A_pause_takes_the_instruction_down()
    {
        using var player = Bike(byodBike: true);
        player.StartAndRun();
        StopPedalling(player);
        player.Run(10);
        Assert.Equal([true], Told(player));

        Assert.True(player.Bridge.Call<bool>("pauseWorkout"));
        player.Run(0.2);

        Assert.Equal([true, false], Told(player));
    }

    [Fact]
    public void Without_the_mode_the_console_never_asks()
    {
        using var player = Bike(byodBike: false);
        player.StartAndRun();
        StopPedalling(player);
        player.Run(10);

        Assert.Empty(Told(player));
    }
}

using Trailcast.Equipment.Machine;
using Trailcast.Equipment.Tests.Support;

namespace Trailcast.Equipment.Tests.Host;

public sealed class TerrainTests
{
    private static async Task<(EquipmentRig, FakeDevice)> RunningAsync(Func<double, double> grade, bool bike = false, bool autoOn = true, bool simulation = true)
    {
        var rig = await EquipmentRig.PrepareAsync();
        var machine = bike ? await FakeMachines.AddBikeAsync(rig.Bluez, simulation) : await FakeMachines.AddTreadmillAsync(rig.Bluez);
        await rig.StartHostAsync(new EquipmentOptions { GradeAtDistance = grade, AutoInclineIsOn = autoOn, AutoResistanceIsOn = autoOn });
        await rig.WaitUntilAsync(() => rig.Host.MachineConnected, "the machine");
        await rig.Bluez.NotifyAsync(machine.Status!, Hex.Bytes("04"));
        await rig.WaitUntilAsync(() => rig.Host.WorkoutState == Trailcast.Workout.WorkoutState.Running, "running");
        return (rig, machine);
    }

    // Long enough for the smoothed grade to reach the route's, a second at a time so every target is answered.
    private static async Task SettleAsync(EquipmentRig rig)
    {
        for (var second = 0; second < TerrainFollower.SmoothingSeconds * 8; second++)
        {
            rig.Run(1);
            await rig.WaitUntilAsync(() => rig.Host.ControlIdle, "the target's answer");
        }
    }

    private static async Task<List<string>> TargetsAsync(EquipmentRig rig, FakeDevice machine, string opCode) =>
        (await rig.Bluez.WrittenAsync(machine.ControlPoint!)).Select(b => Hex.Of(b)).Where(h => h.StartsWith(opCode, StringComparison.Ordinal)).ToList();

    [Theory]
    // A 3.27 % grade, on the machine's 0.5 % steps: 3.5 % (0x23).
    [InlineData(3.27, "03 23 00")]
    // Steeper than the machine goes: its top, 15 % (0x96).
    [InlineData(22.0, "03 96 00")]
    // Downhill beyond its lowest: -3 % (0xFFE2).
    [InlineData(-8.0, "03 E2 FF")]
    public async Task The_routes_grade_at_the_players_distance_reaches_Set_Target_Inclination_within_the_range(double grade, string expected)
    {
        var (rig, treadmill) = await RunningAsync(distance => distance >= 100 ? grade : 0);
        await using (rig)
        {
            rig.Bridge.Call("setFrameTimeAndDistance", 12.0, 150.0);
            await SettleAsync(rig);

            var targets = await TargetsAsync(rig, treadmill, "03");
            Assert.Equal(expected, targets.Last());
            // The deck moves there in steps over a few seconds, not in one jump.
            Assert.True(targets.Count >= 3, string.Join(", ", targets));
        }
    }

    [Fact]
    public async Task With_auto_incline_off_the_terrain_does_not_move_the_deck_until_it_is_switched_on()
    {
        var (rig, treadmill) = await RunningAsync(_ => 5, autoOn: false);
        await using (rig)
        {
            rig.Bridge.Call("setFrameTimeAndDistance", 12.0, 150.0);
            rig.Run(3);
            await rig.WaitUntilAsync(() => rig.Host.ControlIdle, "nothing to send");
            // Only the program's warm-up incline (1.5 %) reaches the deck, nothing of the terrain's 5 %.
            Assert.Equal(["03 0F 00"], await TargetsAsync(rig, treadmill, "03"));

            rig.Bridge.Call("onToggleAutoIncline", true);
            await SettleAsync(rig);
            Assert.Equal("03 32 00", (await TargetsAsync(rig, treadmill, "03")).Last());
        }
    }

    [Theory]
    // A bike that simulates: grade 4 % (0x0190), no wind, rolling 0.004, drag 0.51.
    [InlineData(true, 4.0, "11", "11 00 00 90 01 28 33")]
    // A bike without simulation: the grade on its 1..20 brake, -5 % lightest and +15 % heaviest: 4 % is 9.55, on whole steps 10 (0x64).
    [InlineData(false, 4.0, "04", "04 64")]
    public async Task A_bike_with_auto_resistance_gets_the_grade_as_simulation_or_as_resistance(bool simulation, double grade, string opCode, string expected)
    {
        var (rig, bike) = await RunningAsync(_ => grade, bike: true, simulation: simulation);
        await using (rig)
        {
            rig.Bridge.Call("setFrameTimeAndDistance", 12.0, 150.0);
            await SettleAsync(rig);

            Assert.Equal(expected, (await TargetsAsync(rig, bike, opCode)).Last());
        }
    }
}

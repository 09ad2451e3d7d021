/*
 * Checks how the default interval program reaches a fake machine through its control point, and
 * how it reaches the player as an encoded message. RunningAsync brings up a rig with a connected
 * machine and a running workout, SecondsAsync moves the host's clock, and TargetsAsync reads back
 * what the host wrote, filtered by op code. The op codes tell the targets apart: 02 is speed, 03
 * inclination and 04 resistance. The remaining tests cover when the program must hold back: before
 * a workout runs, after the machine's own quick start, and while the terrain steers the incline.
 */
using System.Buffers.Binary;
using Trailcast.Contract;
using Trailcast.Equipment.Tests.Support;
using Trailcast.Workout;

namespace Trailcast.Equipment.Tests.Host;

public sealed class ProgramTests
{
    // The default program opens with a 4-minute warm-up; its first sprint follows.
    private const int WarmUpSeconds = 240;

    /// <summary>
    /// Returns only once the host reports Running, so a test's first second is the program's first
    /// second too. The simulation flag counts for a bike only. The caller owns the rig and disposes
    /// it.
    /// </summary>
    private static async Task<(EquipmentRig, FakeDevice)> RunningAsync(bool bike, bool simulation = false, EquipmentOptions? options = null)
    {
        var rig = await EquipmentRig.PrepareAsync();
        // The device goes onto the fake bus before the host starts, so the host finds it complete
        // when it looks.
        var machine = bike ? await FakeMachines.AddBikeAsync(rig.Bluez, simulation) : await FakeMachines.AddTreadmillAsync(rig.Bluez);
        await rig.StartHostAsync(options);
        await rig.WaitUntilAsync(() => rig.Host.MachineConnected, "the machine");
        // Status 04 is the machine's own notice that it has started. The workout therefore runs
        // without a start request from the player.
        await rig.Bluez.NotifyAsync(machine.Status!, Hex.Bytes("04"));
        await rig.WaitUntilAsync(() => rig.Host.WorkoutState == WorkoutState.Running, "running");
        return (rig, machine);
    }

    /// <summary>
    /// Advances in single seconds and lets the machine answer after each one. A single long step
    /// would give the host no chance to receive an answer between two targets.
    /// </summary>
    private static async Task SecondsAsync(EquipmentRig rig, int seconds)
    {
        for (var second = 0; second < seconds; second++)
        {
            rig.Run(1);
            await rig.WaitUntilAsync(() => rig.Host.ControlIdle, "the target's answer");
        }
    }

    /// <summary>
    /// Keeps the writes in the order they arrived, as hex text, so the op code is simply the
    /// leading byte of the string.
    /// </summary>
    private static async Task<List<string>> TargetsAsync(EquipmentRig rig, FakeDevice machine, string opCode) =>
        (await rig.Bluez.WrittenAsync(machine.ControlPoint!)).Select(b => Hex.Of(b)).Where(h => h.StartsWith(opCode, StringComparison.Ordinal)).ToList();

    [Theory]
    // Treadmill, on its 0.5 % steps: the warm-up's 1.5 % (0x0F), the first sprint's 2 % (0x14).
    [InlineData(false, false, "03", "03 0F 00", "03 14 00")]
    // Bike without simulation: the program's level 5 of 1..20, then 10, on the bike's own 1..20 brake (0.1 units: 0x32, 0x64).
    [InlineData(true, false, "04", "04 32", "04 64")]
    // A bike that also simulates takes the program as resistance while auto resistance is off.
    [InlineData(true, true, "04", "04 32", "04 64")]
    public async Task Each_interval_of_the_program_sets_its_target_on_the_machine(bool bike, bool simulation, string opCode, string warmUp, string sprint)
    {
        var (rig, machine) = await RunningAsync(bike, simulation);
        await using (rig)
        {
            await SecondsAsync(rig, 3);
            // Comparing the whole list also proves that the target went out once and was not
            // repeated each second.
            Assert.Equal([warmUp], await TargetsAsync(rig, machine, opCode));

            // 3 s have passed, and 236 more bring the clock to 239 s, one short of the sprint. The
            // single seconds that follow then cross the 240 s boundary.
            rig.Run(WarmUpSeconds - 4);
            await rig.WaitUntilAsync(() => rig.Host.ControlIdle, "nothing waiting");
            await SecondsAsync(rig, 3);
            Assert.Equal([warmUp, sprint], await TargetsAsync(rig, machine, opCode));
            // The belt's speed stays the user's: no speed target ever goes out.
            Assert.Empty(await TargetsAsync(rig, machine, "02"));
        }
    }

    [Fact]
    public async Task Nothing_of_the_program_goes_to_the_machine_before_the_workout_runs()
    {
        var rig = await EquipmentRig.PrepareAsync();
        await using (rig)
        {
            var treadmill = await FakeMachines.AddTreadmillAsync(rig.Bluez);
            await rig.StartHostAsync();
            await rig.WaitUntilAsync(() => rig.Host.MachineConnected, "the machine");
            await SecondsAsync(rig, 5);
            // Connected but not running: five seconds of clock must not produce even the warm-up's
            // incline.
            Assert.Empty(await TargetsAsync(rig, treadmill, "03"));
        }
    }

    [Fact]
    public async Task A_workout_begun_in_the_machines_own_quick_start_is_left_to_the_machine()
    {
        var rig = await EquipmentRig.PrepareAsync();
        await using (rig)
        {
            var treadmill = await FakeMachines.AddTreadmillAsync(rig.Bluez);
            await rig.StartHostAsync();
            await rig.WaitUntilAsync(() => rig.Host.MachineConnected, "the machine");
            // The workout starts here through the training status, not through machine status 04
            // as in RunningAsync. That difference is what keeps the program's targets away.
            await rig.Bluez.NotifyAsync(treadmill.TrainingStatus!, Hex.Bytes("00 0D"));
            await rig.WaitUntilAsync(() => rig.Host.WorkoutState == WorkoutState.Running, "running");
            await SecondsAsync(rig, 5);
            Assert.Empty(await TargetsAsync(rig, treadmill, "03"));
        }
    }

    [Fact]
    public async Task With_auto_incline_on_the_terrain_wins_over_the_program()
    {
        // The grade is 5 % at every distance, which is 50 tenths of a percent, or 0x32 in the
        // target.
        var (rig, treadmill) = await RunningAsync(bike: false, options: new EquipmentOptions { GradeAtDistance = _ => 5, AutoInclineIsOn = true });
        await using (rig)
        {
            rig.Bridge.Call("setFrameTimeAndDistance", 12.0, 150.0);
            // The followed grade is smoothed and passes through intermediate targets, so the test
            // allows 40 s and looks only at the last one.
            await SecondsAsync(rig, 40);
            var targets = await TargetsAsync(rig, treadmill, "03");
            Assert.Equal("03 32 00", targets.Last());

            // Switched off, the program takes the deck back to the warm-up's 1.5 %.
            rig.Bridge.Call("onToggleAutoIncline", false);
            await SecondsAsync(rig, 3);
            Assert.Equal("03 0F 00", (await TargetsAsync(rig, treadmill, "03")).Last());
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task The_player_gets_the_program_once_the_machine_is_connected(bool bike)
    {
        var (rig, _) = await RunningAsync(bike);
        await using (rig)
        {
            rig.Run(1);
            // Exactly one program message may have been sent by now, after both the connection and
            // the start of the workout.
            var program = Assert.Single(rig.Messages.PayloadsOf(HostMessages.WorkoutProgram));
            var bytes = Convert.FromBase64String(program!);
            var count = BinaryPrimitives.ReadInt32LittleEndian(bytes);
            // The payload is a little-endian record count followed by records of fixed length,
            // with nothing left over at the end.
            Assert.Equal(WorkoutProgramLayout.CountLength + count * WorkoutProgramLayout.TimeTarget.RecordLength, bytes.Length);
            var seconds = 0;
            var resistances = new List<int>();
            for (var i = 0; i < count; i++)
            {
                var record = bytes.AsSpan(WorkoutProgramLayout.CountLength + i * WorkoutProgramLayout.TimeTarget.RecordLength);
                seconds += BinaryPrimitives.ReadInt32LittleEndian(record[WorkoutProgramLayout.TimeTarget.DurationSeconds..]);
                resistances.Add(BinaryPrimitives.ReadInt32LittleEndian(record[WorkoutProgramLayout.TimeTarget.Resistance..]));
                Assert.True(BinaryPrimitives.ReadDoubleLittleEndian(record[WorkoutProgramLayout.TimeTarget.Target..]) > 0);
            }
            // The durations have to add up to 1800 s, the whole 30-minute program.
            Assert.Equal(30 * 60, seconds);
            // A bike's program carries resistances, a treadmill's none.
            Assert.Equal(bike, resistances.Any(level => level > 0));
        }
    }
}

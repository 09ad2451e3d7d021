/*
 * Checks what happens when a machine drops off Bluetooth: what the player is told, which values
 * survive, and when the host tries again. The first two tests start a treadmill at 8.5 km/h, make
 * it unreachable and drop it, then move the host's clock by hand to reach each retry. The last
 * test exercises DeviceLink alone, with invented times, to pin down the waits that the first test
 * relies on.
 */
using Trailcast.Equipment.Bluetooth;
using Trailcast.Equipment.Machine;
using Trailcast.Equipment.Tests.Support;

namespace Trailcast.Equipment.Tests.Host;

public sealed class ReconnectionTests
{
    [Fact]
    public async Task A_dropped_machine_shows_a_paused_workout_and_comes_back_without_a_second_workout()
    {
        await using var rig = await EquipmentRig.PrepareAsync();
        var treadmill = await FakeMachines.AddTreadmillAsync(rig.Bluez);
        await rig.StartHostAsync();
        await rig.WaitUntilAsync(() => rig.Host.MachineConnected, "the treadmill");
        await rig.Bluez.NotifyAsync(treadmill.Status!, Hex.Bytes("04"));
        // Flags 0x0004 announce a total distance. The speed 0x0352 is 850 hundredths, 8.5 km/h,
        // and the three distance bytes 0x0003E8 are 1000 m.
        await rig.Bluez.NotifyAsync(treadmill.Data, Hex.Bytes("04 00 52 03 E8 03 00"));
        await rig.WaitUntilAsync(() => rig.Host.CurrentRecord().Speed == 8.5, "running at 8.5 km/h");

        // Made unreachable before the drop, so the host's first attempt to reconnect is bound to
        // fail.
        await rig.Bluez.SetReachableAsync(treadmill.Path, false);
        await rig.Bluez.DropAsync(treadmill.Path);
        await rig.WaitUntilAsync(() => !rig.Host.MachineConnected, "the drop");
        // One more short step of clock and frame delivers the messages the drop caused, before
        // they are checked and the records counted.
        rig.Run(0.1);

        Assert.Equal("disconnected", rig.Messages.PayloadsOf("OnConnectionStateChange").Last());
        Assert.Equal("2", rig.StateMessages.Last());
        Assert.Contains(rig.Callbacks.Named("SetOnShowErrorCallback"), a => (int)a[0]! == EquipmentConsole.ConsoleLostCard && (string)a[1]! == "CONSOLE NOT CONNECTED TITLE");
        // No record while the machine is away: the run has a gap, not invented values.
        var records = rig.Messages.PayloadsOf("OnReceiveStreamData").Count();
        // Just past the first wait, so exactly this step makes the retry due.
        rig.Run(DeviceLink.FirstBackOffSeconds + 0.1);
        Assert.Equal(records, rig.Messages.PayloadsOf("OnReceiveStreamData").Count());
        await rig.WaitUntilAsync(() => rig.Log.Entries.Any(e => e.Message.Contains("does not connect", StringComparison.Ordinal)), "the failed attempt");

        // Back in range: the next attempt, after a longer wait, connects; the belt still runs, so the workout does.
        await rig.Bluez.SetReachableAsync(treadmill.Path, true);
        // The failed attempt has doubled the wait, so the clock must pass twice the first one.
        rig.Run(2 * DeviceLink.FirstBackOffSeconds + 0.1);
        await rig.WaitUntilAsync(() => rig.Host.MachineConnected, "the reconnection");
        // The same speed with distance 0x0003F0, 1008 m. No new status 04 is sent, so the moving
        // belt alone has to bring the workout back to running.
        await rig.Bluez.NotifyAsync(treadmill.Data, Hex.Bytes("04 00 52 03 F0 03 00"));
        await rig.WaitUntilAsync(() => rig.Host.WorkoutState == Trailcast.Workout.WorkoutState.Running, "the workout to run on");
        rig.Run(0.1);

        Assert.Equal("connected", rig.Messages.PayloadsOf("OnConnectionStateChange").Last());
        // Running, paused, running: a 0 in between would mean the workout had ended and a second
        // one begun.
        Assert.Equal(["1", "2", "1"], rig.StateMessages);
        Assert.Contains(EquipmentConsole.ConsoleLostCard, rig.Callbacks.Named("SetOnDismissErrorCallback").Select(a => (int)a[0]!));
        Assert.Equal(1.008, rig.LastRecord().Distance, 9);
        // Notifications are subscribed once per connection, so the reconnection must subscribe
        // again, and only once.
        Assert.Equal(2, await rig.Bluez.CallCountAsync(treadmill.Data, "StartNotify"));
    }

    [Fact]
    public async Task After_a_drop_the_player_is_left_with_no_live_value_of_before_it_and_the_totals_as_they_were()
    {
        await using var rig = await EquipmentRig.PrepareAsync();
        var treadmill = await FakeMachines.AddTreadmillAsync(rig.Bluez);
        await rig.StartHostAsync();
        await rig.WaitUntilAsync(() => rig.Host.MachineConnected, "the treadmill");
        await rig.Bluez.NotifyAsync(treadmill.Status!, Hex.Bytes("04"));
        await rig.Bluez.NotifyAsync(treadmill.Data, Hex.Bytes("04 00 52 03 E8 03 00"));
        await rig.WaitUntilAsync(() => rig.Host.CurrentRecord().Speed == 8.5, "running at 8.5 km/h");
        rig.Run(0.1);
        // Establishes that the player really had a live speed, otherwise the zero checked after
        // the drop would prove nothing.
        Assert.Equal(8.5, rig.LastRecord().Speed);

        await rig.Bluez.SetReachableAsync(treadmill.Path, false);
        await rig.Bluez.DropAsync(treadmill.Path);
        await rig.WaitUntilAsync(() => !rig.Host.MachineConnected, "the drop");
        rig.Run(0.1);

        var last = rig.LastRecord();
        // The drop sends a closing record: live values such as speed go to zero, while the total
        // distance stays at 1.0 km.
        Assert.Equal(0, last.Speed);
        Assert.Equal(1.0, last.Distance, 9);
    }

    /// <summary>
    /// The wait runs 1, 2, 4, 8, 16 s; the sixth failure would give 32 and is held at 30, where
    /// further failures leave it.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(3, 4)]
    [InlineData(6, 30)]
    [InlineData(10, 30)]
    public void The_wait_before_connecting_again_doubles_up_to_its_limit(int failures, double seconds)
    {
        var link = new DeviceLink("/org/bluez/hci0/dev_AA", "AA:BB:CC:00:00:01", "Treadmill");
        for (var i = 0; i < failures; i++)
            link.Failed(100);

        // The retry time is the time of the failure plus the wait: after three failures at 100 it
        // is 104.
        Assert.Equal((seconds, 100 + seconds), (link.BackOffSeconds, link.RetryAt));
        // A successful connection resets the wait, so a later drop starts again from the shortest
        // one.
        link.CameUp();
        Assert.Equal(DeviceLink.FirstBackOffSeconds, link.BackOffSeconds);
    }
}

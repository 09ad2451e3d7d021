/*
 * Runs the equipment host against a fake BlueZ and checks how it finds, connects, remembers and
 * lets go of machines and heart-rate straps, and which cards the player is shown. A test prepares
 * a rig, sets up the bus (adapter power, devices, a saved equipment.json) and then starts the
 * host, because most cases depend on what the host meets at its start. WaitUntilAsync waits for
 * effects that arrive over the bus, while rig.Run lets a number of seconds pass for the host and
 * the player. The results are read from the host's properties, the player's recorded callbacks and
 * messages, the log and the saved file.
 */
using Trailcast.Equipment.Bluetooth;
using Trailcast.Equipment.Bluez;
using Trailcast.Equipment.Machine;
using Trailcast.Equipment.Tests.Support;

namespace Trailcast.Equipment.Tests.Host;

public sealed class ConnectionTests
{
    [Fact]
    public async Task A_machine_found_by_its_service_is_connected_set_up_and_remembered()
    {
        await using var rig = await EquipmentRig.PrepareAsync();
        var treadmill = await FakeMachines.AddTreadmillAsync(rig.Bluez);
        await rig.StartHostAsync();

        await rig.WaitUntilAsync(() => rig.Host.MachineConnected, "the treadmill to connect");

        Assert.Equal((MachineKind.Treadmill, "Treadmill T1"), (rig.Host.MachineKind, rig.Host.MachineName));
        Assert.Contains("connected", rig.Messages.PayloadsOf("OnConnectionStateChange"));
        Assert.True(rig.Bridge.Call<bool>("isConsoleConnected"));
        // The discovery filter may be set more than once, but each characteristic must be
        // subscribed exactly once, so a repeated set-up of the same connection fails here.
        Assert.True(await rig.Bluez.CallCountAsync("/org/bluez/hci0", "SetDiscoveryFilter") >= 1);
        Assert.Equal(1, await rig.Bluez.CallCountAsync(treadmill.Data, "StartNotify"));
        Assert.Equal(1, await rig.Bluez.CallCountAsync(treadmill.ControlPoint!, "StartNotify"));
        // The saved address is what lets a later start prefer this machine, as the test of the
        // machine used last shows from the other side.
        Assert.Contains(FakeMachines.TreadmillAddress, File.ReadAllText(Path.Combine(rig.DataFolder, "equipment.json")));
    }

    [Fact]
    public async Task An_address_given_picks_that_machine_and_not_another_found_first()
    {
        await using var rig = await EquipmentRig.PrepareAsync();
        await FakeMachines.AddTreadmillAsync(rig.Bluez, "AA:BB:CC:00:00:0A", "Other Treadmill");
        await FakeMachines.AddTreadmillAsync(rig.Bluez, "AA:BB:CC:00:00:0B", "Chosen Treadmill");
        // The address is given in lower case while the device was added in upper case, so the
        // match must ignore case. The other treadmill is added first, so a host that took the
        // first one found would fail.
        await rig.StartHostAsync(new EquipmentOptions { MachineAddress = "aa:bb:cc:00:00:0b" });

        await rig.WaitUntilAsync(() => rig.Host.MachineConnected, "the chosen treadmill to connect");

        Assert.Equal("Chosen Treadmill", rig.Host.MachineName);
    }

    [Fact]
    public async Task The_machine_used_last_is_taken_again_over_another_found_first()
    {
        await using var rig = await EquipmentRig.PrepareAsync();
        await FakeMachines.AddTreadmillAsync(rig.Bluez, "AA:BB:CC:00:00:0A", "Other Treadmill");
        await FakeMachines.AddTreadmillAsync(rig.Bluez, "AA:BB:CC:00:00:0B", "Last Used Treadmill");
        // The saved file plays the part of an earlier session and has to exist before the host
        // starts. The folder is created first because File.WriteAllText does not create missing
        // folders.
        Directory.CreateDirectory(rig.DataFolder);
        File.WriteAllText(Path.Combine(rig.DataFolder, "equipment.json"), """{"machine": "AA:BB:CC:00:00:0B"}""");
        await rig.StartHostAsync();

        await rig.WaitUntilAsync(() => rig.Host.MachineConnected, "the last used treadmill to connect");

        Assert.Equal("Last Used Treadmill", rig.Host.MachineName);
    }

    [Fact]
    public async Task Without_a_machine_the_host_keeps_looking_and_the_player_sees_no_console()
    {
        await using var rig = await EquipmentRig.PrepareAsync();
        await rig.StartHostAsync();
        rig.Run(5);

        await rig.WaitUntilAsync(() => rig.Host.Discovering, "discovery");
        Assert.False(rig.Bridge.Call<bool>("isConsoleConnected"));
        Assert.False(rig.Bridge.Call<bool>("startWorkout"));
        // The first argument is the scanning flag. Contains is enough here, as the callback may
        // also have been given other values.
        Assert.Contains(true, rig.Callbacks.Named("SetOnSetScanningHeartRateDevicesCallback").Select(a => (bool)a[0]!));
        // Comparing the whole list also proves that the card is not raised again during the five
        // seconds of looking.
        Assert.Equal(["LOOKING FOR MACHINE TITLE"], rig.Callbacks.Named("SetOnShowErrorCallback").Select(a => (string)a[1]!));

        // A machine switched on later is found by the discovery still running.
        await FakeMachines.AddTreadmillAsync(rig.Bluez);
        await rig.WaitUntilAsync(() => rig.Host.MachineConnected, "the treadmill switched on later");
        rig.Run(0.1);
        // Connecting must dismiss the card held under the ConsoleLostCard id. The short run before
        // this gives the dismissal time to reach the player's callbacks.
        Assert.Contains(EquipmentConsole.ConsoleLostCard, rig.Callbacks.Named("SetOnDismissErrorCallback").Select(a => (int)a[0]!));
    }

    /// <summary>
    /// Both rows take the same path and differ only in the bus: the first has no adapter at all,
    /// the second has one that is powered off before the host starts.
    /// </summary>
    [Theory]
    [InlineData(false, "no adapter", "NO BLUETOOTH ADAPTER TITLE")]
    [InlineData(true, "off", "BLUETOOTH OFF TITLE")]
    public async Task No_adapter_or_an_adapter_switched_off_gives_one_line_and_a_card_and_the_player_runs_on(bool withAdapter, string problem, string card)
    {
        await using var rig = await EquipmentRig.PrepareAsync(withAdapter);
        if (withAdapter)
            await rig.Bluez.SetPoweredAsync("/org/bluez/hci0", false);
        await rig.StartHostAsync();
        rig.Run(1);

        Assert.Equal(problem, rig.Host.AdapterProblem);
        Assert.Equal([card], rig.Callbacks.Named("SetOnShowErrorCallback").Select(a => (string)a[1]!));
        // The predicate accepts either message, so Assert.Single allows one line for both
        // together: logging one of them twice, or both once, fails.
        Assert.Single(rig.Log.Entries, e => e.Message.StartsWith("[Equipment] No Bluetooth adapter", StringComparison.Ordinal)
            || e.Message.StartsWith("[Equipment] Bluetooth is off", StringComparison.Ordinal));
        Assert.False(rig.Bridge.Call<bool>("isConsoleConnected"));
        // The bridge still answers without Bluetooth: the workout state reads 0, not the 1 that a
        // started workout gives.
        Assert.Equal(0, rig.Bridge.Call<int>("getWorkoutState"));
    }

    /// <summary>
    /// The card is raised as the host starts, which may be before or after the player is ready for
    /// it. In both orders the list must hold exactly one title: an empty list means the card was
    /// lost, two entries mean it was sent twice.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task A_card_raised_before_the_player_announced_itself_reaches_it_once(bool playerLate)
    {
        await using var rig = await EquipmentRig.PrepareAsync(withAdapter: false);
        await rig.StartHostAsync(playerLate: playerLate);
        rig.Run(0.5);

        Assert.Equal(["NO BLUETOOTH ADAPTER TITLE"], rig.Callbacks.Named("SetOnShowErrorCallback").Select(a => (string)a[1]!));
    }

    [Fact]
    public async Task An_adapter_switched_on_takes_its_card_down_and_finds_the_machine()
    {
        await using var rig = await EquipmentRig.PrepareAsync();
        await FakeMachines.AddTreadmillAsync(rig.Bluez);
        await rig.Bluez.SetPoweredAsync("/org/bluez/hci0", false);
        await rig.StartHostAsync();
        // This is read without waiting, so the adapter's state must already be known when
        // StartHostAsync returns.
        Assert.Equal("off", rig.Host.AdapterProblem);

        await rig.Bluez.SetPoweredAsync("/org/bluez/hci0", true);

        await rig.WaitUntilAsync(() => rig.Host.MachineConnected, "the treadmill once Bluetooth is on");
        Assert.Null(rig.Host.AdapterProblem);
        // The card goes by its id, so the player can take down the "off" card without knowing
        // which text it carried.
        Assert.Contains(EquipmentConsole.AdapterCard, rig.Callbacks.Named("SetOnDismissErrorCallback").Select(a => (int)a[0]!));
    }

    [Fact]
    public async Task A_bus_without_the_Bluetooth_service_counts_as_no_adapter()
    {
        await using var rig = await EquipmentRig.PrepareAsync(withAdapter: false);
        // The socket path lies in the rig's data folder, where nothing listens, so the host cannot
        // reach a bus at all.
        await rig.StartHostAsync(busAddress: "unix:path=" + Path.Combine(rig.DataFolder, "no-bus-here"));
        rig.Run(0.5);

        // The host tells this case apart from a missing adapter ("no service" against "no
        // adapter"), yet the player gets the same card for both.
        Assert.Equal("no service", rig.Host.AdapterProblem);
        Assert.Equal(["NO BLUETOOTH ADAPTER TITLE"], rig.Callbacks.Named("SetOnShowErrorCallback").Select(a => (string)a[1]!));
    }

    [Fact]
    public async Task The_machine_is_listed_with_its_name_battery_and_connection_and_a_tap_lets_it_go_or_takes_it_back()
    {
        await using var rig = await EquipmentRig.PrepareAsync();
        var treadmill = await FakeMachines.AddTreadmillAsync(rig.Bluez);
        // The battery is set before the host starts, so it can be part of the name in the list
        // checked after connecting.
        await rig.Bluez.SetBatteryAsync(treadmill.Path, 80);
        await rig.StartHostAsync();
        await rig.WaitUntilAsync(() => rig.Host.MachineConnected, "the treadmill");
        rig.Run(0.1);
        // Reads the newest list on each call, because the player is sent the list again after a
        // change; the JSON is the callback's first argument. In its entries state 2 goes with a
        // connected device and state 0 with one that is not, while type is 0 for the machine and 2
        // for a strap.
        string List() => (string)rig.Callbacks.Named("SetOnSetHeartRateDevicesCallback").Last()[0]!;
        Assert.Contains("\"id\":\"AA:BB:CC:00:00:01\",\"name\":\"Treadmill T1 (80 %)\",\"type\":0,\"state\":2", List());

        // The same tap works both ways: on a connected machine it lets go, and on one let go
        // earlier it connects again.
        rig.Bridge.Call("onClickHeartRateDevice", FakeMachines.TreadmillAddress);
        await rig.WaitUntilAsync(() => !rig.Host.MachineConnected, "the machine let go");
        // Let go by the user, it is not taken again by itself.
        rig.Run(DeviceLink.MaximumBackOffSeconds + 1);
        // Waits for pending control work to end, so that the next check cannot pass merely because
        // a reconnection is still under way. The run before it outlasts the longest back-off, so a
        // retry left scheduled would have come due.
        await rig.WaitUntilAsync(() => rig.Host.ControlIdle, "nothing pending");
        Assert.False(rig.Host.MachineConnected);
        Assert.Contains("\"state\":0", List());
        Assert.Equal("disconnected", rig.Messages.PayloadsOf("OnConnectionStateChange").Last());

        rig.Bridge.Call("onClickHeartRateDevice", FakeMachines.TreadmillAddress);
        await rig.WaitUntilAsync(() => rig.Host.MachineConnected, "the machine taken back");
    }

    [Fact]
    public async Task A_strap_is_listed_a_tap_connects_it_and_it_is_remembered()
    {
        await using var rig = await EquipmentRig.PrepareAsync();
        await FakeMachines.AddStrapAsync(rig.Bluez);
        await rig.StartHostAsync();
        rig.Run(0.1);
        // Unlike a machine, a strap that was never used is only listed: it stays at state 0 until
        // the user taps it.
        Assert.Contains("\"id\":\"AA:BB:CC:00:00:03\",\"name\":\"Chest Strap H1\",\"type\":2,\"state\":0",
            rig.Callbacks.Named("SetOnSetHeartRateDevicesCallback").Last()[0] as string);

        rig.Bridge.Call("onClickHeartRateDevice", FakeMachines.StrapAddress);
        await rig.WaitUntilAsync(() => rig.Host.StrapConnected, "the strap to connect");
        rig.Run(0.1);

        Assert.Contains("\"state\":2", rig.Callbacks.Named("SetOnSetHeartRateDevicesCallback").Last()[0] as string);
        Assert.Contains(FakeMachines.StrapAddress, File.ReadAllText(Path.Combine(rig.DataFolder, "equipment.json")));

        rig.Bridge.Call("onClickHeartRateDevice", FakeMachines.StrapAddress);
        rig.Run(0.1);
        // No wait on the bus comes between the tap and this check, so the host must count the
        // strap as disconnected within the tenth of a second just run.
        Assert.False(rig.Host.StrapConnected);
        Assert.Contains("\"state\":0", rig.Callbacks.Named("SetOnSetHeartRateDevicesCallback").Last()[0] as string);
        // Remembered, yet let go by the user: it stays disconnected while BlueZ reports on.
        await rig.WaitUntilAsync(() => rig.Log.Entries.Count(e => e.Message.Contains("Heart-rate strap connected", StringComparison.Ordinal)) == 1
            && rig.Host.ControlIdle, "the disconnection to settle");
        // A battery change is news from BlueZ about a remembered device, which could tempt the
        // host to connect it again. The next line waits until the list shows 55 %, so the report
        // has certainly been handled before the strap is checked.
        await rig.Bluez.SetBatteryAsync(FakeMachines.StrapDevicePath, 55);
        await rig.WaitUntilAsync(() => (rig.Callbacks.Named("SetOnSetHeartRateDevicesCallback").Last()[0] as string)!.Contains("55 %"), "the battery");
        // One second more than the longest back-off, so that any scheduled retry would have shown
        // itself.
        rig.Run(DeviceLink.MaximumBackOffSeconds + 1);
        Assert.False(rig.Host.StrapConnected);
    }
}

/*
 * Follows the card that names the connected machine: its text with and without a battery level,
 * its timed dismissal, and its exchange with the lost-connection card when the link drops and
 * returns. The tests start the host with the short texts in Texts, so they do not depend on the
 * real string tables. Shown and Dismissals then pick one card's calls out of the player's recorded
 * callbacks by its id, and the tests count them, as showing a card again is a further call.
 */
using Trailcast.Equipment.Bluetooth;
using Trailcast.Equipment.Machine;
using Trailcast.Equipment.Tests.Support;

namespace Trailcast.Equipment.Tests.Host;

/// <summary>The machine's name, battery and connection on screen while the workout runs, through the host's cards.</summary>
public sealed class MachineCardTests
{
    /// <summary>
    /// The {0} is filled with the battery percentage. Keys not listed come back unchanged, which is
    /// why the lost card's title is checked as its bare key.
    /// </summary>
    private static readonly EquipmentOptions Texts = new()
    {
        Localize = key => key switch
        {
            "MACHINE CONNECTED MESSAGE" => "Connected.",
            "MACHINE BATTERY MESSAGE" => "{0} % battery.",
            "CONSOLE NOT CONNECTED MESSAGE" => "The link was lost.",
            _ => key,
        },
    };

    /// <summary>
    /// The callback's arguments are the card's id, title and message, in that order. Calls come
    /// back oldest first, so Last() gives the text now on the card.
    /// </summary>
    private static IEnumerable<(string Title, string Message)> Shown(EquipmentRig rig, int card) =>
        rig.Callbacks.Named("SetOnShowErrorCallback").Where(a => (int)a[0]! == card).Select(a => ((string)a[1]!, (string)a[2]!));

    private static int Dismissals(EquipmentRig rig, int card) =>
        rig.Callbacks.Named("SetOnDismissErrorCallback").Count(a => (int)a[0]! == card);

    /// <summary>
    /// With null the battery is never set, and the message must then end after "Connected." with no
    /// percentage.
    /// </summary>
    [Theory]
    [InlineData(null, "Connected.")]
    [InlineData(80, "Connected. 80 % battery.")]
    public async Task The_machine_connected_is_named_with_its_battery_and_its_card_goes_by_itself(int? battery, string message)
    {
        await using var rig = await EquipmentRig.PrepareAsync();
        var treadmill = await FakeMachines.AddTreadmillAsync(rig.Bluez);
        if (battery is { } percentage)
            await rig.Bluez.SetBatteryAsync(treadmill.Path, (byte)percentage);
        await rig.StartHostAsync(Texts);
        await rig.WaitUntilAsync(() => rig.Host.MachineConnected, "the treadmill");
        rig.Run(0.1);

        Assert.Equal([("Treadmill T1", message)], Shown(rig, EquipmentConsole.MachineCard));
        // With the 0.1 s already run, this stops about 0.4 s short of the card's time, so it must
        // still be up. The next 0.5 s passes the limit by about 0.1 s.
        rig.Run(EquipmentConsole.MachineCardSeconds - 0.5);
        Assert.Equal(0, Dismissals(rig, EquipmentConsole.MachineCard));
        rig.Run(0.5);
        Assert.Equal(1, Dismissals(rig, EquipmentConsole.MachineCard));
    }

    [Fact]
    public async Task A_battery_reported_while_the_card_is_up_shows_on_it()
    {
        await using var rig = await EquipmentRig.PrepareAsync();
        var treadmill = await FakeMachines.AddTreadmillAsync(rig.Bluez);
        await rig.StartHostAsync(Texts);
        await rig.WaitUntilAsync(() => rig.Host.MachineConnected, "the treadmill");
        await rig.Bluez.SetBatteryAsync(treadmill.Path, 35);
        // The first call showed the card without a battery. The report must show the same card id
        // a second time with the new text, not open another card.
        await rig.WaitUntilAsync(() => Shown(rig, EquipmentConsole.MachineCard).Count() == 2, "the battery on the card");
        Assert.Equal(("Treadmill T1", "Connected. 35 % battery."), Shown(rig, EquipmentConsole.MachineCard).Last());
    }

    [Fact]
    public async Task A_drop_takes_the_machines_card_down_for_the_lost_one_naming_it_and_the_return_names_it_again()
    {
        await using var rig = await EquipmentRig.PrepareAsync();
        var treadmill = await FakeMachines.AddTreadmillAsync(rig.Bluez);
        await rig.Bluez.SetBatteryAsync(treadmill.Path, 80);
        await rig.StartHostAsync(Texts);
        await rig.WaitUntilAsync(() => rig.Host.MachineConnected, "the treadmill");
        rig.Run(0.1);

        // The machine is made unreachable before the link is dropped. In the other order the host
        // could reconnect at once and the lost card might never be seen.
        await rig.Bluez.SetReachableAsync(treadmill.Path, false);
        await rig.Bluez.DropAsync(treadmill.Path);
        await rig.WaitUntilAsync(() => !rig.Host.MachineConnected, "the drop");
        rig.Run(0.1);
        Assert.Equal(1, Dismissals(rig, EquipmentConsole.MachineCard));
        Assert.Equal(("CONSOLE NOT CONNECTED TITLE", "Treadmill T1: The link was lost."), Shown(rig, EquipmentConsole.ConsoleLostCard).Last());
        // Long after the drop nothing more of the machine's card is said: it is not shown as connected.
        rig.Run(EquipmentConsole.MachineCardSeconds);
        // The one entry is from the first connection: neither the drop nor the time after it may
        // show the card again.
        Assert.Single(Shown(rig, EquipmentConsole.MachineCard));
        // The next try's wait starts when the failed one is answered: that answer comes first.
        await rig.WaitUntilAsync(() => rig.Log.Entries.Any(e => e.Message.Contains("does not connect", StringComparison.Ordinal)), "the failed attempt");

        await rig.Bluez.SetReachableAsync(treadmill.Path, true);
        // Runs past twice the first back-off, so that the wait begun by the failed attempt is over
        // and the host tries again.
        rig.Run(2 * DeviceLink.FirstBackOffSeconds + 0.1);
        await rig.WaitUntilAsync(() => rig.Host.MachineConnected, "the reconnection");
        rig.Run(0.1);
        Assert.Equal(2, Shown(rig, EquipmentConsole.MachineCard).Count());
        Assert.Equal(("Treadmill T1", "Connected. 80 % battery."), Shown(rig, EquipmentConsole.MachineCard).Last());
        // The return must also take down the lost card, and only once, while the machine's card is
        // shown a second time with the battery still known.
        Assert.Equal(1, Dismissals(rig, EquipmentConsole.ConsoleLostCard));
    }
}

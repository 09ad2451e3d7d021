/*
 * Runs BluezClient against the mocked Bluetooth service from connection to notification. The
 * fixture starts a FakeBluez in a temporary folder before the test and stops it afterwards. The
 * test builds adapter, device, service and characteristic first, so that the client finds them
 * when it connects, then changes a value and expects the client's tree to follow.
 */
using Trailcast.TestSupport;
using Trailcast.Equipment.Bluez;
using Trailcast.Equipment.Tests.Fakes;

namespace Trailcast.Equipment.Tests.Bluez;

public sealed class BluezClientTests : IAsyncLifetime
{
    private readonly string _folder = Directory.CreateTempSubdirectory("trailcast-bluez-").FullName;
    private FakeBluez _bluez = null!;

    public async Task InitializeAsync() => _bluez = await FakeBluez.StartAsync(_folder);

    public async Task DisposeAsync()
    {
        // The bus keeps its configuration and socket in the folder, so it is stopped before the
        // folder goes.
        await _bluez.DisposeAsync();
        Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public async Task The_tree_holds_adapters_devices_and_characteristics_and_follows_notifications()
    {
        await _bluez.AddAdapterAsync();
        var device = await _bluez.AddDeviceAsync("AA:BB:CC:00:00:01", "Treadmill T1");
        var service = await _bluez.AddServiceAsync(device, BluezNames.FitnessMachineService);
        var data = await _bluez.AddCharacteristicAsync(service, BluezNames.TreadmillData, [0, 0, 0, 0]);
        await using var client = await BluezClient.ConnectAsync(_bluez.Address);
        // Continuations run asynchronously so that the rest of the test does not run inside the
        // client's Changed handler.
        var notified = new TaskCompletionSource<byte[]>(TaskCreationOptions.RunContinuationsAsynchronously);
        client.Changed += change =>
        {
            // StartNotify changes Notifying on the same path, so the handler waits for a change
            // that carries Value.
            if (change.Path == data && change.Changed?.ContainsKey("Value") == true)
                notified.TrySetResult(client.Read(t => t[data].Bytes(BluezNames.GattCharacteristic, "Value"))!);
        };

        Assert.Equal("Treadmill T1", client.Read(t => t[device].String(BluezNames.Device, "Name")));
        Assert.Equal(BluezNames.TreadmillData, client.Read(t => t[data].String(BluezNames.GattCharacteristic, "UUID")));
        await client.StartNotifyAsync(data);
        await _bluez.NotifyAsync(data, [0x00, 0x00, 0xE8, 0x03]);

        Assert.Equal(new byte[] { 0x00, 0x00, 0xE8, 0x03 }, await notified.Task.WaitAsync(LoadScaledDeadline.Stretched(TimeSpan.FromSeconds(10))));
        // The characteristic was added with Notifying false; true here shows that the client's
        // tree took in the change StartNotify made.
        Assert.True(client.Read(t => t[data].Bool(BluezNames.GattCharacteristic, "Notifying")));
        Assert.Equal(new byte[] { 0x00, 0x00, 0xE8, 0x03 }, await client.ReadValueAsync(data));
    }
}

/*
 * Runs a mocked Bluetooth service as a child process and steers it over a D-Bus connection of its
 * own. StartAsync brings up the bus, the mock and the connection in that order, then installs the
 * Announce helper that later additions rely on. Tests build from the top down: the adapter hci0, a
 * device, a service, a characteristic, each call taking the path the one before returned. The
 * objects and their values live in the mock process, and the helpers here turn into method calls
 * built by Message and sent by CallAsync.
 */
using Trailcast.TestSupport;
using System.Diagnostics;
using Tmds.DBus.Protocol;
using Trailcast.Equipment.Bluez;

namespace Trailcast.Equipment.Tests.Fakes;

/// <summary>
/// The system's Bluetooth service played by python3-dbusmock's bluez5 template on a private bus,
/// with GATT services and characteristics added through the mock's AddObject and AddMethod, and
/// notifications played through its UpdateProperties (which emits PropertiesChanged as BlueZ does).
/// </summary>
internal sealed class FakeBluez : IAsyncDisposable
{
    /// <summary>
    /// The mock's general interface, called on any mocked object to add or change things; the one
    /// below belongs to the bluez5 template and is called on the root object.
    /// </summary>
    private const string MockInterface = "org.freedesktop.DBus.Mock";
    private const string BluezMockInterface = "org.bluez.Mock";
    /// <summary>The result the fake machine answers every control request with (a property only the fake has).</summary>
    private const string FakeMachineInterface = "com.example.FakeMachine";

    private readonly Process _mock;
    private readonly DBusConnection _connection;
    /// <summary>
    /// Numbers services and characteristics from one counter, so no two share a name: the first
    /// service ends in service0000 and a characteristic added next in char0001.
    /// </summary>
    private int _nextObject;

    private FakeBluez(PrivateBus bus, Process mock, DBusConnection connection)
    {
        Bus = bus;
        _mock = mock;
        _connection = connection;
    }

    public PrivateBus Bus { get; }

    public string Address => Bus.Address;

    /// <summary>Starts the bus and the mocked service (without an adapter) and waits until the service answers.</summary>
    public static async Task<FakeBluez> StartAsync(string folder)
    {
        // The bus comes first because both the mock and the connection need its address.
        var bus = new PrivateBus(folder);
        var start = new ProcessStartInfo(PythonWithMock(), ["-m", "dbusmock", "--template", "bluez5"])
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        // The mock looks for the system bus under this variable; without it, it would go to the
        // machine's own bus.
        start.Environment["DBUS_SYSTEM_BUS_ADDRESS"] = bus.Address;
        Process mock;
        try
        {
            mock = Process.Start(start)!;
        }
        catch
        {
            // No FakeBluez exists yet to own the bus, so it is stopped by hand here; once the
            // object is built, DisposeAsync does that.
            bus.Dispose();
            throw;
        }
        ChildProcesses.KillAtExit(mock);
        // The output is read and thrown away, because a redirected pipe nobody reads can fill up
        // and block the mock.
        mock.OutputDataReceived += (_, _) => { };
        // The mock's errors join the daemon's in one queue, so a failed start can quote both. The
        // end of the stream arrives as a null line and is left out.
        mock.ErrorDataReceived += (_, line) => { if (line.Data is { } text) bus.Messages.Enqueue(text); };
        mock.BeginOutputReadLine();
        mock.BeginErrorReadLine();
        var connection = new DBusConnection(bus.Address);
        var fake = new FakeBluez(bus, mock, connection);
        try
        {
            await connection.ConnectAsync();
            // The mock must own its name on the bus before any call is addressed to it, so this
            // comes before the first AddMethod.
            await fake.WaitForServiceAsync();
            // The mock's AddObject leaves InterfacesAdded to its caller; BlueZ sends it for every new object.
            await fake.AddMethodAsync(BluezNames.Root, FakeMachineInterface, "Announce", "ss", "",
                "self.EmitSignal('org.freedesktop.DBus.ObjectManager', 'InterfacesAdded', 'oa{sa{sv}}', " +
                "[dbus.ObjectPath(args[0]), {args[1]: objects[args[0]].props[args[1]]}])");
        }
        catch (Exception exception)
        {
            var messages = string.Join(" / ", bus.Messages);
            await fake.DisposeAsync();
            throw new InvalidOperationException("The fake Bluetooth service did not start: " + messages, exception);
        }
        return fake;
    }

    /// <summary>
    /// Gives back the object path from the mock's reply, which is what SetPoweredAsync takes.
    /// </summary>
    public Task<string> AddAdapterAsync(string name = "hci0") =>
        CallAsync(BluezNames.Root, BluezMockInterface, "AddAdapter", "ss", (ref MessageWriter w) => { w.WriteString(name); w.WriteString("Trailcast test"); }, ReadString);

    /// <summary>
    /// Takes the adapter's short name, not its path, and removes the devices under it as well.
    /// </summary>
    public Task RemoveAdapterAsync(string name = "hci0") =>
        CallAsync(BluezNames.Root, BluezMockInterface, "RemoveAdapterWithDevices", "s", (ref MessageWriter w) => w.WriteString(name));

    public Task SetPoweredAsync(string adapterPath, bool powered) =>
        UpdateAsync(adapterPath, BluezNames.Adapter, new() { ["Powered"] = VariantValue.Bool(powered) });

    /// <summary>A device not advertising yet, whose Connect and Disconnect behave as BlueZ's (connection, then resolved services).</summary>
    public async Task<string> AddDeviceAsync(string address, string name)
    {
        // The device is put under hci0, so an adapter of that name has to be added first.
        var path = await CallAsync(BluezNames.Root, BluezMockInterface, "AddDevice", "sss",
            (ref MessageWriter w) => { w.WriteString("hci0"); w.WriteString(address); w.WriteString(name); }, ReadString);
        // Connected and ServicesResolved change in one UpdateProperties call, so a client learns
        // of both from a single PropertiesChanged signal.
        await AddMethodAsync(path, BluezNames.Device, "Connect", "", "",
            "self.UpdateProperties('org.bluez.Device1', {'Connected': dbus.Boolean(True), 'ServicesResolved': dbus.Boolean(True)})");
        await AddMethodAsync(path, BluezNames.Device, "Disconnect", "", "",
            "self.UpdateProperties('org.bluez.Device1', {'Connected': dbus.Boolean(False), 'ServicesResolved': dbus.Boolean(False)})");
        return path;
    }

    /// <summary>The device advertises its services: discovery sees it now.</summary>
    public Task AdvertiseAsync(string devicePath, params string[] serviceUuids) =>
        UpdateAsync(devicePath, BluezNames.Device, new() { ["UUIDs"] = VariantValue.Array(serviceUuids) });

    /// <summary>The device reports its battery (BlueZ's Battery1 comes with the device's battery service).</summary>
    public async Task SetBatteryAsync(string devicePath, byte percentage)
    {
        // The battery interface is added before it is announced, because Announce reads the
        // properties from the mock's object and would fail on an interface not there yet.
        await CallAsync(devicePath, MockInterface, "AddProperties", "sa{sv}", (ref MessageWriter w) =>
        {
            w.WriteString(BluezNames.Battery);
            w.WriteDictionary(new Dictionary<string, VariantValue> { ["Percentage"] = VariantValue.Byte(percentage) });
        });
        await CallAsync(BluezNames.Root, FakeMachineInterface, "Announce", "ss", (ref MessageWriter w) => { w.WriteString(devicePath); w.WriteString(BluezNames.Battery); });
    }

    /// <summary>The device goes out of range: the link drops as BlueZ reports it.</summary>
    public Task DropAsync(string devicePath) =>
        UpdateAsync(devicePath, BluezNames.Device, new() { ["Connected"] = VariantValue.Bool(false), ["ServicesResolved"] = VariantValue.Bool(false) });

    /// <summary>Makes Connect fail (a device out of range) or work again.</summary>
    public Task SetReachableAsync(string devicePath, bool reachable) =>
        AddMethodAsync(devicePath, BluezNames.Device, "Connect", "", "", reachable
            ? "self.UpdateProperties('org.bluez.Device1', {'Connected': dbus.Boolean(True), 'ServicesResolved': dbus.Boolean(True)})"
            : "raise dbus.exceptions.DBusException('Page Timeout', name='org.bluez.Error.Failed')");

    public async Task<string> AddServiceAsync(string devicePath, string uuid)
    {
        // The path lies below the device's, as in BlueZ's own tree. The number is written as at
        // least four hex digits, so 10 becomes service000a.
        var path = $"{devicePath}/service{_nextObject++:x4}";
        await AddObjectAsync(path, BluezNames.GattService, new()
        {
            ["UUID"] = uuid,
            ["Device"] = new ObjectPath(devicePath),
            ["Primary"] = VariantValue.Bool(true),
        }, []);
        return path;
    }

    /// <summary>
    /// A characteristic with a value to read, notifications to start, and writes that the fake
    /// machine answers (when <paramref name="answersWrites"/>) with an indication 0x80, the op code
    /// written, and the result it was told to give (success unless <see cref="SetControlResultAsync"/> said otherwise).
    /// </summary>
    public async Task<string> AddCharacteristicAsync(string servicePath, string uuid, byte[] value, bool answersWrites = false)
    {
        var path = $"{servicePath}/char{_nextObject++:x4}";
        // Python run by the mock on each write: args[0] holds the bytes written and args[0][0] the
        // op code. With Result at 1, writing 07 sets Value to 80 07 01, which reaches the client
        // as a notification. The empty body accepts the write and does nothing more.
        var write = answersWrites
            ? "r = self.props['com.example.FakeMachine']['Result']\n" +
              "self.UpdateProperties('org.bluez.GattCharacteristic1', {'Value': dbus.Array([dbus.Byte(0x80), dbus.Byte(args[0][0]), dbus.Byte(r)], signature='y')})"
            : "";
        // The flags tell a client what the characteristic offers, but the four methods below are
        // added whatever the flags say.
        await AddObjectAsync(path, BluezNames.GattCharacteristic, new()
        {
            ["UUID"] = uuid,
            ["Service"] = new ObjectPath(servicePath),
            ["Flags"] = VariantValue.Array(answersWrites ? new[] { "write", "indicate" } : new[] { "read", "notify" }),
            ["Value"] = VariantValue.Array(value),
            ["Notifying"] = VariantValue.Bool(false),
        },
        [
            ("StartNotify", "", "", "self.UpdateProperties('org.bluez.GattCharacteristic1', {'Notifying': dbus.Boolean(True)})"),
            ("StopNotify", "", "", "self.UpdateProperties('org.bluez.GattCharacteristic1', {'Notifying': dbus.Boolean(False)})"),
            ("ReadValue", "a{sv}", "ay", "ret = self.props['org.bluez.GattCharacteristic1']['Value']"),
            ("WriteValue", "aya{sv}", "", write),
        ]);
        // AddObject takes the properties of one interface only, so Result is added in a second
        // call. It has to be there before the first write, whose code reads it.
        if (answersWrites)
            await CallAsync(path, MockInterface, "AddProperty", "ssv", (ref MessageWriter w) => { w.WriteString(FakeMachineInterface); w.WriteString("Result"); w.WriteVariant(VariantValue.Byte(1)); });
        return path;
    }

    /// <summary>The control point takes writes and answers none of them.</summary>
    public Task SilenceControlPointAsync(string characteristicPath) =>
        AddMethodAsync(characteristicPath, BluezNames.GattCharacteristic, "WriteValue", "aya{sv}", "", "");

    /// <summary>
    /// Meant for characteristics made with answersWrites, since only they carry Result. The
    /// property is read at each write, so the new result counts from the next one on.
    /// </summary>
    public Task SetControlResultAsync(string characteristicPath, byte result) =>
        UpdateAsync(characteristicPath, FakeMachineInterface, new() { ["Result"] = VariantValue.Byte(result) });

    /// <summary>The device notifies a new value.</summary>
    public Task NotifyAsync(string characteristicPath, byte[] value) =>
        UpdateAsync(characteristicPath, BluezNames.GattCharacteristic, new() { ["Value"] = VariantValue.Array(value) });

    /// <summary>The values written to a characteristic, oldest first.</summary>
    public Task<List<byte[]>> WrittenAsync(string characteristicPath) =>
        CallAsync(characteristicPath, MockInterface, "GetMethodCalls", "s", (ref MessageWriter w) => w.WriteString("WriteValue"), static (Message m, object? _) =>
        {
            var reader = m.GetBodyReader();
            var written = new List<byte[]>();
            // The reply is an array of structs, each a timestamp and the list of arguments of one
            // call.
            var end = reader.ReadArrayStart(DBusType.Struct);
            while (reader.HasNext(end))
            {
                // The timestamp is read only to get past it. As a 64-bit number it is aligned to 8
                // bytes, just as a struct is, so the struct needs no alignment step of its own.
                reader.ReadUInt64();
                var args = reader.ReadArrayOfVariantValue();
                // WriteValue takes the bytes first and a dictionary of options second; only the
                // bytes are kept.
                written.Add(args[0].GetArray<byte>());
            }
            return written;
        });

    /// <summary>How many times a method of the object was called.</summary>
    public async Task<int> CallCountAsync(string path, string method) =>
        await CallAsync(path, MockInterface, "GetMethodCalls", "s", (ref MessageWriter w) => w.WriteString(method), static (Message m, object? _) =>
        {
            var reader = m.GetBodyReader();
            var count = 0;
            var end = reader.ReadArrayStart(DBusType.Struct);
            while (reader.HasNext(end))
            {
                // Both fields are read though not used, because reading is what moves on to the
                // next entry and in the end stops the loop.
                reader.ReadUInt64();
                reader.ReadArrayOfVariantValue();
                count++;
            }
            return count;
        });

    public ValueTask DisposeAsync()
    {
        // The connection and the mock go before the bus they are attached to. The folder is left
        // to the caller, who can delete it once this is done.
        _connection.Dispose();
        ChildProcesses.Stop(_mock);
        Bus.Dispose();
        return ValueTask.CompletedTask;
    }

    private Task UpdateAsync(string path, string iface, Dictionary<string, VariantValue> properties) =>
        CallAsync(path, MockInterface, "UpdateProperties", "sa{sv}", (ref MessageWriter w) => { w.WriteString(iface); w.WriteDictionary(properties); });

    /// <summary>
    /// The code is Python that the mock runs at each call, with the arguments in args and the reply
    /// in ret. Adding a method under a name already there replaces it, which is how
    /// SetReachableAsync and SilenceControlPointAsync change a living object.
    /// </summary>
    private Task AddMethodAsync(string path, string iface, string name, string inSignature, string outSignature, string code) =>
        CallAsync(path, MockInterface, "AddMethod", "sssss", (ref MessageWriter w) =>
        {
            w.WriteString(iface);
            w.WriteString(name);
            w.WriteString(inSignature);
            w.WriteString(outSignature);
            w.WriteString(code);
        });

    private async Task AddObjectAsync(string path, string iface, Dictionary<string, VariantValue> properties, (string, string, string, string)[] methods)
    {
        // Called on the root object with the new path as an argument. The body has to follow the
        // signature: path, interface, properties, then an array of four strings per method.
        await CallAsync(BluezNames.Root, MockInterface, "AddObject", "ssa{sv}a(ssss)", (ref MessageWriter w) =>
        {
            w.WriteString(path);
            w.WriteString(iface);
            w.WriteDictionary(properties);
            var array = w.WriteArrayStart(DBusType.Struct);
            foreach (var (name, inSignature, outSignature, code) in methods)
            {
                // Each element is opened as a struct so that it starts on the 8-byte boundary
                // D-Bus demands.
                w.WriteStructureStart();
                w.WriteString(name);
                w.WriteString(inSignature);
                w.WriteString(outSignature);
                w.WriteString(code);
            }
            w.WriteArrayEnd(array);
        });
        // Tells connected clients of the new object; one that connects later finds it in the tree.
        await CallAsync(BluezNames.Root, FakeMachineInterface, "Announce", "ss", (ref MessageWriter w) => { w.WriteString(path); w.WriteString(iface); });
    }

    private async Task WaitForServiceAsync()
    {
        var deadline = new LoadScaledDeadline(TimeSpan.FromSeconds(30));
        while (true)
        {
            // The question goes to the bus itself, which can answer while the mock is still
            // starting.
            var owned = await CallAsync("/org/freedesktop/DBus", "org.freedesktop.DBus", "NameHasOwner", "s", (ref MessageWriter w) => w.WriteString(BluezNames.Service),
                static (Message m, object? _) => m.GetBodyReader().ReadBool(), destination: "org.freedesktop.DBus");
            if (owned)
                return;
            // A mock that has ended will never take the name, so the wait stops here instead of
            // running to the deadline.
            if (_mock.HasExited)
                throw new InvalidOperationException("python3-dbusmock did not start (scripts/setup.sh installs it)");
            if (deadline.HasPassed)
                throw new TimeoutException("the mocked Bluetooth service did not come up");
            await Task.Delay(20);
        }
    }

    /// <summary>
    /// For calls whose result does not matter: it still waits for the reply, so a following call
    /// finds the change made, and an error reply is thrown.
    /// </summary>
    private Task CallAsync(string path, string iface, string member, string? signature, MessageBody? body) =>
        _connection.CallMethodAsync(Message(path, iface, member, signature, body, BluezNames.Service));

    /// <summary>
    /// For calls with a result: the reader picks it out of the reply's body. The destination is the
    /// mocked service unless the caller names another, as WaitForServiceAsync does for the bus.
    /// </summary>
    private Task<T> CallAsync<T>(string path, string iface, string member, string? signature, MessageBody? body,
        MessageValueReader<T> reader, string destination = BluezNames.Service) =>
        _connection.CallMethodAsync(Message(path, iface, member, signature, body, destination), reader, null);

    /// <summary>
    /// Writes the header and then the body. The body must write just the values the signature
    /// announces, in that order; nothing here compares the two.
    /// </summary>
    private MessageBuffer Message(string path, string iface, string member, string? signature, MessageBody? body, string destination)
    {
        var writer = _connection.GetMessageWriter();
        try
        {
            writer.WriteMethodCallHeader(destination, path, iface, member, signature, MessageFlags.None);
            // The writer is a struct that tracks its own position, so it goes by reference; a copy
            // would leave the body's progress behind.
            body?.Invoke(ref writer);
            return writer.CreateMessage();
        }
        finally
        {
            writer.Dispose();
        }
    }

    private static string ReadString(Message message, object? state) => message.GetBodyReader().ReadString();

    // The Debian package installs the module for the system's interpreter, which may not be the first on the path.
    private static string PythonWithMock() =>
        File.Exists("/usr/bin/python3") ? "/usr/bin/python3" : "python3";
}

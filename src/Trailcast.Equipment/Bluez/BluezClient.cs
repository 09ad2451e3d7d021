/*
 * Keeps a local copy of the BlueZ object tree and sends method calls to the same service over one
 * D-Bus connection. ConnectAsync opens the bus, subscribes to signals, then loads the tree, so a
 * client is handed out only once the tree is filled. After that, matching signals are parsed into
 * updates, which Apply merges under the lock and then announces through Changed. Method calls are
 * built by Call and do not touch the tree: their effects show up there only when a signal reports
 * them.
 */
using Tmds.DBus.Protocol;

namespace Trailcast.Equipment.Bluez;

/// <summary>Writes a call's arguments; by reference, because the writer is a struct that a copy would not advance.</summary>
public delegate void MessageBody(ref MessageWriter writer);

/// <summary>A change the Bluetooth service announced: an object's interfaces came, went or changed their properties.</summary>
public readonly record struct BluezChange(string Path, string Interface, IReadOnlyDictionary<string, VariantValue>? Changed);

/// <summary>
/// The Bluetooth service (BlueZ) over the system message bus: its object tree from the object
/// manager, kept current by InterfacesAdded, InterfacesRemoved and PropertiesChanged; and the
/// calls the equipment host needs (discovery with a service filter, device connection, GATT
/// reads, writes and notifications). Changes are raised on the bus library's thread, after the
/// tree is updated; the tree is read under its lock through <see cref="Read"/>.
/// </summary>
public sealed class BluezClient : IAsyncDisposable
{
    private readonly DBusConnection _connection;
    /// <summary>
    /// Guards _objects and the BluezObject instances in it, which have no lock of their own.
    /// </summary>
    private readonly object _treeLock = new();
    private readonly Dictionary<string, BluezObject> _objects = new(StringComparer.Ordinal);

    private BluezClient(DBusConnection connection) => _connection = connection;

    /// <summary>Raised for every change, after the tree took it.</summary>
    public event Action<BluezChange>? Changed;

    /// <summary>Raised once when the bus connection ends (the service or the bus went away).</summary>
    public event Action<string>? Lost;

    /// <summary>Connects to the bus, subscribes to the service's signals and loads its object tree. Throws when the bus or the service is not there.</summary>
    public static async Task<BluezClient> ConnectAsync(string busAddress)
    {
        var connection = new DBusConnection(busAddress);
        try
        {
            await connection.ConnectAsync();
            var client = new BluezClient(connection);
            // Subscribing comes before loading: in the other order, a change between the snapshot
            // and the subscription would be missed, and the tree would stay wrong until the same
            // property changed again.
            await client.SubscribeAsync();
            await client.LoadAsync();
            // Left running for the life of the connection. It starts only after loading, so a
            // failure before this point reaches the caller as an exception, not through Lost.
            _ = client.WatchDisconnectAsync();
            return client;
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    /// <summary>Runs a reader of the tree under its lock.</summary>
    public T Read<T>(Func<IReadOnlyDictionary<string, BluezObject>, T> reader)
    {
        // The reader gets the live dictionary, not a copy, so it should return plain values rather
        // than a BluezObject, which may change once the lock is released. Signals wait while it
        // runs.
        lock (_treeLock)
            return reader(_objects);
    }

    public Task SetDiscoveryFilterAsync(string adapterPath, IReadOnlyList<string> serviceUuids) =>
        CallAsync(adapterPath, BluezNames.Adapter, "SetDiscoveryFilter", "a{sv}", (ref MessageWriter writer) => writer.WriteDictionary(new Dictionary<string, VariantValue>
        {
            ["UUIDs"] = VariantValue.Array(serviceUuids.ToArray()),
            ["Transport"] = "le",
        }));

    public Task StartDiscoveryAsync(string adapterPath) => CallAsync(adapterPath, BluezNames.Adapter, "StartDiscovery", null, null);

    public Task StopDiscoveryAsync(string adapterPath) => CallAsync(adapterPath, BluezNames.Adapter, "StopDiscovery", null, null);

    public Task ConnectDeviceAsync(string devicePath) => CallAsync(devicePath, BluezNames.Device, "Connect", null, null);

    public Task DisconnectDeviceAsync(string devicePath) => CallAsync(devicePath, BluezNames.Device, "Disconnect", null, null);

    public Task StartNotifyAsync(string characteristicPath) => CallAsync(characteristicPath, BluezNames.GattCharacteristic, "StartNotify", null, null);

    public Task<byte[]> ReadValueAsync(string characteristicPath) =>
        _connection.CallMethodAsync(
            Call(characteristicPath, BluezNames.GattCharacteristic, "ReadValue", "a{sv}", (ref MessageWriter writer) => writer.WriteDictionary(new Dictionary<string, VariantValue>())),
            static (Message message, object? _) => message.GetBodyReader().ReadArrayOfByte(), null);

    /// <summary>Writes a value with a response from the device ("request"), as the control point asks.</summary>
    public Task WriteValueAsync(string characteristicPath, byte[] value) =>
        CallAsync(characteristicPath, BluezNames.GattCharacteristic, "WriteValue", "aya{sv}", (ref MessageWriter writer) =>
        {
            // Arguments follow the signature "aya{sv}": first the byte array, then the options
            // dictionary. Swapping them would make the body disagree with its declared types.
            writer.WriteArray(value);
            writer.WriteDictionary(new Dictionary<string, VariantValue> { ["type"] = "request" });
        });

    public ValueTask DisposeAsync()
    {
        _connection.Dispose();
        return ValueTask.CompletedTask;
    }

    private Task CallAsync(string path, string iface, string member, string? signature, MessageBody? body) =>
        _connection.CallMethodAsync(Call(path, iface, member, signature, body));

    /// <summary>
    /// A null signature goes with a null body, for methods without arguments. The writer is
    /// released in a finally rather than by a using declaration, since C# does not let a using
    /// variable be passed by reference, as the body needs.
    /// </summary>
    private MessageBuffer Call(string path, string iface, string member, string? signature, MessageBody? body)
    {
        var writer = _connection.GetMessageWriter();
        try
        {
            writer.WriteMethodCallHeader(BluezNames.Service, path, iface, member, signature, MessageFlags.None);
            body?.Invoke(ref writer);
            return writer.CreateMessage();
        }
        finally
        {
            writer.Dispose();
        }
    }

    private async Task LoadAsync()
    {
        var objects = await _connection.CallMethodAsync(Call(BluezNames.Root, BluezNames.ObjectManager, "GetManagedObjects", null, null),
            static (Message message, object? _) =>
            {
                var reader = message.GetBodyReader();
                var all = new List<(string, List<(string, Dictionary<string, VariantValue>)>)>();
                var end = reader.ReadDictionaryStart();
                while (reader.HasNext(end))
                {
                    var path = reader.ReadObjectPathAsString();
                    all.Add((path, ReadInterfaces(ref reader)));
                }
                return all;
            }, null);
        // Merges instead of replacing, because signals may already have added objects since the
        // subscription. Changed is not raised for what is loaded, so the starting state has to be
        // fetched through Read.
        lock (_treeLock)
        {
            foreach (var (path, interfaces) in objects)
                foreach (var (iface, properties) in interfaces)
                    ObjectAt(path).Set(iface, properties);
        }
    }

    private async Task SubscribeAsync()
    {
        // No member is given, so one rule brings both InterfacesAdded and InterfacesRemoved;
        // ReadObjectManagerSignal tells them apart.
        await _connection.AddMatchAsync(
            new MatchRule { Type = MessageType.Signal, Sender = BluezNames.Service, Interface = BluezNames.ObjectManager },
            static (Message message, object? _) => ReadObjectManagerSignal(message),
            notification => { if (notification.HasValue) Apply(notification.Value); },
            emitOnCapturedContext: false, ObserverFlags.None, null);
        await _connection.AddMatchAsync(
            new MatchRule { Type = MessageType.Signal, Sender = BluezNames.Service, Interface = BluezNames.Properties, Member = "PropertiesChanged" },
            static (Message message, object? _) => ReadPropertiesChanged(message),
            notification => { if (notification.HasValue) Apply(notification.Value); },
            emitOnCapturedContext: false, ObserverFlags.None, null);
    }

    private async Task WatchDisconnectAsync()
    {
        var reason = await _connection.DisconnectedAsync();
        Lost?.Invoke(reason?.Message ?? "the bus connection closed");
    }

    /// <summary>
    /// One interface's change on one object. Properties is null exactly when Removed is true, which
    /// Apply relies on; Invalidated names properties whose old value no longer holds and for which
    /// no new one was sent.
    /// </summary>
    private sealed record Update(string Path, string Interface, Dictionary<string, VariantValue>? Properties, string[] Invalidated, bool Removed);

    private void Apply(List<Update> updates)
    {
        lock (_treeLock)
        {
            foreach (var update in updates)
            {
                // Makes an empty entry when the path is unknown, even for a removal; the IsEmpty
                // check below then drops it again.
                var target = ObjectAt(update.Path);
                if (update.Removed)
                {
                    target.Remove(update.Interface);
                    if (target.IsEmpty)
                        _objects.Remove(update.Path);
                    continue;
                }
                target.Set(update.Interface, update.Properties!);
                target.Invalidate(update.Interface, update.Invalidated);
            }
        }
        // Raised after the lock is released: a handler may take a lock of its own that another
        // thread holds while it waits in Read, and raising under the tree lock could then deadlock
        // the two.
        foreach (var update in updates)
            Changed?.Invoke(new BluezChange(update.Path, update.Interface, update.Removed ? null : update.Properties));
    }

    /// <summary>
    /// Call only with _treeLock held, as it may add to _objects.
    /// </summary>
    private BluezObject ObjectAt(string path)
    {
        if (!_objects.TryGetValue(path, out var found))
            _objects[path] = found = new BluezObject(path);
        return found;
    }

    /// <summary>
    /// Gives one update per interface, so an InterfacesAdded that carries Device1 and Battery1
    /// gives two updates and raises Changed twice. Another member gives an empty list, for which
    /// Apply does nothing.
    /// </summary>
    private static List<Update> ReadObjectManagerSignal(Message message)
    {
        var reader = message.GetBodyReader();
        var updates = new List<Update>();
        var path = reader.ReadObjectPathAsString();
        if (message.MemberAsString == "InterfacesAdded")
        {
            foreach (var (iface, properties) in ReadInterfaces(ref reader))
                updates.Add(new Update(path, iface, properties, [], false));
        }
        else if (message.MemberAsString == "InterfacesRemoved")
        {
            foreach (var iface in reader.ReadArrayOfString())
                updates.Add(new Update(path, iface, null, [], true));
        }
        return updates;
    }

    private static List<Update> ReadPropertiesChanged(Message message)
    {
        var reader = message.GetBodyReader();
        var iface = reader.ReadString();
        var changed = reader.ReadDictionaryOfStringToVariantValue();
        var invalidated = reader.ReadArrayOfString();
        // The body names the interface but not the object; the path comes from the message header.
        return [new Update(message.PathAsString ?? "", iface, changed, invalidated, false)];
    }

    /// <summary>
    /// Takes the reader by reference because it is a struct: LoadAsync goes on to the next object
    /// path from where this method stopped, a position that a copy would not pass back.
    /// </summary>
    private static List<(string, Dictionary<string, VariantValue>)> ReadInterfaces(ref Reader reader)
    {
        var interfaces = new List<(string, Dictionary<string, VariantValue>)>();
        var end = reader.ReadDictionaryStart();
        while (reader.HasNext(end))
        {
            var iface = reader.ReadString();
            interfaces.Add((iface, reader.ReadDictionaryOfStringToVariantValue()));
        }
        return interfaces;
    }
}

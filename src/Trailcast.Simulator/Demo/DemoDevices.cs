using System.Buffers;
using System.Text.Json;
using System.Text;
using Trailcast.Contract;
using Trailcast.Platform.Interop;
using Trailcast.Simulator.Host;

namespace Trailcast.Simulator.Demo;

/// <summary>
/// The Bluetooth devices the console finds: heart-rate sensors and headphones. Opening the connect
/// tab starts a short scan and sends both lists; during the first scan the devices turn up one by
/// one (the lists start empty, with the host's wish for a none row). A tap on a device connects it
/// after a moment (one heart-rate sensor at a time) or disconnects it, and a tap on headphones
/// paired before forgets them (the player asks the user first). Lists go out as the device-list
/// JSON through the device callbacks. Used under the console's lock.
/// </summary>
internal sealed class DemoDevices
{
    public const double ScanSeconds = 4;
    public const double ConnectSeconds = 1.5;

    private const int Disconnected = 0, Connecting = 1, Connected = 2, PrevPaired = 4;

    private sealed class Device(string id, string name, int? type, int state, double foundAfter)
    {
        public string Id { get; } = id;
        /// <summary>Seconds into the first scan when the device turns up.</summary>
        public double FoundAfter { get; } = foundAfter;
        public string Name { get; } = name;
        public int? Type { get; } = type;
        public int State { get; set; } = state;
        public double ConnectingFor { get; set; }
    }

    private readonly HostOutbox _outbox;
    private readonly Device[] _heartRate =
    [
        new("hr-chest-1", "Chest Strap HR-1", 2, Disconnected, 1.0),
        new("hr-watch-1", "Sport Watch", 1, Disconnected, 1.8),
        new("hr-ear-1", "Ear Sensor", 3, Disconnected, 2.6),
    ];
    private readonly List<Device> _headphones =
    [
        new("headphone-0", "Headphone 0", null, Disconnected, 3.2),
        new("headphone-1", "Headphone 1", null, PrevPaired, 0.5),
    ];
    private double _scanLeft;
    private double _scanned;

    public DemoDevices(HostOutbox outbox) => _outbox = outbox;

    public bool Scanning => _scanLeft > 0;

    public void OnConnectTabShown()
    {
        _scanLeft = ScanSeconds;
        _outbox.Callback(CallbackNames.ShowsNoneForEmptyHeartRateDevices, true);
        _outbox.Callback(CallbackNames.ShowsNoneForEmptyHeadphoneDevices, true);
        SendScanning(true);
        SendHeartRateDevices();
        SendHeadphoneDevices();
    }

    public void OnConnectTabHidden()
    {
        if (!Scanning)
            return;
        _scanLeft = 0;
        SendScanning(false);
    }

    public void ClickHeartRateDevice(string? id)
    {
        if (Toggle(_heartRate, id, exclusive: true))
            SendHeartRateDevices();
    }

    public void ClickHeadphoneDevice(string? id)
    {
        var forgotten = _headphones.RemoveAll(d => d.Id == id && d.State == PrevPaired && IsFound(d)) > 0;
        if (forgotten || Toggle(_headphones, id, exclusive: false))
            SendHeadphoneDevices();
    }

    /// <summary>Scans end and connections complete as time passes.</summary>
    public void Step(double seconds)
    {
        if (Scanning)
        {
            var before = _scanned;
            _scanLeft -= seconds;
            _scanned += seconds;
            if (TurnedUp(_heartRate, before))
                SendHeartRateDevices();
            if (TurnedUp(_headphones, before))
                SendHeadphoneDevices();
            if (!Scanning)
                SendScanning(false);
        }
        if (Settle(_heartRate, seconds))
            SendHeartRateDevices();
        if (Settle(_headphones, seconds))
            SendHeadphoneDevices();
    }

    /// <summary>The device-list JSON of the heart-rate sensors.</summary>
    public string HeartRateJson() => ToJson(_heartRate.Where(IsFound));

    public string HeadphoneJson() => ToJson(_headphones.Where(IsFound));

    private bool IsFound(Device device) => device.FoundAfter <= _scanned + 1e-9;

    private bool TurnedUp(IEnumerable<Device> devices, double scannedBefore) =>
        devices.Any(d => d.FoundAfter > scannedBefore + 1e-9 && IsFound(d));

    private bool Toggle(IReadOnlyList<Device> devices, string? id, bool exclusive)
    {
        var device = devices.FirstOrDefault(d => d.Id == id && IsFound(d));
        if (device is null)
            return false;
        if (device.State is Connected or Connecting)
        {
            device.State = Disconnected;
            return true;
        }
        if (exclusive)
        {
            foreach (var other in devices)
                if (other.State is Connected or Connecting)
                    other.State = Disconnected;
        }
        device.State = Connecting;
        device.ConnectingFor = 0;
        return true;
    }

    private static bool Settle(IEnumerable<Device> devices, double seconds)
    {
        var changed = false;
        foreach (var device in devices)
        {
            if (device.State != Connecting)
                continue;
            device.ConnectingFor += seconds;
            if (device.ConnectingFor >= ConnectSeconds)
            {
                device.State = Connected;
                changed = true;
            }
        }
        return changed;
    }

    private void SendScanning(bool scanning)
    {
        _outbox.Callback(CallbackNames.ScanningHeartRateDevices, scanning);
        _outbox.Callback(CallbackNames.ScanningHeadphoneDevices, scanning);
    }

    private void SendHeartRateDevices() => _outbox.Callback(CallbackNames.HeartRateDevices, HeartRateJson());

    private void SendHeadphoneDevices() => _outbox.Callback(CallbackNames.HeadphoneDevices, HeadphoneJson());

    private static string ToJson(IEnumerable<Device> devices)
    {
        var buffer = new ArrayBufferWriter<byte>();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartArray();
            foreach (var device in devices)
            {
                writer.WriteStartObject();
                writer.WriteString("id", device.Id);
                writer.WriteString("name", device.Name);
                if (device.Type is { } type)
                    writer.WriteNumber("type", type);
                writer.WriteNumber("state", device.State);
                writer.WriteEndObject();
            }
            writer.WriteEndArray();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }
}

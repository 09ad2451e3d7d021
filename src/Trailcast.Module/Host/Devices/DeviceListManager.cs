using System.Globalization;
using System.Text;
using System.Text.Json;
using Trailcast.Platform.Interop;
using Trailcast.Platform.Logging;

namespace Trailcast.Host;

/// <summary>
/// A process-wide holder of one device list that the host sends as a JSON array, and the host's
/// flags for it. Written on the host's callback thread, read by the main thread once per frame.
///
/// Publication: a new list is built completely, then stored, then <see cref="DevicesVersion"/> is
/// incremented, both with release ordering; a reader loads the version first, then the list, so a
/// version it has seen never comes with an older list. A published list is never changed.
/// The flags are single booleans, written and read whole.
/// </summary>
public abstract class DeviceListManager<TDevice> where TDevice : class
{
    private IReadOnlyList<TDevice>? _devices;
    private long _devicesVersion;
    private volatile bool _scanning;
    private volatile bool _showsNoneForEmptyList;

    /// <summary>The list last received, in the host's order; null (none, treated as empty) until one arrives. Setting it also increments the version.</summary>
    public IReadOnlyList<TDevice>? Devices
    {
        get => Volatile.Read(ref _devices);
        set
        {
            Volatile.Write(ref _devices, value);
            Interlocked.Increment(ref _devicesVersion);
        }
    }

    /// <summary>Incremented by one every time <see cref="Devices"/> is replaced; 0 before the first list.</summary>
    public long DevicesVersion => Interlocked.Read(ref _devicesVersion);

    /// <summary>The host is scanning for devices of this kind.</summary>
    public bool Scanning
    {
        get => _scanning;
        set => _scanning = value;
    }

    /// <summary>Show a none row when the list is empty.</summary>
    public bool ShowsNoneForEmptyList
    {
        get => _showsNoneForEmptyList;
        set => _showsNoneForEmptyList = value;
    }

    /// <summary>
    /// Replaces the list with the devices of a JSON array, one per element, in order. Anything but
    /// an array (broken JSON included) is logged and ignored: list and version stay.
    /// </summary>
    public void SetDevicesJson(string? json)
    {
        var devices = Parse(json);
        if (devices is null)
        {
            Log.Warning($"[{GetType().Name}] Ignored a device list that is not a JSON array: {Excerpt(json)}");
            return;
        }
        Devices = devices;
    }

    /// <summary>Makes one device from one array element (an object, or any other value, which gives the defaults).</summary>
    protected abstract TDevice FromElement(JsonElement element);

    /// <summary>"id" or "name": a string, else no value. A lone surrogate in it reads as U+FFFD.</summary>
    protected static string? Text(JsonElement element, string key)
    {
        if (element.ValueKind != JsonValueKind.Object || !element.TryGetProperty(key, out var value) || value.ValueKind != JsonValueKind.String)
            return null;
        return JsonStrings.Read(value);
    }

    /// <summary>"type" or "state": a whole number, or a string holding one; else 0.</summary>
    protected static int Number(JsonElement element, string key)
    {
        if (element.ValueKind != JsonValueKind.Object || !element.TryGetProperty(key, out var value))
            return 0;
        if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var number))
            return number;
        if (value.ValueKind == JsonValueKind.String && int.TryParse(Text(element, key), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out number))
            return number;
        return 0;
    }

    private TDevice[]? Parse(string? json)
    {
        if (json is null)
            return null;
        try
        {
            using var document = JsonDocument.Parse(json);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Array)
                return null;
            var devices = new TDevice[root.GetArrayLength()];
            var index = 0;
            foreach (var element in root.EnumerateArray())
                devices[index++] = FromElement(element);
            return devices;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private static string Excerpt(string? json) =>
        json is null ? "null" : json.Length <= 80 ? json : json[..80] + "…";
}

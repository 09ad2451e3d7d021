using System.Text.Json;

namespace Trailcast.Host;

/// <summary>The process-wide list of heart-rate sensors the host has found (format: "id", "name", "type", "state").</summary>
public sealed class HeartRateDeviceManager : DeviceListManager<HeartRateDevice>
{
    protected override HeartRateDevice FromElement(JsonElement element) =>
        new(Text(element, "id"), Text(element, "name"),
            (HeartRateDevice.DeviceType)Number(element, "type"), (HeartRateDevice.ConnectionState)Number(element, "state"));
}

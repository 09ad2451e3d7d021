using System.Text.Json;

namespace Trailcast.Host;

/// <summary>The process-wide list of headphones the host has found (format: "id", "name", "state").</summary>
public sealed class HeadphoneDeviceManager : DeviceListManager<HeadphoneDevice>
{
    private volatile bool _showsNoneIconForEmptyList;

    /// <summary>The host's wish for an icon on an empty list; the bridge can set it, no display reads it.</summary>
    public bool ShowsNoneIconForEmptyList
    {
        get => _showsNoneIconForEmptyList;
        set => _showsNoneIconForEmptyList = value;
    }

    protected override HeadphoneDevice FromElement(JsonElement element) =>
        new(Text(element, "id"), Text(element, "name"), (HeadphoneDevice.ConnectionState)Number(element, "state"));
}

using Trailcast.Host;
using Trailcast.Platform.Assets;

namespace Trailcast.Overlay;

/// <summary>
/// The connect tab's row icons, as glyph names of the icon font: one per kind of sensor, plain and
/// connected, and the none row's. A shared asset; the headphone rows use one of their own.
/// </summary>
public sealed class HeartRateDeviceIconSet : SharedAsset
{
    public string generic = "favorite_border";
    public string genericConnected = "favorite";
    public string watch = "watch";
    public string watchConnected = "watch";
    public string chestStrap = "monitor_heart";
    public string chestStrapConnected = "monitor_heart";
    public string ear = "hearing";
    public string earConnected = "hearing";
    public string none = "bluetooth_searching";

    /// <summary>A sensor that is not connected shows the generic icon whatever its kind; a connected one its kind's.</summary>
    public string IconForDevice(HeartRateDevice? device)
    {
        if (device is not { IsConnected: true })
            return generic;
        return device.Type switch
        {
            HeartRateDevice.DeviceType.Watch => watchConnected,
            HeartRateDevice.DeviceType.ChestStrap => chestStrapConnected,
            HeartRateDevice.DeviceType.Ear => earConnected,
            _ => genericConnected,
        };
    }

    /// <summary>Headphones show the ear icon, its connected form while connected.</summary>
    public string IconForHeadphoneDevice(HeadphoneDevice? device) => device is { IsConnected: true } ? earConnected : ear;
}

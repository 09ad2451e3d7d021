using Trailcast.Host;

namespace Trailcast.Overlay;

/// <summary>
/// A pair of headphones' row: "Connect" while disconnected (or disconnecting), "Disconnect" while
/// connected, "Forget" for headphones paired before, nothing while connecting. These texts are
/// the host's words and are not translated.
/// </summary>
public sealed class RightDrawerHeadphoneDeviceItem : RightDrawerDeviceItem<HeadphoneDevice>
{
    protected override string IconFor(HeartRateDeviceIconSet icons, HeadphoneDevice? device) => icons.IconForHeadphoneDevice(device);

    protected override string? NameOf(HeadphoneDevice? device) => device?.Name;

    protected override string StateText(HeadphoneDevice? device) => device?.State switch
    {
        HeadphoneDevice.ConnectionState.Disconnected or HeadphoneDevice.ConnectionState.Disconnecting => "Connect",
        HeadphoneDevice.ConnectionState.Connected => "Disconnect",
        HeadphoneDevice.ConnectionState.PrevPaired => "Forget",
        _ => "",
    };

    protected override bool IsConnected(HeadphoneDevice? device) => device is { IsConnected: true };

    protected override bool IsConnecting(HeadphoneDevice? device) => device is { IsConnecting: true };
}

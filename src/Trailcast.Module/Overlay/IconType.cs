namespace Trailcast.Overlay;

/// <summary>The icon of an error card; any other number shows the default icon.</summary>
public enum IconType
{
    Default = 0,
    Bluetooth = 1,
}

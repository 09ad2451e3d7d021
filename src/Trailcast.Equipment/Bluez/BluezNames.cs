/*
 * Holds the strings that must match BlueZ and the Bluetooth standard exactly: BluezClient uses the
 * bus and interface names to address calls and match signals, and the interface names also serve
 * as keys into a BluezObject. SystemBusAddress reads the environment at each use and treats an
 * empty variable as unset.
 */
namespace Trailcast.Equipment.Bluez;

/// <summary>The names of the system's Bluetooth service on the message bus, and the 128-bit forms of the GATT numbers used.</summary>
public static class BluezNames
{
    public const string Service = "org.bluez";
    public const string Root = "/";
    public const string ObjectManager = "org.freedesktop.DBus.ObjectManager";
    /// <summary>
    /// PropertiesChanged signals of this interface carry the name of the interface that changed,
    /// such as Device, in their body.
    /// </summary>
    public const string Properties = "org.freedesktop.DBus.Properties";
    public const string Adapter = "org.bluez.Adapter1";
    public const string Device = "org.bluez.Device1";
    public const string Battery = "org.bluez.Battery1";
    public const string GattService = "org.bluez.GattService1";
    public const string GattCharacteristic = "org.bluez.GattCharacteristic1";

    /// <summary>
    /// A 16-bit Bluetooth number fills the last four digits of the first group, and the rest is the
    /// fixed base UUID: 0x1826 becomes 00001826-0000-1000-8000-00805f9b34fb. The letters are lower
    /// case, which matters wherever these are compared by ordinal.
    /// </summary>
    public const string FitnessMachineService = "00001826-0000-1000-8000-00805f9b34fb";
    public const string HeartRateService = "0000180d-0000-1000-8000-00805f9b34fb";

    public const string TreadmillData = "00002acd-0000-1000-8000-00805f9b34fb";
    public const string IndoorBikeData = "00002ad2-0000-1000-8000-00805f9b34fb";
    public const string MachineFeature = "00002acc-0000-1000-8000-00805f9b34fb";
    public const string TrainingStatus = "00002ad3-0000-1000-8000-00805f9b34fb";
    public const string SupportedSpeedRange = "00002ad4-0000-1000-8000-00805f9b34fb";
    public const string SupportedInclinationRange = "00002ad5-0000-1000-8000-00805f9b34fb";
    public const string SupportedResistanceRange = "00002ad6-0000-1000-8000-00805f9b34fb";
    public const string SupportedPowerRange = "00002ad8-0000-1000-8000-00805f9b34fb";
    public const string ControlPoint = "00002ad9-0000-1000-8000-00805f9b34fb";
    public const string MachineStatus = "00002ada-0000-1000-8000-00805f9b34fb";
    public const string HeartRateMeasurement = "00002a37-0000-1000-8000-00805f9b34fb";

    /// <summary>The system bus: the address in DBUS_SYSTEM_BUS_ADDRESS, else the standard socket.</summary>
    public static string SystemBusAddress =>
        Environment.GetEnvironmentVariable("DBUS_SYSTEM_BUS_ADDRESS") is { Length: > 0 } address
            ? address
            : "unix:path=/run/dbus/system_bus_socket";
}

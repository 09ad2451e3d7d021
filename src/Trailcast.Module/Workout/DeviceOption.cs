namespace Trailcast.Workout;

/// <summary>The kind of equipment the host is linked to.</summary>
public enum DeviceOption
{
    /// <summary>The maker's own console platform: with a cadence, speed is derived from it.</summary>
    KeldorQuorra = 0,

    /// <summary>Other equipment reached over Bluetooth: the console's speed is used as it is.</summary>
    BluetoothEquipment = 1,
}

namespace Trailcast.Host;

/// <summary>A heart-rate sensor the host has found: a plain record, not changed after creation.</summary>
public sealed class HeartRateDevice
{
    /// <summary>The kind of sensor.</summary>
    public enum DeviceType
    {
        Generic = 0,
        Watch = 1,
        ChestStrap = 2,
        Ear = 3,
    }

    /// <summary>The host's connection state of the sensor.</summary>
    public enum ConnectionState
    {
        Disconnected = 0,
        Connecting = 1,
        Connected = 2,
        Disconnecting = 3,
    }

    public HeartRateDevice(string? id, string? name, DeviceType type, ConnectionState state)
    {
        Id = id;
        Name = name;
        Type = type;
        State = state;
    }

    /// <summary>The host's device id; rows are matched by it (ordinal equality). Null when the host gave none.</summary>
    public string? Id { get; }

    /// <summary>The display name.</summary>
    public string? Name { get; }

    /// <summary>The kind of sensor; numbers outside the enumeration are kept as received.</summary>
    public DeviceType Type { get; }

    /// <summary>The connection state; numbers outside the enumeration are kept as received.</summary>
    public ConnectionState State { get; }

    public bool IsConnected => State == ConnectionState.Connected;

    public bool IsConnecting => State == ConnectionState.Connecting;
}

namespace Trailcast.Host;

/// <summary>A pair of headphones the host has found: a plain record, not changed after creation.</summary>
public sealed class HeadphoneDevice
{
    /// <summary>The host's connection state of the headphones.</summary>
    public enum ConnectionState
    {
        Disconnected = 0,
        Connecting = 1,
        Connected = 2,
        Disconnecting = 3,

        /// <summary>Paired before and not connected now; a tap offers to forget them.</summary>
        PrevPaired = 4,
    }

    public HeadphoneDevice(string? id, string? name, ConnectionState state)
    {
        Id = id;
        Name = name;
        State = state;
    }

    /// <summary>The host's device id; null when the host gave none.</summary>
    public string? Id { get; }

    public string? Name { get; }

    /// <summary>The connection state; numbers outside the enumeration are kept as received.</summary>
    public ConnectionState State { get; }

    public bool IsConnected => State == ConnectionState.Connected;

    public bool IsConnecting => State == ConnectionState.Connecting;
}

namespace Trailcast.Equipment.Bluetooth;

/// <summary>Where the link to one device stands.</summary>
internal enum LinkState
{
    /// <summary>Asked to connect; waiting for BlueZ to report the connection and the resolved services.</summary>
    Connecting,
    /// <summary>Connected, its characteristics being read and subscribed to.</summary>
    SettingUp,
    /// <summary>Connected and delivering.</summary>
    Up,
    /// <summary>Gone: connecting again at <see cref="DeviceLink.RetryAt"/>.</summary>
    Waiting,
}

/// <summary>
/// The link to one device (the machine or the strap) and its reconnection: after a failure or a
/// drop it waits 1 s, then twice as long after each further failure, at most
/// <see cref="MaximumBackOffSeconds"/>; a link that came up starts again from 1 s.
/// </summary>
internal sealed class DeviceLink(string path, string address, string name)
{
    public const double FirstBackOffSeconds = 1;
    public const double MaximumBackOffSeconds = 30;

    public string Path { get; } = path;
    public string Address { get; } = address;
    public string Name { get; set; } = name;
    public LinkState State { get; set; } = LinkState.Connecting;
    public double RetryAt { get; private set; }
    public int Failures { get; private set; }

    /// <summary>Characteristic object paths by their UUID, once set up.</summary>
    public Dictionary<string, string> Characteristics { get; } = new(StringComparer.OrdinalIgnoreCase);

    public double BackOffSeconds => Math.Min(MaximumBackOffSeconds, FirstBackOffSeconds * Math.Pow(2, Math.Max(0, Failures - 1)));

    public void Failed(double now)
    {
        Failures++;
        State = LinkState.Waiting;
        RetryAt = now + BackOffSeconds;
        Characteristics.Clear();
    }

    public void CameUp()
    {
        Failures = 0;
        State = LinkState.Up;
    }
}

namespace Trailcast.Platform.Interop.HostLink;

/// <summary>How the host link is set up. The names come from the application's host contract; the link knows none.</summary>
public sealed class HostLinkOptions
{
    /// <summary>Where the host listens.</summary>
    public required HostLinkEndpoint Endpoint { get; init; }

    /// <summary>The Java class whose static "getInstance" gives the host's bridge object.</summary>
    public required string BridgeClassName { get; init; }

    /// <summary>The native library whose registrations and functions the link serves.</summary>
    public required string NativeLibraryName { get; init; }

    /// <summary>How long the player keeps trying to reach the host at start-up.</summary>
    public TimeSpan ConnectWindow { get; init; } = TimeSpan.FromSeconds(5);

    /// <summary>The pause between two connection attempts.</summary>
    public TimeSpan RetryInterval { get; init; } = TimeSpan.FromMilliseconds(100);

    /// <summary>How long a call waits for the host's answer before it fails.</summary>
    public TimeSpan CallTimeout { get; init; } = TimeSpan.FromSeconds(2);

    /// <summary>Whether the link tries to reach the host again after a drop.</summary>
    public bool Reconnects { get; init; } = true;

    /// <summary>The pause before the first attempt to reconnect; each failed attempt doubles it.</summary>
    public TimeSpan ReconnectFirstDelay { get; init; } = TimeSpan.FromMilliseconds(100);

    /// <summary>The longest pause between two attempts to reconnect.</summary>
    public TimeSpan ReconnectLongestDelay { get; init; } = TimeSpan.FromSeconds(5);

    /// <summary>The clock and timers of the once-a-second fault lines and their counts (the system's unless a test gives its own).</summary>
    public TimeProvider FaultClock { get; init; } = TimeProvider.System;
}

using Trailcast.Contract;

namespace Trailcast.Host;

/// <summary>The fixed names by which the module finds the host application.</summary>
public static class HostContract
{
    /// <summary>The host's Java class; its static "getInstance" gives the bridge object.</summary>
    public const string BridgeClassName = HostNames.BridgeClassName;

    /// <summary>The host's native library, where the module registers its callbacks.</summary>
    public const string NativeLibraryName = HostNames.NativeLibraryName;
}

namespace Trailcast.Contract;

/// <summary>Where the two ends of the host link find each other.</summary>
public static class HostNames
{
    /// <summary>The host's Java class; its static <see cref="HostMethods.GetInstance"/> gives the bridge object.</summary>
    public const string BridgeClassName = "com.keldor.trailcast.TrailcastBridge";

    /// <summary>The host's native library, where the player registers its callbacks.</summary>
    public const string NativeLibraryName = "TrailcastBridge";

    /// <summary>The native library's export that answers non-zero on a tablet (no arguments, a 32-bit integer).</summary>
    public const string IsTabletFunction = "IsTablet";
}

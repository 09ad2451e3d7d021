namespace Trailcast.Platform.Interop.HostLink;

/// <summary>The entry to the host link: what an application calls to reach an external host process.</summary>
public static class HostLink
{
    /// <summary>
    /// Creates the link and registers its bridge class with <see cref="JavaRuntime"/> and its native
    /// library with <see cref="NativeLibraries"/>, under the names the options give. The link is not
    /// connected yet: subscribe to <see cref="HostLinkClient.Disconnected"/>, then call
    /// <see cref="HostLinkClient.Connect"/> before the scene is created.
    /// </summary>
    public static HostLinkClient Install(HostLinkOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        var link = new HostLinkClient(options);
        JavaRuntime.RegisterClass(options.BridgeClassName, link.BridgeClass);
        NativeLibraries.Register(link.NativeLibrary);
        return link;
    }
}

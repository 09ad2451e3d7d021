using Trailcast.Host;
using Trailcast.Platform.Interop;
using Trailcast.Platform.Interop.HostLink;
using Trailcast.Platform.Logging;
using Trailcast.Platform.Scene.MainThread;
using Trailcast.Screen;

namespace Trailcast.App;

/// <summary>
/// The one place that decides which host answers the host contract: the built-in simulator, an
/// external host over the host link, or none. Disposing the result stops the host.
/// </summary>
public sealed class HostSelection : IDisposable
{
    private readonly IDisposable? _host;

    private HostSelection(HostKind kind, IDisposable? host)
    {
        Kind = kind;
        _host = host;
    }

    /// <summary>The host that actually answers (a link that could not connect counts as none).</summary>
    public HostKind Kind { get; }

    public static HostSelection Install(PlayerOptions options)
    {
        switch (options.Host)
        {
            case HostKind.Link:
                return InstallLink(options.HostAddress!);
            case HostKind.Simulator:
                Log.Warning("[Host] The console simulator is not available in this build; running without a host.");
                return InstallNone();
            default:
                return InstallNone();
        }
    }

    private static HostSelection InstallLink(HostLinkEndpoint endpoint)
    {
        var link = HostLink.Install(new HostLinkOptions
        {
            Endpoint = endpoint,
            BridgeClassName = HostContract.BridgeClassName,
            NativeLibraryName = HostContract.NativeLibraryName,
        });
        // A dropped link is a console that went away: the console link hears it as a connection message.
        link.Disconnected += () => MainThreadQueue.PostHostMessage(WorkoutScene.ScriptsObjectName, "OnConnectionStateChange", "disconnected");
        if (link.Connect())
            return new HostSelection(HostKind.Link, link);
        return new HostSelection(HostKind.None, link);
    }

    // Without a host the bridge class still exists, and offers no bridge object.
    private static HostSelection InstallNone()
    {
        Log.Info("[Host] Running without a host.");
        JavaRuntime.RegisterClass(HostContract.BridgeClassName, NoBridge.Instance);
        return new HostSelection(HostKind.None, null);
    }

    public void Dispose() => _host?.Dispose();

    private sealed class NoBridge : IJavaClassPeer
    {
        public static readonly NoBridge Instance = new();

        public JavaValue CallStatic(string method, ReadOnlySpan<JavaValue> args) => method == "getInstance"
            ? JavaValue.Null
            : throw new JavaException("java.lang.NoSuchMethodError", $"{HostContract.BridgeClassName}.{method}");

        public JavaValue GetStatic(string field) =>
            throw new JavaException("java.lang.NoSuchFieldError", $"{HostContract.BridgeClassName}.{field}");
    }
}

using Trailcast.TestSupport.Host;
using Trailcast.Platform.Interop;
using Trailcast.Platform.Interop.HostLink;
using Trailcast.Platform.Scene.MainThread;
using Trailcast.TestSupport;

namespace Trailcast.Platform.Tests.Interop;

/// <summary>A fresh process state, a scripted host listening on loopback and the link to it, for each test.</summary>
public abstract class HostLinkTestBase : IDisposable
{
    protected const string BridgeClassName = "com.example.host.Bridge";
    protected const string LibraryName = "ExampleHost";

    protected HostLinkTestBase()
    {
        InteropState.Reset();
        Logs = LogWatch.Start();
        Host = ScriptedHost.Start();
    }

    protected ScriptedHost Host { get; }

    protected LogWatch Logs { get; }

    protected HostLinkClient Link { get; private set; } = null!;

    /// <summary>
    /// Installs the link (not connected) with short waits, to the scripted host unless told otherwise.
    /// It does not reconnect after a drop unless asked, so that a test sees the link as the drop left it.
    /// </summary>
    protected HostLinkClient Install(TimeSpan? callTimeout = null, TimeSpan? connectWindow = null, string? address = null, bool reconnects = false,
        TimeProvider? faultClock = null)
    {
        Link = HostLink.Install(new HostLinkOptions
        {
            Endpoint = HostLinkEndpoint.Parse(address ?? Host.Address),
            BridgeClassName = BridgeClassName,
            NativeLibraryName = LibraryName,
            CallTimeout = callTimeout ?? TimeSpan.FromSeconds(5),
            ConnectWindow = connectWindow ?? TimeSpan.FromSeconds(5),
            RetryInterval = TimeSpan.FromMilliseconds(20),
            Reconnects = reconnects,
            ReconnectFirstDelay = TimeSpan.FromMilliseconds(20),
            ReconnectLongestDelay = TimeSpan.FromMilliseconds(160),
            FaultClock = faultClock ?? TimeProvider.System,
        });
        return Link;
    }

    /// <summary>Installs and connects the link, and waits until the host has accepted it.</summary>
    protected HostLinkClient Connect(TimeSpan? callTimeout = null, bool reconnects = false)
    {
        Install(callTimeout, reconnects: reconnects);
        Assert.True(Link.Connect());
        Host.WaitForPlayer();
        return Link;
    }

    /// <summary>The host's bridge object from the bridge class's "getInstance"; null when the class offers none.</summary>
    protected static JavaObject? GetInstance()
    {
        using var bridgeClass = new JavaClass(BridgeClassName);
        return bridgeClass.CallStaticObject("getInstance");
    }

    protected static TDelegate NativeFunction<TDelegate>(string name) where TDelegate : Delegate =>
        NativeLibraries.Load(LibraryName).GetFunction<TDelegate>(name);

    /// <summary>
    /// A round trip through the host: the host reads lines in order and answers after everything it
    /// sent before, so when this returns the reader has handled every line the test sent until now.
    /// </summary>
    protected void Barrier() => Link.Call("barrier", []);

    public virtual void Dispose()
    {
        Link?.Dispose();
        Host.Dispose();
        Logs.Dispose();
        InteropState.Reset();
        GC.SuppressFinalize(this);
    }
}

using Trailcast.Contract;
using Trailcast.Host;
using Trailcast.Platform.Interop;
using Trailcast.Platform.Interop.HostLink;
using Trailcast.Platform.Logging;
using Trailcast.Platform.Scene.MainThread;
using Trailcast.Screen;
using Trailcast.Simulator;

namespace Trailcast.App;

/// <summary>
/// The one place that decides which host answers the host contract: the built-in simulator, an
/// external host over the host link, or none; and with it which bridge implementation the module
/// makes: the host's bridge for the simulator and the link, the stand-alone demonstration bridge
/// when there is no host. A host link that cannot be made within its wait throws
/// <see cref="HostUnreachableException"/>: a workout without its host is no workout.
/// Disposing the result stops the host.
/// </summary>
public sealed class HostSelection : IDisposable
{
    private readonly IDisposable? _host;

    private HostSelection(HostKind kind, IDisposable? host)
    {
        Kind = kind;
        _host = host;
    }

    /// <summary>The built-in simulator, when it is the host.</summary>
    public ConsoleSimulator? Simulator { get; private init; }

    /// <summary>The host that answers.</summary>
    public HostKind Kind { get; }

    /// <summary>Raised on the link's reader thread when the link to a host process dropped.</summary>
    public event Action? LinkLost;

    /// <summary>Raised on the link's reader thread when the link is up again after a drop.</summary>
    public event Action? LinkRestored;

    /// <summary>
    /// What the simulated bike's host puts in the launch intent, under the extras the command line
    /// gives: a ridden workout (distance at riding speed) and a bottom bar with the bike's own
    /// values (resistance, cadence and watts in place of incline and speed).
    /// </summary>
    public static readonly LaunchExtras SimulatedBikeExtras = LaunchExtras.Empty
        .With("work_type=2")
        .With("bottom_bar_fields=[6,0,1,10,2,3,4,9,12]");

    /// <summary>
    /// Without a host the demonstration bridge answers the radio, the volume channels and the
    /// headphones itself: the launch offers the buttons that reach them, as the help promises.
    /// </summary>
    public static readonly LaunchExtras NoHostExtras = LaunchExtras.Empty
        .With("radio_player_enabled=true")
        .With("radio_player_skip_button_enabled=true")
        .With("volume_button_enabled=true")
        .With("shows_headphones_section_in_connect_tab=true")
        .With("shows_workout_summary=true");

    /// <summary>
    /// The launch extras the player starts with: the command line's, over what the chosen host would
    /// pass (the simulator offers its radio, volume channels and headphones, the route strip, a
    /// looping route and the newest run it kept to race, and a bike's host a ridden route with a
    /// bike's bottom bar; without a host the demonstration bridge offers the radio, volume and
    /// headphones; both built-in hosts, the simulator and none, the end screen).
    /// </summary>
    public static LaunchExtras LaunchExtrasFor(PlayerOptions options)
    {
        if (options.Host == HostKind.None)
            return options.Extras.Over(NoHostExtras);
        if (options.Host != HostKind.Simulator)
            return options.Extras;
        var host = options.Machine == SimulatedMachine.Bike ? SimulatedBikeExtras : LaunchExtras.Empty;
        foreach (var pair in ConsoleSimulator.LaunchFeatures)
            host = host.With(pair);
        host = KeptRunExtras.Apply(host, options.DataDirectory, options.RacesKeptRun, options.RouteKey);
        return options.Extras.Over(host);
    }

    /// <summary>Makes the bridge implementation for the host that answers: the host's bridge, or the demonstration bridge when there is none.</summary>
    public TrailcastBridgeImpl CreateBridgeImplementation() =>
        Kind == HostKind.None ? new TrailcastBridgeDefaultImpl() : new TrailcastBridgeAndroidImpl();

    public static HostSelection Install(PlayerOptions options)
    {
        switch (options.Host)
        {
            case HostKind.Link:
                return InstallLink(options.HostAddress!, options.HostConnectWindow);
            case HostKind.Simulator:
                return InstallSimulator(options);
            default:
                return InstallNone();
        }
    }

    // Reads "uses_metric_system" from the launch extras itself, so the player activity is installed first.
    private static HostSelection InstallSimulator(PlayerOptions options)
    {
        var simulator = ConsoleSimulator.Install(new SimulatorOptions
        {
            Machine = options.Machine == SimulatedMachine.Bike ? MachineKind.Bike : MachineKind.Treadmill,
            IsTablet = options.SimulatesTablet,
            KeptRunsFolder = KeptRunExtras.Folder(options.DataDirectory, options.RouteKey),
        });
        Log.Notice($"[Host] Running against the built-in console simulator ({options.Machine.ToString().ToLowerInvariant()}).");
        return new HostSelection(HostKind.Simulator, simulator) { Simulator = simulator };
    }

    private static HostSelection InstallLink(HostLinkEndpoint endpoint, TimeSpan connectWindow)
    {
        var link = HostLink.Install(new HostLinkOptions
        {
            Endpoint = endpoint,
            ConnectWindow = connectWindow,
            BridgeClassName = HostContract.BridgeClassName,
            NativeLibraryName = HostContract.NativeLibraryName,
        });
        var selection = new HostSelection(HostKind.Link, link);
        // A dropped link is a console that went away: the console link hears it as a connection message.
        link.Disconnected += () =>
        {
            MainThreadQueue.PostHostMessage(WorkoutScene.ScriptsObjectName, HostMessages.ConnectionStateChange, "disconnected");
            selection.LinkLost?.Invoke();
        };
        link.Reconnected += () => selection.LinkRestored?.Invoke();
        if (link.Connect())
            return selection;
        link.Dispose();
        throw new HostUnreachableException(endpoint, connectWindow);
    }

    // Without a host the bridge class still exists, and offers no bridge object.
    private static HostSelection InstallNone()
    {
        Log.Notice("[Host] Running without a host.");
        JavaRuntime.RegisterClass(HostContract.BridgeClassName, NoBridge.Instance);
        return new HostSelection(HostKind.None, null);
    }

    public void Dispose() => _host?.Dispose();

    private sealed class NoBridge : IJavaClassPeer
    {
        public static readonly NoBridge Instance = new();

        public JavaValue CallStatic(string method, ReadOnlySpan<JavaValue> args) => method == HostMethods.GetInstance
            ? JavaValue.Null
            : throw new JavaException("java.lang.NoSuchMethodError", $"{HostContract.BridgeClassName}.{method}");

        public JavaValue GetStatic(string field) =>
            throw new JavaException("java.lang.NoSuchFieldError", $"{HostContract.BridgeClassName}.{field}");
    }
}

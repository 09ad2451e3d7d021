using System.Diagnostics;
using Trailcast.Contract;
using Trailcast.Equipment.Bluetooth;
using Trailcast.Equipment.Bluez;
using Trailcast.Equipment.Host;
using Trailcast.Equipment.Machine;
using Trailcast.Platform.Interop;
using Trailcast.Platform.Logging;
using Trailcast.Platform.Scene.MainThread;
using Trailcast.Workout;

namespace Trailcast.Equipment;

/// <summary>
/// A real fitness machine (and heart-rate strap) over Bluetooth as the player's console: a host
/// like the simulator, offering the host's bridge class and native library in the same process.
/// <see cref="Install"/> starts looking for the machine through the system's Bluetooth service and
/// starts the host's 10 Hz clock, from which stream records, state changes and callbacks go out.
///
/// Threads: the player calls the bridge on its main thread; the Bluetooth service's changes come on
/// the bus library's threads; the clock runs on its own thread (or the caller's, through
/// <see cref="Advance"/>). One lock guards the host; nothing is delivered to the player under it.
/// </summary>
public sealed class EquipmentHost : IDisposable
{
    /// <summary>The launch settings this host starts the player with: both auto terrain switches are offered.</summary>
    public static readonly IReadOnlyList<string> LaunchFeatures =
    [
        "shows_auto_incline_button=true",
        "shows_auto_resistance_button=true",
    ];

    private readonly object _gate = new();
    private readonly object _deliveryGate = new();
    private readonly HostOutbox _outbox = new();
    private readonly List<HostEvent> _delivering = [];
    private readonly HashSet<string> _refusedCallbacks = new(StringComparer.Ordinal);
    private readonly EquipmentNativeLibrary _library = new();
    private readonly EquipmentConsole _console;
    private readonly BluetoothSession _session;
    private readonly Thread? _thread;
    private readonly ManualResetEventSlim _stop = new();
    private readonly Task _started;
    private bool _disposed;

    private EquipmentHost(EquipmentOptions options)
    {
        var localize = options.Localize ?? (key => key);
        _console = new EquipmentConsole(_outbox, request => _session!.WriteControl(request), options.GradeAtDistance,
            options.UsesMetricSystem ?? ReadBooleanExtra("uses_metric_system"), localize, options.Program)
        {
            AutoIncline = options.AutoInclineIsOn ?? ReadBooleanExtra("auto_incline_is_on"),
            AutoResistance = options.AutoResistanceIsOn ?? ReadBooleanExtra("auto_resistance_is_on"),
        };
        _session = new BluetoothSession(_gate, _console, _outbox, RememberedDevices.Load(options.DataFolder),
            Address.Normalize(options.MachineAddress), Address.Normalize(options.HeartRateAddress));
        var bridge = new EquipmentBridge(_gate, _console, () => _session, options.UserWeightInKilograms);
        NativeLibraries.Register(_library);
        JavaRuntime.RegisterClass(HostNames.BridgeClassName, new EquipmentBridgeClass(bridge));
        _started = _session.StartAsync(options.BusAddress ?? BluezNames.SystemBusAddress);
        if (options.RunsOwnThread)
        {
            _thread = new Thread(RunClock) { IsBackground = true, Name = "Equipment host" };
            _thread.Start();
        }
    }

    /// <summary>Offers the host to the player and starts looking for the machine. Call on the main thread before the player's scene starts.</summary>
    public static EquipmentHost Install(EquipmentOptions options)
    {
        var host = new EquipmentHost(options);
        Log.Info("[Equipment] Bluetooth equipment host installed");
        return host;
    }

    /// <summary>Completes once the first look at the Bluetooth service is done (reached or not).</summary>
    public Task Started => _started;

    public WorkoutState WorkoutState
    {
        get { lock (_gate) return _console.State; }
    }

    public bool MachineConnected
    {
        get { lock (_gate) return _console.Connected; }
    }

    public MachineKind MachineKind
    {
        get { lock (_gate) return _console.Kind; }
    }

    public string? MachineName
    {
        get { lock (_gate) return _console.MachineName; }
    }

    /// <summary>Why the machine cannot be reached ("no service", "no adapter", "off"), or null.</summary>
    public string? AdapterProblem
    {
        get { lock (_gate) return _session.AdapterProblem; }
    }

    public bool StrapConnected
    {
        get { lock (_gate) return _session.StrapLink?.State == LinkState.Up; }
    }

    public bool Discovering
    {
        get { lock (_gate) return _session.Discovering; }
    }

    /// <summary>The record the host would send now.</summary>
    public StreamValues CurrentRecord()
    {
        lock (_gate)
            return _console.CurrentRecord();
    }

    /// <summary>No control request is in flight or waiting.</summary>
    public bool ControlIdle
    {
        get { lock (_gate) return _console.Control.InFlight is null && _console.Control.Waiting == 0; }
    }

    /// <summary>The host's clock in seconds.</summary>
    public double ClockSeconds
    {
        get { lock (_gate) return _console.Clock; }
    }

    /// <summary>Runs the host's clock for a span of time, in ticks of 0.1 s, and sends what it produced, on the calling thread.</summary>
    public void Advance(double seconds)
    {
        lock (_gate)
        {
            for (var left = seconds; left > 1e-12; left -= EquipmentConsole.TickSeconds)
            {
                _console.Tick(Math.Min(left, EquipmentConsole.TickSeconds));
                _session.Tick(_console.Clock);
            }
        }
        Deliver();
    }

    /// <summary>Stops the clock and the Bluetooth session (leaving the machine as it is) and withdraws the class and library.</summary>
    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        _stop.Set();
        if (_thread is not null && Thread.CurrentThread != _thread)
            _thread.Join(TimeSpan.FromSeconds(2));
        _session.StopAsync().Wait(TimeSpan.FromSeconds(2));
        JavaRuntime.UnregisterClass(HostNames.BridgeClassName);
        NativeLibraries.Unregister(HostNames.NativeLibraryName);
        Log.Info("[Equipment] Bluetooth equipment host shut down");
    }

    private void RunClock()
    {
        var clock = Stopwatch.StartNew();
        long ticks = 0;
        while (!_stop.Wait(TimeSpan.FromSeconds(Math.Max(0, (ticks + 1) * EquipmentConsole.TickSeconds - clock.Elapsed.TotalSeconds))))
        {
            var due = (long)(clock.Elapsed.TotalSeconds / EquipmentConsole.TickSeconds);
            if (due <= ticks)
                continue;
            // After a stall the lost time is dropped rather than replayed in a burst.
            var run = Math.Min(due - ticks, 10);
            ticks = due;
            try
            {
                Advance(run * EquipmentConsole.TickSeconds);
            }
            catch (Exception exception)
            {
                Log.Exception(exception);
            }
        }
    }

    private void Deliver()
    {
        lock (_deliveryGate)
        {
            string? receiver;
            lock (_gate)
            {
                _outbox.MoveTo(_delivering);
                receiver = _console.ReceiverName;
            }
            foreach (var item in _delivering)
            {
                if (item.IsCallback)
                {
                    var refusal = _library.InvokeCallback(item.Name, item.Arguments);
                    if (refusal is not null && _library.RegisteredCallbacks.Contains(item.Name) && _refusedCallbacks.Add(item.Name))
                        Log.Warning($"[Equipment] The player's callback refused the call: {refusal}");
                }
                else if (receiver is not null)
                {
                    MainThreadQueue.PostHostMessage(receiver, item.Name, item.Payload);
                }
            }
            _delivering.Clear();
        }
    }

    private static bool ReadBooleanExtra(string key)
    {
        if (JavaRuntime.FindClass(PlayerActivity.ClassName) is null)
            return false;
        using var activityClass = new JavaClass(PlayerActivity.ClassName);
        using var activity = activityClass.GetStaticObject("currentActivity");
        using var intent = activity?.CallObject("getIntent");
        return intent?.Call<bool>("getBooleanExtra", key, false) ?? false;
    }
}

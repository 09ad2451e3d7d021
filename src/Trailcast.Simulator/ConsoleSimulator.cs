using Trailcast.Contract;
using Trailcast.Platform.Interop;
using Trailcast.Platform.Logging;
using Trailcast.Platform.Scene.MainThread;
using Trailcast.Simulator.Controls;
using Trailcast.Simulator.Demo;
using Trailcast.Simulator.Host;
using Trailcast.Simulator.Machines;
using Trailcast.Simulator.Workout;
using Trailcast.Workout;

namespace Trailcast.Simulator;

/// <summary>
/// The built-in console: a host of the player in the same process. <see cref="Install"/> offers the
/// host's bridge class "com.keldor.trailcast.TrailcastBridge" and its native library
/// "TrailcastBridge", and starts the console's 10 Hz thread, from which it sends stream records,
/// state changes and the program as host messages, and invokes the player's callbacks.
///
/// Threads: the player calls the bridge on its main thread; the console runs and sends on its own
/// thread (or on the caller's, through <see cref="Advance"/>, when it runs without one). One lock
/// guards the console; nothing is delivered while it is held. Dispose at quit: the thread stops and
/// the class and library are withdrawn.
/// </summary>
public sealed class ConsoleSimulator : IDisposable
{
    /// <summary>The step of the console's volume keys.</summary>
    public const float SystemVolumeStep = 0.1f;

    /// <summary>
    /// The launch settings this console starts the player with, as "key=value" pairs: its radio
    /// (with skipping), its volume channels and its headphones are offered, and Stop asks before it
    /// ends the workout and shows its summary.
    /// </summary>
    public static readonly IReadOnlyList<string> LaunchFeatures =
    [
        "radio_player_enabled=true",
        "radio_player_skip_button_enabled=true",
        "volume_button_enabled=true",
        "shows_headphones_section_in_connect_tab=true",
        "shows_workout_summary=true",
    ];

    private readonly object _gate = new();
    private readonly object _deliveryGate = new();
    private readonly HostOutbox _outbox = new();
    private readonly List<HostEvent> _delivering = [];
    private readonly HashSet<string> _refusedCallbacks = new(StringComparer.Ordinal);
    private readonly SimulatedConsole _console;
    private readonly VolumeChannels _channels = new();
    private readonly DemoRadio _radio;
    private readonly DemoDevices _devices;
    private readonly DemoErrorCards _errorCards;
    private readonly SimulatorNativeLibrary _library;
    private readonly SimulatorThread? _thread;
    private bool _disposed;

    private ConsoleSimulator(SimulatorOptions options)
    {
        var usesMetricSystem = options.UsesMetricSystem ?? ReadBooleanExtra("uses_metric_system");
        var byodBike = options.Machine == MachineKind.Bike && (options.ByodBike ?? ReadBooleanExtra("is_byod_bike"));
        MachineModel machine = options.Machine == MachineKind.Bike
            ? new BikeModel(options.UserWeightInKilograms)
            : new TreadmillModel(options.UserWeightInKilograms);
        Commands = new SimulatorCommandBox(options.Machine, options.AutoPilot);
        _console = new SimulatedConsole(machine, options.Plan ?? WorkoutPlan.Default(), usesMetricSystem, options.AutoPilot, _outbox, Commands, CarryOut)
        {
            PedalWatch = byodBike ? new PedalWatch(_outbox) : null,
        };
        _radio = new DemoRadio(_outbox);
        _devices = new DemoDevices(_outbox);
        _errorCards = new DemoErrorCards(_outbox);
        _library = new SimulatorNativeLibrary(options.IsTablet);
        var bridge = new SimulatorBridge(_gate, _console, _channels, new MetricList(options.Machine), _radio, _devices, _errorCards,
            options.DeviceOption, options.UserWeightInKilograms)
        {
            RunKeeper = options.KeptRunsFolder is { } folder ? new RunKeeper(folder) : null,
        };
        NativeLibraries.Register(_library);
        JavaRuntime.RegisterClass(BridgeContract.ClassName, new SimulatorBridgeClass(bridge));
        if (options.RunsOwnThread)
            _thread = new SimulatorThread(Advance);
    }

    /// <summary>
    /// Offers the console to the player and, unless the options say otherwise, starts its thread.
    /// Call on the main thread before the player's scene starts.
    /// </summary>
    public static ConsoleSimulator Install(SimulatorOptions? options = null)
    {
        var simulator = new ConsoleSimulator(options ?? new SimulatorOptions());
        Log.Info($"[Simulator] Console installed: {simulator.Machine}, {(simulator.UsesMetricSystem ? "km" : "miles")}");
        simulator._thread?.Start();
        return simulator;
    }

    public MachineKind Machine => Commands.Machine;

    /// <summary>Where the keyboard's commands go (the <see cref="SimulatorControls"/> component posts here).</summary>
    public SimulatorCommandBox Commands { get; }

    public bool UsesMetricSystem
    {
        get { lock (_gate) return _console.UsesMetricSystem; }
    }

    public WorkoutState WorkoutState
    {
        get { lock (_gate) return _console.Session.State; }
    }

    /// <summary>True while the console's own thread runs.</summary>
    public bool ThreadRunning => _thread?.IsAlive ?? false;

    /// <summary>
    /// Runs the console for a span of time (whole ticks of 0.1 s; a remainder carries over) and sends
    /// what it produced, on the calling thread. The console's thread calls this with real elapsed time.
    /// </summary>
    public void Advance(double seconds)
    {
        lock (_gate)
        {
            // In steps no longer than a tick, so that a long span runs as the same ticks as many short ones.
            for (var left = seconds; left > 1e-12; left -= SimulatedConsole.TickSeconds)
            {
                var step = Math.Min(left, SimulatedConsole.TickSeconds);
                _console.Advance(step);
                _radio.Step(step);
                _devices.Step(step);
            }
        }
        Deliver();
    }

    /// <summary>The console link goes up or down.</summary>
    public void SetConnected(bool connected) => Do(() => _console.SetConnected(connected));

    /// <summary>The console asks the player to close.</summary>
    public void RequestUnload() => Do(() => _outbox.Message(HostMessages.UnloadRequest, ""));

    /// <summary>Raises an error card in the player; pauseWorkout asks the player to hold the workout while it shows.</summary>
    public void ShowError(int id, string title, string message, int icon, bool pauseWorkout) =>
        Do(() => _outbox.Callback(CallbackNames.ShowError, id, title, message, icon, pauseWorkout));

    /// <summary>Takes an error card down.</summary>
    public void DismissError(int id) => Do(() => _outbox.Callback(CallbackNames.DismissError, id));

    /// <summary>The user switches units on the console.</summary>
    public void SetUsesMetricSystem(bool usesMetricSystem) => Do(() => _console.SetUsesMetricSystem(usesMetricSystem));

    /// <summary>The system volume changes on the console (its hardware keys): the master channel follows and the player is told.</summary>
    public void SetSystemVolume(float level) => Do(() => SendSystemVolume(level));

    /// <summary>The ids of the console's error cards that are up in the player.</summary>
    public IReadOnlyList<int> OpenErrorCards
    {
        get { lock (_gate) return _errorCards.Open.ToArray(); }
    }

    /// <summary>Shows or hides the bring-your-own-bike instructions in the player.</summary>
    public void SetByodBikeInstructionsVisible(bool visible) =>
        Do(() => _outbox.Callback(CallbackNames.ByodBikeInstructionsVisible, visible));

    /// <summary>Stops the thread and withdraws the bridge class and the native library.</summary>
    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        _thread?.Stop();
        JavaRuntime.UnregisterClass(BridgeContract.ClassName);
        NativeLibraries.Unregister(HostNames.NativeLibraryName);
        Log.Info("[Simulator] Console shut down");
    }

    /// <summary>The console itself, for tests that look inside.</summary>
    internal SimulatedConsole Console => _console;

    // The console's own keys, at its tick, under its lock.
    private void CarryOut(ControlCommand command)
    {
        switch (command)
        {
            case ControlCommand.RaisePausingError:
                Log.Info($"[Simulator] Error card {_errorCards.Raise(pauseWorkout: true)} raised (holds the workout)");
                break;
            case ControlCommand.RaiseError:
                Log.Info($"[Simulator] Error card {_errorCards.Raise(pauseWorkout: false)} raised");
                break;
            case ControlCommand.DismissError:
                _errorCards.DismissLatest();
                break;
            case ControlCommand.SystemVolumeDown:
                SendSystemVolume(_channels.MasterLevel - SystemVolumeStep);
                break;
            case ControlCommand.SystemVolumeUp:
                SendSystemVolume(_channels.MasterLevel + SystemVolumeStep);
                break;
        }
    }

    private void SendSystemVolume(float level)
    {
        _channels.SetLevel(_channels.MasterId, level);
        _outbox.Callback(CallbackNames.SystemVolumeChange, _channels.MasterLevel);
    }

    // A hook's sends leave with the console's next delivery, from the console's thread.
    private void Do(Action change)
    {
        lock (_gate)
            change();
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
                    Invoke(item);
                else if (receiver is not null)
                    MainThreadQueue.PostHostMessage(receiver, item.Name, item.Payload);
            }
            _delivering.Clear();
        }
    }

    // A callback the player has not registered (yet) is skipped; one it refuses is reported once.
    private void Invoke(HostEvent item)
    {
        var refusal = _library.InvokeCallback(item.Name, item.Arguments);
        if (refusal is not null && _library.RegisteredCallbacks.Contains(item.Name) && _refusedCallbacks.Add(item.Name))
            Log.Warning($"[Simulator] The player's callback refused the call: {refusal}");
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

/*
 * Routes a player's call by the result its contract signature declares. A method without a result
 * is a notification: it is logged, then applied to the console, radio, devices, volume channels,
 * metrics or error cards. A method with a result is either a query read from current state or a
 * workout command whose acceptance is returned and logged. The whole dispatch holds one lock, so
 * each call sees and changes the console as a single step. The bridge itself sends nothing back to
 * the player.
 */
using Trailcast.Contract;
using Trailcast.Platform.Interop;
using Trailcast.Platform.Logging;
using Trailcast.Simulator.Demo;

namespace Trailcast.Simulator.Host;

/// <summary>
/// The host's bridge object as the player sees it: every method of the host contract, answered by
/// the simulated console. Calls arrive on the player's main thread and run under the console's
/// lock; what they make the console send leaves from the console's own thread.
/// </summary>
internal sealed class SimulatorBridge : IJavaObjectPeer
{
    /// <summary>
    /// The console's lock, handed in rather than created here, because it only protects the console
    /// if the other users of the console lock the same object.
    /// </summary>
    private readonly object _gate;
    private readonly SimulatedConsole _console;
    private readonly VolumeChannels _channels;
    private readonly MetricList _metrics;
    private readonly DemoRadio _radio;
    private readonly DemoDevices _devices;
    private readonly DemoErrorCards _errorCards;
    /// <summary>
    /// Its rate-limit state is a plain dictionary, so it may only be touched inside the lock taken
    /// in Call.
    /// </summary>
    private readonly NotificationLog _log = new();
    /// <summary>
    /// Fixed for the life of the bridge, and returned for getOption whatever arguments come with
    /// it.
    /// </summary>
    private readonly int _deviceOption;
    private readonly float _userWeight;

    /// <summary>Where the run files of the workout results are kept; null: they are not.</summary>
    public RunKeeper? RunKeeper { get; init; }

    public SimulatorBridge(object gate, SimulatedConsole console, VolumeChannels channels, MetricList metrics,
        DemoRadio radio, DemoDevices devices, DemoErrorCards errorCards, int deviceOption, float userWeight)
    {
        _gate = gate;
        _console = console;
        _channels = channels;
        _metrics = metrics;
        _radio = radio;
        _devices = devices;
        _errorCards = errorCards;
        _deviceOption = deviceOption;
        _userWeight = userWeight;
    }

    /// <summary>
    /// Resolving comes before the lock since it needs only the name and arguments. Everything after
    /// it, including an exception thrown by a handler, leaves through the lock statement, which
    /// releases the lock.
    /// </summary>
    public JavaValue Call(string method, ReadOnlySpan<JavaValue> args)
    {
        var signature = BridgeContract.Resolve(method, args);
        lock (_gate)
        {
            // A declared result of kind Null marks a method that returns nothing, and this alone
            // decides between Notify and Answer. A method declared with the wrong kind would land
            // in the switch that has no case for it.
            if (signature.Result == JavaValueKind.Null)
            {
                // The rate limit thins out the log lines only. Of two volume changes at 10 s and
                // 12 s on the console's clock, the second is merely counted in the log, yet Notify
                // still applies both.
                _log.Write(method, args, _console.ClockSeconds);
                Notify(method, args);
                return JavaValue.Null;
            }
            return Answer(method, args);
        }
    }

    private JavaValue Answer(string method, ReadOnlySpan<JavaValue> args)
    {
        switch (method)
        {
            case HostMethods.IsConsoleConnected: return _console.Connected;
            case HostMethods.GetOption: return _deviceOption;
            // The state crosses as its number, so renumbering the enum changes what the player
            // reads.
            case HostMethods.GetWorkoutState: return (int)_console.Session.State;
            case HostMethods.GetUserWeightInKilograms: return _userWeight;
            // The console carries out the command while the arguments are evaluated, before
            // Command is entered, so the logged line already reports the outcome.
            case HostMethods.StartWorkout: return Command(method, args, _console.StartWorkout());
            case HostMethods.StopWorkout: return Command(method, args, _console.StopWorkout());
            case HostMethods.PauseWorkout: return Command(method, args, _console.PauseWorkout());
            case HostMethods.ResumeWorkout: return Command(method, args, _console.ResumeWorkout());
            case HostMethods.SetResistance: return Command(method, args, _console.SetResistance(args[0].AsInt()));
            case HostMethods.GetVolumeChannelsCount: return _channels.Count;
            case HostMethods.GetVolumeChannelId: return _channels.At(args[0].AsInt()).Id;
            case HostMethods.GetVolumeChannelName: return _channels.At(args[0].AsInt()).Name;
            case HostMethods.IsVolumeChannelMaster: return _channels.At(args[0].AsInt()).IsMaster;
            case HostMethods.GetVolumeChannelLevel: return _channels.At(args[0].AsInt()).Level;
            case HostMethods.HideVolumeChannelWhenNoRadio: return _channels.At(args[0].AsInt()).HideWhenNoRadio;
            case HostMethods.GetMetricsCount: return _metrics.Count;
            case HostMethods.GetMetricTypeForMetricAtIndex: return _metrics.At(args[0].AsInt()).Type;
            case HostMethods.GetExcludingMetricTypeForMetricAtIndex: return _metrics.At(args[0].AsInt()).ExcludingType;
            case HostMethods.IsRequiredForMetricAtIndex: return _metrics.At(args[0].AsInt()).Required;
            case HostMethods.IsEnabledForMetricAtIndex: return _metrics.At(args[0].AsInt()).Enabled;
            // Unlike Notify, which lets an unlisted name pass, a query must produce a value, so a
            // contract method with a result but no case here fails as a missing Java method.
            default: throw new JavaException("java.lang.NoSuchMethodError", $"{BridgeContract.ClassName}.{method}");
        }
    }

    // The notifications with an effect on the console; the rest are only logged.
    private void Notify(string method, ReadOnlySpan<JavaValue> args)
    {
        switch (method)
        {
            case HostMethods.OnTrailcastLoaded:
                // The pattern rejects null as well as an empty name, so the console is told of a
                // loaded player only when it has a name to address messages to.
                if (args[0].AsString() is { Length: > 0 } receiver)
                    _console.OnPlayerLoaded(receiver);
                else
                    Log.Warning("[Simulator] onTrailcastLoaded without a receiving object name: no messages can be sent");
                break;
            case HostMethods.OnTrailcastUnloading:
                _console.OnPlayerUnloading();
                _radio.Stop();
                break;
            // Only the second argument, the distance, is used.
            case HostMethods.SetFrameTimeAndDistance: _console.OnFrameDistance(args[1].AsDouble()); break;
            case HostMethods.OnToggleAutoIncline: _console.AutoIncline = args[0].AsBoolean(); break;
            case HostMethods.OnToggleAutoResistance: _console.AutoResistance = args[0].AsBoolean(); break;
            case HostMethods.OnVolumeChange: _channels.SetLevel(args[0].AsInt(), args[1].AsFloat()); break;
            case HostMethods.OnDismissErrorModal: _errorCards.OnDismissedInPlayer(args[0].AsInt()); break;
            case HostMethods.OnSaveEnabledMetricTypesJson: _metrics.SaveEnabled(args[0].AsString()); break;
            case HostMethods.OnShowRadioPlayer: _radio.OnShown(); break;
            case HostMethods.OnClickRadioPlayerLikeButton: _radio.Like(); break;
            case HostMethods.OnClickRadioPlayerDislikeButton: _radio.Dislike(); break;
            case HostMethods.OnClickRadioPlayerPlayPauseButton: _radio.PlayPause(); break;
            case HostMethods.OnClickRadioPlayerSkipButton: _radio.Skip(); break;
            case HostMethods.OnClickRadioPlayerPreviousStationButton: _radio.ChangeStation(-1); break;
            case HostMethods.OnClickRadioPlayerNextStationButton: _radio.ChangeStation(+1); break;
            case HostMethods.OnStopMusic: _radio.Stop(); break;
            // Keep's returned path is dropped. With no keeper set, the result has been logged and
            // nothing else happens.
            case HostMethods.SendWorkoutResult: RunKeeper?.Keep(args[0].AsString()); break;
            case HostMethods.OnShowConnectTab: _devices.OnConnectTabShown(); break;
            case HostMethods.OnHideConnectTab: _devices.OnConnectTabHidden(); break;
            case HostMethods.OnClickHeartRateDevice: _devices.ClickHeartRateDevice(args[0].AsString()); break;
            case HostMethods.OnClickHeadphoneDevice: _devices.ClickHeadphoneDevice(args[0].AsString()); break;
        }
    }

    private static bool Command(string method, ReadOnlySpan<JavaValue> args, bool accepted)
    {
        Log.Info($"[Simulator] {NotificationLog.Format(method, args)} {(accepted ? "accepted" : "refused")}");
        return accepted;
    }
}

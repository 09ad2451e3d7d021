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
    private readonly object _gate;
    private readonly SimulatedConsole _console;
    private readonly VolumeChannels _channels;
    private readonly MetricList _metrics;
    private readonly DemoRadio _radio;
    private readonly DemoDevices _devices;
    private readonly DemoErrorCards _errorCards;
    private readonly NotificationLog _log = new();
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

    public JavaValue Call(string method, ReadOnlySpan<JavaValue> args)
    {
        var signature = BridgeContract.Resolve(method, args);
        lock (_gate)
        {
            if (signature.Result == JavaValueKind.Null)
            {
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
            case "isConsoleConnected": return _console.Connected;
            case "getOption": return _deviceOption;
            case "getWorkoutState": return (int)_console.Session.State;
            case "getUserWeightInKilograms": return _userWeight;
            case "startWorkout": return Command(method, args, _console.StartWorkout());
            case "stopWorkout": return Command(method, args, _console.StopWorkout());
            case "pauseWorkout": return Command(method, args, _console.PauseWorkout());
            case "resumeWorkout": return Command(method, args, _console.ResumeWorkout());
            case "setResistance": return Command(method, args, _console.SetResistance(args[0].AsInt()));
            case "getVolumeChannelsCount": return _channels.Count;
            case "getVolumeChannelId": return _channels.At(args[0].AsInt()).Id;
            case "getVolumeChannelName": return _channels.At(args[0].AsInt()).Name;
            case "isVolumeChannelMaster": return _channels.At(args[0].AsInt()).IsMaster;
            case "getVolumeChannelLevel": return _channels.At(args[0].AsInt()).Level;
            case "hideVolumeChannelWhenNoRadio": return _channels.At(args[0].AsInt()).HideWhenNoRadio;
            case "getMetricsCount": return _metrics.Count;
            case "getMetricTypeForMetricAtIndex": return _metrics.At(args[0].AsInt()).Type;
            case "getExcludingMetricTypeForMetricAtIndex": return _metrics.At(args[0].AsInt()).ExcludingType;
            case "isRequiredForMetricAtIndex": return _metrics.At(args[0].AsInt()).Required;
            case "isEnabledForMetricAtIndex": return _metrics.At(args[0].AsInt()).Enabled;
            default: throw new JavaException("java.lang.NoSuchMethodError", $"{BridgeContract.ClassName}.{method}");
        }
    }

    // The notifications with an effect on the console; the rest are only logged.
    private void Notify(string method, ReadOnlySpan<JavaValue> args)
    {
        switch (method)
        {
            case "onTrailcastLoaded":
                if (args[0].AsString() is { Length: > 0 } receiver)
                    _console.OnPlayerLoaded(receiver);
                else
                    Log.Warning("[Simulator] onTrailcastLoaded without a receiving object name: no messages can be sent");
                break;
            case "onTrailcastUnloading":
                _console.OnPlayerUnloading();
                _radio.Stop();
                break;
            case "onVolumeChange": _channels.SetLevel(args[0].AsInt(), args[1].AsFloat()); break;
            case "onDismissErrorModal": _errorCards.OnDismissedInPlayer(args[0].AsInt()); break;
            case "onSaveEnabledMetricTypesJson": _metrics.SaveEnabled(args[0].AsString()); break;
            case "onShowRadioPlayer": _radio.OnShown(); break;
            case "onClickRadioPlayerLikeButton": _radio.Like(); break;
            case "onClickRadioPlayerDislikeButton": _radio.Dislike(); break;
            case "onClickRadioPlayerPlayPauseButton": _radio.PlayPause(); break;
            case "onClickRadioPlayerSkipButton": _radio.Skip(); break;
            case "onClickRadioPlayerPreviousStationButton": _radio.ChangeStation(-1); break;
            case "onClickRadioPlayerNextStationButton": _radio.ChangeStation(+1); break;
            case "onStopMusic": _radio.Stop(); break;
            case "sendWorkoutResult": RunKeeper?.Keep(args[0].AsString()); break;
            case "onShowConnectTab": _devices.OnConnectTabShown(); break;
            case "onHideConnectTab": _devices.OnConnectTabHidden(); break;
            case "onClickHeartRateDevice": _devices.ClickHeartRateDevice(args[0].AsString()); break;
            case "onClickHeadphoneDevice": _devices.ClickHeadphoneDevice(args[0].AsString()); break;
        }
    }

    private static bool Command(string method, ReadOnlySpan<JavaValue> args, bool accepted)
    {
        Log.Info($"[Simulator] {NotificationLog.Format(method, args)} {(accepted ? "accepted" : "refused")}");
        return accepted;
    }
}

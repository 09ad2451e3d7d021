using System.Collections;
using System.Globalization;
using Trailcast.Host;
using Trailcast.Platform.Interop;
using Trailcast.Platform.Logging;
using Trailcast.Platform.Scene.Routines;

namespace Trailcast.Workout;

// The link to a host in another process: what the console view does when it is lost and when it is back.
public sealed partial class KinetConnection
{
    // The questions to the host after its return, while they are out; stopped by a new loss.
    private Routine? _hostReturn;

    // Host messages received so far: an answer asked before the latest message of its kind is older
    // than that message, and does not overwrite it.
    private int _connectionMessages;
    private int _stateMessages;

    /// <summary>
    /// True from the loss of the link to the host until the host is reached again. Meanwhile the
    /// console counts as stopped and disconnected: no playback, no recorded distance, no live rates.
    /// </summary>
    public bool HostLinkLost { get; private set; }

    /// <summary>True while the questions asked after the host's return are out.</summary>
    public bool IsTakingUpHostReturn => _hostReturn is { IsRunning: true };

    /// <summary>
    /// Main thread, when the link to the host dropped: the console counts as stopped and not
    /// connected, and its rates (speed, cadence, burn rate, power, heart rate) as zero, so that
    /// nothing shows or records stale values as live. Totals (time, distance, calories) stay.
    /// Questions still out after an earlier return are forgotten: their answers are never taken up.
    /// </summary>
    public void OnHostLinkLost()
    {
        StopHostReturn();
        if (HostLinkLost)
            return;
        HostLinkLost = true;
        Connected = false;
        State = WorkoutState.Stopped;
        Speed = 0;
        RPM = 0;
        CaloriesPerMinute = 0;
        PowerInWatts = 0;
        HeartRate = 0;
        Log.Warning("[KinetConnection] The host is out of reach: the console counts as stopped until the host is back.");
    }

    /// <summary>
    /// Main thread, when the link to the host is up again: announces this object to the host again
    /// and asks, all at once and without waiting, what the host says now (connection, equipment,
    /// state, weight). The answers are taken up in the frame in which the last of them has come,
    /// and, as at start-up, the console is asked to start when it is connected and stopped. A
    /// question that fails (an error, no answer within the call timeout, a new loss) ends in the
    /// log and leaves the rest to the host's messages. No frame waits for the host.
    /// </summary>
    public void OnHostLinkRestored()
    {
        HostLinkLost = false;
        StopHostReturn();
        try
        {
            _bridge ??= HostBridge.Obtain();
            if (_bridge is null)
                return;
            _bridge.OnTrailcastLoaded(Name);
        }
        catch (JavaException exception)
        {
            Log.Exception(exception);
            return;
        }
        _hostReturn = StartRoutine(TakeUpHostReturn(_bridge));
    }

    private void StopHostReturn()
    {
        StopRoutine(_hostReturn);
        _hostReturn = null;
    }

    private IEnumerator TakeUpHostReturn(HostBridge host)
    {
        var connectionMessages = _connectionMessages;
        var stateMessages = _stateMessages;
        var connected = host.AskIsConsoleConnected();
        var option = host.AskOption();
        var state = host.AskWorkoutState();
        var weight = host.AskUserWeightInKilograms();
        while (!(connected.IsAnswered && option.IsAnswered && state.IsAnswered && weight.IsAnswered))
        {
            if (FirstFailure(connected.Failure, option.Failure, state.Failure, weight.Failure) is { } failure)
            {
                Log.Exception(failure);
                yield break;
            }
            yield return null;
        }
        if (!TakeUp(connected, option, state, weight, connectionMessages == _connectionMessages, stateMessages == _stateMessages))
            yield break;
        if (!Connected || State != WorkoutState.Stopped)
            yield break;
        var start = host.AskStartWorkout();
        while (!start.IsAnswered)
            yield return null;
        if (start.Failure is { } refused)
            Log.Exception(refused);
    }

    // The answers as the console's state; false, with the failure logged, when one is no answer of its type.
    private bool TakeUp(JavaQuestion<bool> connected, JavaQuestion<int> option, JavaQuestion<int> state,
        JavaQuestion<float> weight, bool connectionIsLatest, bool stateIsLatest)
    {
        try
        {
            var isConnected = connected.Result();
            var deviceOption = (DeviceOption)option.Result();
            var workoutState = (WorkoutState)state.Result();
            var kilograms = weight.Result();
            if (connectionIsLatest)
                Connected = isConnected;
            Option = deviceOption;
            if (stateIsLatest)
                State = workoutState;
            UserWeightInKilograms = _callbackValues.Accept(OutsideQuantity.UserWeightInKilograms, kilograms, UserWeightInKilograms);
        }
        catch (JavaException exception)
        {
            Log.Exception(exception);
            return false;
        }
        Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"[KinetConnection] The host is back: console {(Connected ? "connected" : "not connected")}, workout {State}."));
        return true;
    }

    private static JavaException? FirstFailure(JavaException? a, JavaException? b, JavaException? c, JavaException? d) =>
        a ?? b ?? c ?? d;
}

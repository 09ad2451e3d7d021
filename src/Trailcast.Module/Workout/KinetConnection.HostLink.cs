using System.Globalization;
using Trailcast.Host;
using Trailcast.Platform.Interop;
using Trailcast.Platform.Logging;

namespace Trailcast.Workout;

// The link to a host in another process: what the console view does when it is lost and when it is back.
public sealed partial class KinetConnection
{
    /// <summary>
    /// True from the loss of the link to the host until the host is reached again. Meanwhile the
    /// console counts as stopped and disconnected: no playback, no recorded distance, no live rates.
    /// </summary>
    public bool HostLinkLost { get; private set; }

    /// <summary>
    /// Main thread, when the link to the host dropped: the console counts as stopped and not
    /// connected, and its rates (speed, cadence, burn rate, power, heart rate) as zero, so that
    /// nothing shows or records stale values as live. Totals (time, distance, calories) stay.
    /// </summary>
    public void OnHostLinkLost()
    {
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
    /// and takes the workout up from what the host says now (connection, equipment, state, weight),
    /// asking to start when the console is connected and stopped, as at start-up. A failing call
    /// ends in the log and leaves the rest to the host's messages.
    /// </summary>
    public void OnHostLinkRestored()
    {
        HostLinkLost = false;
        try
        {
            bridge ??= HostBridge.Obtain();
            if (bridge is null)
                return;
            bridge.OnTrailcastLoaded(Name);
            Connected = bridge.IsConsoleConnected();
            Option = (DeviceOption)bridge.GetOption();
            State = (WorkoutState)bridge.GetWorkoutState();
            UserWeightInKilograms = bridge.GetUserWeightInKilograms();
        }
        catch (JavaException exception)
        {
            Log.Exception(exception);
            return;
        }
        Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"[KinetConnection] The host is back: console {(Connected ? "connected" : "not connected")}, workout {State}."));
        if (Connected && State == WorkoutState.Stopped)
            StartWorkout();
    }
}

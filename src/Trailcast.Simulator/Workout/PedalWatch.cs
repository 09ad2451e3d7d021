using Trailcast.Contract;
using Trailcast.Platform.Interop;
using Trailcast.Platform.Logging;
using Trailcast.Simulator.Host;

namespace Trailcast.Simulator.Workout;

/// <summary>
/// The bring-your-own-bike console's eye on the rider: while the workout runs, a rider who has
/// pedalled slower than <see cref="StoppedBelowRpm"/> for <see cref="StoppedSeconds"/> is shown the
/// instruction to pedal; it goes once the cadence is back above <see cref="RidingAboveRpm"/>, or
/// when the workout no longer runs. Each change goes to the player as the instruction callback.
/// Used under the console's lock.
/// </summary>
internal sealed class PedalWatch(HostOutbox outbox)
{
    public const double StoppedBelowRpm = 5;
    public const double RidingAboveRpm = 20;
    public const double StoppedSeconds = 2;

    private double _stoppedFor;

    /// <summary>Whether the player was last told to show the instruction.</summary>
    public bool Showing { get; private set; }

    /// <summary>One tick of the console.</summary>
    public void Step(double seconds, bool running, double cadence)
    {
        _stoppedFor = running && cadence < StoppedBelowRpm ? _stoppedFor + seconds : 0;
        if (!Showing && _stoppedFor >= StoppedSeconds - 1e-9)
            Tell(true);
        else if (Showing && (!running || cadence > RidingAboveRpm))
            Tell(false);
    }

    private void Tell(bool show)
    {
        Showing = show;
        outbox.Callback(CallbackNames.ByodBikeInstructionsVisible, show);
        Log.Info($"[Simulator] The rider {(show ? "stopped pedalling: instruction shown" : "pedals again: instruction hidden")}");
    }
}

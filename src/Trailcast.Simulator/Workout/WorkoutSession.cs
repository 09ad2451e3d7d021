using System.Globalization;
using Trailcast.Contract;
using Trailcast.Platform.Interop;
using Trailcast.Platform.Logging;
using Trailcast.Simulator.Host;
using Trailcast.Workout;

namespace Trailcast.Simulator.Workout;

/// <summary>
/// The console's workout state machine, on a clock of ticks (ten a second). A start shows a 3-2-1
/// countdown, a second per number, and then runs; the workout time advances only while running and
/// the workout completes at the end of the program. Every state change is sent as
/// "OnWorkoutStateChange", the countdown through its two callbacks. Used under the console's lock.
/// </summary>
internal sealed class WorkoutSession
{
    public const int TicksPerSecond = 10;
    public const int CountdownFrom = 3;

    private readonly HostOutbox _outbox;
    private readonly long _programTicks;
    private int _countdownTicksLeft = -1;

    public WorkoutSession(HostOutbox outbox, int programSeconds)
    {
        _outbox = outbox;
        _programTicks = (long)programSeconds * TicksPerSecond;
    }

    public WorkoutState State { get; private set; } = WorkoutState.Stopped;

    /// <summary>True between an accepted start and the end of its countdown (the state is still Stopped).</summary>
    public bool CountingDown => _countdownTicksLeft >= 0;

    public long ElapsedTicks { get; private set; }

    public double ElapsedSeconds => ElapsedTicks / (double)TicksPerSecond;

    /// <summary>Accepted when stopped and not already counting down: starts a fresh workout's countdown.</summary>
    public bool Start()
    {
        if (State != WorkoutState.Stopped || CountingDown)
            return false;
        ElapsedTicks = 0;
        _countdownTicksLeft = CountdownFrom * TicksPerSecond;
        _outbox.Callback(CallbackNames.CountdownVisible, true);
        _outbox.Callback(CallbackNames.CountdownValue, CountdownFrom);
        Log.Info("[Simulator] Workout starting: countdown from 3");
        return true;
    }

    /// <summary>Accepted while running, or during the countdown, which it cancels.</summary>
    public bool Pause()
    {
        if (CountingDown)
            CancelCountdown();
        else if (State != WorkoutState.Running)
            return false;
        Enter(WorkoutState.Paused);
        return true;
    }

    /// <summary>Accepted while paused.</summary>
    public bool Resume()
    {
        if (State != WorkoutState.Paused)
            return false;
        Enter(WorkoutState.Running);
        return true;
    }

    /// <summary>Accepted unless stopped with no countdown under way.</summary>
    public bool Stop()
    {
        if (CountingDown)
            CancelCountdown();
        else if (State == WorkoutState.Stopped)
            return false;
        Enter(WorkoutState.Stopped);
        return true;
    }

    /// <summary>One tick: the countdown moves on, or the workout time does while running.</summary>
    public void Tick()
    {
        if (CountingDown)
        {
            _countdownTicksLeft--;
            if (_countdownTicksLeft == 0)
            {
                CancelCountdown();
                Enter(WorkoutState.Running);
            }
            else if (_countdownTicksLeft % TicksPerSecond == 0)
            {
                _outbox.Callback(CallbackNames.CountdownValue, _countdownTicksLeft / TicksPerSecond);
            }
            return;
        }
        if (State != WorkoutState.Running)
            return;
        ElapsedTicks++;
        if (ElapsedTicks >= _programTicks)
            Enter(WorkoutState.Complete);
    }

    private void CancelCountdown()
    {
        _countdownTicksLeft = -1;
        _outbox.Callback(CallbackNames.CountdownVisible, false);
    }

    private void Enter(WorkoutState state)
    {
        State = state;
        _outbox.Message(HostMessages.WorkoutStateChange, ((int)state).ToString(CultureInfo.InvariantCulture));
        Log.Info($"[Simulator] Workout state: {state}");
    }
}

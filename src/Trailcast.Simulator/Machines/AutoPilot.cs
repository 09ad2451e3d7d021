using Trailcast.Simulator.Workout;

namespace Trailcast.Simulator.Machines;

/// <summary>
/// The simulated exerciser while nobody touches the keys: follows each interval's intensity with a
/// slow, uneven drift in speed or cadence, and shifts the incline or resistance by a step halfway
/// through each longer interval (up in one, down in the next).
/// </summary>
internal sealed class AutoPilot
{
    /// <summary>Intervals at least this long get the halfway shift.</summary>
    public const int ShiftFromSeconds = 60;

    private int _appliedInterval = -1;
    private bool _appliedSecondHalf;
    private bool _enabled;

    public AutoPilot(bool enabled) => _enabled = enabled;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            _enabled = value;
            // Taking over again re-applies the current interval's stepped control.
            _appliedInterval = -1;
        }
    }

    /// <summary>The drift factor at a console time: a few percent either way, never periodic to the eye.</summary>
    public static double Variation(double seconds) =>
        0.03 * Math.Sin(2 * Math.PI * seconds / 37) + 0.015 * Math.Sin(2 * Math.PI * seconds / 11);

    /// <summary>Sets the machine's set points for the interval under way.</summary>
    public void Drive(MachineModel machine, PlannedInterval interval, int index, double secondsIntoInterval, double clockSeconds)
    {
        if (!_enabled)
            return;
        var secondHalf = interval.DurationSeconds >= ShiftFromSeconds && secondsIntoInterval >= interval.DurationSeconds / 2.0;
        if (index != _appliedInterval || secondHalf != _appliedSecondHalf)
        {
            var shift = secondHalf ? (index % 2 == 0 ? 1 : -1) : 0;
            machine.SetSteppedControl(interval.Intensity, shift);
            _appliedInterval = index;
            _appliedSecondHalf = secondHalf;
        }
        machine.FollowIntensity(interval.Intensity, Variation(clockSeconds));
    }
}

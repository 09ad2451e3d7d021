using Trailcast.Workout;

namespace Trailcast.Simulator.Workout;

/// <summary>The console's workout program: intervals back to back, each a timed burn-rate target.</summary>
public sealed class WorkoutPlan
{
    /// <summary>Half-width of each interval's burn-rate band, as a fraction of its target.</summary>
    public const double BandTolerance = 0.15;

    private readonly PlannedInterval[] _intervals;
    private readonly int[] _starts;

    public WorkoutPlan(IReadOnlyList<PlannedInterval> intervals)
    {
        if (intervals.Count == 0)
            throw new ArgumentException("A workout program needs at least one interval.", nameof(intervals));
        _intervals = [.. intervals];
        _starts = new int[_intervals.Length];
        var start = 0;
        for (var i = 0; i < _intervals.Length; i++)
        {
            if (_intervals[i].DurationSeconds <= 0)
                throw new ArgumentException($"Interval {i + 1} must last at least one second.", nameof(intervals));
            _starts[i] = start;
            start += _intervals[i].DurationSeconds;
        }
        TotalSeconds = start;
    }

    public IReadOnlyList<PlannedInterval> Intervals => _intervals;

    /// <summary>Length of the whole program in seconds.</summary>
    public int TotalSeconds { get; }

    /// <summary>Second of the workout at which an interval begins.</summary>
    public int StartOf(int index) => _starts[index];

    /// <summary>The interval current at an elapsed time (an interval's end is exclusive); the last one at or past the end.</summary>
    public int IndexAt(double elapsedSeconds)
    {
        for (var i = 0; i < _intervals.Length; i++)
        {
            if (elapsedSeconds < _starts[i] + _intervals[i].DurationSeconds)
                return i;
        }
        return _intervals.Length - 1;
    }

    /// <summary>
    /// A 30-minute interval workout: a 4-minute warm-up, a pyramid of six sprints (low, medium, full,
    /// full, medium, low) of 90 s each followed by 2 minutes of recovery, and a 5-minute cool-down.
    /// </summary>
    public static WorkoutPlan Default()
    {
        var intervals = new List<PlannedInterval> { new(IntervalState.WarmUp, 240, 0.15) };
        (IntervalState State, double Intensity)[] sprints =
        [
            (IntervalState.SprintLow, 0.55), (IntervalState.SprintMed, 0.75), (IntervalState.Sprint, 0.95),
            (IntervalState.Sprint, 0.95), (IntervalState.SprintMed, 0.75), (IntervalState.SprintLow, 0.55),
        ];
        foreach (var (state, intensity) in sprints)
        {
            intervals.Add(new PlannedInterval(state, 90, intensity));
            intervals.Add(new PlannedInterval(IntervalState.Recover, 120, 0.25));
        }
        intervals.Add(new PlannedInterval(IntervalState.CoolDown, 300, 0.1));
        return new WorkoutPlan(intervals);
    }
}

using Trailcast.Workout;

namespace Trailcast.Simulator.Workout;

/// <summary>
/// One interval of the console's program: its phase, its length and how hard it is meant to be
/// (0 = an easy walk or spin, 1 = all-out). The machine turns the intensity into set points and a
/// burn-rate target.
/// </summary>
public sealed record PlannedInterval(IntervalState State, int DurationSeconds, double Intensity);

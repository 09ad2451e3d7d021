using System.Globalization;
using Trailcast.Platform.Logging;
using Trailcast.Platform.Scene;

namespace Trailcast.Workout;

/// <summary>
/// Queries on the timed-target timeline of a program. Keeps a one-entry cache (the program last
/// asked about and its list) so the per-frame lookup allocates nothing. Main thread only: the
/// cache is unsynchronised.
/// </summary>
public static class WorkoutProgramUtil
{
    // One cache for each state scope (a test's), else one for the process.
    private static readonly Scoped<(WorkoutProgram? Program, List<WorkoutSubIntervalTimeTarget>? List)> s_cached = new(static () => default);

    /// <summary>
    /// The timed-target sub-intervals of <paramref name="program"/> in order, or null (and the cache
    /// cleared) for a null program. Building the list for a program not cached logs it once.
    /// </summary>
    public static IReadOnlyList<WorkoutSubIntervalTimeTarget>? GetTimeTargetIntervals(WorkoutProgram? program) =>
        TimeTargets(program);

    /// <summary>
    /// The timed target current at <paramref name="elapsedTime"/>: the first whose end (the sum of
    /// the timed-target durations up to and including it) lies after the time; the last one at or
    /// past the end; null when the program has none. Other kinds of step do not count.
    /// </summary>
    public static WorkoutSubIntervalTimeTarget? GetCurrentTimeTargetInterval(WorkoutProgram? program, double elapsedTime)
    {
        var intervals = TimeTargets(program);
        if (intervals is null || intervals.Count == 0)
            return null;
        var end = 0.0;
        for (var i = 0; i < intervals.Count; i++)
        {
            end += intervals[i].DurationSeconds;
            if (elapsedTime < end)
                return intervals[i];
        }
        return intervals[^1];
    }

    /// <summary>Forgets the cached program and list.</summary>
    public static void ClearCache()
    {
        s_cached.Value = default;
    }

    private static List<WorkoutSubIntervalTimeTarget>? TimeTargets(WorkoutProgram? program)
    {
        if (program is null)
        {
            ClearCache();
            return null;
        }
        var cached = s_cached.Value;
        if (ReferenceEquals(program, cached.Program) && cached.List is not null)
            return cached.List;

        var list = new List<WorkoutSubIntervalTimeTarget>();
        s_cached.Value = (program, list);
        var subIntervals = program.GetSubIntervals();
        Log.Info("[WorkoutProgramUtil] Total number of intervals: " + subIntervals.Length.ToString(CultureInfo.InvariantCulture));
        foreach (var subInterval in subIntervals)
        {
            var className = subInterval.GetType().Name;
            if (subInterval.GetType() == typeof(WorkoutSubIntervalTimeTarget))
            {
                var target = (WorkoutSubIntervalTimeTarget)subInterval;
                Log.Info(string.Create(CultureInfo.InvariantCulture,
                    $"[WorkoutProgramUtil] Interval type: {className} duration: {target.DurationSeconds} min: {target.DispTargetRangeMin} max: {target.DispTargetRangeMax} target: {target.DispTarget}"));
                list.Add(target);
            }
            else
            {
                Log.Info("[WorkoutProgramUtil] Interval type: " + className);
            }
        }
        return list;
    }
}

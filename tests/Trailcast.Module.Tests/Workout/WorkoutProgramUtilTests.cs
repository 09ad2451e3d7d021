/*
 * Checks how WorkoutProgramUtil picks the timed target for an elapsed time and caches the list of
 * such targets. The list is built from a parsed program on the first query, logging its steps, and
 * is reused while the same program object is passed. Asking with null, with another program object
 * or after ClearCache discards it. The cache is static and outlives a test, so it is cleared
 * before and after each one, and the captured log shows whether a list was rebuilt.
 */
using Trailcast.Module.Tests.Support;
using Trailcast.Platform.Logging;
using Trailcast.Workout;

namespace Trailcast.Module.Tests.Workout;

public sealed class WorkoutProgramUtilTests : IDisposable
{
    /// <summary>
    /// As a field initialiser this runs before the constructor body, so capturing is already on
    /// when the cache is cleared.
    /// </summary>
    private readonly LogCapture _log = LogCapture.Start();

    public WorkoutProgramUtilTests() => WorkoutProgramUtil.ClearCache();

    public void Dispose()
    {
        _log.Dispose();
        WorkoutProgramUtil.ClearCache();
    }

    private static WorkoutProgram Parse(ProgramBuilder builder) => WorkoutProgram.Deserialize(builder.Bytes(), 0);

    // [TimeTarget 60 s, Time 30 s, TimeTarget 120 s]: the Time step is not on the timeline.
    private static WorkoutProgram MixedProgram() => Parse(new ProgramBuilder()
        .TimeTarget(60, target: 9, min: 8, max: 10)
        .Time(30)
        .TimeTarget(120, target: 12, min: 11, max: 13));

    /// <summary>
    /// Only timed targets count: index 0 covers 0 to 60 seconds and index 2 covers 60 to 180, as
    /// the 30-second step between them takes no time here. At 60.0 the answer is therefore already
    /// index 2. Times past the end stay on the last target, and negative times give the first.
    /// </summary>
    [Theory]
    [InlineData(0.0, 0)]
    [InlineData(59.9, 0)]
    [InlineData(60.0, 2)]
    [InlineData(179.9, 2)]
    [InlineData(180.0, 2)]
    [InlineData(500.0, 2)]
    [InlineData(-10.0, 0)]
    public void The_current_target_follows_the_timed_target_durations_only(double elapsed, int expectedIndex)
    {
        var program = MixedProgram();

        var current = WorkoutProgramUtil.GetCurrentTimeTargetInterval(program, elapsed);

        // The result is the program's own interval object, not a copy, and its index counts all
        // steps of the program.
        Assert.Same(program.GetSubIntervals()[expectedIndex], current);
    }

    [Fact]
    public void An_interval_end_is_exclusive()
    {
        // At exactly 10 seconds the first target is over and the second is current, and likewise
        // at 20 for the third.
        var program = Parse(new ProgramBuilder().TimeTarget(10, 1, 1, 1).TimeTarget(10, 2, 2, 2).TimeTarget(10, 3, 3, 3));

        Assert.Same(program.GetSubIntervals()[1], WorkoutProgramUtil.GetCurrentTimeTargetInterval(program, 10.0));
        Assert.Same(program.GetSubIntervals()[2], WorkoutProgramUtil.GetCurrentTimeTargetInterval(program, 20.0));
    }

    public static TheoryData<ProgramBuilder> ProgramsWithoutTimedTargets => new()
    {
        new ProgramBuilder(),
        new ProgramBuilder().Time(60).Calorie(20).Plain(7),
    };

    [Theory]
    [MemberData(nameof(ProgramsWithoutTimedTargets))]
    public void A_program_without_timed_targets_has_no_current_target(ProgramBuilder builder)
    {
        var program = Parse(builder);

        Assert.Null(WorkoutProgramUtil.GetCurrentTimeTargetInterval(program, 30));
        // A program without timed targets gives an empty list, whereas a null program gives null.
        Assert.Empty(WorkoutProgramUtil.GetTimeTargetIntervals(program)!);
    }

    [Fact]
    public void A_null_program_gives_null_and_forgets_the_cache()
    {
        var program = MixedProgram();
        // Fills the cache, so that the null query below has something to forget.
        WorkoutProgramUtil.GetTimeTargetIntervals(program);

        Assert.Null(WorkoutProgramUtil.GetTimeTargetIntervals(null));
        Assert.Null(WorkoutProgramUtil.GetCurrentTimeTargetInterval(null, 10));

        // With the earlier lines gone, a new info line can only come from building the list again.
        _log.Clear();
        WorkoutProgramUtil.GetTimeTargetIntervals(program);
        Assert.NotEmpty(_log.Messages(LogLevel.Info));
    }

    [Fact]
    public void Building_the_list_logs_every_step_once()
    {
        var program = Parse(new ProgramBuilder().TimeTarget(60, target: 9.5, min: 8.25, max: 10.75).Time(30).Calorie(20).Plain(7));

        var first = WorkoutProgramUtil.GetTimeTargetIntervals(program);
        var second = WorkoutProgramUtil.GetTimeTargetIntervals(program);
        WorkoutProgramUtil.GetCurrentTimeTargetInterval(program, 12);

        // The second query returns the same list instance, and neither it nor the current-target
        // query adds to the log below.
        Assert.Same(first, second);
        // The log covers all steps, though only the timed target enters the list; it is also the
        // only one logged with duration and range.
        Assert.Equal(
        [
            "[WorkoutProgramUtil] Total number of intervals: 4",
            "[WorkoutProgramUtil] Interval type: WorkoutSubIntervalTimeTarget duration: 60 min: 8.25 max: 10.75 target: 9.5",
            "[WorkoutProgramUtil] Interval type: WorkoutSubIntervalTime",
            "[WorkoutProgramUtil] Interval type: WorkoutSubIntervalCalorie",
            "[WorkoutProgramUtil] Interval type: WorkoutSubInterval",
        ], _log.Messages(LogLevel.Info));
    }

    [Fact]
    public void Another_program_object_rebuilds_the_list_even_with_the_same_content()
    {
        // Both programs are parsed from equal bytes, so only their identity differs. A cache keyed
        // on content would hand out intervals of the first program for the second.
        var first = MixedProgram();
        var second = MixedProgram();

        var firstList = WorkoutProgramUtil.GetTimeTargetIntervals(first)!;
        var secondList = WorkoutProgramUtil.GetTimeTargetIntervals(second)!;

        Assert.NotSame(firstList, secondList);
        Assert.Same(second.GetSubIntervals()[0], secondList[0]);
        // One header line per build, so two of them mean two builds.
        Assert.Equal(2, _log.Messages(LogLevel.Info).Count(m => m.StartsWith("[WorkoutProgramUtil] Total number of intervals: ")));
    }

    [Fact]
    public void ClearCache_makes_the_next_query_rebuild()
    {
        var program = MixedProgram();
        var before = WorkoutProgramUtil.GetTimeTargetIntervals(program);

        WorkoutProgramUtil.ClearCache();

        // The program object is unchanged, so only the cleared cache can explain a new list.
        Assert.NotSame(before, WorkoutProgramUtil.GetTimeTargetIntervals(program));
    }
}

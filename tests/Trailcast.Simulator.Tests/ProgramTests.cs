/*
 * Checks the workout program that the console sends to the player, and how the workout then
 * follows it. ProgramSentTo fetches the one Base64 message and Parse turns it into entries, which
 * are compared with WorkoutPlan.Default() or serve as the bands for the streamed burn rate. The
 * last two tests run into the workout and read the target callbacks, which a treadmill sends and a
 * bike does not.
 */
using System.Buffers.Binary;
using Trailcast.Simulator.Tests.Support;
using Trailcast.Simulator.Workout;
using Trailcast.Workout;

namespace Trailcast.Simulator.Tests;

public sealed class ProgramTests
{
    /// <summary>
    /// One 44-byte record in wire order: five 32-bit integers, then three doubles. Target, Min and
    /// Max are burn rates, in the unit of the stream record's BurnRate.
    /// </summary>
    private sealed record ProgramEntry(int Tag, int State, int ProgramInterval, int Resistance, int Duration, double Target, double Min, double Max);

    // Reads the program from its wire form, at the link's offsets.
    private static List<ProgramEntry> Parse(byte[] bytes)
    {
        var count = BinaryPrimitives.ReadInt32LittleEndian(bytes);
        var entries = new List<ProgramEntry>();
        for (var i = 0; i < count; i++)
        {
            // The count fills the first 4 bytes, so record i starts at 4 + 44 x i, the second one
            // at 48. Inside a record the integers end at 20 and the doubles at 20 + 3 x 8 = 44.
            var r = bytes.AsSpan(4 + i * 44);
            entries.Add(new ProgramEntry(
                BinaryPrimitives.ReadInt32LittleEndian(r), BinaryPrimitives.ReadInt32LittleEndian(r[4..]),
                BinaryPrimitives.ReadInt32LittleEndian(r[8..]), BinaryPrimitives.ReadInt32LittleEndian(r[12..]),
                BinaryPrimitives.ReadInt32LittleEndian(r[16..]), BinaryPrimitives.ReadDoubleLittleEndian(r[20..]),
                BinaryPrimitives.ReadDoubleLittleEndian(r[28..]), BinaryPrimitives.ReadDoubleLittleEndian(r[36..])));
        }
        return entries;
    }

    /// <summary>
    /// The program arrives without the workout being started, so callers use this before
    /// StartAndRun. Assert.Single fails if the message is missing and also if it was sent twice.
    /// </summary>
    private static byte[] ProgramSentTo(PlayerSide player)
    {
        player.Run(0.1);
        return Convert.FromBase64String(Assert.Single(player.Messages.PayloadsOf("OnReceiveWorkoutProgram"))!);
    }

    [Theory]
    [InlineData(MachineKind.Treadmill)]
    [InlineData(MachineKind.Bike)]
    public void The_program_is_a_count_then_one_timed_target_record_per_interval(MachineKind machine)
    {
        using var player = new PlayerSide(machine);
        var bytes = ProgramSentTo(player);
        var plan = WorkoutPlan.Default();
        var entries = Parse(bytes);

        // The exact length rules out padding between records and bytes after the last one.
        Assert.Equal(4 + 44 * plan.Intervals.Count, bytes.Length);
        Assert.Equal(plan.Intervals.Count, entries.Count);
        for (var i = 0; i < entries.Count; i++)
        {
            var entry = entries[i];
            Assert.Equal(1, entry.Tag);
            Assert.Equal((int)plan.Intervals[i].State, entry.State);
            // Intervals count from 1 on the wire, but from 0 in the plan's list.
            Assert.Equal(i + 1, entry.ProgramInterval);
            Assert.Equal(plan.Intervals[i].DurationSeconds, entry.Duration);
            Assert.True(entry.Min < entry.Target && entry.Target < entry.Max, $"band of interval {i + 1}");
            // The band reaches 15 % to each side of the target; both sides are compared after
            // rounding to one decimal.
            Assert.Equal(entry.Target * 0.85, entry.Min, 1);
            Assert.Equal(entry.Target * 1.15, entry.Max, 1);
            // A treadmill has no brake, so its level is 0, while a bike's must be a level from 1
            // to 20.
            if (machine == MachineKind.Treadmill)
                Assert.Equal(0, entry.Resistance);
            else
                Assert.InRange(entry.Resistance, 1, 20);
        }
        Assert.Equal((int)IntervalState.WarmUp, entries[0].State);
        Assert.Equal((int)IntervalState.CoolDown, entries[^1].State);
        Assert.Equal(1800, entries.Sum(e => e.Duration));
    }

    [Theory]
    [InlineData(MachineKind.Treadmill)]
    [InlineData(MachineKind.Bike)]
    public void Sprints_aim_higher_than_recoveries_and_the_full_sprint_highest(MachineKind machine)
    {
        using var player = new PlayerSide(machine);
        var entries = Parse(ProgramSentTo(player));
        // Takes the first interval in the given state, so a state that occurs several times is
        // judged by its earliest entry.
        double TargetOf(IntervalState state) => entries.First(e => e.State == (int)state).Target;

        Assert.True(TargetOf(IntervalState.Recover) < TargetOf(IntervalState.SprintLow));
        Assert.True(TargetOf(IntervalState.SprintLow) < TargetOf(IntervalState.SprintMed));
        Assert.True(TargetOf(IntervalState.SprintMed) < TargetOf(IntervalState.Sprint));
    }

    [Theory]
    [InlineData(MachineKind.Treadmill)]
    [InlineData(MachineKind.Bike)]
    public void The_auto_pilot_keeps_the_burn_rate_in_each_interval_band_once_settled(MachineKind machine)
    {
        using var player = new PlayerSide(machine);
        var entries = Parse(ProgramSentTo(player));
        player.StartAndRun();
        // Planned second at which the current entry begins. Run takes a length of time and not a
        // point in it, so the elapsed time is subtracted: an entry of 60 s starting at 120,
        // reached with 115 s elapsed, needs 120 + 60 - 5 - 115 = 60 s more.
        var start = 0;
        foreach (var entry in entries.Take(5))
        {
            // Sample late in the interval, when the machine has followed its set points.
            player.Run(start + entry.Duration - 5 - player.LastRecord().Elapsed);
            var record = player.LastRecord();
            Assert.Equal(entry.State, record.IntervalState);
            // The message carries cadence and resistance because they show which set point was off
            // when the burn rate leaves its band.
            Assert.True(record.BurnRate >= entry.Min && record.BurnRate <= entry.Max, $"{entry} at {record.Elapsed}: {record.BurnRate} rpm {record.Rpm} res {record.Resistance}");
            start += entry.Duration;
        }
    }

    [Fact]
    public void Treadmill_sprints_announce_a_target_and_recoveries_withdraw_it()
    {
        using var player = new PlayerSide(MachineKind.Treadmill);
        player.StartAndRun();
        var plan = WorkoutPlan.Default();
        // One second past the planned start, so that the change of interval has been handled.
        player.Run(plan.StartOf(1) + 1 - player.LastRecord().Elapsed); // into the low sprint
        var speedTargets = player.Callbacks.Named("SetOnSetTargetSpeedCallback").Select(c => (double)c.Arguments[0]!).ToList();
        // One call in all since the start, so the warm-up and the low sprint together produce a
        // single speed target.
        Assert.Single(speedTargets);
        Assert.InRange(speedTargets[0], 7, 12);

        player.Run(plan.StartOf(3) + 1 - player.LastRecord().Elapsed); // through the recovery into the medium sprint
        speedTargets = player.Callbacks.Named("SetOnSetTargetSpeedCallback").Select(c => (double)c.Arguments[0]!).ToList();
        // -1 is what withdraws a target. It is still the latest speed value inside the medium
        // sprint, because that sprint announces an incline instead.
        Assert.Equal(-1, speedTargets[^1]);
        var inclineTarget = Assert.Single(player.Callbacks.Named("SetOnSetTargetInclineCallback"));
        Assert.InRange((double)inclineTarget.Arguments[0]!, 1, 4);
    }

    [Fact]
    public void A_bike_announces_no_targets()
    {
        using var player = new PlayerSide(MachineKind.Bike);
        player.StartAndRun();
        // Runs 700 of the plan's 1800 s, with the same callbacks registered that receive targets
        // on the treadmill.
        player.Run(700);
        Assert.Empty(player.Callbacks.Named("SetOnSetTargetSpeedCallback"));
        Assert.Empty(player.Callbacks.Named("SetOnSetTargetInclineCallback"));
    }
}

/*
 * Checks the stream records that the simulated console sends to the player, first their byte
 * layout and then their contents during a workout. Apart from the layout test, each works through
 * PlayerSide: Run advances the console and steps the engine once, which delivers the messages to a
 * recorder, and LastRecord decodes the newest payload. The console has no thread here and time
 * passes only through Run, so counts and values can be compared exactly.
 */
using Trailcast.TestSupport.Host;
using Trailcast.Simulator.Host;
using Trailcast.Simulator.Machines;
using Trailcast.Simulator.Tests.Support;
using Trailcast.Simulator.Workout;
using Trailcast.Workout;

namespace Trailcast.Simulator.Tests;

public sealed class StreamRecordTests
{
    [Fact]
    public void Every_field_lands_at_its_offset_little_endian()
    {
        // Nearly every field gets a value of its own, so two fields written in each other's place
        // show up as a wrong number.
        var record = new StreamRecord
        {
            ElapsedTimeSeconds = 1.5, RemainingTimeSeconds = 2.5, Distance = 3.5, TotalCalories = 4.5, CaloriesPerMinute = 5.5,
            Speed = 6.5, Incline = 7.5, Rpm = 8.5, PowerInWatts = 9.5, IntervalCalorieSum = 10.5, IntervalMaxCaloriesPerMinute = 11.5,
            UserIndex = 12, HeartRate = 13, ResistanceLevel = 14, NumberOfCompletedIntervals = 15, IntervalRemainingTimeSeconds = 16,
            CurrentIntervalState = IntervalState.SprintMed, TiltDirection = TiltDirection.Right,
            LeftTiltProgressPercentage = 19, RightTiltProgressPercentage = -20,
        };

        var decoded = DecodedRecord.FromBase64(record.ToBase64());

        // Eleven doubles of 8 bytes make 88, nine 32-bit integers make 36, together 124 with no
        // padding.
        Assert.Equal(124, decoded.Bytes.Length);
        double[] doubles = [decoded.Elapsed, decoded.Remaining, decoded.Distance, decoded.TotalCalories, decoded.BurnRate, decoded.Speed,
            decoded.Incline, decoded.Rpm, decoded.Watts, decoded.IntervalCalories, decoded.IntervalMaxBurnRate];
        Assert.Equal([1.5, 2.5, 3.5, 4.5, 5.5, 6.5, 7.5, 8.5, 9.5, 10.5, 11.5], doubles);
        int[] ints = [decoded.UserIndex, decoded.HeartRate, decoded.Resistance, decoded.CompletedIntervals, decoded.IntervalRemaining,
            decoded.IntervalState, decoded.Tilt, decoded.LeftTilt, decoded.RightTilt];
        // The two enums travel as plain integers: SprintMed as 5 and Right as 2.
        Assert.Equal([12, 13, 14, 15, 16, 5, 2, 19, -20], ints);
        // Little-endian: the low byte of the heart rate comes first.
        Assert.Equal(13, decoded.Bytes[92]);
        // The right tilt is the last integer. -20 is 0xFFFFFFEC, whose high byte, 0xFF, comes last
        // in little-endian order.
        Assert.Equal(0xFF, decoded.Bytes[123]);
    }

    [Fact]
    public void Records_come_ten_a_second_once_the_player_has_announced_itself()
    {
        using var player = new PlayerSide(announce: false);
        player.Run(2);
        Assert.Empty(player.Messages.PayloadsOf("OnReceiveStreamData"));

        // The announcement names the scene object that is to receive the messages; until then the
        // console has nobody to send to.
        player.Bridge.Call("onTrailcastLoaded", PlayerSide.ReceiverName);
        player.Run(1);
        Assert.Equal(10, player.Messages.PayloadsOf("OnReceiveStreamData").Count());
        // Each quarter second holds two and a half record intervals. Only if the half left over is
        // carried into the next run do the 1.5 s give 15 records; dropping it would give 14.
        player.Run(0.25);
        player.Run(0.25);
        Assert.Equal(15, player.Messages.PayloadsOf("OnReceiveStreamData").Count());
    }

    [Fact]
    public void A_treadmill_record_carries_belt_values_and_the_interval()
    {
        using var player = new PlayerSide(MachineKind.Treadmill);
        player.StartAndRun();
        player.Run(60);

        var record = player.LastRecord();
        var plan = WorkoutPlan.Default();
        // StartAndRun has already passed the three-second countdown, which does not count as
        // elapsed workout time.
        Assert.Equal(60, record.Elapsed, 6);
        Assert.Equal(plan.TotalSeconds - 60, record.Remaining, 6);
        Assert.Equal((int)IntervalState.WarmUp, record.IntervalState);
        Assert.Equal(0, record.CompletedIntervals);
        Assert.Equal(plan.Intervals[0].DurationSeconds - 60, record.IntervalRemaining);
        Assert.InRange(record.Speed, 5, 7);
        Assert.InRange(record.Incline, 1, 2);
        Assert.Equal(0, record.Rpm);
        Assert.Equal(0, record.Resistance);
        Assert.True(record.Watts > 0 && record.BurnRate > 0 && record.TotalCalories > 0);
        Assert.InRange(record.HeartRate, 70, 185);
        Assert.Equal((int)TiltDirection.Center, record.Tilt);
        Assert.True(record.IntervalMaxBurnRate >= record.BurnRate);
        // The workout is still in its first interval, so the interval's calories are all the
        // calories so far.
        Assert.Equal(record.TotalCalories, record.IntervalCalories, 6);
    }

    [Fact]
    public void A_bike_record_carries_cadence_resistance_and_the_speed_a_revolution_is_worth()
    {
        using var player = new PlayerSide(MachineKind.Bike);
        player.StartAndRun();
        player.Run(30);

        var record = player.LastRecord();
        Assert.InRange(record.Rpm, 60, 80);
        // Revolutions a minute times 5.43 m, over 60, is metres a second, and 3.6 turns that into
        // km/h: 70 rpm gives about 22.8 km/h.
        Assert.Equal(record.Rpm * 5.43 / 60 * 3.6, record.Speed, 6);
        // After 30 s the default plan is still in its first interval, so that interval's intensity
        // sets the expected level.
        Assert.Equal(new BikeModel(75).ProgramResistance(WorkoutPlan.Default().Intervals[0].Intensity), record.Resistance);
        Assert.Equal(BikeModel.PowerFor(record.Rpm, record.Resistance), record.Watts, 6);
        Assert.Equal(0, record.Incline);
    }

    [Fact]
    public void Imperial_records_carry_miles_and_mph()
    {
        using var metric = new PlayerSide(usesMetricSystem: true);
        using var imperial = new PlayerSide(usesMetricSystem: false);
        // Making the second side cleared the interop registries, so each side works through the
        // bridge object it fetched in its own constructor.
        foreach (var player in new[] { metric, imperial })
        {
            player.StartAndRun();
            player.Run(45);
        }
        // Both consoles ran the same deterministic workout; only the units differ.
        Assert.Equal(metric.LastRecord().Speed / 1.609344, imperial.LastRecord().Speed, 9);
        Assert.Equal(metric.LastRecord().Distance / 1.609344, imperial.LastRecord().Distance, 9);
        // The burn rate has no distance in it and must come through unconverted.
        Assert.Equal(metric.LastRecord().BurnRate, imperial.LastRecord().BurnRate, 9);
    }

    [Fact]
    public void Switching_units_on_the_console_tells_the_player_and_changes_the_records()
    {
        using var player = new PlayerSide(usesMetricSystem: true);
        player.StartAndRun();
        player.Run(20);
        var kmh = player.LastRecord().Speed;

        player.Simulator.SetUsesMetricSystem(false);
        // A tenth of a second is one record interval, enough for a record in the new unit to
        // arrive.
        player.Run(0.1);

        // Exactly one call, carrying false: the player hears of the switch once.
        Assert.Equal([false], player.Callbacks.Named("SetOnSetUsesMetricSystemCallback").Select(c => (bool)c.Arguments[0]!));
        // This record is one tick later than the speed it is compared with, hence the single
        // decimal.
        Assert.Equal(kmh / 1.609344, player.LastRecord().Speed, 1);
    }

    [Fact]
    public void The_bike_rider_leans_now_and_then_to_full_progress_and_back()
    {
        using var player = new PlayerSide(MachineKind.Bike);
        player.StartAndRun();
        var records = new List<DecodedRecord>();
        // 900 runs of 0.1 s cover 90 seconds at one record a run, so no record of a lean is
        // skipped.
        for (var i = 0; i < 900; i++)
        {
            player.Run(0.1);
            records.Add(player.LastRecord());
        }

        var lefts = records.Where(r => r.Tilt == (int)TiltDirection.Left).ToList();
        var rights = records.Where(r => r.Tilt == (int)TiltDirection.Right).ToList();
        Assert.NotEmpty(lefts);
        Assert.NotEmpty(rights);
        Assert.Contains(lefts, r => r.LeftTilt == 100 && r.RightTilt == 0);
        Assert.Contains(rights, r => r.RightTilt == 100 && r.LeftTilt == 0);
        Assert.All(records.Where(r => r.Tilt == (int)TiltDirection.Center), r => Assert.Equal((0, 0), (r.LeftTilt, r.RightTilt)));
        // Leaning has to stay the exception: more than 450 of the 900 records are upright.
        Assert.True(records.Count(r => r.Tilt == (int)TiltDirection.Center) > records.Count / 2);
    }
}

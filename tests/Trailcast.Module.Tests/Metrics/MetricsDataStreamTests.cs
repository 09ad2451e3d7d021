/*
 * Checks how the metrics data stream carries console records into the metric variables, the burn
 * rate band and the sampled history. A test sends a record or sets a program on the console link,
 * steps the engine and reads the variables, which change when a frame runs. Starting the stream
 * resets its outputs and reads the tach type from the launch intent, so a test that prepares
 * either must do so before Start. The scene, with its log and its fixed frame time, is shared by
 * the helpers and disposed after the test.
 */
using Trailcast.Module.Tests.Support;
using Trailcast.Platform.Interop;
using Trailcast.Platform.Logging;
using Trailcast.TestSupport.Host;
using Trailcast.Workout;
using Trailcast.TestSupport;

namespace Trailcast.Module.Tests.Metrics;

public sealed class MetricsDataStreamTests : IDisposable
{
    private readonly WorkoutCoreRig _scene;

    public MetricsDataStreamTests()
    {
        // A frame of 1/8 s is exact in binary, so the sampling thresholds below are not blurred by rounding.
        _scene = new WorkoutCoreRig(frameSeconds: 0.125);
        // Installed without extras before a stream starts, because the tach type is read from the
        // intent at the start.
        FakeLaunchIntent.Install();
    }

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// For tests that need nothing set up before the start; the others build the MetricsStreamRig
    /// themselves and call Start later.
    /// </summary>
    private MetricsStreamRig Rig() => new MetricsStreamRig(_scene).Start();

    /// <summary>
    /// Runs from 0 to 60 s with a target, from 60 to 90 s without one and from 90 to 210 s with the
    /// second target.
    /// </summary>
    private static WorkoutProgram MixedProgram() => WorkoutProgram.Deserialize(new ProgramBuilder()
        .TimeTarget(60, target: 9.5, min: 8.25, max: 10.75)
        .Time(30)
        .TimeTarget(120, target: 12, min: 11, max: 13)
        .Bytes(), 0);

    /// <summary>
    /// Picks out the stream's own lines, so that other information in the log does not upset the
    /// counts.
    /// </summary>
    private IEnumerable<string> BandLines() =>
        _scene.Log.Messages(LogLevel.Info).Where(m => m.StartsWith("[MetricsDataStream]"));

    [Fact]
    public void Each_value_is_copied_and_converted_into_its_asset()
    {
        var rig = Rig();
        // The two targets are set on the console link and not in the record.
        rig.Kinet!.TargetSpeed = 10.5;
        rig.Kinet.TargetIncline = 2;
        rig.Send(new StreamRecordBuilder()
            .ElapsedTime(125.5).Double(8, 1674.5).Double(16, 3.25).TotalCalories(88.9).CaloriesPerMinute(9.99)
            .Speed(12).Double(48, 4.5).Rpm(80.5).Power(150.5)
            .HeartRate(133).Resistance(7).Int(104, 42).Int(108, 1).Int(112, 2).Int(116, 25).Int(120, 75));

        _scene.Engine.Step();

        // Calories and burn rate lose their fraction (88.9 to 88, 9.99 to 9), while watts are
        // rounded (150.5 to 151).
        Assert.Equal((88, 9, 133, 4.5, 2.0, 7, 151),
            (rig.TotalCalories.Value, rig.BurnRate.Value, rig.HeartRate.Value, rig.Incline.Value, rig.TargetIncline.Value,
                rig.Resistance.Value, rig.Watts.Value));
        // Cadence and Rpm both take the record's 80.5, and the pace is 3600 / 12 = 300 seconds.
        Assert.Equal((125.5, 1674.5, 42.0, 80.5, 80.5, 3.25, 12.0, 10.5, 300.0),
            (rig.TotalTime.Value, rig.TimeRemaining.Value, rig.ZoneTimer.Value, rig.Cadence.Value, rig.Rpm.Value,
                rig.Distance.Value, rig.Speed.Value, rig.TargetSpeed.Value, rig.Pace.Value));
        // The tilt shares arrive as the whole percentages 25 and 75 and are published as
        // fractions.
        Assert.Equal((TiltDirection.Right, 0.25f, 0.75f, IntervalState.Recover),
            (rig.Tilt.Value, rig.LeftTilt.Value, rig.RightTilt.Value, rig.IntervalState.Value));
    }

    /// <summary>
    /// Pace is 3600 divided by the speed. A speed of double.Epsilon would make that infinite, so it
    /// counts as standing and gives 0, as a negative speed does.
    /// </summary>
    [Theory]
    [InlineData(0.0, 0.0)]
    [InlineData(12.0, 300.0)]
    [InlineData(-12.0, 0.0)]
    [InlineData(double.Epsilon, 0.0)]
    [InlineData(-double.Epsilon, 0.0)]
    public void Pace_is_seconds_per_unit_distance_and_zero_when_standing(double speed, double pace)
    {
        var rig = Rig();
        rig.Send(new StreamRecordBuilder().Speed(speed));

        _scene.Engine.Step();

        Assert.Equal(pace, rig.Pace.Value);
    }

    /// <summary>
    /// The default .NET rounding goes to the even number and would turn 150.5 into 150 and 2.5 into
    /// 2, so these two cases tell the modes apart. Negative power is published as 0.
    /// </summary>
    [Theory]
    [InlineData(150.5, 151)]
    [InlineData(149.49, 149)]
    [InlineData(2.5, 3)]
    [InlineData(-2.5, 0)]
    [InlineData(0.49, 0)]
    public void Watts_are_rounded_with_halves_away_from_zero(double power, int watts)
    {
        var rig = Rig();
        rig.Send(new StreamRecordBuilder().Power(power));

        _scene.Engine.Step();

        Assert.Equal(watts, rig.Watts.Value);
    }

    /// <summary>
    /// Truncation alone would turn -1.5 into -1; the expected 0 shows that negative values are also
    /// held at zero.
    /// </summary>
    [Theory]
    [InlineData(9.99, 9)]
    [InlineData(-1.5, 0)]
    [InlineData(0.2, 0)]
    public void Burn_rate_and_calories_are_truncated_toward_zero(double value, int published)
    {
        var rig = Rig();
        rig.Send(new StreamRecordBuilder().CaloriesPerMinute(value).TotalCalories(value));

        _scene.Engine.Step();

        Assert.Equal((published, published), (rig.BurnRate.Value, rig.TotalCalories.Value));
    }

    [Fact]
    public void The_first_frame_resets_every_output_and_clears_the_history()
    {
        // Without a console link no record can write over the outputs, so what is read after Start
        // is the reset itself. The values set beforehand all differ from the reset ones.
        var rig = new MetricsStreamRig(_scene, withKinet: false);
        rig.TargetSpeed.Value = 7;
        rig.TargetIncline.Value = 3;
        rig.Watts.Value = 5;
        rig.Pace.Value = 200;
        rig.Tilt.Value = TiltDirection.Left;
        rig.IntervalState.Value = IntervalState.Active;
        rig.Band.Value = new BurnRateTargetRange(4, 6);
        rig.History.Add(new StreamData(1, 1));

        rig.Start();

        Assert.Equal((-1.0, -1.0, 0, 0.0, TiltDirection.Center, IntervalState.CoolDown, BurnRateTargetRange.negativeOne),
            (rig.TargetSpeed.Value, rig.TargetIncline.Value, rig.Watts.Value, rig.Pace.Value, rig.Tilt.Value,
                rig.IntervalState.Value, rig.Band.Value));
        Assert.Empty(rig.History.GetHistoryValues());
        Assert.Null(rig.History.LatestValue);
    }

    [Fact]
    public void Without_a_console_link_frames_write_nothing()
    {
        var rig = new MetricsStreamRig(_scene, withKinet: false).Start();
        // Set after Start, because the start would reset them.
        rig.Speed.Value = 9;
        rig.Band.Value = new BurnRateTargetRange(1, 2);

        _scene.Engine.Step(5);

        Assert.Equal(9, rig.Speed.Value);
        Assert.Equal(new BurnRateTargetRange(1, 2), rig.Band.Value);
    }

    [Fact]
    public void Without_a_program_there_is_no_band()
    {
        var rig = Rig();
        rig.Send(new StreamRecordBuilder().ElapsedTime(30));

        _scene.Engine.Step(3);

        Assert.Equal(BurnRateTargetRange.negativeOne, rig.Band.Value);
        Assert.Empty(BandLines());
    }

    [Fact]
    public void A_program_without_timed_targets_gives_no_band()
    {
        var rig = Rig();
        // The timed interval has no target and the other one is not timed, so neither supplies a
        // band.
        rig.Kinet!.Program = WorkoutProgram.Deserialize(new ProgramBuilder().Time(60).Calorie(10).Bytes(), 0);

        _scene.Engine.Step(3);

        Assert.Equal(BurnRateTargetRange.negativeOne, rig.Band.Value);
        Assert.Empty(BandLines());
    }

    [Fact]
    public void Entering_a_target_interval_changes_the_band_and_logs_once()
    {
        var rig = Rig();
        rig.Kinet!.Program = MixedProgram();

        rig.Send(new StreamRecordBuilder().ElapsedTime(10));
        _scene.Engine.Step(3);
        Assert.Equal(new BurnRateTargetRange(8.25f, 10.75f), rig.Band.Value);
        Assert.Equal(["[MetricsDataStream] New interval with burn rate target range: 8.25, 10.75 target: 9.5 at elapsed time: 10"], BandLines());

        // Still inside the first interval, so six frames with the same target have logged one
        // line.
        rig.Send(new StreamRecordBuilder().ElapsedTime(59.5));
        _scene.Engine.Step(3);
        Assert.Single(BandLines());

        // At exactly 60 the first interval is over. The interval from 60 to 90 s has no target,
        // and the band already shows the next one, 11 to 13.
        rig.Send(new StreamRecordBuilder().ElapsedTime(60));
        _scene.Engine.Step(3);
        Assert.Equal(new BurnRateTargetRange(11f, 13f), rig.Band.Value);
        Assert.Equal("[MetricsDataStream] New interval with burn rate target range: 11, 13 target: 12 at elapsed time: 60", BandLines().Last());

        // Beyond the program's end at 210 s the last band stays, and no further line is logged.
        rig.Send(new StreamRecordBuilder().ElapsedTime(500));
        _scene.Engine.Step(3);
        Assert.Equal(new BurnRateTargetRange(11f, 13f), rig.Band.Value);
        Assert.Equal(2, BandLines().Count());
    }

    [Fact]
    public void The_band_is_written_every_frame_and_goes_when_the_program_does()
    {
        var rig = Rig();
        rig.Kinet!.Program = MixedProgram();
        _scene.Engine.Step();

        // Overwrites the band from outside; the next frame must restore it although the interval
        // has not changed.
        rig.Band.Value = new BurnRateTargetRange(0, 0);
        _scene.Engine.Step();
        Assert.Equal(new BurnRateTargetRange(8.25f, 10.75f), rig.Band.Value);

        rig.Kinet.Program = null;
        _scene.Engine.Step();
        Assert.Equal(BurnRateTargetRange.negativeOne, rig.Band.Value);
        // Neither restoring the band nor losing the program logs a line; the single one is from
        // entering the first interval.
        Assert.Single(BandLines());
    }

    [Fact]
    public void Before_any_stream_message_the_history_stays_empty()
    {
        var rig = Rig();

        // 200 frames are 25 s, far more than the sample interval, so it is the missing message
        // that holds sampling back.
        _scene.Engine.Step(200);

        Assert.Empty(rig.History.GetHistoryValues());
    }

    [Fact]
    public void The_history_samples_at_once_then_after_more_than_the_interval_has_gathered()
    {
        var rig = Rig();
        rig.Send(new StreamRecordBuilder().ElapsedTime(1).CaloriesPerMinute(7.5));

        _scene.Engine.Step();
        var first = Assert.Single(rig.History.GetHistoryValues());
        // A history point has the elapsed time as X and the burn rate as Y, with its fraction
        // kept, unlike the published burn rate.
        Assert.Equal((1f, 7.5f), (first.X, first.Y));

        // After a sample the accumulator restarts at 0 and grows by 1/8 s a frame, the sampling frame
        // adding nothing: 0.5 s is reached after four more frames but a sample needs more than that.
        rig.Send(new StreamRecordBuilder().ElapsedTime(2).CaloriesPerMinute(8));
        _scene.Engine.Step(5);
        Assert.Single(rig.History.GetHistoryValues());
        _scene.Engine.Step();
        Assert.Equal(2, rig.History.GetHistoryValues().Count);
        Assert.Equal((2f, 8f), (rig.History.LatestValue!.elapsedTime, rig.History.LatestValue.burnRate));

        // The stream has stopped, but sampling goes on and repeats the last values.
        _scene.Engine.Step(6);
        Assert.Equal(3, rig.History.GetHistoryValues().Count);
        Assert.Equal((2f, 8f), (rig.History.LatestValue!.elapsedTime, rig.History.LatestValue.burnRate));
    }

    [Fact]
    public void A_design_time_sample_interval_is_honoured()
    {
        var rig = new MetricsStreamRig(_scene);
        rig.Stream._streamDataSampleInterval = 0.25f;
        rig.Start();
        rig.Send(new StreamRecordBuilder());

        // With 0.25 s a sample falls due every fourth frame: two frames reach the interval, a
        // third exceeds it and the fourth takes the sample. Frames 1, 5, 9 and 13 give the four
        // values.
        _scene.Engine.Step(1 + 4 * 3);

        Assert.Equal(4, rig.History.GetHistoryValues().Count);
    }

    /// <summary>
    /// A missing extra gives the same type as 2. The numbers are the extra's own coding, in which 1
    /// is Beginner and 2 is Intermediate.
    /// </summary>
    [Theory]
    [InlineData(null, BurnRateTachType.Intermediate)]
    [InlineData("burn_rate_scale_range_type=0", BurnRateTachType.Expert)]
    [InlineData("burn_rate_scale_range_type=1", BurnRateTachType.Beginner)]
    [InlineData("burn_rate_scale_range_type=2", BurnRateTachType.Intermediate)]
    public void The_tach_type_comes_from_the_launch_intent(string? extra, BurnRateTachType expected)
    {
        FakeLaunchIntent.Install(extra is null ? [] : [extra]);
        var rig = new MetricsStreamRig(_scene);
        // Starts from a type other than the expected one, so that a stream that writes nothing
        // fails the test.
        rig.TachType.Value = expected == BurnRateTachType.Expert ? BurnRateTachType.Beginner : BurnRateTachType.Expert;

        rig.Start();

        Assert.Equal(expected, rig.TachType.Value);
    }

    [Fact]
    public void A_failing_intent_read_leaves_the_tach_type_and_no_handle_open()
    {
        // Takes away the fake installed by the constructor, so the Java class lookup fails. The
        // failure must be logged, leave the type as it was and release the handles opened on the
        // way.
        FakeLaunchIntent.Uninstall();
        var rig = new MetricsStreamRig(_scene, withKinet: false);
        rig.TachType.Value = BurnRateTachType.Beginner;

        rig.Start();

        Assert.Equal(BurnRateTachType.Beginner, rig.TachType.Value);
        Assert.Equal(_scene.HandlesAtStart, JavaRuntime.OpenHandles);
        Assert.Contains(_scene.Log.Messages(LogLevel.Error), m => m.Contains("ClassNotFoundException"));
    }

    [Fact]
    public void Steady_frames_allocate_nothing()
    {
        var rig = Rig();
        rig.Kinet!.Program = MixedProgram();
        rig.Send(new StreamRecordBuilder().ElapsedTime(10).Speed(12).Power(150));
        rig.History.Clear();
        // Sampling adds one history entry every few frames by design; a very long interval keeps
        // this measurement to the per-frame work.
        rig.Stream._streamDataSampleInterval = float.MaxValue;
        // Lets one-time work, such as logging the new interval, happen before the measurement
        // begins.
        _scene.Engine.Step(10);

        var allocated = SteadyFrames.AllocatedBy(_scene.Engine, 100);

        Assert.Equal(0, allocated);
    }
}

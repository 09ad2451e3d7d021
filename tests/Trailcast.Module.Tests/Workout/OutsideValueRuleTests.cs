/*
 * Checks the rule for numbers that come in from stream records and from host targets: a value that
 * is not finite leaves the last good one in place, and a finite value out of range is moved to the
 * nearest bound. The constructor starts a connection on a running console, and Send passes it
 * encoded records. Tests send a good record or target first, so that there is a known value to
 * fall back on, then a bad one, and read the connection's properties or the warnings in the log.
 */
using Trailcast.Module.Tests.Support;
using Trailcast.Platform.Logging;
using Trailcast.TestSupport.Host;
using Trailcast.Workout;

namespace Trailcast.Module.Tests.Workout;

/// <summary>Numbers from the console and the host that make no sense: kept out, clamped, logged once.</summary>
public sealed class OutsideValueRuleTests : IDisposable
{
    private readonly WorkoutCoreRig _scene = new();
    private readonly KinetConnection _kinet;

    public OutsideValueRuleTests()
    {
        FakeLaunchIntent.Install();
        _scene.Console(state: WorkoutState.Running);
        _kinet = _scene.StartKinet();
    }

    public void Dispose() => _scene.Dispose();

    private void Send(StreamRecordBuilder record) => _kinet.OnReceiveStreamData(record.ToBase64());

    /// <summary>
    /// Builds a new record on each call, so a test can overwrite one field without touching the
    /// baseline of later records.
    /// </summary>
    private static StreamRecordBuilder Good() =>
        new StreamRecordBuilder().ElapsedTime(600).Distance(2.5).Speed(12).Rpm(80).Power(150).Incline(3).HeartRate(130).Resistance(8);

    /// <summary>
    /// The two outcomes can be told apart by the last column: NaN and the infinities give back the
    /// baseline, such as speed 12 or time 600, while finite values land on a bound, such as 1e308
    /// on 100 for speed and on 360,000 seconds, which is 100 hours, for time.
    /// </summary>
    public static TheoryData<string, double, double> Bad => new()
    {
        // Field, value sent after a good record, value kept.
        { "speed", double.NaN, 12 },
        { "speed", double.PositiveInfinity, 12 },
        { "speed", -4, 0 },
        { "speed", 1e308, 100 },
        { "rpm", double.PositiveInfinity, 80 },
        { "rpm", double.NegativeInfinity, 80 },
        { "time", 1e308, 360_000 },
        { "time", -2800, 0 },
        { "time", double.NaN, 600 },
        { "distance", -1, 0 },
        { "power", 1e300, 5_000 },
        { "incline", -1e9, -50 },
    };

    [Theory]
    [MemberData(nameof(Bad))]
    public void A_value_that_makes_no_sense_keeps_the_last_good_one_or_is_clamped(string field, double value, double kept)
    {
        Send(Good());

        // The second record is good apart from the one field, and the last arm stands for incline
        // in both switches. A new field name in the data needs an arm in each, or it would
        // silently test incline.
        Send(field switch
        {
            "speed" => Good().Speed(value),
            "rpm" => Good().Rpm(value),
            "time" => Good().ElapsedTime(value),
            "distance" => Good().Distance(value),
            "power" => Good().Power(value),
            _ => Good().Incline(value),
        });

        var actual = field switch
        {
            "speed" => _kinet.Speed,
            "rpm" => _kinet.RPM,
            "time" => _kinet.ElapsedTimeSeconds,
            "distance" => _kinet.Distance,
            "power" => _kinet.PowerInWatts,
            _ => _kinet.Incline,
        };
        Assert.Equal(kept, actual);
        // One bad field must not cost the rest of its record, so speed still has to read 12.
        if (field != "speed")
            Assert.Equal(12, _kinet.Speed);
    }

    /// <summary>
    /// One number goes into heart rate, resistance and both tilt sides, but the upper bounds
    /// differ: 100,000 becomes 250 for heart rate and 100 for the others, while -7 becomes 0 for
    /// all of them.
    /// </summary>
    [Theory]
    [InlineData(-7, 0)]
    [InlineData(100_000, 250)]
    public void Integers_are_clamped_too(int heartRate, int kept)
    {
        Send(Good().HeartRate(heartRate).Resistance(heartRate).Tilt(1, heartRate, heartRate));

        Assert.Equal(kept, _kinet.HeartRate);
        Assert.Equal(Math.Clamp(heartRate, 0, 100), _kinet.ResistanceLevel);
        Assert.Equal((Math.Clamp(heartRate, 0, 100), Math.Clamp(heartRate, 0, 100)), (_kinet.LeftTiltProgressPercentage, _kinet.RightTiltProgressPercentage));
    }

    [Fact]
    public void Each_kind_of_fault_is_logged_once_not_once_a_record()
    {
        Send(Good());
        for (var record = 0; record < 600; record++)
            Send(Good().Speed(double.NaN).Rpm(double.PositiveInfinity));
        for (var record = 0; record < 600; record++)
            Send(Good().Speed(-3));

        var lines = _scene.Log.Messages(LogLevel.Warning).ToList();
        // The 1,200 bad records leave three warnings. Speed has two of them, because not being a
        // number and being out of range are separate kinds of fault, each logged on its first
        // occurrence.
        Assert.Equal(3, lines.Count);
        // The value in brackets is the one in use afterwards: 12 and 80 from the good record, and
        // 0 for the clamped speed below.
        Assert.Contains(lines, l => l.StartsWith("[KinetConnection] stream record: Speed NaN is not a number; the last good value is kept (12)"));
        Assert.Contains(lines, l => l.StartsWith("[KinetConnection] stream record: RPM Infinity is not a number; the last good value is kept (80)"));
        Assert.Contains(lines, l => l.StartsWith("[KinetConnection] stream record: Speed -3 is outside 0..100; it is clamped (0)"));
        Assert.Empty(_scene.Log.Messages(LogLevel.Error));
    }

    /// <summary>
    /// Targets have bounds of their own: a target speed may go down to -1, so -40 becomes -1 and
    /// not 0 as a measured speed would. An incline of -1 is within range and passes unchanged.
    /// </summary>
    public static TheoryData<string, double, double, double> HostTargets => new()
    {
        // Target, last good value, value from the host, value kept.
        { "speed", 8, 1e308, 100 },
        { "speed", 8, double.NaN, 8 },
        { "speed", 8, double.NegativeInfinity, 8 },
        { "speed", 8, -40, -1 },
        { "incline", 4, 1e308, 50 },
        { "incline", 4, double.NaN, 4 },
        { "incline", 4, -1, -1 },
    };

    [Theory]
    [MemberData(nameof(HostTargets))]
    public void A_target_from_the_host_follows_the_same_rule(string target, double good, double sent, double kept)
    {
        // The good value goes in through the same setter as the bad one, which makes it the last
        // good value that a NaN or an infinity falls back to.
        Action<double> set = target == "speed" ? v => _kinet.TargetSpeed = v : v => _kinet.TargetIncline = v;
        set(good);

        set(sent);

        Assert.Equal(kept, target == "speed" ? _kinet.TargetSpeed : _kinet.TargetIncline);
    }
}

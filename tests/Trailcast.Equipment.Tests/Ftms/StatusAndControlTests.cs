/*
 * Pins the bytes exchanged with a fitness machine beyond its measurements: status, training
 * status, control requests and their responses, features and target ranges. Decoders are given hex
 * text through Hex.Bytes and return either a Value or a Refusal; encoders are compared as hex
 * through Hex.Of. The last tests leave the bytes behind and check how a target is fitted to a
 * range and how the capabilities read in the log.
 */
using Trailcast.Equipment.Ftms;

namespace Trailcast.Equipment.Tests.Ftms;

public class StatusAndControlTests
{
    /// <summary>
    /// Two-byte targets come low byte first: E8 03 is 1000 hundredths, so 10.0 km/h, and F1 FF is
    /// -15 tenths, so -1.5 %. Resistance is one byte in tenths: 64 is 100, so 10.0. Code 02 needs
    /// its second byte to tell stop (01) from pause (02), and a code with no kind of its own comes
    /// out as Other.
    /// </summary>
    [Theory]
    [InlineData("04", MachineStatusKind.StartedOrResumedByUser, null)]
    [InlineData("02 02", MachineStatusKind.PausedByUser, null)]
    [InlineData("02 01", MachineStatusKind.StoppedByUser, null)]
    [InlineData("03", MachineStatusKind.StoppedBySafetyKey, null)]
    [InlineData("01", MachineStatusKind.Reset, null)]
    [InlineData("05 E8 03", MachineStatusKind.TargetSpeedChanged, 10.0)]
    [InlineData("06 F1 FF", MachineStatusKind.TargetInclineChanged, -1.5)]
    [InlineData("07 64", MachineStatusKind.TargetResistanceChanged, 10.0)]
    [InlineData("FF", MachineStatusKind.ControlPermissionLost, null)]
    [InlineData("14 01", MachineStatusKind.Other, null)]
    public void Machine_status_tells_its_kind_and_new_target(string hex, MachineStatusKind kind, double? target)
    {
        var status = MachineStatus.Decode(Hex.Bytes(hex)).Value;

        Assert.NotNull(status);
        Assert.Equal(kind, status.Kind);
        Assert.Equal(target, status.Target);
    }

    /// <summary>
    /// In turn: no code, no parameter, a parameter that is neither stop nor pause, and one byte of
    /// a two-byte inclination.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("02")]
    [InlineData("02 07")]
    [InlineData("06 19")]
    public void A_status_without_its_parameter_is_refused(string hex) =>
        Assert.NotNull(MachineStatus.Decode(Hex.Bytes(hex)).Refusal);

    /// <summary>
    /// The first byte holds flags and the second the status code. Flag 01 announces the text that
    /// follows; without it the text is null, not empty.
    /// </summary>
    [Theory]
    [InlineData("00 01", TrainingStatus.Idle, null, false)]
    [InlineData("01 0D 51 75 69 63 6B", 0x0D, "Quick", true)]
    [InlineData("00 0F", TrainingStatus.PostWorkout, null, false)]
    public void Training_status_reads_its_code_and_text(string hex, int code, string? text, bool inWorkout)
    {
        var status = TrainingStatus.Decode(Hex.Bytes(hex)).Value;

        Assert.NotNull(status);
        Assert.Equal((code, text, inWorkout), (status.Code, status.Text, status.InWorkout));
    }

    /// <summary>
    /// Speed is sent in hundredths and inclination in tenths, low byte first: 2.5 % is 25, so 19
    /// 00. Resistance 4.5 is 45 in a single byte, 2D. The simulated grade is in hundredths, so 4 %
    /// is 400, sent as 90 01, and -2 % is -200, sent as 38 FF.
    /// </summary>
    public static TheoryData<string, byte[]> Requests => new()
    {
        { "00", ControlPoint.RequestControl() },
        { "07", ControlPoint.StartOrResume() },
        { "08 01", ControlPoint.Stop() },
        { "08 02", ControlPoint.Pause() },
        { "02 E8 03", ControlPoint.SetTargetSpeed(10.0) },
        { "03 19 00", ControlPoint.SetTargetInclination(2.5) },
        { "03 F1 FF", ControlPoint.SetTargetInclination(-1.5) },
        { "04 2D", ControlPoint.SetTargetResistance(4.5) },
        // Grade 4 %, no wind, rolling 0.004, drag 0.51 kg/m.
        { "11 00 00 90 01 28 33", ControlPoint.SetIndoorBikeSimulation(4.0) },
        { "11 00 00 38 FF 28 33", ControlPoint.SetIndoorBikeSimulation(-2.0) },
    };

    [Theory]
    [MemberData(nameof(Requests))]
    public void Control_point_requests_are_written_as_the_machine_reads_them(string hex, byte[] request) =>
        Assert.Equal(hex, Hex.Of(request));

    /// <summary>
    /// A response is 80, the op code it answers, then the result. The last two cases lack the
    /// result or start with another byte; both outputs are then zero.
    /// </summary>
    [Theory]
    [InlineData("80 07 01", true, 0x07, ControlResult.Success)]
    [InlineData("80 03 02", true, 0x03, ControlResult.NotSupported)]
    [InlineData("80 03 03", true, 0x03, ControlResult.InvalidParameter)]
    [InlineData("80 08 04", true, 0x08, ControlResult.OperationFailed)]
    [InlineData("80 07 05", true, 0x07, ControlResult.ControlNotPermitted)]
    [InlineData("80 07", false, 0, (ControlResult)0)]
    [InlineData("81 07 01", false, 0, (ControlResult)0)]
    public void Control_point_responses_name_the_request_and_its_result(string hex, bool isResponse, int opCode, ControlResult result)
    {
        var read = ControlPoint.TryReadResponse(Hex.Bytes(hex), out var answered, out var code);

        Assert.Equal((isResponse, (byte)opCode, result), (read, answered, code));
    }

    [Fact]
    public void Features_tell_which_targets_the_machine_takes()
    {
        // Measures: cadence, distance, inclination, expended energy, heart rate, elapsed time, power;
        // targets: speed, inclination and the bike simulation.
        var features = MachineFeatures.Decode(Hex.Bytes("0E 56 00 00 03 20 00 00")).Value!;

        // The second four bytes make 0x2003, with bits 0, 1 and 13 set for speed, inclination and
        // simulation; bit 2, resistance, is clear. Heart rate is bit 10 of the first four, 0x560E.
        Assert.Equal((true, true, false, true, true), (features.TakesSpeedTarget, features.TakesInclinationTarget,
            features.TakesResistanceTarget, features.TakesIndoorBikeSimulation, features.MeasuresHeartRate));
        // Six bytes cut the targets short of their four, and the whole record is refused rather
        // than read in part.
        Assert.NotNull(MachineFeatures.Decode(Hex.Bytes("0E 56 00 00 03 20")).Refusal);
    }

    /// <summary>
    /// Each range is minimum, maximum and step, two bytes apiece. Speed counts in hundredths,
    /// inclination and resistance in tenths, power in whole watts: D0 07 is 2000, so 20 km/h, and
    /// EC FF is -20, so -2 %.
    /// </summary>
    [Theory]
    [InlineData("64 00 D0 07 0A 00", "speed", 1.0, 20.0, 0.1)]
    [InlineData("EC FF 96 00 05 00", "inclination", -2.0, 15.0, 0.5)]
    [InlineData("0A 00 C8 00 0A 00", "resistance", 1.0, 20.0, 1.0)]
    [InlineData("00 00 E8 03 05 00", "power", 0, 1000, 5)]
    public void Supported_ranges_are_read_in_their_units(string hex, string quantity, double min, double max, double step)
    {
        var bytes = Hex.Bytes(hex);
        var range = quantity switch
        {
            "speed" => SupportedRange.DecodeSpeed(bytes),
            "inclination" => SupportedRange.DecodeInclination(bytes),
            "resistance" => SupportedRange.DecodeResistance(bytes),
            _ => SupportedRange.DecodePower(bytes),
        };

        Assert.NotNull(range.Value);
        // Compared to nine decimals, since scaling whole numbers to fractions can leave a rounding
        // error.
        Assert.Equal(min, range.Value.Minimum, 9);
        Assert.Equal(max, range.Value.Maximum, 9);
        Assert.Equal(step, range.Value.Increment, 9);
    }

    /// <summary>
    /// 3.27 is 6.54 steps of 0.5 and goes to 7, so 3.5; 3.2 is 6.4 steps and goes to 6, so 3.0. -5
    /// and 40 lie outside and stop at the ends.
    /// </summary>
    [Theory]
    [InlineData(3.27, 3.5)]
    [InlineData(3.2, 3.0)]
    [InlineData(-5, -2)]
    [InlineData(40, 15)]
    public void A_target_is_held_inside_the_range_on_its_steps(double wanted, double held) =>
        Assert.Equal(held, new SupportedRange(-2, 15, 0.5).Hold(wanted), 9);

    /// <summary>
    /// The minimum 96 00 is 150 tenths, 15 %, against a maximum of 0.
    /// </summary>
    [Fact]
    public void A_range_whose_minimum_lies_above_its_maximum_is_refused() =>
        Assert.NotNull(SupportedRange.DecodeInclination(Hex.Bytes("96 00 00 00 05 00")).Refusal);

    [Fact]
    public void What_a_machine_takes_is_told_in_one_line()
    {
        // 0x03 sets the speed and inclination bits, and each has its range; the nulls are the
        // ranges this machine does not give.
        var treadmill = MachineCapabilities.Describe("T1", new MachineFeatures(0, 0x03), new SupportedRange(1, 20, 0.1), new SupportedRange(-3, 15, 0.5), null, null);
        var none = MachineCapabilities.Describe("B0", MachineFeatures.None, null, null, null, null);

        Assert.Equal("[Equipment] T1 takes speed 1 to 20 km/h in steps of 0.1 km/h, inclination -3 to 15 % in steps of 0.5 %.", treadmill);
        Assert.Equal("[Equipment] B0 takes no targets: the route's hills stay off the machine.", none);
    }
}

using Trailcast.Equipment.Ftms;

namespace Trailcast.Equipment.Tests.Ftms;

public class TreadmillDataTests
{
    // Each row: the notification, then the fields it must give (null: absent).
    public static TheoryData<string, MachineData> Records => new()
    {
        // Flags 0x0000: only the instantaneous speed, 10.00 km/h.
        { "00 00 E8 03", new MachineData { SpeedKmh = 10.0 } },
        // Flags 0x040C: speed 8.50, distance 10000 m, inclination 2.5 %, ramp 1.4°, elapsed 60 s.
        { "0C 04 52 03 10 27 00 19 00 0E 00 3C 00",
            new MachineData { SpeedKmh = 8.5, TotalDistanceMeters = 10000, InclinePercent = 2.5, RampAngleDegrees = 1.4, ElapsedSeconds = 60 } },
        // Flags 0x0008: a decline of 1.5 % at a ramp of -0.9°.
        { "08 00 52 03 F1 FF F7 FF", new MachineData { SpeedKmh = 8.5, InclinePercent = -1.5, RampAngleDegrees = -0.9 } },
        // Flags 0x0B80: energy 300 kcal, 600 kcal/h, 10 kcal/min; heart rate 140; MET 9.0; 1800 s left.
        { "80 0B E8 03 2C 01 58 02 0A 8C 5A 08 07",
            new MachineData { SpeedKmh = 10.0, TotalEnergyKcal = 300, EnergyPerHourKcal = 600, EnergyPerMinuteKcal = 10, HeartRate = 140, MetabolicEquivalent = 9.0, RemainingSeconds = 1800 } },
        // Flags 0x1073, More Data set (no speed): average 15.00, elevation +10.0/-1.0 m, pace 5.0 and 4.5 km/min, 40 N, 200 W.
        { "73 10 DC 05 64 00 0A 00 32 2D 28 00 C8 00",
            new MachineData { AverageSpeedKmh = 15.0, PositiveElevationGainMeters = 10.0, NegativeElevationGainMeters = 1.0, PaceKmPerMinute = 5.0, AveragePaceKmPerMinute = 4.5, ForceOnBeltNewtons = 40, PowerWatts = 200 } },
        // Flags 0x0080 with every energy marked as not counted.
        { "80 00 E8 03 FF FF FF FF FF", new MachineData { SpeedKmh = 10.0 } },
        // Flags 0x2000: a bit this decoder does not know; its trailing field is skipped, the speed still read.
        { "00 20 E8 03 AA BB", new MachineData { SpeedKmh = 10.0, UnknownFlags = 0x2000 } },
    };

    [Theory]
    [MemberData(nameof(Records))]
    public void Every_announced_field_is_decoded_and_the_others_stay_absent(string hex, MachineData expected)
    {
        var result = TreadmillDataDecoder.Decode(Hex.Bytes(hex));

        Assert.Null(result.Refusal);
        Assert.Equal(expected, result.Value);
    }

    [Theory]
    [InlineData("", "no flags")]
    [InlineData("00", "no flags")]
    [InlineData("00 00 E8", "instantaneous speed")]
    [InlineData("04 00 E8 03 10 27", "total distance")]
    [InlineData("08 00 E8 03 19 00", "inclination")]
    [InlineData("80 00 E8 03 2C 01 58 02", "expended energy")]
    [InlineData("00 10 E8 03 28 00", "force on belt")]
    public void A_short_packet_is_refused_with_the_field_it_lacks(string hex, string lacking)
    {
        var result = TreadmillDataDecoder.Decode(Hex.Bytes(hex));

        Assert.Null(result.Value);
        Assert.Contains(lacking, result.Refusal);
    }
}

using Trailcast.Equipment.Ftms;

namespace Trailcast.Equipment.Tests.Ftms;

public class IndoorBikeDataTests
{
    public static TheoryData<string, MachineData> Records => new()
    {
        // Flags 0x0044: speed 20.00 km/h, cadence 90 rpm (180 half turns), 150 W.
        { "44 00 D0 07 B4 00 96 00", new MachineData { SpeedKmh = 20.0, CadenceRpm = 90, PowerWatts = 150 } },
        // Flags 0x00AA: speed 10.00, average 25.00, average cadence 80 rpm, resistance 15, average power 120 W.
        { "AA 00 E8 03 C4 09 A0 00 0F 00 78 00",
            new MachineData { SpeedKmh = 10.0, AverageSpeedKmh = 25.0, AverageCadenceRpm = 80, ResistanceLevel = 15, AveragePowerWatts = 120 } },
        // Flags 0x1F11, More Data set: 5000 m, energy 100/200/3, heart rate 120, MET 5.0, 600 s gone, 1200 s left.
        { "11 1F 88 13 00 64 00 C8 00 03 78 32 58 02 B0 04",
            new MachineData { TotalDistanceMeters = 5000, TotalEnergyKcal = 100, EnergyPerHourKcal = 200, EnergyPerMinuteKcal = 3, HeartRate = 120, MetabolicEquivalent = 5.0, ElapsedSeconds = 600, RemainingSeconds = 1200 } },
        // Flags 0x0040: standing still, the brake pushing back 10 W; half a turn of cadence.
        { "44 00 00 00 01 00 F6 FF", new MachineData { SpeedKmh = 0, CadenceRpm = 0.5, PowerWatts = -10 } },
        // Flags 0x8000: an unknown bit.
        { "00 80 E8 03 01", new MachineData { SpeedKmh = 10.0, UnknownFlags = 0x8000 } },
    };

    [Theory]
    [MemberData(nameof(Records))]
    public void Every_announced_field_is_decoded_and_the_others_stay_absent(string hex, MachineData expected)
    {
        var result = IndoorBikeDataDecoder.Decode(Hex.Bytes(hex));

        Assert.Null(result.Refusal);
        Assert.Equal(expected, result.Value);
    }

    [Theory]
    [InlineData("44", "no flags")]
    [InlineData("44 00 D0 07 B4", "instantaneous cadence")]
    [InlineData("44 00 D0 07 B4 00 96", "instantaneous power")]
    [InlineData("10 00 D0 07 88 13", "total distance")]
    [InlineData("20 00 D0 07", "resistance level")]
    public void A_short_packet_is_refused_with_the_field_it_lacks(string hex, string lacking)
    {
        var result = IndoorBikeDataDecoder.Decode(Hex.Bytes(hex));

        Assert.Null(result.Value);
        Assert.Contains(lacking, result.Refusal);
    }
}

using Trailcast.Equipment.HeartRate;

namespace Trailcast.Equipment.Tests.Ftms;

public class HeartRateMeasurementTests
{
    [Theory]
    // 8-bit value, no contact reported.
    [InlineData("00 48", 72, null, null, "")]
    // 16-bit value.
    [InlineData("01 B4 00", 180, null, null, "")]
    // Contact reported and made; two RR intervals of 1 s and 0.5 s.
    [InlineData("16 50 00 04 00 02", 80, true, null, "1 0.5")]
    // Contact reported, made; 16 kJ expended.
    [InlineData("0E 46 10 00", 70, true, 16, "")]
    // Contact reported and lost.
    [InlineData("04 46", 70, false, null, "")]
    // 16-bit value and energy.
    [InlineData("09 46 00 20 00", 70, null, 32, "")]
    public void Both_value_formats_and_the_optional_fields_are_read(string hex, int bpm, bool? contact, int? energy, string intervals)
    {
        var result = HeartRateMeasurement.Decode(Hex.Bytes(hex));

        Assert.NotNull(result.Value);
        Assert.Equal(bpm, result.Value.Bpm);
        Assert.Equal(contact, result.Value.SensorContact);
        Assert.Equal(energy, result.Value.EnergyExpendedKilojoules);
        Assert.Equal(intervals, string.Join(' ', result.Value.RrIntervalsSeconds));
    }

    [Theory]
    [InlineData("")]
    [InlineData("01 46")]
    [InlineData("08 46 10")]
    public void A_short_measurement_is_refused(string hex) =>
        Assert.NotNull(HeartRateMeasurement.Decode(Hex.Bytes(hex)).Refusal);
}

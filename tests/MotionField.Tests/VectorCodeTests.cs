/*
 * Pins the mapping between motion in pixels and luma codes: 128 is no motion, and 32 and 224 are
 * the ends, 96 codes to either side. Steps widen with the motion, so the allowed error is worked
 * out for each value.
 */
namespace Trailcast.MotionField.Tests;

public class VectorCodeTests
{
    [Theory]
    [InlineData(0.0)]
    [InlineData(0.3)]
    [InlineData(-1.0)]
    [InlineData(8.0)]
    [InlineData(-23.7)]
    [InlineData(64.0)]
    [InlineData(-127.9)]
    public void Round_trip_stays_within_half_a_code_step(double pixels)
    {
        double decoded = VectorCode.Decode(VectorCode.Encode(pixels));
        // Half the distance to the neighbouring code, from the square law's slope.
        double halfStep = (2 * Math.Sqrt(Math.Abs(pixels) * VectorCode.Scale) + 1) / VectorCode.Scale / 2;
        Assert.InRange(decoded - pixels, -halfStep, halfStep);
        // Rounding to six places lets a tiny remainder count as zero, while 0.3 must still decode
        // as positive.
        Assert.Equal(Math.Sign(pixels), Math.Sign(Math.Round(decoded, 6)));
    }

    [Fact]
    public void Zero_is_the_neutral_grey_and_decodes_to_exactly_zero()
    {
        Assert.Equal(128, VectorCode.Encode(0));
        Assert.Equal(0.0, VectorCode.Decode(128));
        // NaN has no place on the scale and is encoded as no motion.
        Assert.Equal(128, VectorCode.Encode(double.NaN));
    }

    [Theory]
    [InlineData(500.0, 224)]
    [InlineData(-500.0, 32)]
    [InlineData(double.PositiveInfinity, 224)]
    public void Motion_beyond_the_range_clamps_to_the_extreme_code(double pixels, int luma)
    {
        Assert.Equal(luma, VectorCode.Encode(pixels));
        // The sign picks the end of the range, so one expression serves both directions and
        // infinity.
        Assert.Equal(Math.Sign(pixels) * VectorCode.MaxPixels, VectorCode.Decode(luma));
    }

    [Fact]
    public void Decoding_clamps_luma_outside_the_code_range()
    {
        Assert.Equal(VectorCode.MaxPixels, VectorCode.Decode(250));
        Assert.Equal(-VectorCode.MaxPixels, VectorCode.Decode(10));
    }
}

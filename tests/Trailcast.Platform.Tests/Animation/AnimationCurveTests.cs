/*
 * Pins down what AnimationCurve.Evaluate gives at, between and beyond its keys, and which key
 * lists its constructor refuses.
 */
using Trailcast.Platform.Animation;

namespace Trailcast.Platform.Tests.Animation;

public sealed class AnimationCurveTests
{
    private static readonly AnimationCurve Pulse = new(new Keyframe(0, 1), new Keyframe(0.5f, 0.2f), new Keyframe(1, 1));

    /// <summary>
    /// Outside the keys the nearest end value holds; at 0.25, halfway from 1 to 0.2, the value is
    /// their mean 0.6.
    /// </summary>
    [Theory]
    [InlineData(-1, 1)]
    [InlineData(0, 1)]
    [InlineData(0.25f, 0.6f)]
    [InlineData(0.5f, 0.2f)]
    [InlineData(0.75f, 0.6f)]
    [InlineData(1, 1)]
    [InlineData(3, 1)]
    public void Values_at_the_keys_halfway_between_and_outside(float time, float value) =>
        Assert.Equal(value, Pulse.Evaluate(time), 5);

    [Fact]
    public void Between_keys_the_curve_leaves_and_reaches_each_key_flat()
    {
        var ramp = new AnimationCurve(new Keyframe(0, 0), new Keyframe(1, 1));

        // A straight ramp would give 0.05 here; staying under 0.01 shows the curve starts flat.
        Assert.True(ramp.Evaluate(0.05f) < 0.05f * 0.2f);
        Assert.True(1 - ramp.Evaluate(0.95f) < 0.05f * 0.2f);
    }

    [Fact]
    public void A_curve_needs_keys_in_increasing_time()
    {
        Assert.Throws<ArgumentException>(() => new AnimationCurve());
        // Equal times count as not increasing.
        Assert.Throws<ArgumentException>(() => new AnimationCurve(new Keyframe(1, 0), new Keyframe(1, 1)));
    }
}

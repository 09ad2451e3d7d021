using System.Globalization;
using Trailcast;

namespace Movra;

/// <summary>
/// A non-linear burn-rate scale: consecutive ranges of burn rate, each taking a share of the
/// gauge, so that the low and middle rates where people spend most time get most of its length.
/// Three shared, immutable instances, one per <see cref="BurnRateTachType"/>.
/// </summary>
public sealed class BurnRateTach
{
    private static readonly BurnRateTach Expert = new(
        new WeightedDisplayRange(0, 40, 2f / 3f), new WeightedDisplayRange(40, 60, 1f / 6f), new WeightedDisplayRange(60, 100, 1f / 6f));

    private static readonly BurnRateTach Intermediate = new(
        new WeightedDisplayRange(0, 20, 2f / 3f), new WeightedDisplayRange(20, 30, 1f / 6f),
        new WeightedDisplayRange(30, 40, 1f / 12f), new WeightedDisplayRange(40, 60, 1f / 12f));

    private static readonly BurnRateTach Beginner = new(new WeightedDisplayRange(0, 30, 1f));

    private readonly WeightedDisplayRange[] _ranges;

    private BurnRateTach(params WeightedDisplayRange[] ranges)
    {
        _ranges = ranges;
        Min = ranges.Min(r => r.min);
        Max = ranges.Max(r => r.max);
    }

    /// <summary>The ranges from the bottom of the gauge up.</summary>
    public IReadOnlyList<WeightedDisplayRange> DisplayRanges => _ranges;

    /// <summary>The smallest burn rate of the ranges.</summary>
    public int Min { get; }

    /// <summary>The largest burn rate of the ranges.</summary>
    public int Max { get; }

    /// <summary>The shared tach of a type; an unknown type is an argument error.</summary>
    public static BurnRateTach OfType(BurnRateTachType type) => type switch
    {
        BurnRateTachType.Expert => Expert,
        BurnRateTachType.Intermediate => Intermediate,
        BurnRateTachType.Beginner => Beginner,
        _ => throw new ArgumentException("Unknown BurnRateTachType: " + ((int)type).ToString(CultureInfo.InvariantCulture), nameof(type)),
    };

    /// <summary>
    /// Where a burn rate sits on the gauge, from 0 (bottom) to 1 (top): the whole weights of the
    /// ranges below it plus its share of the range that holds it. A rate that no range holds gets
    /// the sum of all weights.
    /// </summary>
    public float GetDisplayBias(float burnRate)
    {
        var sum = 0f;
        foreach (var range in _ranges)
        {
            if (range.min <= burnRate && burnRate <= range.max)
                return Math.Clamp(sum + (burnRate - range.min) * range.weight / (range.max - range.min), 0, 1);
            sum += range.weight;
        }
        return Math.Clamp(sum, 0, 1);
    }
}

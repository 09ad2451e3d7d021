namespace Trailcast;

/// <summary>
/// The burn-rate band (kcal/min) an interval aims for. Copied by value;
/// <see cref="negativeOne"/> (-1, -1) means there is no band.
/// </summary>
public readonly struct BurnRateTargetRange : IEquatable<BurnRateTargetRange>
{
    /// <summary>No target band.</summary>
    public static readonly BurnRateTargetRange negativeOne = new(-1f, -1f);

    public readonly float min;
    public readonly float max;

    public BurnRateTargetRange(float min, float max)
    {
        this.min = min;
        this.max = max;
    }

    public bool Equals(BurnRateTargetRange other) => min.Equals(other.min) && max.Equals(other.max);

    public override bool Equals(object? obj) => obj is BurnRateTargetRange other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(min, max);

    public static bool operator ==(BurnRateTargetRange left, BurnRateTargetRange right) => left.Equals(right);

    public static bool operator !=(BurnRateTargetRange left, BurnRateTargetRange right) => !left.Equals(right);

    public override string ToString() => FormattableString.Invariant($"({min}, {max})");
}

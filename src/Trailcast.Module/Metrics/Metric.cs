namespace Movra;

/// <summary>One entry of the host's metric list. Only <see cref="Enabled"/> changes at run time.</summary>
public sealed class Metric
{
    public Metric(MetricType type, MetricType? excludingType, bool required, bool enabled)
    {
        Type = type;
        ExcludingType = excludingType;
        Required = required;
        Enabled = enabled;
    }

    public MetricType Type;

    /// <summary>A kind that cannot be on at the same time as this one; null when there is none.</summary>
    public MetricType? ExcludingType;

    /// <summary>Always shown as the host decides; the user cannot switch it.</summary>
    public bool Required;

    /// <summary>Currently shown.</summary>
    public bool Enabled;

    /// <summary>True for every kind that is a cell of the bar, that is all but <see cref="MetricType.LargeBurnRateTach"/>.</summary>
    public bool IsBarMetric => Type != MetricType.LargeBurnRateTach;
}

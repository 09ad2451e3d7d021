using Trailcast.Platform.Assets;

namespace Movra;

/// <summary>
/// The shared metric list: the host's entries in the host's order, filled once by the launch
/// parameters (null before). The list is never reordered or resized; only the entries' enabled
/// flags change. Queries walk it in order, a null list counting as empty. Main thread only.
/// </summary>
public sealed class MetricsListVariable : SharedAsset
{
    /// <summary>How many bar metrics may be on at once (design-time).</summary>
    public int MaximumEnabledMetricsAllowed = 8;

    public IReadOnlyList<Metric>? Value;

    /// <summary>The kinds of every enabled entry, in list order (the large burn-rate scale included).</summary>
    public IReadOnlyList<MetricType> EnabledMetricTypes => Enabled(barOnly: false);

    /// <summary>The kinds of every enabled bar entry, in list order.</summary>
    public IReadOnlyList<MetricType> EnabledBarMetricTypes => Enabled(barOnly: true);

    /// <summary>
    /// How many bar metrics can be on at once: the bar kinds of the list, where an entry whose
    /// excluding kind came earlier does not count, capped at <see cref="MaximumEnabledMetricsAllowed"/>.
    /// </summary>
    public int MaxPossibleBarMetricsCount
    {
        get
        {
            var counted = new HashSet<MetricType>();
            foreach (var metric in Value ?? [])
            {
                if (!metric.IsBarMetric)
                    continue;
                if (metric.ExcludingType is not { } excluding || !counted.Contains(excluding))
                    counted.Add(metric.Type);
            }
            return Math.Min(counted.Count, MaximumEnabledMetricsAllowed);
        }
    }

    /// <summary>The first entry of a kind, or null when the host did not list it.</summary>
    public Metric? GetMetric(MetricType type)
    {
        foreach (var metric in Value ?? [])
            if (metric.Type == type)
                return metric;
        return null;
    }

    private IReadOnlyList<MetricType> Enabled(bool barOnly)
    {
        var types = new List<MetricType>();
        foreach (var metric in Value ?? [])
            if (metric.Enabled && (!barOnly || metric.IsBarMetric))
                types.Add(metric.Type);
        return types.AsReadOnly();
    }
}

using Trailcast.Platform.Assets;

namespace Movra;

/// <summary>
/// The display names of the metric kinds: design-time pairs of kind and localization key. When the
/// asset's stored data is loaded the pairs become <see cref="Value"/> and fill the lookup, a later
/// pair for a kind replacing an earlier one. Main thread only.
/// </summary>
public sealed class MetricsNames : SharedAsset, ISerializationCallbacks
{
    private readonly Dictionary<MetricType, string> _names = [];

    /// <summary>The design-time pairs.</summary>
    public List<MetricName> InitialValue = [];

    /// <summary>The pairs at run time.</summary>
    public List<MetricName> Value = [];

    /// <summary>After loading: the run starts from the design-time pairs.</summary>
    public void OnAfterDeserialize()
    {
        Value = InitialValue;
        _names.Clear();
        foreach (var pair in InitialValue)
            _names[pair.metricType] = pair.name;
    }

    /// <summary>The localization key of a kind's name, or null when the table has none.</summary>
    public string? GetName(MetricType type) => _names.GetValueOrDefault(type);
}

using Trailcast;
using Trailcast.Platform.Scene;

namespace Movra;

/// <summary>
/// The unit of a distance, speed or pace cell by the units flag: "KM"/"MI", "KPH"/"MPH", "/KM"/"/MI";
/// nothing while hidden. Rewritten when the flag changes or the unit is marked for redrawing.
/// </summary>
public sealed class MetricsBarCellUnit : Component
{
    public BoolVariable? _usesMetricSystemVariable;
    public MetricsBarCell? _cell;
    public bool _usesMetricSystem;
    public bool _needsUpdate = true;
    public bool _hidden;

    /// <summary>Hides the unit; writing marks it for redrawing.</summary>
    public bool IsHidden
    {
        get => _hidden;
        set
        {
            _hidden = value;
            _needsUpdate = true;
        }
    }

    protected override void OnStart() => Write();

    protected override void OnUpdate() => Write();

    /// <summary>The unit of a metric kind in a unit system; null for kinds without one.</summary>
    public static string? UnitOf(MetricType type, bool usesMetricSystem) => type switch
    {
        MetricType.Pace => usesMetricSystem ? "/KM" : "/MI",
        MetricType.Speed => usesMetricSystem ? "KPH" : "MPH",
        MetricType.Distance => usesMetricSystem ? "KM" : "MI",
        _ => null,
    };

    private void Write()
    {
        if (_usesMetricSystemVariable is null || _cell is null)
            return;
        var usesMetricSystem = _usesMetricSystemVariable.Value;
        if (usesMetricSystem == _usesMetricSystem && !_needsUpdate)
            return;
        _usesMetricSystem = usesMetricSystem;
        _needsUpdate = false;
        _cell.Unit = _hidden ? null : UnitOf(_cell.MetricType, usesMetricSystem);
    }
}

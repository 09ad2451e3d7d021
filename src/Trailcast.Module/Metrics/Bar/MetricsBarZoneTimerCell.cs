using Trailcast;
using Trailcast.Platform.Scene;

namespace Movra;

/// <summary>Colours the zone timer's value in the colour of the current interval phase.</summary>
public sealed class MetricsBarZoneTimerCell : Component
{
    public MetricsBarCell? _cell;
    public IntervalColors? _intervalColors;
    public IntervalStateVariable? _intervalStateVariable;

    protected override void OnUpdate()
    {
        if (_cell is not null && _intervalColors is not null && _intervalStateVariable is not null)
            _cell.SetValueColor(_intervalColors.GetColor(_intervalStateVariable.Value));
    }
}

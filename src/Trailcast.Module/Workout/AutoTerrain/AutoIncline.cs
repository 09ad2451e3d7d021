using Trailcast.Host;
using Trailcast.Metrics;

namespace Trailcast.Workout;

/// <summary>The auto-incline switch on the bottom bar's incline cell; reports "onToggleAutoIncline".</summary>
public sealed class AutoIncline : AutoTerrainSwitch
{
    /// <summary>The incline cell, or null.</summary>
    public BottomBarMetricCell? inclineMetricCell => Cell;

    /// <summary>Called by the bottom bar with the cell it made for the incline field.</summary>
    public void SetInclineMetricCell(BottomBarMetricCell? cell) => SetCell(cell);

    protected override bool ShowsButton(LaunchParameters parameters) => parameters.ShowsAutoInclineButton;

    protected override bool StartsOn(LaunchParameters parameters) => parameters.AutoInclineIsOn;

    protected override bool ShowsTooltip(LaunchParameters parameters) => parameters.ShowsAutoInclineTooltip;

    protected override void Report(TrailcastBridge bridge, bool enabled) => bridge.OnToggleAutoIncline(enabled);
}

using Trailcast.Host;
using Trailcast.Metrics;

namespace Trailcast.Workout;

/// <summary>The auto-resistance switch on the bottom bar's resistance cell; reports "onToggleAutoResistance".</summary>
public sealed class AutoResistance : AutoTerrainSwitch
{
    /// <summary>The resistance cell, or null.</summary>
    public BottomBarMetricCell? resistanceMetricCell => Cell;

    /// <summary>Called by the bottom bar with the cell it made for the resistance field.</summary>
    public void SetResistanceMetricCell(BottomBarMetricCell? cell) => SetCell(cell);

    protected override bool ShowsButton(LaunchParameters parameters) => parameters.ShowsAutoResistanceButton;

    protected override bool StartsOn(LaunchParameters parameters) => parameters.AutoResistanceIsOn;

    protected override void Report(TrailcastBridge bridge, bool enabled) => bridge.OnToggleAutoResistance(enabled);
}

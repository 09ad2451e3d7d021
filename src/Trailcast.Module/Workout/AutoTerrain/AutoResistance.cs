using Trailcast.Host;
using Trailcast.Metrics;
using Trailcast.Platform.Scene;

namespace Trailcast.Workout;

/// <summary>
/// The auto-resistance switch on the bottom bar's resistance cell; reports "onToggleAutoResistance".
/// Its tooltips follow the burn-rate scale in sibling order, so that they draw above the gauge.
/// </summary>
public sealed class AutoResistance : AutoTerrainSwitch
{
    /// <summary>The burn-rate scale's object (design-time).</summary>
    public SceneObject? burnRateScaleTransform;

    /// <summary>The resistance cell, or null.</summary>
    public BottomBarMetricCell? resistanceMetricCell => Cell;

    /// <summary>Called by the bottom bar with the cell it made for the resistance field.</summary>
    public void SetResistanceMetricCell(BottomBarMetricCell? cell) => SetCell(cell);

    protected override bool ShowsButton(LaunchParameters parameters) => parameters.ShowsAutoResistanceButton;

    protected override bool StartsOn(LaunchParameters parameters) => parameters.AutoResistanceIsOn;

    protected override bool ShowsTooltip(LaunchParameters parameters) => parameters.ShowsAutoResistanceTooltip;

    protected override SceneObject? TooltipsFollow => burnRateScaleTransform;

    protected override void Report(TrailcastBridge bridge, bool enabled) => bridge.OnToggleAutoResistance(enabled);
}

/*
 * Composes the metrics tab's title in Redraw and hands it to the tab item: at start, on enabling
 * or once the language is ready, and when the list reports a change.
 */
using System.Globalization;
using Trailcast.Overlay;
using Trailcast.Platform.Scene;

namespace Movra;

/// <summary>The metrics tab's title with the count of enabled bar metrics against the maximum: "METRICS (5/8)".</summary>
public sealed class MetricsSettingsTabTitle : Component
{
    public MetricsListVariable? _metricsListVariable;
    public SettingsTabBarItem? _tabBarItem;
    public int _maxPossibleBarMetricsCount;

    protected override void OnStart()
    {
        // Read only here, so a later change of the list's maximum does not reach the title;
        // without a list the preset value stays.
        if (_metricsListVariable is not null)
            _maxPossibleBarMetricsCount = _metricsListVariable.MaxPossibleBarMetricsCount;
        Redraw();
    }

    protected override void OnEnable()
    {
        if (LanguageManager.IsInitialized)
            Redraw();
        else
            LanguageManager.OnLanguageInitialized += Redraw;
    }

    /// <summary>
    /// Removing a handler that was not added does nothing, so both paths of OnEnable can end here.
    /// </summary>
    protected override void OnDisable() => LanguageManager.OnLanguageInitialized -= Redraw;

    /// <summary>Response to the list's change of the enabled metrics.</summary>
    public void OnEnabledMetricsUpdated() => Redraw();

    private void Redraw()
    {
        if (_tabBarItem is null)
            return;
        var enabled = _metricsListVariable?.EnabledBarMetricTypes.Count ?? 0;
        _tabBarItem.Title = string.Format(CultureInfo.InvariantCulture, "{0} ({1}/{2})",
            LanguageManager.Instance.GetLocalizedText("METRICS"), enabled, _maxPossibleBarMetricsCount);
    }
}

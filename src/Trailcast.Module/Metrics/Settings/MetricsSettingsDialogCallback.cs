/*
 * Keeps the tab index last seen on show or selection, so a tab change reaches the host as a new
 * and previous pair and a repeated selection is dropped.
 */
using Trailcast.Host;
using Trailcast.Platform.Scene;

namespace Movra;

/// <summary>Reports the settings dialog's showing, hiding and tab changes to the host, with the tab indices.</summary>
public sealed class MetricsSettingsDialogCallback : Component
{
    public TrailcastBridge? bridge;
    public SettingsTabBar? m_TabBar;
    public int m_CurrentTabIndex;

    /// <summary>
    /// Falls back to the Metrics tab's index when there is no tab bar or no selected tab.
    /// </summary>
    private int SelectedIndex => (int)(m_TabBar?.SelectedTab?.Type ?? SettingsTabBarItemType.Metrics);

    public void OnShowMetricsSettings()
    {
        m_CurrentTabIndex = SelectedIndex;
        bridge?.OnShowMetricsSettingsDialog(m_CurrentTabIndex);
    }

    public void OnHideMetricsSettings() => bridge?.OnHideMetricsSettingsDialog(SelectedIndex);

    public void OnSelectMetricsSettingsDialogTab()
    {
        var selected = SelectedIndex;
        if (selected == m_CurrentTabIndex)
            return;
        // Must run before the field is overwritten: going from 0 to 1 sends (1, 0).
        bridge?.OnSelectMetricsSettingsDialogTab(selected, m_CurrentTabIndex);
        m_CurrentTabIndex = selected;
    }
}

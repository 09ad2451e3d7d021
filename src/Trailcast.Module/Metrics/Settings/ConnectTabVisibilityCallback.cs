using Trailcast.Host;
using Trailcast.Platform.Scene;

namespace Movra;

/// <summary>Tells the host when the connect tab's content shows and hides: on selection changes, and with the dialog while it is selected.</summary>
public sealed class ConnectTabVisibilityCallback : Component
{
    public TrailcastBridge? bridge;
    public SettingsTabBarItem? _tabBarItem;

    protected override void OnCreate() => _tabBarItem ??= GetComponent<SettingsTabBarItem>();

    public void OnSelectionStateChange()
    {
        if (_tabBarItem is null)
            return;
        if (_tabBarItem.IsSelected)
            bridge?.OnShowConnectTab();
        else
            bridge?.OnHideConnectTab();
    }

    public void OnShowMetricsSettings()
    {
        if (_tabBarItem is { IsSelected: true })
            bridge?.OnShowConnectTab();
    }

    public void OnDismissMetricsSettings()
    {
        if (_tabBarItem is { IsSelected: true })
            bridge?.OnHideConnectTab();
    }
}

namespace Movra;

/// <summary>The settings dialog's tabs; the value is the tab index the host receives.</summary>
public enum SettingsTabBarItemType
{
    Metrics = 0,
    Connect = 1,
}

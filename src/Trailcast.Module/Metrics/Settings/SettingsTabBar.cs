/*
 * Switches the settings dialog between its tabs. A select call goes through Select, which records
 * the tab, updates the tabs' selected flags, has LoadContent show the content and then raises the
 * event. OnStart must run first, as it fills the list of tabs whose flags Select updates. Contents
 * are kept by tab type, so two tabs of one type would share one.
 */
using System.Numerics;
using Trailcast;
using Trailcast.Host;
using Trailcast.Platform.Scene;
using Trailcast.Platform.UI;

namespace Movra;

/// <summary>
/// The settings dialog's tab bar: the metrics and connect tabs, exactly one selected, its content
/// made from the tab's template on first selection and shown alone in the content container. The
/// connect tab is hidden when the launch disables it.
/// </summary>
public sealed class SettingsTabBar : Component
{
    public SettingsTabBarItem? _metricsTab;
    public SettingsTabBarItem? _connectTab;
    public RectElement? _contentContainer;
    public GameEvent? _onSelectTabEvent;
    public LaunchParameters? m_LaunchParameters;

    private readonly List<SettingsTabBarItem> _allTabs = [];
    private SettingsTabBarItem? _selectedTab;
    private readonly Dictionary<SettingsTabBarItemType, RectElement> _contentByType = [];

    public SettingsTabBarItem? SelectedTab => _selectedTab;

    protected override void OnStart()
    {
        foreach (var tab in new[] { _metricsTab, _connectTab })
            if (tab is not null)
                _allTabs.Add(tab);
        // Keeps a selection made before the start. The tabs' own flags are not set here and no
        // event is raised for this first tab.
        _selectedTab ??= _metricsTab;
        if (m_LaunchParameters is { IsConnectTabDisabled: true })
            _connectTab?.SceneObject.SetActive(false);
        LoadContent();
    }

    public void OnSelectMetricsTab() => Select(_metricsTab);

    public void OnSelectConnectTab() => Select(_connectTab);

    private void Select(SettingsTabBarItem? tab)
    {
        if (tab is null || tab == _selectedTab)
            return;
        _selectedTab = tab;
        foreach (var item in _allTabs)
            item.IsSelected = item.Type == tab.Type;
        LoadContent();
        _onSelectTabEvent?.Raise();
    }

    private void LoadContent()
    {
        if (_selectedTab is null || _contentContainer is null)
            return;
        // A content made earlier is reused, so its state survives switching tabs.
        if (!_contentByType.TryGetValue(_selectedTab.Type, out var content))
        {
            if (_selectedTab._contentTemplate is null)
                return;
            content = _selectedTab._contentTemplate.Instantiate(_contentContainer.SceneObject);
            // Anchors at opposite corners with no size difference make the content fill the
            // container and follow its size.
            content.AnchorMin = Vector2.Zero;
            content.AnchorMax = Vector2.One;
            content.SizeDelta = Vector2.Zero;
            content.LocalPosition = Vector2.Zero;
            _contentByType[_selectedTab.Type] = content;
        }
        // Moves the content to the last place: with three children, index 2.
        content.SceneObject.SetSiblingIndex(_contentContainer.SceneObject.Children.Count - 1);
        content.SceneObject.SetActive(true);
        // Hides every other child of the container, including any that was not made from a
        // template here.
        foreach (var child in _contentContainer.SceneObject.Children)
            if (child != content.SceneObject)
                child.SetActive(false);
    }
}

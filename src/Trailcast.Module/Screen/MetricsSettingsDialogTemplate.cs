using System.Numerics;
using Movra;
using Trailcast.Host;
using Trailcast.Platform.Rendering;
using Trailcast.Platform.Scene;
using Trailcast.Platform.Text;
using Trailcast.Platform.UI;
using Trailcast.Widgets;

namespace Trailcast.Screen;

/// <summary>
/// The metrics settings dialog as designed, in the metrics layer's units: a navy card at the right
/// above the bar's settings button, its height following the list up to the screen's, with the tab
/// bar (metrics, connect) on top and the selected tab's content below. The metrics tab is a
/// scrolling list of 56-unit lines (name left, switch right; the whole line toggles); the connect
/// tab holds the overlay shell's connect tab content (the devices the host lists).
/// </summary>
internal static class MetricsSettingsDialogTemplate
{
    public const float Width = 420;
    // Below the route strip at the top of the picture, whose 80 units of the overlay's 1080 are never
    // more than 54 of this layer's 720 (the gap to an earlier run under it stays left of the dialog).
    public const float TopMargin = 54;
    private const float TabBarHeight = 58;
    private const float LineHeight = 56;
    private const float SwitchTargetWidth = 88;

    private static readonly Color Card = OverlayStyle.Card;
    private static readonly Color Text = OverlayStyle.Text;

    // The overlay shell's connect tab content, laid out in full-HD units as in the right drawer:
    // set at two thirds in this layer's units, so that its rows keep the drawer's size on the screen.
    private static Template<RectElement> ConnectContent(WorkoutAssets assets, ModalLayer? modals) => new(parent =>
    {
        // Works from the parent's size at the moment the content is built, so the parent must have
        // a RectElement and already be laid out. Both anchors sit at the top left corner, which
        // gives the view a fixed size that doesn't follow a later resize.
        var content = parent.CreateStretched("ConnectTabContent");
        var room = parent.GetComponent<RectElement>()!.Size;
        var scaled = content.SceneObject.CreateElement("connectTab", room * 1.5f)
            .Place(new(0, 1), new(0, 1), new(0, 1), Vector2.Zero, room * 1.5f);
        // Scaling about the top left pivot brings the enlarged view back to exactly the room's
        // size: a room 420 wide is laid out at 630, and 630 * 2/3 = 420.
        scaled.LocalScale = new Vector2(2f / 3f);
        ConnectTabView.Compose(scaled.SceneObject, assets, modals);
        return content;
    });

    public static Template<MetricsSettingsDialog> Create(WorkoutAssets assets, LaunchParameters launchParameters, float bottomInset, ModalLayer? modals) => new(parent =>
    {
        var card = parent.CreateElement(nameof(MetricsSettingsDialog), Vector2.Zero)
            .Place(new(1, 0), new(1, 1), new(1, 0), Vector2.Zero, Vector2.Zero);
        // Stretched between the top margin and the bar; the list's layout then sets the height.
        card.OffsetMin = new Vector2(-Width - 12, bottomInset);
        card.OffsetMax = new Vector2(-12, -TopMargin);
        card.AddImage(Card, 16);
        var root = card.SceneObject;

        var tabs = root.CreateElement("tabBar", Vector2.Zero).Place(new(0, 1), new(1, 1), new(0.5f, 1), Vector2.Zero, new(0, TabBarHeight));
        var metricsTab = Tab(tabs.SceneObject, "metricsTab", SettingsTabBarItemType.Metrics, "METRICS", "tune", 0, 0.5f, selected: true, MetricsContent(assets));
        var connectTab = Tab(tabs.SceneObject, "connectTab", SettingsTabBarItemType.Connect, "CONNECT", "bluetooth", 0.5f, 1, selected: false, ConnectContent(assets, modals));
        var rule = tabs.SceneObject.CreateElement("tabRule", Vector2.Zero).Place(new(0, 0), new(1, 0), new(0.5f, 0), Vector2.Zero, new(0, 1));
        OverlayStyle.Decoration(rule.AddImage(OverlayStyle.Hairline));

        var container = root.CreateElement("contentContainer", Vector2.Zero).Place(Vector2.Zero, Vector2.One, new(0.5f, 0.5f), new(0, -TabBarHeight / 2), new(0, -TabBarHeight));
        var tabBar = root.AddComponent(new SettingsTabBar
        {
            _metricsTab = metricsTab,
            _connectTab = connectTab,
            _contentContainer = container,
            _onSelectTabEvent = assets.SettingsTabSelected,
            m_LaunchParameters = launchParameters,
        });
        metricsTab.OnClick.AddListener(tabBar.OnSelectMetricsTab);
        connectTab.OnClick.AddListener(tabBar.OnSelectConnectTab);

        var callback = root.AddComponent(new MetricsSettingsDialogCallback { bridge = assets.Bridge, m_TabBar = tabBar });
        var connectCallback = connectTab.SceneObject.AddComponent(new ConnectTabVisibilityCallback { bridge = assets.Bridge, _tabBarItem = connectTab });
        connectTab.OnStateChange.AddListener(connectCallback.OnSelectionStateChange);
        var title = metricsTab.SceneObject.AddComponent(new MetricsSettingsTabTitle { _metricsListVariable = assets.MetricsList, _tabBarItem = metricsTab });
        var shake = metricsTab.SceneObject.AddComponent(new MetricsSettingsTabShakeAnimation { _tabBarItem = metricsTab });

        root.AddComponent<PressOutsideCatcher>();
        var dialog = new MetricsSettingsDialog { _shownEvent = assets.MetricsSettingsShown, _dismissedEvent = assets.MetricsSettingsDismissed };
        Listen(root, assets.MetricsSettingsShown, callback.OnShowMetricsSettings, connectCallback.OnShowMetricsSettings);
        Listen(root, assets.MetricsSettingsDismissed, callback.OnHideMetricsSettings, connectCallback.OnDismissMetricsSettings);
        Listen(root, assets.SettingsTabSelected, callback.OnSelectMetricsSettingsDialogTab);
        Listen(root, assets.EnabledMetricsUpdated, title.OnEnabledMetricsUpdated);
        Listen(root, assets.ImpossibleToEnableMetric, shake.OnImpossibleToEnableMetric);
        Listen(root, assets.MetricsSettingsListLaidOut, dialog.OnMetricsSettingsListLayoutFinished);
        // Last, so that the listeners above are registered before it raises the shown event.
        return root.AddComponent(dialog);
    });

    /// <summary>
    /// Adds one listener component for the event, with all the given responses gathered in a single
    /// PersistentEvent.
    /// </summary>
    private static void Listen(SceneObject root, GameEvent gameEvent, params Action[] responses)
    {
        var response = new PersistentEvent();
        foreach (var action in responses)
            response.AddListener(action);
        root.AddComponent(new GameEventListener { Event = gameEvent, Response = response });
    }

    /// <summary>
    /// The tab spans the fractions from and to of the bar's width, so 0 to 0.5 is the left 210 of
    /// 420 units. The content template is only handed to the item here, not built.
    /// </summary>
    private static SettingsTabBarItem Tab(SceneObject tabs, string name, SettingsTabBarItemType type, string title, string glyph,
        float from, float to, bool selected, Template<RectElement> content)
    {
        var tab = tabs.CreateElement(name, Vector2.Zero).Place(new(from, 0), new(to, 1), new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        tab.AddImage(Color.Transparent);
        var icon = OverlayStyle.IconIn(tab.SceneObject, "icon", glyph, Text, 22);
        // Icon and title meet around the tab's middle: the icon ends 4 units left of it and the
        // title starts 4 units right, whatever the title's length.
        icon.Rect.Place(new(0.5f, 0.5f), new(0.5f, 0.5f), new(1, 0.5f), new(-4, 0), new(22, 22));
        var label = OverlayStyle.Label(tab.SceneObject.CreateElement("title", Vector2.Zero), OverlayStyle.Bold, 13, Text, HorizontalAlignment.Left);
        label.Rect.Place(new(0.5f, 0.5f), new(0.5f, 0.5f), new(0, 0.5f), new(4, 0), new(150, 24));
        label.WordWrap = false;
        var indicator = tab.SceneObject.CreateElement("selectedIndicator", Vector2.Zero).Place(new(0.15f, 0), new(0.85f, 0), new(0.5f, 0), Vector2.Zero, new(0, 3));
        var indicatorImage = OverlayStyle.Decoration(indicator.AddImage(OverlayStyle.Accent, 1.5f));
        return tab.SceneObject.AddComponent(new SettingsTabBarItem
        {
            _type = type,
            _iconImage = icon,
            _titleLabel = label,
            _title = title,
            _selectedIndicator = indicatorImage,
            _selected = selected,
            _contentTemplate = content,
        });
    }

    private static Template<RectElement> MetricsContent(WorkoutAssets assets) => new(parent =>
    {
        var content = parent.CreateStretched("MetricsTabContent");
        var view = content.SceneObject.CreateElement("metricsList", Vector2.Zero).Place(Vector2.Zero, Vector2.One, new(0.5f, 1), new(0, -4), new(-24, -8));
        view.Pivot = new Vector2(0.5f, 0.5f);
        view.AnchoredPosition = new Vector2(0, 0);
        view.SceneObject.AddComponent<RectMask>();
        var lines = view.SceneObject.CreateElement("Content", Vector2.Zero).Place(new(0, 1), new(1, 1), new(0.5f, 1), Vector2.Zero, Vector2.Zero);
        var scroll = view.SceneObject.AddComponent<ScrollView>();
        scroll.Content = lines;
        scroll.Horizontal = false;
        view.SceneObject.AddComponent(new MetricsSettingsList
        {
            bridge = assets.Bridge,
            _metricsListVariable = assets.MetricsList,
            _metricsNames = assets.MetricsNames,
            _layoutFinishedEvent = assets.MetricsSettingsListLaidOut,
            _enabledMetricsUpdatedEvent = assets.EnabledMetricsUpdated,
            _impossibleToEnableMetricEvent = assets.ImpossibleToEnableMetric,
            _scrollView = scroll,
            _cellTemplate = new Template<MetricsSettingsCell>(Line),
        });
        return content;
    });

    private static MetricsSettingsCell Line(SceneObject parent)
    {
        var line = parent.CreateElement("MetricsSettingsCell", new Vector2(Width - 24, LineHeight));
        line.AddImage(Color.Transparent);
        var rule = line.SceneObject.CreateElement("rule", Vector2.Zero).Place(new(0, 0), new(1, 0), new(0.5f, 0), Vector2.Zero, new(-16, 1));
        OverlayStyle.Decoration(rule.AddImage(OverlayStyle.Hairline));
        var name = line.SceneObject.CreateElement("nameLabel", Vector2.Zero).Place(Vector2.Zero, Vector2.One, new(0, 0.5f), new(12, 0), new(-100, 0));
        name.Pivot = new Vector2(0.5f, 0.5f);
        name.AnchoredPosition = new Vector2(-44, 0);
        var label = OverlayStyle.Label(name, OverlayStyle.Bold, 15, Text, HorizontalAlignment.Left);
        label.WordWrap = false;
        label.Overflow = TextOverflow.Ellipsis;

        // The switch takes taps over the line's height around its track, not on the slim track alone.
        var body = line.SceneObject.CreateElement("switch", new Vector2(SwitchTargetWidth, LineHeight))
            .Place(new(1, 0.5f), new(1, 0.5f), new(0.5f, 0.5f), new(-38, 0), new(SwitchTargetWidth, LineHeight));
        body.AddImage(Color.Transparent);
        var track = body.SceneObject.CreateElement("track", new Vector2(52, 30)).AddImage(Switch.DefaultTrackColor, 15);
        track.CatchesPointer = false;
        var thumb = OverlayStyle.Decoration(body.SceneObject.CreateElement("thumb", new Vector2(22, 22)).AddImage(Switch.DefaultThumbOffColor, 11));
        var button = body.AddButton(target: track);
        button.PressedColor = Color.White;
        var widget = body.SceneObject.AddComponent(new Switch { _button = button, _trackImage = track, _thumbImage = thumb, _thumbOffset = 11 });
        return line.SceneObject.AddComponent(new MetricsSettingsCell { _nameLabel = label, _switch = widget });
    }
}

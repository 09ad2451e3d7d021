using System.Numerics;
using Trailcast.Overlay;
using Trailcast.Platform.Rendering;
using Trailcast.Platform.Scene;
using Trailcast.Platform.UI;
using static Trailcast.Screen.OverlayStyle;

namespace Trailcast.Screen;

/// <summary>
/// The right drawer, wired as its design-time scene is: a canvas named "RightDrawer" whose own
/// element is the dimming background (a tap on it closes the drawer) and carries the component; the
/// sliding "panelTransform" at the right edge with the tab bar ("volumeTabHeader", "connectTabHeader": caption
/// "m_Title" and the bar "selectedIndicator") over the two tabs' content panels (the volume tab's
/// <see cref="VolumeTabView"/>, the connect tab's <see cref="ConnectTabView"/>). It draws over the
/// live values and the immediate-mode pass, under the modal layer.
/// </summary>
public sealed class RightDrawerLayer
{
    public const int SortOrder = 90;

    /// <summary>The panel's width, in 1080-unit-high canvas units.</summary>
    public const float PanelWidth = 680;

    private const float TabBarHeight = 128;

    private RightDrawerLayer() { }

    public Canvas Canvas { get; private init; } = null!;

    public RightDrawer Drawer { get; private init; } = null!;

    public VolumeManager VolumeManager { get; private init; } = null!;

    public RightDrawerConnectTab ConnectTab { get; private init; } = null!;

    public static RightDrawerLayer Compose(Engine engine, WorkoutAssets assets, ModalLayer? modals)
    {
        var canvas = engine.CreateCanvas(nameof(RightDrawer), SortOrder);
        canvas.DrawsOverImmediatePass = true;
        // Scaled as the overlay is, so the panel leaves dimmed picture to tap at any shape of window.
        OverlayStyle.FitFullHdLayout(canvas.GetComponent<CanvasScaler>()!);
        var root = canvas.SceneObject;
        var background = root.GetComponent<RectElement>()!.AddImage(ModalDim);

        var panel = root.CreateElement("panelTransform", Vector2.Zero)
            .Place(new(1, 0), new(1, 1), new(1, 0.5f), Vector2.Zero, new(PanelWidth, 0));
        // Nearly opaque: the live values under it must not show through as ghosts.
        panel.AddImage(Navy.WithAlpha(0.99f));
        // A hairline down the panel's open edge sets it off from the dimmed picture.
        Decoration(panel.SceneObject.CreateElement("edge", Vector2.Zero).Place(new(0, 0), new(0, 1), new(0, 0.5f), Vector2.Zero, new(2, 0)).AddImage(Hairline));

        var tabBar = panel.SceneObject.CreateElement("tabBar", Vector2.Zero).Place(new(0, 1), new(1, 1), new(0.5f, 1), Vector2.Zero, new(0, TabBarHeight));
        var tabLayout = tabBar.SceneObject.AddComponent<HorizontalLayout>();
        tabLayout.Padding = new Padding(24, 24, 0, 0);
        Decoration(tabBar.SceneObject.CreateElement("separator", Vector2.Zero).Place(new(0, 0), new(1, 0), new(0.5f, 0), Vector2.Zero, new(0, 2)).AddImage(Hairline))
            .SceneObject.AddComponent(new LayoutElement { IgnoreLayout = true });

        var contents = panel.SceneObject.CreateElement("tabContents", Vector2.Zero).Place(new(0, 0), new(1, 1), new(0.5f, 0), Vector2.Zero, new(0, -TabBarHeight - 2));
        var volumeContent = TabContent(contents.SceneObject, "volumeTabContent");
        var volumeManager = VolumeTabView.Compose(volumeContent.SceneObject, assets);
        var connectContent = TabContent(contents.SceneObject, "connectTabContent");
        var connectTab = ConnectTabView.Compose(connectContent.SceneObject, assets, modals);

        var tabs = new[]
        {
            Tab(tabBar.SceneObject, "volumeTabHeader", RightDrawerTabType.Volume, volumeContent),
            Tab(tabBar.SceneObject, "connectTabHeader", RightDrawerTabType.Connect, connectContent),
        };
        var drawer = root.AddComponent(new RightDrawer
        {
            backgroundImage = background,
            panelTransform = panel,
            _bridge = assets.Bridge,
            _tabs = tabs,
        });
        return new RightDrawerLayer { Canvas = canvas, Drawer = drawer, VolumeManager = volumeManager, ConnectTab = connectTab };
    }

    // A tab's content panel: its own group opacity lets the drawer make an unselected tab see-through.
    private static RectElement TabContent(SceneObject contents, string name)
    {
        var rect = contents.CreateStretched(name);
        rect.SceneObject.AddComponent<CanvasGroup>();
        return rect;
    }

    private static RightDrawerTab Tab(SceneObject tabBar, string name, RightDrawerTabType type, RectElement content)
    {
        var header = tabBar.CreateElement(name, new Vector2(0, TabBarHeight));
        // The whole header takes the tap; the drawer tells the tabs' own elements by this one.
        header.AddImage(Color.Transparent);
        var titleRect = header.SceneObject.CreateElement("m_Title", Vector2.Zero).Place(new(0, 0), new(1, 1), new(0.5f, 0.5f), new(0, 4), Vector2.Zero);
        var title = Label(titleRect, Black, 28, SecondaryText);
        title.WordWrap = false;
        var indicator = header.SceneObject.CreateElement("selectedIndicator", Vector2.Zero)
            .Place(new(0.5f, 0), new(0.5f, 0), new(0.5f, 0), new(0, 2), new(132, 6));
        var bar = Decoration(indicator.AddImage(Accent, 3));
        return header.SceneObject.AddComponent(new RightDrawerTab
        {
            type = type,
            m_Title = title,
            selectedIndicator = bar,
            contentPanel = content,
            m_SelectedColor = Accent,
            m_UnselectedColor = SecondaryText,
        });
    }
}

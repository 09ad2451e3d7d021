using System.Numerics;
using Movra;
using Trailcast.Host;
using Trailcast.Metrics;
using Trailcast.Platform.Rendering;
using Trailcast.Platform.Scene;
using Trailcast.Platform.Text;
using Trailcast.Platform.UI;

namespace Trailcast.Screen;

/// <summary>
/// The modular metrics bar on the metrics canvas, in the bottom bar's place: a dark translucent
/// strip along the lower edge (its extended background) with the cells of the enabled metrics and
/// the settings button at the right, which opens the metrics settings dialog above it. With the
/// launch's flag false the bar hides itself and the classic bottom bar stays.
/// </summary>
public sealed class MetricsBarLayer
{
    /// <summary>The bar's height in the metrics layer's units, as the classic bar's.</summary>
    public const float BarHeight = 84;

    /// <summary>The settings button's width: the bar's height, a square touch target (126 px at 1080p).</summary>
    public const float SettingsButtonWidth = 84;

    private MetricsBarLayer() { }

    public MetricsBar MetricsBar { get; private init; } = null!;

    /// <param name="modals">The modal layer the dialog's connect tab asks its confirmations on; null: none.</param>
    public static MetricsBarLayer Compose(BottomBarLayer bottomBarLayer, BurnRateScale burnRateScale, WorkoutAssets assets,
        LaunchParameters launchParameters, ModalLayer? modals = null)
    {
        var canvas = bottomBarLayer.Canvas.SceneObject;
        var background = canvas.CreateElement("MetricsBarBackground", Vector2.Zero)
            .Place(new(0, 0), new(1, 0), new(0.5f, 0), Vector2.Zero, new(0, BarHeight));
        OverlayStyle.Decoration(background.AddImage(OverlayStyle.Panel));
        var edge = background.SceneObject.CreateElement("TopEdge", Vector2.Zero).Place(new(0, 1), new(1, 1), new(0.5f, 1), Vector2.Zero, new(0, 1));
        OverlayStyle.Decoration(edge.AddImage(OverlayStyle.Hairline));

        var bar = canvas.CreateElement(nameof(MetricsBar), Vector2.Zero)
            .Place(new(0, 0), new(1, 0), new(0.5f, 0), Vector2.Zero, new(0, BarHeight));
        var button = SettingsButton(bar.SceneObject);

        var toggleTooltip = AutoTerrainTooltips.Toggle();
        MetricsBarCellAutoToggle Toggle(MetricsBarCell cell, string caption) => AutoToggle(cell, toggleTooltip, caption);
        var metricsBar = bar.SceneObject.AddComponent(new MetricsBar
        {
            m_ExtendedBackground = background.SceneObject,
            _settingsButton = button,
            _settingsDialogTemplate = MetricsSettingsDialogTemplate.Create(assets, launchParameters, BarHeight + 12, modals),
            _cellTemplates = MetricsBarCells.All(assets, cell => Toggle(cell, "AUTO INCLINE"), cell => Toggle(cell, "AUTO RESISTANCE")),
            _modularMetricsBarEnabledVariable = assets.ModularMetricsBarEnabled,
            _metricsListVariable = assets.MetricsList,
            m_LaunchParameters = launchParameters,
            bridge = assets.Bridge,
            _legacyBottomBar = bottomBarLayer.BottomBar.SceneObject,
            _legacyBurnRateScale = burnRateScale.SceneObject,
            _autoIncline = bottomBarLayer.AutoIncline,
            _autoResistance = bottomBarLayer.AutoResistance,
        });
        Listen(bar.SceneObject, assets.MetricsSettingsShown, metricsBar.OnShowSettingsDialog);
        Listen(bar.SceneObject, assets.MetricsSettingsDismissed, metricsBar.OnDismissSettingsDialog);
        Listen(bar.SceneObject, assets.EnabledMetricsUpdated, metricsBar.UpdateMetricCells);
        return new MetricsBarLayer { MetricsBar = metricsBar };
    }

    private static void Listen(SceneObject target, GameEvent gameEvent, Action response)
    {
        var responses = new PersistentEvent();
        responses.AddListener(response);
        target.AddComponent(new GameEventListener { Event = gameEvent, Response = responses });
    }

    private static Button SettingsButton(SceneObject bar)
    {
        var rect = bar.CreateElement("settingsButton", Vector2.Zero)
            .Place(new(1, 0), new(1, 1), new(1, 0.5f), Vector2.Zero, new(SettingsButtonWidth, 0));
        var face = rect.SceneObject.CreateElement("face", Vector2.Zero).Place(Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, new(-8, -8));
        var background = OverlayStyle.Decoration(face.AddImage(new Color(255, 255, 255, 16), 6));
        // The whole bar-high square takes the tap; the face shows the pressed tint.
        rect.AddImage(Color.Transparent);
        var button = rect.AddButton(target: background);
        button.PressedColor = new Color(200, 220, 240);
        OverlayStyle.IconIn(rect.SceneObject, "icon", "tune", OverlayStyle.Accent, 34);
        return button;
    }

    // The AUTO badge as a tab on the cell's top edge at its right, clear of the centred title; its
    // pivot is its top right, so that the tooltips' point (-half its width, 6) is just above its middle.
    private static MetricsBarCellAutoToggle AutoToggle(MetricsBarCell cell, Template<Trailcast.Overlay.AutoTerrainControlToggleTooltip> toggleTooltip, string caption)
    {
        var badge = cell.SceneObject.CreateElement("autoToggleLabel", Vector2.Zero).Place(new(1, 1), new(1, 1), new(1, 1), new(-6, 7), new(34, 15));
        var badgeBackground = OverlayStyle.Decoration(badge.AddImage(OverlayStyle.SecondaryText, 7.5f));
        var text = OverlayStyle.Label(badge.SceneObject.CreateStretched("autoToggleText"), OverlayStyle.Black, 8, OverlayStyle.Navy);
        text.Text = "<cspace=1>AUTO</cspace>";
        return cell.SceneObject.AddComponent(new MetricsBarCellAutoToggle
        {
            m_Cell = cell,
            m_Label = badge.SceneObject,
            m_LabelBackgroundImage = badgeBackground,
            m_OnColor = OverlayStyle.Accent,
            m_OffColor = OverlayStyle.SecondaryText,
            m_ToggleTooltipTemplate = toggleTooltip,
            m_ToggleTooltipOnText = caption + " ON",
            m_ToggleTooltipOffText = caption + " OFF",
            m_OnboardTooltipTemplate = AutoTerrainTooltips.Onboarding(caption + " INTRO"),
        });
    }
}

using System.Numerics;
using Movra;
using Trailcast.Host;
using Trailcast.Metrics;
using Trailcast.Overlay;
using Trailcast.Platform.Animation;
using Trailcast.Platform.Rendering;
using Trailcast.Platform.Scene;
using Trailcast.Platform.Text;
using Trailcast.Platform.UI;
using Trailcast.Workout;

namespace Trailcast.Screen;

/// <summary>
/// The classic metrics layer's canvas and its bottom bar: a dark translucent strip along the lower
/// edge with one cell per field (title above, value and unit below, the auto-terrain badge in the
/// top-right corner), the lean cell with its two tilt bars, and the auto incline and auto resistance
/// switches that the incline and resistance cells carry, with their tooltips. Laid out in units of a
/// 1280 x 720 screen, in the overlay's visual language.
/// </summary>
public sealed class BottomBarLayer
{
    /// <summary>The layer's reference resolution: the bar's type sizes are made for it.</summary>
    public static readonly Vector2 ReferenceResolution = new(1280, 720);

    // The canvas's width at 4:3 (1108 units), rounded down.
    private const float NarrowestWidth = 1100;

    /// <summary>
    /// Above the overlay: the live values stay clear while the overlay dims the video, and the
    /// auto terrain badges take their taps before the overlay's touch area; below the modal layer.
    /// </summary>
    public const int SortOrder = 20;

    /// <summary>The bar's height in layer units.</summary>
    public const float BarHeight = 84;

    /// <summary>The localization key of a cell's badge for a value the route sets.</summary>
    public const string AutoBadgeKey = "AUTO";

    // The overlay's visual language: navy panel, off-white text, light blue for on, grey-lilac for off.
    private static readonly Color Panel = OverlayStyle.Panel;
    private static readonly Color Edge = OverlayStyle.Hairline;
    private static readonly Color Text = OverlayStyle.Text;
    private static readonly Color Track = Color.FromHex("#ffffff1f");
    private static readonly Color BadgeText = OverlayStyle.Navy;
    private static readonly Color BadgeOn = OverlayStyle.Accent;
    private static readonly Color BadgeOff = OverlayStyle.SecondaryText;

    private BottomBarLayer() { }

    /// <summary>The layer's canvas, which the burn-rate scale shares.</summary>
    public Canvas Canvas { get; private init; } = null!;

    public BottomBar BottomBar { get; private init; } = null!;

    public AutoIncline AutoIncline { get; private init; } = null!;

    public AutoResistance AutoResistance { get; private init; } = null!;

    public static BottomBarLayer Compose(Engine engine, WorkoutAssets assets, KinetConnection kinetConnection, LaunchParameters launchParameters)
    {
        var canvas = engine.CreateCanvas("MetricsCanvas", SortOrder);
        var scaler = canvas.GetComponent<CanvasScaler>()!;
        scaler.ReferenceResolution = ReferenceResolution;
        // In a portrait window the blended factor would leave the bar 720 units for its cells: it keeps
        // at least the room it has at 4:3, its narrowest landscape shape, and the canvas grows taller.
        scaler.MinimumWidth = NarrowestWidth;

        var bar = canvas.SceneObject.CreateElement(nameof(BottomBar), Vector2.Zero)
            .Place(new(0, 0), new(1, 0), new(0.5f, 0), Vector2.Zero, new(0, BarHeight));
        bar.AddImage(Panel).CatchesPointer = false;
        var edge = bar.SceneObject.CreateElement("TopEdge", Vector2.Zero).Place(new(0, 1), new(1, 1), new(0.5f, 1), Vector2.Zero, new(0, 1));
        edge.AddImage(Edge).CatchesPointer = false;
        edge.SceneObject.AddComponent<LayoutElement>().IgnoreLayout = true;
        var layout = bar.SceneObject.AddComponent<HorizontalLayout>();
        layout.Padding = new Padding(12, 12, 0, 0);
        layout.ChildAlignment = ChildAlignment.MiddleCenter;

        var terrain = engine.CreateObject("AutoTerrain");
        T Switch<T>(T terrainSwitch, string caption) where T : AutoTerrainSwitch
        {
            terrainSwitch.launchParameters = launchParameters;
            terrainSwitch.trailcastBridge = assets.Bridge;
            terrainSwitch.bottomBar = bar.SceneObject;
            terrainSwitch.onColor = BadgeOn;
            terrainSwitch.offColor = BadgeOff;
            terrainSwitch.toggleTooltipTemplate = AutoTerrainTooltips.Toggle();
            terrainSwitch.toggleTooltipOnText = caption + " ON";
            terrainSwitch.toggleTooltipOffText = caption + " OFF";
            terrainSwitch.onboardTooltipTemplate = AutoTerrainTooltips.Onboarding(caption + " INTRO");
            // Added once configured: adding to an active object creates the switch at once.
            return terrain.CreateChild(typeof(T).Name).AddComponent(terrainSwitch);
        }
        var autoIncline = Switch(new AutoIncline(), "AUTO INCLINE");
        var autoResistance = Switch(new AutoResistance(), "AUTO RESISTANCE");

        var flashColor = assets.IntervalColors.GetColor(IntervalState.SprintLow);
        var bottomBar = bar.SceneObject.AddComponent(new BottomBar
        {
            cellTemplate = new Template<BottomBarMetricCell>(parent => MetricCell(parent, flashColor, assets.UsesMetricSystem)),
            leanCellTemplate = new Template<BottomBarLeanMetricCell>(LeanCell),
            kinetConnection = kinetConnection,
            autoIncline = autoIncline,
            autoResistance = autoResistance,
        });
        return new BottomBarLayer { Canvas = canvas, BottomBar = bottomBar, AutoIncline = autoIncline, AutoResistance = autoResistance };
    }

    private static BottomBarMetricCell MetricCell(SceneObject parent, Color flashColor, BoolVariable usesMetricSystem)
    {
        var cell = parent.CreateElement(nameof(BottomBarMetricCell), new Vector2(150, BarHeight));
        // Transparent: it only takes the clicks of a clickable cell.
        var background = cell.AddImage(Color.Transparent);
        background.CatchesPointer = false;

        var title = cell.SceneObject.CreateElement("titleLabel", Vector2.Zero).Place(new(0, 1), new(1, 1), new(0.5f, 1), new(0, -13), new(-8, 18));
        var titleLabel = title.AddLabel("", 10.5f, Text, HorizontalAlignment.Center);
        titleLabel.FontName = OverlayStyle.Bold;
        titleLabel.CatchesPointer = false;
        // The title reads quieter than the value; its own colour is the one the announcement restores.
        title.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.62f;

        var value = cell.SceneObject.CreateElement("valueLabel", Vector2.Zero).Place(new(0, 0), new(1, 1), new(0.5f, 0.5f), new(0, -9), new(-8, -30));
        var valueLabel = value.AddLabel("", 29, Text, HorizontalAlignment.Center);
        valueLabel.FontName = OverlayStyle.Black;
        valueLabel.WordWrap = false;
        valueLabel.CatchesPointer = false;

        // A tab on the bar's top edge, clear of the centred title.
        var badge = cell.SceneObject.CreateElement("topRightLabel", new Vector2(34, 15)).Place(new(1, 1), new(1, 1), new(1, 0.5f), new(-10, 1), new(34, 15));
        var badgeBackground = badge.AddImage(BadgeOff, 7.5f);
        badgeBackground.CatchesPointer = false;
        var badgeText = badge.SceneObject.CreateStretched("topRightLabelText").AddLabel("<cspace=1>AUTO</cspace>", 8, BadgeText, HorizontalAlignment.Center);
        badgeText.SceneObject.AddComponent(new LocalizedLabel { Key = AutoBadgeKey, CharacterSpacing = 1 });
        badgeText.FontName = OverlayStyle.Black;
        badgeText.CatchesPointer = false;
        badge.SceneObject.SetActive(false);

        return cell.SceneObject.AddComponent(new BottomBarMetricCell
        {
            titleLabel = titleLabel,
            valueLabel = valueLabel,
            topRightLabel = badge.SceneObject,
            topRightLabelText = badgeText,
            topRightLabelBackgroundImage = badgeBackground,
            flashColor = flashColor,
            flashAnimationCurve = new AnimationCurve(new Keyframe(0, 1), new Keyframe(0.5f, 0.25f), new Keyframe(1, 1)),
            _usesMetricSystemVariable = usesMetricSystem,
        });
    }

    private static BottomBarLeanMetricCell LeanCell(SceneObject parent)
    {
        var cell = parent.CreateElement(nameof(BottomBarLeanMetricCell), new Vector2(150, BarHeight));
        var title = cell.SceneObject.CreateElement("titleLabel", Vector2.Zero).Place(new(0, 1), new(1, 1), new(0.5f, 1), new(0, -13), new(-8, 18));
        var titleLabel = title.AddLabel("<cspace=2.5>LEAN</cspace>", 10.5f, Text, HorizontalAlignment.Center);
        titleLabel.FontName = OverlayStyle.Bold;
        titleLabel.CatchesPointer = false;
        title.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.62f;

        var (left, leftFill) = TiltBar(cell.SceneObject, "leftTiltProgressBar", -31, SliderDirection.RightToLeft);
        var (right, rightFill) = TiltBar(cell.SceneObject, "rightTiltProgressBar", 31, SliderDirection.LeftToRight);
        SideLabel(cell.SceneObject, "L", -69);
        SideLabel(cell.SceneObject, "R", 69);
        return cell.SceneObject.AddComponent(new BottomBarLeanMetricCell
        {
            leftTiltProgressBar = left,
            rightTiltProgressBar = right,
            leftTiltProgressBarFill = leftFill,
            rightTiltProgressBarFill = rightFill,
        });
    }

    // A display-only bar growing away from the cell's centre.
    private static (Slider Slider, Image Fill) TiltBar(SceneObject cell, string name, float x, SliderDirection direction)
    {
        var bar = cell.CreateElement(name, new Vector2(56, 12), new Vector2(x, -10));
        bar.AddImage(Track, 6).CatchesPointer = false;
        var fill = bar.SceneObject.CreateStretched(name + "Fill");
        var fillImage = fill.AddImage(Color.White, 6);
        fillImage.CatchesPointer = false;
        var slider = bar.SceneObject.AddComponent<Slider>();
        slider.FillRect = fill;
        slider.Direction = direction;
        slider.Interactable = false;
        slider.SetValueWithoutNotify(0);
        fill.AnchorMax = direction == SliderDirection.RightToLeft ? Vector2.One : new Vector2(0, 1);
        fill.AnchorMin = direction == SliderDirection.RightToLeft ? new Vector2(1, 0) : Vector2.Zero;
        return (slider, fillImage);
    }

    private static void SideLabel(SceneObject cell, string text, float x)
    {
        var label = cell.CreateElement("Side" + text, new Vector2(16, 16), new Vector2(x, -10))
            .AddLabel(text, 10, Text, HorizontalAlignment.Center);
        label.FontName = OverlayStyle.Bold;
        label.CatchesPointer = false;
        label.Alpha = 0.62f;
    }
}

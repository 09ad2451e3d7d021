using System.Numerics;
using Panora.Input;
using Panora.UI;
using Trailcast.Platform.Rendering;
using Trailcast.Platform.Scene;
using Trailcast.Platform.Text;
using Trailcast.Platform.UI;
using Trailcast.Overlay;
using Trailcast.Workout;
using static Trailcast.Screen.OverlayStyle;

namespace Trailcast.Screen;

/// <summary>
/// The dashboard over the video, wired as its design-time scene is. Along the bottom edge three
/// dark cards: the distance with the bar of the current tenth ("distanceMeterView",
/// "progressBar"), the speed in the middle ("speedGauge": "valueLabel" and the "unitButton" with
/// its "kmphIcon" and "mphIcon" faces) and the time ("timeMeterView"). A touch brings up the
/// "overlay": a dim over the picture, the end button at the top right ("endButton") and, with
/// manual input, the "manualSpeedControls".
/// The overlay lies inside the speed gauge's group, which takes the pointer only while the overlay
/// shows at all, so a touch on the hidden controls only brings them up. With manual input the step
/// buttons stand in a row above the speed card, around the swipe hint. Objects are named after
/// the fields that reference them.
/// </summary>
public sealed class DashboardLayer
{
    /// <summary>The dashboard draws above the video.</summary>
    public const int SortOrder = 10;

    private const float Margin = 48;
    private const float CardHeight = 296;
    private const float SpeedCardWidth = 560;
    private const float MeterCardWidth = 440;
    private const float MajorButtonDiameter = 136;
    private const float MinorButtonDiameter = 108;
    private static readonly Color ProgressTrack = new(255, 255, 255, 40);

    private DashboardLayer() { }

    public Canvas Canvas { get; private init; } = null!;

    public SpeedGauge SpeedGauge { get; private init; } = null!;

    public Dashboard Dashboard { get; private init; } = null!;

    public ManualSpeedControls ManualSpeedControls { get; private init; } = null!;

    public EndWorkout EndWorkout { get; private init; } = null!;

    public OverlayVisibility OverlayVisibility { get; private init; } = null!;

    /// <summary>Builds the layer and links the speed controller to its manual controls.</summary>
    public static DashboardLayer Compose(Engine engine, SpeedController speedController, KinetConnection kinetConnection)
    {
        var canvas = engine.CreateCanvas("DashboardCanvas", SortOrder);
        // The three cards side by side along the bottom edge keep their room on a tall screen
        // (portrait would leave them 1080 units); the canvas grows taller instead.
        canvas.GetComponent<CanvasScaler>()!.MinimumWidth = 2 * MeterCardWidth + SpeedCardWidth + 4 * Margin;
        var root = canvas.SceneObject;

        var gaugeRect = root.CreateStretched("speedGauge");
        var gaugeGroup = gaugeRect.SceneObject.AddComponent(new CanvasGroup { BlocksPointer = false });

        // The overlay first, so that its dim lies under the cards.
        var overlayRect = gaugeRect.SceneObject.CreateStretched("overlay");
        var overlayGroup = overlayRect.SceneObject.AddComponent(new CanvasGroup { Alpha = 0 });
        Decoration(overlayRect.SceneObject.CreateStretched("dim").AddImage(OverlayDim));
        var endButton = EndButton(overlayRect.SceneObject);
        var manual = ManualControls(overlayRect.SceneObject);

        var gauge = SpeedCard(gaugeRect.SceneObject, speedController);

        var dashboardObject = root.CreateStretched("dashboard").SceneObject;
        var distance = MeterCard(dashboardObject, "distanceMeterView", new Vector2(0, 0), new Vector2(Margin, Margin), "straighten");
        var progressBar = ProgressBar(distance.SceneObject);
        var time = MeterCard(dashboardObject, "timeMeterView", new Vector2(1, 0), new Vector2(-Margin, Margin), "timer");
        // The time's caption is the scene's own; only the distance's is written by the dashboard.
        time.detailTextLabel!.SceneObject.AddComponent(new LocalizedLabel { Key = "TOTAL TIME" });
        var dashboard = dashboardObject.AddComponent(new Dashboard
        {
            speedController = speedController,
            progressBar = progressBar,
            distanceMeterView = distance,
            timeMeterView = time,
        });

        var endWorkout = endButton.SceneObject.AddComponent(new EndWorkout { endButton = endButton, kinetConnection = kinetConnection });
        var visibility = overlayRect.SceneObject.AddComponent(new OverlayVisibility { canvasGroup = overlayGroup, speedGaugeCanvasGroup = gaugeGroup });
        speedController.manualSpeedControls = manual;
        return new DashboardLayer
        {
            Canvas = canvas,
            SpeedGauge = gauge,
            Dashboard = dashboard,
            ManualSpeedControls = manual,
            EndWorkout = endWorkout,
            OverlayVisibility = visibility,
        };
    }

    // The speed in the middle of the bottom edge: caption, number and the unit pill.
    private static SpeedGauge SpeedCard(SceneObject gauge, SpeedController speedController)
    {
        var card = BottomCard(gauge, "speedCard", new Vector2(0.5f, 0), new Vector2(0, Margin), SpeedCardWidth);
        var caption = card.SceneObject.CreateElement("caption", new Vector2(SpeedCardWidth - 80, 40), new Vector2(0, CardHeight / 2 - 48));
        Caption(caption, "SPEED", Bold, 24, SecondaryText, characterSpacing: 4);

        var valueRect = card.SceneObject.CreateElement("valueLabel", new Vector2(SpeedCardWidth - 40, 160), new Vector2(0, 4));
        var value = Label(valueRect, Black, 150, Text);
        value.WordWrap = false;
        value.Text = "0.0";

        // The unit follows the host's unit system and cannot be switched here, so it reads as a
        // caption under the number: no pill, no press, and a tap on it counts as one on the screen.
        var unitRect = card.SceneObject.CreateElement("unitButton", new Vector2(148, 52), new Vector2(0, -CardHeight / 2 + 50));
        var unitFace = unitRect.AddImage(Color.Transparent);
        unitFace.CatchesPointer = false;
        var unitButton = unitRect.AddButton(target: unitFace);
        unitButton.Interactable = false;
        var kmph = UnitFace(unitRect.SceneObject, "kmphIcon", "km/h");
        var mph = UnitFace(unitRect.SceneObject, "mphIcon", "mph");

        return gauge.AddComponent(new SpeedGauge
        {
            speedController = speedController,
            valueLabel = value,
            unitButton = unitButton,
            kmphIcon = kmph,
            mphIcon = mph,
        });
    }

    // One face of the unit button; the gauge shows the one of the current unit.
    private static SceneObject UnitFace(SceneObject button, string name, string unit)
    {
        var face = button.CreateStretched(name);
        var label = Label(face, Bold, 28, SecondaryText);
        label.WordWrap = false;
        label.CatchesPointer = false;
        label.Text = unit;
        return face.SceneObject;
    }

    // A meter card in a bottom corner: a small icon beside the caption, then the value.
    private static DashboardMeterView MeterCard(SceneObject parent, string name, Vector2 corner, Vector2 position, string glyph)
    {
        var card = BottomCard(parent, name, corner, position, MeterCardWidth);
        var header = card.SceneObject.CreateElement("header", new Vector2(MeterCardWidth - 80, 40), new Vector2(0, CardHeight / 2 - 48));
        var row = header.SceneObject.AddComponent<HorizontalLayout>();
        row.Spacing = 12;
        row.ChildAlignment = ChildAlignment.MiddleCenter;
        row.ControlChildWidth = row.ControlChildHeight = false;
        row.ChildForceExpandWidth = row.ChildForceExpandHeight = false;
        var icon = IconIn(header.SceneObject, "icon", glyph, Accent, 32);
        icon.SceneObject.AddComponent(new LayoutElement { PreferredWidth = 32 });
        var detailRect = header.SceneObject.CreateElement("detailTextLabel", new Vector2(MeterCardWidth - 140, 40));
        var detail = Label(detailRect, Bold, 24, SecondaryText);
        detail.WordWrap = false;
        detail.CharacterSpacing = 3;
        detailRect.SceneObject.AddComponent(new ContentSizeFitter { HorizontalFit = FitMode.PreferredSize });

        var valueRect = card.SceneObject.CreateElement("textLabel", new Vector2(MeterCardWidth - 40, 130), new Vector2(0, -10));
        var value = Label(valueRect, Black, 112, Text);
        value.WordWrap = false;
        return card.SceneObject.AddComponent(new DashboardMeterView { textLabel = value, detailTextLabel = detail });
    }

    // The bar along the foot of the distance card: how much of the current tenth is covered.
    private static Slider ProgressBar(SceneObject card)
    {
        var track = card.CreateElement("progressBar", new Vector2(MeterCardWidth - 96, 12), new Vector2(0, -CardHeight / 2 + 44));
        Decoration(track.AddImage(ProgressTrack, 6));
        var fillArea = track.SceneObject.CreateStretched("fillArea");
        var fill = fillArea.SceneObject.CreateStretched("fill");
        Decoration(fill.AddImage(Accent, 6));
        return track.SceneObject.AddComponent(new Slider { FillRect = fill, Interactable = false });
    }

    // The red pill at the top right, as wide as its caption in the chosen language.
    private static Button EndButton(SceneObject overlay)
    {
        var rect = overlay.CreateElement("endButton", new Vector2(320, 96))
            .Place(new(1, 1), new(1, 1), new(1, 1), new(-Margin, -Margin), new(320, 96));
        var button = rect.AddButton(target: rect.AddImage(Danger, 48));
        IconCaptionRow(rect.SceneObject, 14, "flag", Text, 44, "END WORKOUT", Black, 30, Text, new Vector2(180, 96), characterSpacing: 2,
            padding: new Padding(34, 40, 0, 0));
        return button;
    }

    // A row above the speed card: the minus buttons left of the swipe hint, the plus buttons right of it, the big steps outside.
    private static ManualSpeedControls ManualControls(SceneObject overlay)
    {
        const float hintWidth = 640;
        var rect = overlay.CreateElement("manualSpeedControls", new Vector2(1320, MajorButtonDiameter))
            .Place(new(0.5f, 0), new(0.5f, 0), new(0.5f, 0), new(0, Margin + CardHeight + 28), new(1320, MajorButtonDiameter));
        var minorX = hintWidth / 2 + 28 + MinorButtonDiameter / 2;
        var majorX = minorX + MinorButtonDiameter / 2 + 24 + MajorButtonDiameter / 2;

        var hint = rect.SceneObject.CreateElement("swipeHint", new Vector2(hintWidth, 72));
        Decoration(hint.AddImage(Panel, 36));
        var hintRow = hint.SceneObject.CreateElement("content", new Vector2(hintWidth - 48, 72));
        IconCaptionRow(hintRow.SceneObject, 14, "swap_horiz", Accent, 38, "SWIPE TO CHANGE SPEED", Bold, 24, Text,
            new Vector2(hintWidth - 120, 72), characterSpacing: 1);

        return rect.SceneObject.AddComponent(new ManualSpeedControls
        {
            majorMinusButton = StepButton(rect.SceneObject, "majorMinusButton", MajorButtonDiameter, new Vector2(-majorX, 0), "remove", "1"),
            minorMinusButton = StepButton(rect.SceneObject, "minorMinusButton", MinorButtonDiameter, new Vector2(-minorX, 0), "remove", "0.1"),
            minorPlusButton = StepButton(rect.SceneObject, "minorPlusButton", MinorButtonDiameter, new Vector2(minorX, 0), "add", "0.1"),
            majorPlusButton = StepButton(rect.SceneObject, "majorPlusButton", MajorButtonDiameter, new Vector2(majorX, 0), "add", "1"),
        });
    }

    // A round step button: the sign as an icon over the size of the step.
    private static Button StepButton(SceneObject parent, string name, float diameter, Vector2 position, string glyph, string step)
    {
        var rect = parent.CreateElement(name, new Vector2(diameter), position);
        Disc(rect.SceneObject, "outline", diameter, Hairline);
        var disc = rect.SceneObject.CreateElement("disc", new Vector2(diameter - 4)).AddImage(Card, (diameter - 4) / 2);
        var button = rect.AddButton(target: disc);
        var icon = IconIn(rect.SceneObject, "icon", glyph, Accent, diameter * 0.4f);
        icon.Rect.AnchoredPosition = new Vector2(0, diameter * 0.12f);
        var stepRect = rect.SceneObject.CreateElement("step", new Vector2(diameter, diameter * 0.3f), new Vector2(0, -diameter * 0.2f));
        var label = Label(stepRect, Black, diameter * 0.22f, Text);
        label.WordWrap = false;
        label.Text = step;
        return button;
    }

    // A dark card with a hairline edge, anchored to a point of the bottom edge.
    private static RectElement BottomCard(SceneObject parent, string name, Vector2 anchor, Vector2 position, float width)
    {
        var pivot = anchor;
        var rect = parent.CreateElement(name, new Vector2(width, CardHeight)).Place(anchor, anchor, pivot, position, new(width, CardHeight));
        Decoration(rect.SceneObject.CreateStretched("edge").AddImage(Hairline, 40));
        var face = rect.SceneObject.CreateStretched("face");
        face.OffsetMin = new Vector2(2, 2);
        face.OffsetMax = new Vector2(-2, -2);
        Decoration(face.AddImage(Panel, 38));
        return rect;
    }
}

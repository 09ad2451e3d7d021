using System.Numerics;
using Trailcast.Host;
using Trailcast.Overlay;
using Trailcast.Platform.Rendering;
using Trailcast.Platform.Scene;
using Trailcast.Platform.Text;
using Trailcast.Platform.UI;
using Trailcast.Workout;
using static Trailcast.Screen.OverlayStyle;

namespace Trailcast.Screen;

/// <summary>
/// The bring-your-own-equipment modes' screens, wired as their design-time scene is: a canvas
/// "EquipmentModes" over the live values and under the modal layer, holding the treadmill mode
/// ("ByodTreadmill") with its four instruction designs (the default one, whose subtitle and second
/// step the host writes, and the Tarn7 one, each in a tablet layout, a card in the middle of the
/// picture, and a phone layout, two columns across the whole screen in larger type) and its pause
/// overlay, and the bike mode's full-screen instruction ("_instructionsOverlay") with its label and
/// stop button. Every one starts hidden; the modes show them. The bike mode itself sits on the
/// scripts object, which the host addresses; this layer gives it its references. Objects are named
/// after the fields that reference them.
/// </summary>
public sealed class EquipmentModeLayer
{
    /// <summary>Over the overlay and the live values, under the modal layer.</summary>
    public const int SortOrder = 50;

    private static readonly Color Step = Accent;
    private static readonly Color SecondaryButton = Color.White.WithAlpha(0.12f);

    private EquipmentModeLayer() { }

    public Canvas Canvas { get; private init; } = null!;

    public ByodTreadmill ByodTreadmill { get; private init; } = null!;

    public ByodBike ByodBike { get; private init; } = null!;

    public static EquipmentModeLayer Compose(Engine engine, WorkoutAssets assets, LaunchParameters launchParameters,
        KinetConnection kinetConnection, ByodBike byodBike, OverlayControls overlayControls)
    {
        var canvas = engine.CreateCanvas("EquipmentModes", SortOrder);
        canvas.DrawsOverImmediatePass = true;
        // Scaled as the overlay and the modal layer are: the full-HD layout fits whole at any shape.
        OverlayStyle.FitFullHdLayout(canvas.GetComponent<CanvasScaler>()!);
        var root = canvas.SceneObject;

        var treadmillObject = root.CreateStretched(nameof(ByodTreadmill)).SceneObject;
        var treadmill = treadmillObject.AddComponent(new ByodTreadmill
        {
            m_LaunchParameters = launchParameters,
            kinetConnection = kinetConnection,
            m_Bridge = assets.Bridge,
        });
        var defaultTablet = Instructions(treadmillObject, "m_DefaultInstructionsOverlay", Layout.Tablet, DefaultDesign, treadmill.OnCancelInstructions);
        treadmill.m_DefaultInstructionsOverlay = defaultTablet.Overlay;
        treadmill.m_DefaultInstructionsSubtitle = defaultTablet.HostSubtitle;
        treadmill.m_DefaultInstructionsStep2 = defaultTablet.HostStep;
        treadmill.m_Tarn7InstructionsOverlay = Instructions(treadmillObject, "m_Tarn7InstructionsOverlay", Layout.Tablet, Tarn7Design, treadmill.OnCancelInstructions).Overlay;
        var defaultPhone = Instructions(treadmillObject, "m_DefaultInstructionsOverlayForPhones", Layout.Phone, DefaultDesign, treadmill.OnCancelInstructions);
        treadmill.m_DefaultInstructionsOverlayForPhones = defaultPhone.Overlay;
        treadmill.m_DefaultInstructionsSubtitleForPhones = defaultPhone.HostSubtitle;
        treadmill.m_DefaultInstructionsStep2ForPhones = defaultPhone.HostStep;
        treadmill.m_Tarn7InstructionsOverlayForPhones = Instructions(treadmillObject, "m_Tarn7InstructionsOverlayForPhones", Layout.Phone, Tarn7Design, treadmill.OnCancelInstructions).Overlay;
        treadmill.m_PauseOverlay = PauseOverlay(treadmillObject);

        var bike = BikeInstructions(root);
        byodBike._launchParameters = launchParameters;
        byodBike.kinetConnection = kinetConnection;
        byodBike._overlayControls = overlayControls;
        byodBike._instructionsOverlay = bike.Overlay;
        byodBike._instructionsLabel = bike.Label;
        byodBike._stopButton = bike.Stop;
        return new EquipmentModeLayer { Canvas = canvas, ByodTreadmill = treadmill, ByodBike = byodBike };
    }

    /// <summary>The sizes of one layout: a card on a tablet, the whole screen in larger type on a phone.</summary>
    private sealed record Layout(float Badge, float Title, float Subtitle, float StepText, float StepDisc, float StepGap, float Hint, Vector2 Cancel, float CancelText)
    {
        public static readonly Layout Tablet = new(Badge: 120, Title: 54, Subtitle: 30, StepText: 34, StepDisc: 76, StepGap: 18, Hint: 26, Cancel: new(320, 92), CancelText: 30);
        public static readonly Layout Phone = new(Badge: 150, Title: 76, Subtitle: 40, StepText: 48, StepDisc: 104, StepGap: 30, Hint: 34, Cancel: new(420, 124), CancelText: 40);
    }

    /// <summary>One instruction design: its icon, title, subtitle (null: the host's), steps (a null step: the host's), hint and model badge.</summary>
    private sealed record Design(string Glyph, string TitleKey, string? SubtitleKey, string?[] StepKeys, string? HintKey, string? Model);

    private static readonly Design DefaultDesign = new("directions_walk", "BYOD TREADMILL TITLE", null, ["BYOD TREADMILL STEP 1", null], "BYOD TREADMILL HINT", null);

    private static readonly Design Tarn7Design = new("directions_run", "TARN7 TITLE", "TARN7 SUBTITLE", ["TARN7 STEP 1", "TARN7 STEP 2", "TARN7 STEP 3"], null, "TARN7");

    private readonly record struct InstructionParts(SceneObject Overlay, TextLabel? HostSubtitle, TextLabel? HostStep);

    private static InstructionParts Instructions(SceneObject parent, string name, Layout layout, Design design, Action cancel)
    {
        var overlay = parent.CreateStretched(name).SceneObject;
        // The dim takes every press, so only the cancel control reacts while the instructions show.
        overlay.CreateStretched("dim").AddImage(ModalDim);
        var parts = layout == Layout.Tablet ? TabletInstructions(overlay, layout, design, cancel) : PhoneInstructions(overlay, layout, design, cancel);
        overlay.SetActive(false);
        return parts;
    }

    // A card in the middle of the picture, its content stacked from the top.
    private static InstructionParts TabletInstructions(SceneObject overlay, Layout layout, Design design, Action cancel)
    {
        const float width = 1120, padding = 60, contentWidth = width - 2 * padding;
        var column = new StackedColumn().Gap(padding);
        var badgeBlock = column.Add(layout.Badge);
        var titleBlock = column.Gap(28).Add(64);
        var subtitleBlock = column.Gap(8).Add(84);
        var stepsBlock = column.Gap(32).Add(StepsHeight(layout, design));
        var hintBlock = design.HintKey is null ? -1 : column.Gap(30).Add(40);
        var cancelBlock = column.Gap(design.HintKey is null ? 30 : 28).Add(layout.Cancel.Y);
        column.Gap(52);

        var card = overlay.CreateElement("card", new Vector2(width, column.Height));
        Decoration(card.AddImage(Hairline, 40));
        var face = card.SceneObject.CreateStretched("face");
        face.OffsetMin = new Vector2(2, 2);
        face.OffsetMax = new Vector2(-2, -2);
        Decoration(face.AddImage(Card, 38));

        IconBadge(card.SceneObject, design.Glyph, layout.Badge, new Vector2(0, column.Centre(badgeBlock)));
        if (design.Model is { } model)
            ModelBadge(card.SceneObject, model, new Vector2(width / 2 - padding - 90, column.Top(badgeBlock) - 30));
        Caption(card.SceneObject.CreateElement("title", new Vector2(contentWidth, 64), new Vector2(0, column.Centre(titleBlock))), design.TitleKey, Black, layout.Title, Text);
        var subtitle = Subtitle(card.SceneObject, design, new Vector2(contentWidth - 60, 84), new Vector2(0, column.Centre(subtitleBlock)), layout.Subtitle, HorizontalAlignment.Center);
        var hostStep = Steps(card.SceneObject, layout, design, new Vector2(-360, column.Top(stepsBlock)), 780);
        if (design.HintKey is { } hint)
            Caption(card.SceneObject.CreateElement("hint", new Vector2(contentWidth, 40), new Vector2(0, column.Centre(hintBlock))), hint, Regular, layout.Hint, SecondaryText);
        CancelButton(card.SceneObject, layout, new Vector2(0, column.Centre(cancelBlock)), cancel);
        return new InstructionParts(overlay, subtitle, hostStep);
    }

    // The whole screen: the icon, title and subtitle on the left, the steps on the right, both
    // centred a little above the middle, and the cancel control in the corner.
    private static InstructionParts PhoneInstructions(SceneObject overlay, Layout layout, Design design, Action cancel)
    {
        Decoration(overlay.CreateStretched("panel").AddImage(Navy));
        const float leftX = -450, leftWidth = 760, rightX = 60, rightWidth = 840, middle = 40;
        // The introduction stacks as tall as its texts are in the chosen language, centred on the middle line.
        var left = overlay.CreateElement("introduction", new Vector2(leftWidth, 560), new Vector2(leftX, middle));
        var column = left.SceneObject.AddComponent<VerticalLayout>();
        column.Spacing = 28;
        column.ChildAlignment = ChildAlignment.UpperLeft;
        column.ChildForceExpandWidth = column.ChildForceExpandHeight = false;
        left.SceneObject.AddComponent(new ContentSizeFitter { VerticalFit = FitMode.PreferredSize });
        var badges = left.SceneObject.CreateElement("badges", new Vector2(leftWidth, layout.Badge));
        badges.SceneObject.AddComponent(new LayoutElement { PreferredHeight = layout.Badge, PreferredWidth = leftWidth });
        IconBadge(badges.SceneObject, design.Glyph, layout.Badge, new Vector2(-leftWidth / 2 + layout.Badge / 2, 0));
        if (design.Model is { } model)
            ModelBadge(badges.SceneObject, model, new Vector2(-leftWidth / 2 + layout.Badge + 40 + 90, 0));
        var title = Caption(left.SceneObject.CreateElement("title", new Vector2(leftWidth, layout.Title * 1.3f)), design.TitleKey, Black, layout.Title, Text);
        title.HorizontalAlignment = HorizontalAlignment.Left;
        title.WordWrap = true;
        var subtitle = Subtitle(left.SceneObject, design, new Vector2(leftWidth, layout.Subtitle * 1.3f), Vector2.Zero, layout.Subtitle, HorizontalAlignment.Left);

        // The steps and the hint below them, centred on the middle line.
        var right = new StackedColumn();
        var stepsBlock = right.Add(StepsHeight(layout, design));
        var hintBlock = design.HintKey is null ? -1 : right.Gap(24).Add(50);
        var hostStep = Steps(overlay, layout, design, new Vector2(rightX, middle + right.Top(stepsBlock)), rightWidth);
        if (design.HintKey is { } hint)
        {
            var hintLabel = Caption(overlay.CreateElement("hint", new Vector2(rightWidth, 50), new Vector2(rightX + rightWidth / 2, middle + right.Centre(hintBlock))),
                hint, Regular, layout.Hint, SecondaryText);
            hintLabel.HorizontalAlignment = HorizontalAlignment.Left;
        }
        CancelButton(overlay, layout, Vector2.Zero, cancel).Place(new(1, 0), new(1, 0), new(1, 0), new(-72, 64), layout.Cancel);
        return new InstructionParts(overlay, subtitle, hostStep);
    }

    // The design's own subtitle, or the label the host's subtitle is written into.
    private static TextLabel? Subtitle(SceneObject parent, Design design, Vector2 size, Vector2 position, float fontSize, HorizontalAlignment alignment)
    {
        var rect = parent.CreateElement(design.SubtitleKey is null ? "subtitle" : "subtitleText", size, position);
        TextLabel label;
        if (design.SubtitleKey is { } key)
        {
            label = Caption(rect, key, Regular, fontSize, SecondaryText);
        }
        else
        {
            label = Label(rect, Regular, fontSize, SecondaryText);
        }
        label.HorizontalAlignment = alignment;
        label.VerticalAlignment = VerticalAlignment.Top;
        label.WordWrap = true;
        label.LineSpacing = fontSize * 0.2f;
        return design.SubtitleKey is null ? label : null;
    }

    private static float StepsHeight(Layout layout, Design design) =>
        design.StepKeys.Length * (layout.StepDisc + layout.StepGap) - layout.StepGap;

    // Numbered steps from a top-left point down: a disc with the number and the step's text beside it.
    // Returns the label the host's step is written into, if the design has one.
    private static TextLabel? Steps(SceneObject parent, Layout layout, Design design, Vector2 topLeft, float width)
    {
        TextLabel? hostStep = null;
        var textX = layout.StepDisc + 28;
        for (var i = 0; i < design.StepKeys.Length; i++)
        {
            var row = parent.CreateElement("step" + (i + 1), new Vector2(width, layout.StepDisc),
                new Vector2(topLeft.X + width / 2, topLeft.Y - i * (layout.StepDisc + layout.StepGap) - layout.StepDisc / 2));
            var disc = row.SceneObject.CreateElement("number", new Vector2(layout.StepDisc), new Vector2(-width / 2 + layout.StepDisc / 2, 0));
            Decoration(disc.AddImage(Step, layout.StepDisc / 2));
            var number = Label(disc.SceneObject.CreateStretched("value"), Black, layout.StepDisc * 0.5f, Navy);
            number.Text = (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
            var textRect = row.SceneObject.CreateElement(design.StepKeys[i] is null ? "hostStep" : "text", new Vector2(width - textX, layout.StepDisc + layout.StepGap),
                new Vector2(textX / 2, 0));
            var text = design.StepKeys[i] is { } key ? Caption(textRect, key, Bold, layout.StepText, Text) : Label(textRect, Bold, layout.StepText, Text);
            text.HorizontalAlignment = HorizontalAlignment.Left;
            text.WordWrap = true;
            if (design.StepKeys[i] is null)
                hostStep = text;
        }
        return hostStep;
    }

    private static void IconBadge(SceneObject parent, string glyph, float size, Vector2 position)
    {
        var badge = parent.CreateElement("iconBadge", new Vector2(size), position);
        Decoration(badge.AddImage(Accent.WithAlpha(0.16f), size / 2));
        IconIn(badge.SceneObject, "icon", glyph, Accent, size * 0.56f);
    }

    // The model's name in an outlined pill, for the model's own design.
    private static void ModelBadge(SceneObject parent, string model, Vector2 position)
    {
        var rect = parent.CreateElement("modelBadge", new Vector2(180, 56), position);
        Decoration(rect.AddImage(Accent.WithAlpha(0.5f), 28));
        var face = rect.SceneObject.CreateStretched("face");
        face.OffsetMin = new Vector2(2, 2);
        face.OffsetMax = new Vector2(-2, -2);
        Decoration(face.AddImage(Navy, 26));
        var label = Label(face, Black, 28, Accent);
        label.WordWrap = false;
        label.Text = "<cspace=3>" + model + "</cspace>";
    }

    private static RectElement CancelButton(SceneObject parent, Layout layout, Vector2 position, Action cancel)
    {
        var rect = parent.CreateElement("cancelButton", layout.Cancel, position);
        rect.AddButton(cancel, rect.AddImage(SecondaryButton, layout.Cancel.Y / 2));
        Caption(rect.SceneObject.CreateStretched("caption"), "CANCEL", Black, layout.CancelText, Text, characterSpacing: 2);
        return rect;
    }

    // Paused: a ring with the pause sign over the dimmed picture and the way to carry on. It shows only; presses pass.
    private static SceneObject PauseOverlay(SceneObject parent)
    {
        var overlay = parent.CreateStretched("m_PauseOverlay").SceneObject;
        Decoration(overlay.CreateStretched("dim").AddImage(ModalDim));
        Disc(overlay, "ring", 236, Accent.WithAlpha(0.9f), new Vector2(0, 120));
        Disc(overlay, "disc", 220, Card, new Vector2(0, 120));
        IconIn(overlay, "pauseIcon", "pause", Accent, 120).Rect.AnchoredPosition = new Vector2(0, 120);
        Caption(overlay.CreateElement("title", new Vector2(900, 80), new Vector2(0, -60)), "PAUSED", Black, 64, Text, characterSpacing: 8);
        Caption(overlay.CreateElement("subtitle", new Vector2(1200, 50), new Vector2(0, -130)), "BYOD TREADMILL PAUSED", Regular, 34, SecondaryText);
        overlay.SetActive(false);
        return overlay;
    }

    private readonly record struct BikeParts(SceneObject Overlay, TextLabel Label, Button Stop);

    // The bike that cannot pause: the rider's instruction over the dimmed picture, and the way out.
    private static BikeParts BikeInstructions(SceneObject parent)
    {
        var overlay = parent.CreateStretched("_instructionsOverlay").SceneObject;
        overlay.CreateStretched("dim").AddImage(ModalDim);
        Disc(overlay, "ring", 236, Accent.WithAlpha(0.9f), new Vector2(0, 250));
        Disc(overlay, "disc", 220, Card, new Vector2(0, 250));
        IconIn(overlay, "bikeIcon", "directions_bike", Accent, 124).Rect.AnchoredPosition = new Vector2(0, 250);
        Caption(overlay.CreateElement("caption", new Vector2(900, 44), new Vector2(0, 92)), "BYOD BIKE PAUSED", Bold, 30, SecondaryText, characterSpacing: 2);
        var labelRect = overlay.CreateElement("_instructionsLabel", new Vector2(1500, 80), new Vector2(0, 24));
        var label = Label(labelRect, Black, 60, Text);
        label.WordWrap = false;

        var stopRect = overlay.CreateElement("_stopButton", new Vector2(300, 92), new Vector2(0, -116));
        var stop = stopRect.AddButton(target: stopRect.AddImage(Danger, 46));
        var content = stopRect.SceneObject.CreateElement("content", new Vector2(220, 92));
        IconCaptionRow(content.SceneObject, 12, "stop", Text, 44, "Stop", Black, 32, Text, new Vector2(140, 92), characterSpacing: 1.6f,
            iconName: "stopIcon", captionName: "title");
        overlay.SetActive(false);
        return new BikeParts(overlay, label, stop);
    }
}

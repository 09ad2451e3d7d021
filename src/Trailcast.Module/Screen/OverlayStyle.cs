using System.Numerics;
using Trailcast.Overlay;
using Trailcast.Platform.Rendering;
using Trailcast.Platform.Scene;
using Trailcast.Platform.Text;
using Trailcast.Platform.UI;

namespace Trailcast.Screen;

/// <summary>
/// The overlay shell's visual language, shared by the overlay and the modal layer: dark navy
/// translucent panels over the video, the light blue of the selected tabs for the main action, the
/// red of the filter warning for stopping, the amber phase colour for warnings, off-white text on
/// the Lato family, and round or pill-shaped touch targets of at least 96 units.
/// </summary>
internal static class OverlayStyle
{
    public static readonly Color Accent = new(156, 208, 239);
    public static readonly Color Text = Color.FromUnit(1, 0.96f, 0.92f);
    public static readonly Color SecondaryText = new(178, 175, 187);
    public static readonly Color Danger = Color.FromUnit(0.91f, 0.11f, 0.25f);
    public static readonly Color Warning = Color.FromUnit(0.92f, 0.66f, 0.30f);
    public static readonly Color Navy = Color.FromUnit(0.09f, 0.09f, 0.16f);
    public static readonly Color Panel = Navy.WithAlpha(0.84f);
    public static readonly Color Card = Navy.WithAlpha(0.97f);
    public static readonly Color Hairline = new(255, 255, 255, 30);
    /// <summary>A card that may stand on another: opaque, so nothing of the one beneath shows through.</summary>
    public static readonly Color SolidCard = Navy;
    /// <summary>The hairline edge drawn over navy, opaque for the same reason.</summary>
    public static readonly Color SolidHairline = Color.FromUnit(0.09f + 0.91f * 30 / 255f, 0.09f + 0.91f * 30 / 255f, 0.16f + 0.84f * 30 / 255f);
    public static readonly Color OverlayDim = new(5, 6, 14, 135);
    public static readonly Color ModalDim = new(3, 4, 10, 170);

    public const string Regular = "lato_regular SDF";
    public const string Bold = "lato_bold SDF";
    public const string Black = "lato_black SDF";

    /// <summary>
    /// Scales a canvas of the overlay shell by the window's height, but never narrower than full HD's
    /// 1920 units: the layout made for 16:9 fits whole at any shape, and in a window narrower than
    /// 16:9 (4:3, portrait) the canvas grows taller instead of pushing panels off its sides.
    /// </summary>
    public static void FitFullHdLayout(CanvasScaler scaler)
    {
        scaler.MatchWidthOrHeight = 1;
        scaler.MinimumWidth = CanvasScaler.DesignResolution.X;
    }

    /// <summary>A round button: a disc in a colour with an icon in another, the disc tinted while pressed.</summary>
    public static Button RoundButton(SceneObject parent, string name, float diameter, Vector2 position, Color disc, string glyph, Color iconColor, float iconShare = 0.5f)
    {
        var rect = parent.CreateElement(name, new Vector2(diameter), position);
        var background = rect.AddImage(disc, diameter / 2);
        var button = rect.AddButton(target: background);
        Decoration(IconIn(rect.SceneObject, "Icon", glyph, iconColor, diameter * iconShare));
        return button;
    }

    /// <summary>A centred icon of a size inside an element.</summary>
    public static Icon IconIn(SceneObject parent, string name, string glyph, Color color, float size)
    {
        var icon = parent.CreateElement(name, new Vector2(size)).AddIcon(glyph, color);
        icon.CatchesPointer = false;
        return icon;
    }

    /// <summary>A label that fills its element.</summary>
    public static TextLabel Label(RectElement rect, string font, float size, Color color, HorizontalAlignment alignment = HorizontalAlignment.Center)
    {
        var label = rect.AddLabel("", size, color, alignment);
        label.FontName = font;
        label.CatchesPointer = false;
        return label;
    }

    /// <summary>A caption written from a localization key in the chosen language.</summary>
    public static TextLabel Caption(RectElement rect, string key, string font, float size, Color color, float characterSpacing = 0)
    {
        var label = Label(rect, font, size, color);
        label.WordWrap = false;
        rect.SceneObject.AddComponent(new LocalizedLabel { Key = key, CharacterSpacing = characterSpacing });
        return label;
    }

    /// <summary>
    /// An icon and a caption side by side in a row as wide as they are, so that the row follows the
    /// caption's length in the chosen language; the caption's element starts at a size and fits its text.
    /// </summary>
    public static TextLabel IconCaptionRow(SceneObject row, float spacing, string glyph, Color iconColor, float iconSize,
        string key, string font, float fontSize, Color textColor, Vector2 captionSize, float characterSpacing = 0,
        Padding padding = default, string iconName = "icon", string captionName = "caption")
    {
        row.AddFittedRow(spacing, padding);
        IconIn(row, iconName, glyph, iconColor, iconSize).SceneObject.AddComponent(new LayoutElement { PreferredWidth = iconSize });
        var captionRect = row.CreateElement(captionName, captionSize);
        var caption = Caption(captionRect, key, font, fontSize, textColor, characterSpacing);
        caption.HorizontalAlignment = HorizontalAlignment.Left;
        captionRect.SceneObject.AddComponent(new ContentSizeFitter { HorizontalFit = FitMode.PreferredSize });
        return caption;
    }

    /// <summary>A graphic the pointer passes through.</summary>
    public static T Decoration<T>(T graphic) where T : Graphic
    {
        graphic.CatchesPointer = false;
        return graphic;
    }

    /// <summary>A disc drawn behind an element's content (rings and halos).</summary>
    public static Image Disc(SceneObject parent, string name, float diameter, Color color, Vector2 position = default) =>
        Decoration(parent.CreateElement(name, new Vector2(diameter), position).AddImage(color, diameter / 2));
}

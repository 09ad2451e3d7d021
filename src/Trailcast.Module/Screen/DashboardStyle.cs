/*
 * Holds the dashboard's colours and font names, with small helpers that put labels, icons and
 * discs on scene elements. Label, IconIn, Decoration and Disc hand back the graphic they set up,
 * so callers can go on adjusting it. All four turn off pointer catching, which keeps these
 * graphics from taking presses meant for a control.
 */
using System.Numerics;
using Trailcast.Platform.Rendering;
using Trailcast.Platform.Scene;
using Trailcast.Platform.Text;
using Trailcast.Platform.UI;

namespace Trailcast.Screen;

/// <summary>The dashboard's visual language: dark navy translucent cards over the video, light blue for the live unit and the steps, red for ending, off-white text in Lato.</summary>
internal static class DashboardStyle
{
    public static readonly Color Accent = new(156, 208, 239);
    public static readonly Color Text = Color.FromUnit(1, 0.96f, 0.92f);
    public static readonly Color SecondaryText = new(178, 175, 187);
    public static readonly Color Danger = Color.FromUnit(0.91f, 0.11f, 0.25f);
    public static readonly Color Navy = Color.FromUnit(0.09f, 0.09f, 0.16f);
    /// <summary>
    /// Panel and Card derive from Navy, and static fields initialise in textual order, so Navy must
    /// stay declared above them.
    /// </summary>
    public static readonly Color Panel = Navy.WithAlpha(0.84f);
    public static readonly Color Card = Navy.WithAlpha(0.97f);
    public static readonly Color Hairline = new(255, 255, 255, 30);
    public static readonly Color Track = new(255, 255, 255, 40);
    public static readonly Color OverlayDim = new(5, 6, 14, 110);

    public const string Bold = "lato_bold SDF";
    public const string Black = "lato_black SDF";

    public static TextLabel Label(RectElement rect, string font, float size, Color color, HorizontalAlignment alignment = HorizontalAlignment.Center)
    {
        var label = rect.AddLabel("", size, color, alignment);
        label.FontName = font;
        label.CatchesPointer = false;
        return label;
    }

    public static Icon IconIn(SceneObject parent, string name, string glyph, Color color, float size)
    {
        var icon = parent.CreateElement(name, new Vector2(size)).AddIcon(glyph, color);
        icon.CatchesPointer = false;
        return icon;
    }

    /// <summary>
    /// Zero spacing writes the key unchanged; otherwise it is wrapped in a rich-text tag, so
    /// "PAUSED" with spacing 8 becomes "&lt;cspace=8&gt;PAUSED&lt;/cspace&gt;".
    /// </summary>
    public static void Caption(TextLabel label, string key, float characterSpacing = 0) =>
        label.Text = characterSpacing == 0 ? key : $"<cspace={characterSpacing}>{key}</cspace>";

    /// <summary>
    /// Returns the concrete type, so it can wrap an AddImage call inline.
    /// </summary>
    public static T Decoration<T>(T graphic) where T : Graphic
    {
        graphic.CatchesPointer = false;
        return graphic;
    }

    /// <summary>
    /// A corner radius of half the side turns the square image into a circle: diameter 220 gives
    /// radius 110.
    /// </summary>
    public static Image Disc(SceneObject parent, string name, float diameter, Color color, Vector2 position = default) =>
        Decoration(parent.CreateElement(name, new Vector2(diameter), position).AddImage(color, diameter / 2));
}

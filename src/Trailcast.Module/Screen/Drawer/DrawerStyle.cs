using System.Numerics;
using Trailcast.Platform.Rendering;
using Trailcast.Platform.Scene;
using Trailcast.Platform.UI;
using static Trailcast.Screen.OverlayStyle;

namespace Trailcast.Screen;

/// <summary>
/// The pieces the drawer's tabs share: a scrolling list whose rows stack from the top, a slider with
/// a pill track and a round handle, and a spinner glyph. Sizes are in 1080-unit-high canvas units;
/// every touch target is at least 72 units tall.
/// </summary>
internal static class DrawerStyle
{
    public const float ListPadding = 40;
    public static readonly Color RowFill = new(255, 255, 255, 14);
    public static readonly Color Track = new(255, 255, 255, 40);

    /// <summary>A vertical list filling its parent: the viewport (clipped, dragged to scroll), a thin scroll bar, and the content the rows go in.</summary>
    public static RectElement ScrollList(SceneObject parent, string viewportName, string contentName, float spacing)
    {
        var viewport = parent.CreateStretched(viewportName);
        // Drags on the gaps between rows scroll too.
        viewport.AddImage(Color.Transparent);
        viewport.SceneObject.AddComponent<RectMask>();
        var content = viewport.SceneObject.CreateElement(contentName, Vector2.Zero)
            .Place(new(0, 1), new(1, 1), new(0.5f, 1), Vector2.Zero, Vector2.Zero);
        var layout = content.SceneObject.AddComponent<VerticalLayout>();
        layout.Padding = new Padding(ListPadding, ListPadding, 24, ListPadding);
        layout.Spacing = spacing;
        layout.ChildForceExpandHeight = false;
        content.SceneObject.AddComponent(new ContentSizeFitter { VerticalFit = FitMode.PreferredSize });
        var scroll = viewport.SceneObject.AddComponent(new ScrollView { Content = content, Viewport = viewport, Horizontal = false });

        var bar = parent.CreateElement(viewportName + "Scrollbar", Vector2.Zero).Place(new(1, 0), new(1, 1), new(1, 0.5f), new(-10, 0), new(6, -48));
        bar.AddImage(Hairline, 3);
        var handle = bar.SceneObject.CreateStretched("Handle");
        handle.AddImage(Accent.WithAlpha(0.6f), 3);
        var scrollbar = bar.SceneObject.AddComponent(new Scrollbar { HandleRect = handle });
        bar.SceneObject.AddComponent<Widgets.ScrollbarAutoHide>();
        scroll.VerticalScrollbar = scrollbar;
        return content;
    }

    /// <summary>A row of the list, of a fixed height.</summary>
    public static RectElement ListRow(SceneObject content, string name, float height)
    {
        var row = content.CreateElement(name, new Vector2(0, height));
        row.SceneObject.AddComponent(new LayoutElement { PreferredHeight = height, MinHeight = height });
        return row;
    }

    /// <summary>An element placed from its parent's left edge, centred vertically.</summary>
    public static RectElement AtLeft(SceneObject parent, string name, float x, Vector2 size) =>
        parent.CreateElement(name, size).Place(new(0, 0.5f), new(0, 0.5f), new(0, 0.5f), new(x, 0), size);

    /// <summary>An element placed from its parent's right edge, centred vertically.</summary>
    public static RectElement AtRight(SceneObject parent, string name, float x, Vector2 size) =>
        parent.CreateElement(name, size).Place(new(1, 0.5f), new(1, 0.5f), new(1, 0.5f), new(-x, 0), size);

    /// <summary>An element between insets from its parent's left and right edges, of a height, centred vertically at an offset.</summary>
    public static RectElement Between(SceneObject parent, string name, float left, float right, float height, float y = 0) =>
        parent.CreateElement(name, Vector2.Zero).Place(new(0, 0.5f), new(1, 0.5f), new(0, 0.5f), new(left, y), new(-left - right, height));

    /// <summary>
    /// A horizontal slider: a pill track, the fill in the accent colour and a round handle; the
    /// element's whole height takes the finger.
    /// </summary>
    public static Slider PillSlider(RectElement rect, float handleDiameter = 44)
    {
        var hitArea = rect.AddImage(Color.Transparent);
        var track = rect.SceneObject.CreateElement("track", Vector2.Zero).Place(new(0, 0.5f), new(1, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(0, 10));
        Decoration(track.AddImage(Track, 5));
        var fillArea = rect.SceneObject.CreateElement("fillArea", Vector2.Zero).Place(new(0, 0.5f), new(1, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(0, 10));
        var fill = fillArea.SceneObject.CreateElement("fill", Vector2.Zero).Place(new(0, 0), new(0, 1), new(0, 0.5f), Vector2.Zero, Vector2.Zero);
        Decoration(fill.AddImage(Accent, 5));
        var handleArea = rect.SceneObject.CreateElement("handleArea", Vector2.Zero)
            .Place(new(0, 0), new(1, 1), new(0.5f, 0.5f), Vector2.Zero, new(-handleDiameter, 0));
        var handle = handleArea.SceneObject.CreateElement("handle", new Vector2(handleDiameter)).Place(new(0, 0.5f), new(0, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(handleDiameter, handleDiameter));
        Decoration(handle.AddImage(Text, handleDiameter / 2));
        // The fill area spans the handle's travel; the fill starts at the track's end and stops under the handle's centre.
        fillArea.SizeDelta = new Vector2(-handleDiameter, 10);
        fill.Place(new(0, 0), new(0, 1), new(0, 0.5f), new(-handleDiameter / 2, 0), new(handleDiameter / 2, 0));
        var slider = rect.SceneObject.AddComponent(new Slider { FillRect = fill, HandleRect = handle, TargetGraphic = hitArea });
        slider.NormalColor = Color.White;
        slider.PressedColor = Color.White;
        return slider;
    }

    /// <summary>A glyph that turns while it is shown (scanning, connecting, loading).</summary>
    public static SceneObject SpinnerIcon(SceneObject parent, string name, RectElement? placed, float size, Color color)
    {
        var rect = placed ?? parent.CreateElement(name, new Vector2(size));
        Decoration(rect.AddIcon("autorenew", color));
        rect.SceneObject.AddComponent<Widgets.Spinner>();
        return rect.SceneObject;
    }
}

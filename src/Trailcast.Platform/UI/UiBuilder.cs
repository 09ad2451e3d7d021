using System.Numerics;
using Trailcast.Platform.Rendering;
using Trailcast.Platform.Scene;
using Trailcast.Platform.Text;

namespace Trailcast.Platform.UI;

/// <summary>Short ways to build interface trees in code, as a design-time scene would hold them.</summary>
public static class UiBuilder
{
    /// <summary>A root canvas scaled from the console's design resolution (1920 x 1080), matching width and height equally.</summary>
    public static Canvas CreateCanvas(this Engine engine, string name, int sortOrder = 0)
    {
        var canvasObject = engine.CreateObject(name);
        canvasObject.AddComponent<RectElement>();
        var scaler = canvasObject.AddComponent<CanvasScaler>();
        scaler.MatchWidthOrHeight = 0.5f;
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    /// <summary>A child element with a rectangle: anchored at its parent's centre, of a size, at an offset.</summary>
    public static RectElement CreateElement(this SceneObject parent, string name, Vector2 size, Vector2 position = default)
    {
        var rect = parent.CreateChild(name).AddComponent<RectElement>();
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        return rect;
    }

    /// <summary>A child element that fills its parent.</summary>
    public static RectElement CreateStretched(this SceneObject parent, string name)
    {
        var rect = parent.CreateChild(name).AddComponent<RectElement>();
        rect.Stretch();
        return rect;
    }

    /// <summary>Sets anchors, pivot, position and size in one go (returns the element for chaining).</summary>
    public static RectElement Place(this RectElement rect, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 sizeDelta)
    {
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.Pivot = pivot;
        rect.AnchoredPosition = position;
        rect.SizeDelta = sizeDelta;
        return rect;
    }

    public static Image AddImage(this RectElement rect, Color color, float cornerRadius = 0)
    {
        var image = rect.SceneObject.AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = cornerRadius;
        return image;
    }

    public static TextLabel AddLabel(this RectElement rect, string text, float size, Color color, HorizontalAlignment horizontal = HorizontalAlignment.Left, VerticalAlignment vertical = VerticalAlignment.Middle)
    {
        var label = rect.SceneObject.AddComponent<TextLabel>();
        label.FontSize = size;
        label.Color = color;
        label.HorizontalAlignment = horizontal;
        label.VerticalAlignment = vertical;
        label.Text = text;
        return label;
    }

    public static Icon AddIcon(this RectElement rect, string name, Color color)
    {
        var icon = rect.SceneObject.AddComponent<Icon>();
        icon.Glyph = name;
        icon.Color = color;
        return icon;
    }

    /// <summary>
    /// Lays the element's children side by side, centred, each at its own size, and makes the element
    /// as wide as they are: a pill or a hint that grows with its caption.
    /// </summary>
    public static HorizontalLayout AddFittedRow(this SceneObject element, float spacing, Padding padding = default)
    {
        var row = element.AddComponent<HorizontalLayout>();
        row.Padding = padding;
        row.Spacing = spacing;
        row.ChildAlignment = ChildAlignment.MiddleCenter;
        row.ControlChildWidth = row.ControlChildHeight = false;
        row.ChildForceExpandWidth = row.ChildForceExpandHeight = false;
        element.AddComponent(new ContentSizeFitter { HorizontalFit = FitMode.PreferredSize });
        return row;
    }

    /// <summary>A button on an element, tinting the element's image (or the given graphic).</summary>
    public static Button AddButton(this RectElement rect, Action? onClick = null, Graphic? target = null)
    {
        var button = rect.SceneObject.AddComponent<Button>();
        button.TargetGraphic = target ?? rect.SceneObject.GetComponent<Graphic>();
        if (onClick is not null)
            button.OnClick.AddListener(onClick);
        return button;
    }
}

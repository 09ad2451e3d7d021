using System.Numerics;
using Trailcast.Platform.Scene;

namespace Trailcast.Platform.UI;

/// <summary>
/// Arranges the active children of its element in a row (<see cref="HorizontalLayout"/>) or a
/// column (<see cref="VerticalLayout"/>), in sibling order, inside the padding and with spacing
/// between them. Along each axis it either sets the children's sizes (control: preferred size,
/// plus a share of the spare space for flexible children or all of them with force-expand) or
/// keeps them and, with force-expand, spreads them over the space. Runs in the layout pass,
/// before the children are placed. Main thread only.
/// </summary>
public abstract class LayoutGroup : Component, ILayoutSource
{
    private readonly List<RectElement> _children = [];
    private float[] _sizes = new float[8];

    public Padding Padding { get; set; }

    /// <summary>Space between neighbouring children along the layout's axis.</summary>
    public float Spacing { get; set; }

    public ChildAlignment ChildAlignment { get; set; }

    /// <summary>The group sets its children's widths.</summary>
    public bool ControlChildWidth { get; set; } = true;

    /// <summary>The group sets its children's heights.</summary>
    public bool ControlChildHeight { get; set; } = true;

    /// <summary>Children share the spare width.</summary>
    public bool ChildForceExpandWidth { get; set; } = true;

    /// <summary>Children share the spare height.</summary>
    public bool ChildForceExpandHeight { get; set; } = true;

    /// <summary>0 for a row, 1 for a column.</summary>
    protected abstract int MainAxis { get; }

    public float PreferredWidth => Preferred(0);

    public float PreferredHeight => Preferred(1);

    /// <summary>Places the children in the element's current rectangle.</summary>
    internal void Arrange(Vector2 size)
    {
        CollectChildren();
        if (_children.Count == 0)
            return;
        if (_sizes.Length < _children.Count)
            _sizes = new float[Math.Max(_children.Count, _sizes.Length * 2)];
        ArrangeMain(size);
        ArrangeCross(size);
    }

    private void ArrangeMain(Vector2 size)
    {
        var axis = MainAxis;
        var control = axis == 0 ? ControlChildWidth : ControlChildHeight;
        var expand = axis == 0 ? ChildForceExpandWidth : ChildForceExpandHeight;
        var available = Along(size, axis) - PaddingStart(axis) - PaddingEnd(axis);
        var used = Spacing * (_children.Count - 1);
        var flexibleTotal = 0f;
        for (var i = 0; i < _children.Count; i++)
        {
            _sizes[i] = control ? Math.Max(ChildMin(_children[i], axis), ChildPreferred(_children[i], axis)) : Along(_children[i].Size, axis);
            used += _sizes[i];
            flexibleTotal += ChildFlexible(_children[i], axis, expand);
        }
        var spare = available - used;
        var position = PaddingStart(axis);
        var alignment = AlignmentFraction(axis);
        if (spare > 0 && flexibleTotal <= 0)
            position += spare * alignment;
        for (var i = 0; i < _children.Count; i++)
        {
            var child = _children[i];
            var share = spare > 0 && flexibleTotal > 0 ? spare * ChildFlexible(child, axis, expand) / flexibleTotal : 0;
            var childSize = _sizes[i];
            var slot = childSize + share;
            if (control)
                childSize = slot;
            Place(child, axis, position + (slot - childSize) * alignment, childSize, control);
            position += slot + Spacing;
        }
    }

    private void ArrangeCross(Vector2 size)
    {
        var axis = 1 - MainAxis;
        var control = axis == 0 ? ControlChildWidth : ControlChildHeight;
        var expand = axis == 0 ? ChildForceExpandWidth : ChildForceExpandHeight;
        var available = Along(size, axis) - PaddingStart(axis) - PaddingEnd(axis);
        var alignment = AlignmentFraction(axis);
        foreach (var child in _children)
        {
            float childSize;
            if (!control)
                childSize = Along(child.Size, axis);
            else if (expand || ChildFlexible(child, axis, expand: false) > 0)
                childSize = Math.Max(ChildMin(child, axis), available);
            else
                childSize = Math.Clamp(ChildPreferred(child, axis), ChildMin(child, axis), Math.Max(ChildMin(child, axis), available));
            Place(child, axis, PaddingStart(axis) + (available - childSize) * alignment, childSize, control);
        }
    }

    // Positions are measured from the element's left edge (x) or top edge (y); children are anchored to the top-left corner.
    private static void Place(RectElement child, int axis, float position, float size, bool setSize)
    {
        if (axis == 0)
        {
            child.AnchorMin = child.AnchorMin with { X = 0 };
            child.AnchorMax = child.AnchorMax with { X = 0 };
            if (setSize)
                child.SizeDelta = child.SizeDelta with { X = size };
            child.AnchoredPosition = child.AnchoredPosition with { X = position + size * child.Pivot.X };
        }
        else
        {
            child.AnchorMin = child.AnchorMin with { Y = 1 };
            child.AnchorMax = child.AnchorMax with { Y = 1 };
            if (setSize)
                child.SizeDelta = child.SizeDelta with { Y = size };
            child.AnchoredPosition = child.AnchoredPosition with { Y = -position - size * (1 - child.Pivot.Y) };
        }
    }

    private float Preferred(int axis)
    {
        CollectChildren();
        var control = axis == 0 ? ControlChildWidth : ControlChildHeight;
        var total = 0f;
        foreach (var child in _children)
        {
            var childSize = control ? Math.Max(ChildMin(child, axis), ChildPreferred(child, axis)) : Along(child.Size, axis);
            total = axis == MainAxis ? total + childSize : Math.Max(total, childSize);
        }
        if (axis == MainAxis && _children.Count > 1)
            total += Spacing * (_children.Count - 1);
        return total + PaddingStart(axis) + PaddingEnd(axis);
    }

    private void CollectChildren()
    {
        _children.Clear();
        var all = SceneObject.Children;
        for (var i = 0; i < all.Count; i++)
        {
            var child = all[i];
            if (!child.ActiveInHierarchy || child.GetComponent<RectElement>() is not { } rect)
                continue;
            if (child.GetComponent<LayoutElement>() is { IgnoreLayout: true })
                continue;
            _children.Add(rect);
        }
    }

    internal static float ChildPreferred(RectElement child, int axis)
    {
        if (child.GetComponent<LayoutElement>() is { } element)
        {
            var preferred = axis == 0 ? element.PreferredWidth : element.PreferredHeight;
            if (preferred >= 0)
                return preferred;
        }
        var components = child.SceneObject.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is ILayoutSource source && components[i].IsActiveAndEnabled)
                return axis == 0 ? source.PreferredWidth : source.PreferredHeight;
        return 0;
    }

    private static float ChildMin(RectElement child, int axis) =>
        child.GetComponent<LayoutElement>() is { } element ? Math.Max(0, axis == 0 ? element.MinWidth : element.MinHeight) : 0;

    private static float ChildFlexible(RectElement child, int axis, bool expand)
    {
        var flexible = child.GetComponent<LayoutElement>() is { } element ? (axis == 0 ? element.FlexibleWidth : element.FlexibleHeight) : -1;
        return expand ? Math.Max(1, flexible) : Math.Max(0, flexible);
    }

    private float PaddingStart(int axis) => axis == 0 ? Padding.Left : Padding.Top;

    private float PaddingEnd(int axis) => axis == 0 ? Padding.Right : Padding.Bottom;

    private float AlignmentFraction(int axis)
    {
        var index = (int)ChildAlignment;
        return (axis == 0 ? index % 3 : index / 3) / 2f;
    }

    private static float Along(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;
}

/// <summary>Children side by side, left to right.</summary>
public sealed class HorizontalLayout : LayoutGroup
{
    protected override int MainAxis => 0;
}

/// <summary>Children one below the other, top to bottom.</summary>
public sealed class VerticalLayout : LayoutGroup
{
    protected override int MainAxis => 1;
}

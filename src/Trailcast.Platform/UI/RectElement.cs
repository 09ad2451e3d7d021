using System.Numerics;
using Trailcast.Platform.Rendering;
using Trailcast.Platform.Scene;

namespace Trailcast.Platform.UI;

/// <summary>
/// The rectangle of an interface element, placed in its parent's rectangle by anchors, a pivot, an
/// anchored position and a size difference, then scaled and rotated about its pivot. Local space
/// has its origin at the pivot and y growing upwards; anchors (0, 0) are the parent's bottom-left
/// corner and (1, 1) its top-right. Screen space is window pixels from the top left. Everything is
/// computed from the values and the window size alone, so layout needs no GPU. Main thread only.
/// </summary>
public sealed class RectElement : Component
{
    private Vector2 _anchorMin = new(0.5f);
    private Vector2 _anchorMax = new(0.5f);
    private Vector2 _pivot = new(0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100, 100);
    private Vector2 _localScale = Vector2.One;
    private float _rotation;

    // Written by the layout pass (UiSystem) each time it walks the tree.
    internal Matrix3x2 FrameToScreen;
    internal RectF FrameRect;
    internal float FrameAlpha = 1;
    internal bool FrameBlocksPointer = true;
    internal bool FrameInteractable = true;
    internal RectF? FrameClip;
    internal int FrameStamp;
    internal Vector2? LastSize;
    internal float LastCanvasScale;

    /// <summary>The anchor of the rectangle's lower-left corner, as a fraction of the parent's rectangle.</summary>
    public Vector2 AnchorMin { get => _anchorMin; set => _anchorMin = value; }

    /// <summary>The anchor of the rectangle's upper-right corner, as a fraction of the parent's rectangle.</summary>
    public Vector2 AnchorMax { get => _anchorMax; set => _anchorMax = value; }

    /// <summary>The point the element is positioned, scaled and rotated about, as a fraction of its own size.</summary>
    public Vector2 Pivot { get => _pivot; set => _pivot = value; }

    /// <summary>The pivot's position relative to the anchors' reference point.</summary>
    public Vector2 AnchoredPosition { get => _anchoredPosition; set => _anchoredPosition = value; }

    /// <summary>The size minus the distance between the anchors: the size itself when the anchors meet.</summary>
    public Vector2 SizeDelta { get => _sizeDelta; set => _sizeDelta = value; }

    /// <summary>Scale about the pivot; it applies to the children too.</summary>
    public Vector2 LocalScale { get => _localScale; set => _localScale = value; }

    /// <summary>Rotation about the pivot around the view axis, in degrees, counter-clockwise.</summary>
    public float Rotation { get => _rotation; set => _rotation = value; }

    /// <summary>The lower-left corner's offset from the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => _anchoredPosition - _sizeDelta * _pivot;
        set
        {
            var change = value - OffsetMin;
            _sizeDelta -= change;
            _anchoredPosition += change * (Vector2.One - _pivot);
        }
    }

    /// <summary>The upper-right corner's offset from the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => _anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var change = value - OffsetMax;
            _sizeDelta += change;
            _anchoredPosition += change * _pivot;
        }
    }

    /// <summary>The nearest rectangle above this one, or null for a root.</summary>
    public RectElement? ParentRect
    {
        get
        {
            for (var parent = SceneObject.Parent; parent is not null; parent = parent.Parent)
                if (parent.GetComponent<RectElement>() is { } rect)
                    return rect;
            return null;
        }
    }

    /// <summary>The rectangle in local space: its lower-left corner relative to the pivot, and its size.</summary>
    public RectF Rect
    {
        get
        {
            Compute(out var rect, out _);
            return rect;
        }
    }

    /// <summary>Width and height of the rectangle in local units.</summary>
    public Vector2 Size
    {
        get
        {
            var rect = Rect;
            return new Vector2(rect.Width, rect.Height);
        }
    }

    /// <summary>The pivot's position in the parent's local space (from the parent's pivot).</summary>
    public Vector2 LocalPosition
    {
        get => AnchorReference(ParentLocalRect()) + _anchoredPosition;
        set => _anchoredPosition = value - AnchorReference(ParentLocalRect());
    }

    /// <summary>The transform from this element's local space to window pixels.</summary>
    public Matrix3x2 LocalToScreen
    {
        get
        {
            Compute(out _, out var toScreen);
            return toScreen;
        }
    }

    /// <summary>The window positions of the corners: lower-left, upper-left, upper-right, lower-right.</summary>
    public void GetScreenCorners(Span<Vector2> corners)
    {
        Compute(out var rect, out var toScreen);
        CornersOf(rect, toScreen, corners);
    }

    /// <summary>The smallest window rectangle that holds the element's corners.</summary>
    public RectF ScreenRect
    {
        get
        {
            Compute(out var rect, out var toScreen);
            return BoundsOf(rect, toScreen);
        }
    }

    /// <summary>A window point in this element's local space; false when the transform cannot be inverted (zero scale).</summary>
    public bool ScreenPointToLocal(Vector2 screenPoint, out Vector2 localPoint)
    {
        if (!Matrix3x2.Invert(LocalToScreen, out var toLocal))
        {
            localPoint = default;
            return false;
        }
        localPoint = Vector2.Transform(screenPoint, toLocal);
        return true;
    }

    /// <summary>A point of this element's local space in window pixels.</summary>
    public Vector2 LocalPointToScreen(Vector2 localPoint) => Vector2.Transform(localPoint, LocalToScreen);

    /// <summary>True when a window point lies inside the rectangle.</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint) =>
        ScreenPointToLocal(screenPoint, out var local) && Contains(Rect, local);

    /// <summary>Sets the width or height while keeping the anchors (the size difference absorbs it).</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        var parent = ParentLocalRect();
        var i = (int)axis;
        var anchorSpan = (Component(_anchorMax, i) - Component(_anchorMin, i)) * Component(new Vector2(parent.Width, parent.Height), i);
        _sizeDelta = With(_sizeDelta, i, size - anchorSpan);
    }

    /// <summary>Anchors the element to one edge of its parent, at an inset from that edge and with a size along that axis.</summary>
    public void SetInsetAndSizeFromParentEdge(Edge edge, float inset, float size)
    {
        var axis = edge is Edge.Left or Edge.Right ? 0 : 1;
        var far = edge is Edge.Right or Edge.Top;
        var anchor = far ? 1f : 0f;
        _anchorMin = With(_anchorMin, axis, anchor);
        _anchorMax = With(_anchorMax, axis, anchor);
        _sizeDelta = With(_sizeDelta, axis, size);
        var pivot = Component(_pivot, axis);
        var position = far ? -inset - size * (1 - pivot) : inset + size * pivot;
        _anchoredPosition = With(_anchoredPosition, axis, position);
    }

    /// <summary>Fills the parent: anchors at its corners, no offsets.</summary>
    public void Stretch()
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _sizeDelta = Vector2.Zero;
        _anchoredPosition = Vector2.Zero;
    }

    // The rectangle and the transform to the window, computed from the root down on demand.
    internal void Compute(out RectF rect, out Matrix3x2 toScreen)
    {
        var canvas = GetComponent<Canvas>();
        var parent = ParentRect;
        if (parent is null || (canvas is not null && canvas.IsRootCanvas))
        {
            RootPlacement(canvas, out rect, out toScreen);
            return;
        }
        parent.Compute(out var parentRect, out var parentToScreen);
        PlaceIn(parentRect, out rect, out var local);
        toScreen = local * parentToScreen;
    }

    // A root fills the window, scaled by its canvas's factor; its origin is its pivot.
    internal void RootPlacement(Canvas? canvas, out RectF rect, out Matrix3x2 toScreen)
    {
        var window = Engine.Backend.Window;
        var scale = canvas?.ScaleFactor ?? 1f;
        var size = new Vector2(window.Width, window.Height) / scale;
        rect = new RectF(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        toScreen = Matrix3x2.CreateScale(scale, -scale) * Matrix3x2.CreateTranslation(_pivot.X * window.Width, (1 - _pivot.Y) * window.Height);
    }

    /// <summary>Places this element in a parent rectangle given in the parent's local space.</summary>
    internal void PlaceIn(in RectF parentRect, out RectF rect, out Matrix3x2 local)
    {
        var parentMin = new Vector2(parentRect.X, parentRect.Y);
        var parentSize = new Vector2(parentRect.Width, parentRect.Height);
        var anchorMin = parentMin + _anchorMin * parentSize;
        var anchorMax = parentMin + _anchorMax * parentSize;
        var size = anchorMax - anchorMin + _sizeDelta;
        var pivotPosition = anchorMin + (anchorMax - anchorMin) * _pivot + _anchoredPosition;
        rect = new RectF(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        local = Matrix3x2.CreateScale(_localScale) * Matrix3x2.CreateRotation(_rotation * MathF.PI / 180f) * Matrix3x2.CreateTranslation(pivotPosition);
    }

    private RectF ParentLocalRect()
    {
        var parent = ParentRect;
        if (parent is not null)
            return parent.Rect;
        var window = Engine.Backend.Window;
        return new RectF(0, 0, window.Width, window.Height);
    }

    private Vector2 AnchorReference(in RectF parentRect)
    {
        var parentMin = new Vector2(parentRect.X, parentRect.Y);
        var parentSize = new Vector2(parentRect.Width, parentRect.Height);
        var anchorMin = parentMin + _anchorMin * parentSize;
        var anchorMax = parentMin + _anchorMax * parentSize;
        return anchorMin + (anchorMax - anchorMin) * _pivot;
    }

    internal static bool Contains(in RectF rect, Vector2 point) =>
        point.X >= rect.X && point.X <= rect.Right && point.Y >= rect.Y && point.Y <= rect.Bottom;

    internal static void CornersOf(in RectF rect, in Matrix3x2 toScreen, Span<Vector2> corners)
    {
        corners[0] = Vector2.Transform(new Vector2(rect.X, rect.Y), toScreen);
        corners[1] = Vector2.Transform(new Vector2(rect.X, rect.Bottom), toScreen);
        corners[2] = Vector2.Transform(new Vector2(rect.Right, rect.Bottom), toScreen);
        corners[3] = Vector2.Transform(new Vector2(rect.Right, rect.Y), toScreen);
    }

    internal static RectF BoundsOf(in RectF rect, in Matrix3x2 toScreen)
    {
        Span<Vector2> corners = stackalloc Vector2[4];
        CornersOf(rect, toScreen, corners);
        var min = Vector2.Min(Vector2.Min(corners[0], corners[1]), Vector2.Min(corners[2], corners[3]));
        var max = Vector2.Max(Vector2.Max(corners[0], corners[1]), Vector2.Max(corners[2], corners[3]));
        return new RectF(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    private static float Component(Vector2 v, int i) => i == 0 ? v.X : v.Y;

    private static Vector2 With(Vector2 v, int i, float value) => i == 0 ? v with { X = value } : v with { Y = value };
}

/// <summary>An axis of a rectangle.</summary>
public enum Axis
{
    Horizontal,
    Vertical,
}

/// <summary>An edge of a parent rectangle.</summary>
public enum Edge
{
    Left,
    Right,
    Top,
    Bottom,
}

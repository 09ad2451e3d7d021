using System.Numerics;
using Trailcast.Platform.Scene;

namespace Trailcast.Platform.UI;

/// <summary>
/// Shows a part of a larger content through a viewport (clip it with a <see cref="RectMask"/>):
/// dragging moves the content and lets it glide on with inertia after release, the wheel scrolls
/// it, and it stays within its bounds. The normalized positions go from 0 (left, bottom) to 1
/// (right, top); content smaller than the viewport is placed by the position directly (0.5
/// centres it). The content must be a direct child of the viewport. Main thread only.
/// </summary>
public sealed class ScrollView : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private Vector2 _velocity;
    private bool _dragging;
    private Vector2 _dragStartContent;
    private Vector2 _dragStartPointer;
    private Scrollbar? _verticalScrollbar;
    private Scrollbar? _horizontalScrollbar;
    private bool _updatingScrollbars;

    /// <summary>The moving content.</summary>
    public RectElement? Content { get; set; }

    /// <summary>The visible window onto the content; the scroll view's own element when not set.</summary>
    public RectElement? Viewport { get; set; }

    public bool Horizontal { get; set; } = true;

    public bool Vertical { get; set; } = true;

    /// <summary>The content glides on after a drag.</summary>
    public bool Inertia { get; set; } = true;

    /// <summary>The share of the glide speed left after one second.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Local units the content moves per wheel step.</summary>
    public float ScrollSensitivity { get; set; } = 40;

    /// <summary>Raised with the normalized position whenever the content moves.</summary>
    public PersistentEvent<Vector2> OnValueChanged { get; } = new();

    /// <summary>Current glide speed, local units per second.</summary>
    public Vector2 Velocity => _velocity;

    public Scrollbar? VerticalScrollbar
    {
        get => _verticalScrollbar;
        set
        {
            _verticalScrollbar = value;
            value?.OnValueChanged.AddListener(v =>
            {
                if (!_updatingScrollbars)
                    VerticalNormalizedPosition = v;
            });
        }
    }

    public Scrollbar? HorizontalScrollbar
    {
        get => _horizontalScrollbar;
        set
        {
            _horizontalScrollbar = value;
            value?.OnValueChanged.AddListener(v =>
            {
                if (!_updatingScrollbars)
                    HorizontalNormalizedPosition = v;
            });
        }
    }

    private RectElement? ViewRect => Viewport ?? GetComponent<RectElement>();

    /// <summary>0 shows the content's left edge, 1 its right edge.</summary>
    public float HorizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set => SetNormalized(0, value);
    }

    /// <summary>0 shows the content's bottom edge, 1 its top edge.</summary>
    public float VerticalNormalizedPosition
    {
        get => GetNormalized(1);
        set => SetNormalized(1, value);
    }

    /// <summary>Stops a glide.</summary>
    public void StopMovement() => _velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (Content is null || ViewRect is not { } view || !view.ScreenPointToLocal(eventData.Position, out var local))
            return;
        _dragging = true;
        _velocity = Vector2.Zero;
        _dragStartPointer = local;
        _dragStartContent = Content.AnchoredPosition;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!_dragging || Content is null || ViewRect is not { } view || !view.ScreenPointToLocal(eventData.Position, out var local))
            return;
        var before = Content.AnchoredPosition;
        var target = _dragStartContent + Mask(local - _dragStartPointer);
        MoveContentBy(target - before);
        var moved = Content.AnchoredPosition - before;
        var dt = Time.DeltaTime;
        if (dt > 0)
            _velocity = Vector2.Lerp(_velocity, moved / dt, 0.5f);
    }

    public void OnEndDrag(PointerEventData eventData) => _dragging = false;

    public void OnScroll(PointerEventData eventData)
    {
        if (Content is null)
            return;
        var step = eventData.ScrollDelta * ScrollSensitivity;
        // Away from the user shows what is above (or to the left, for a horizontal-only view).
        MoveContentBy(Vertical ? new Vector2(0, -step) : new Vector2(step, 0));
        _velocity = Vector2.Zero;
    }

    protected override void OnUpdate()
    {
        if (!_dragging && _velocity != Vector2.Zero && Content is not null)
        {
            var dt = Time.DeltaTime;
            if (!Inertia)
            {
                _velocity = Vector2.Zero;
            }
            else
            {
                _velocity *= MathF.Pow(DecelerationRate, dt);
                var before = Content.AnchoredPosition;
                MoveContentBy(_velocity * dt);
                var moved = Content.AnchoredPosition - before;
                // A bound stops the glide along that axis.
                if (MathF.Abs(moved.X) < MathF.Abs(_velocity.X * dt) * 0.5f)
                    _velocity.X = 0;
                if (MathF.Abs(moved.Y) < MathF.Abs(_velocity.Y * dt) * 0.5f)
                    _velocity.Y = 0;
                if (_velocity.Length() < 1)
                    _velocity = Vector2.Zero;
            }
        }
        UpdateScrollbars();
    }

    // Moves the content, keeping it within its bounds along each scrolling axis.
    private void MoveContentBy(Vector2 delta)
    {
        if (Content is null || !Bounds(out var view, out var content))
            return;
        delta = Mask(delta);
        for (var axis = 0; axis < 2; axis++)
        {
            var d = axis == 0 ? delta.X : delta.Y;
            if (d == 0)
                continue;
            var viewMin = axis == 0 ? view.X : view.Y;
            var viewMax = axis == 0 ? view.Right : view.Bottom;
            var contentMin = axis == 0 ? content.X : content.Y;
            var contentMax = axis == 0 ? content.Right : content.Bottom;
            if (contentMax - contentMin <= viewMax - viewMin)
                d = 0; // nothing hidden: nothing to scroll
            else
                d = Math.Clamp(d, viewMax - contentMax, viewMin - contentMin);
            if (axis == 0)
                delta.X = d;
            else
                delta.Y = d;
        }
        if (delta == Vector2.Zero)
            return;
        Content.AnchoredPosition += delta;
        OnValueChanged.Invoke(new Vector2(HorizontalNormalizedPosition, VerticalNormalizedPosition));
    }

    private float GetNormalized(int axis)
    {
        if (!Bounds(out var view, out var content))
            return 0;
        var hidden = axis == 0 ? content.Width - view.Width : content.Height - view.Height;
        if (MathF.Abs(hidden) < 0.001f)
            return 0;
        return axis == 0 ? (view.X - content.X) / hidden : (view.Y - content.Y) / hidden;
    }

    private void SetNormalized(int axis, float value)
    {
        if (Content is null || !Bounds(out var view, out var content))
            return;
        var hidden = axis == 0 ? content.Width - view.Width : content.Height - view.Height;
        var wantedMin = (axis == 0 ? view.X : view.Y) - value * hidden;
        var delta = wantedMin - (axis == 0 ? content.X : content.Y);
        if (MathF.Abs(delta) < 0.0001f)
            return;
        Content.AnchoredPosition += axis == 0 ? new Vector2(delta, 0) : new Vector2(0, delta);
        _velocity = Vector2.Zero;
        UpdateScrollbars();
        OnValueChanged.Invoke(new Vector2(HorizontalNormalizedPosition, VerticalNormalizedPosition));
    }

    // The viewport's rectangle and the content's, both in the viewport's local space.
    private bool Bounds(out Rendering.RectF view, out Rendering.RectF content)
    {
        view = content = default;
        if (Content is null || ViewRect is not { } viewport)
            return false;
        view = viewport.Rect;
        var rect = Content.Rect;
        var position = Content.LocalPosition;
        var scale = Content.LocalScale;
        content = new Rendering.RectF(position.X + rect.X * scale.X, position.Y + rect.Y * scale.Y, rect.Width * scale.X, rect.Height * scale.Y);
        return true;
    }

    private void UpdateScrollbars()
    {
        if (!Bounds(out var view, out var content))
            return;
        _updatingScrollbars = true;
        if (_verticalScrollbar is not null)
        {
            _verticalScrollbar.Size = content.Height > 0 ? Math.Clamp(view.Height / content.Height, 0, 1) : 1;
            _verticalScrollbar.SetValueWithoutNotify(VerticalNormalizedPosition);
        }
        if (_horizontalScrollbar is not null)
        {
            _horizontalScrollbar.Size = content.Width > 0 ? Math.Clamp(view.Width / content.Width, 0, 1) : 1;
            _horizontalScrollbar.SetValueWithoutNotify(HorizontalNormalizedPosition);
        }
        _updatingScrollbars = false;
    }

    private Vector2 Mask(Vector2 delta) => new(Horizontal ? delta.X : 0, Vertical ? delta.Y : 0);
}

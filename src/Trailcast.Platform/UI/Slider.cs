using System.Numerics;
using Trailcast.Platform.Scene;

namespace Trailcast.Platform.UI;

/// <summary>The way a slider's value grows.</summary>
public enum SliderDirection
{
    LeftToRight,
    RightToLeft,
    BottomToTop,
    TopToBottom,
}

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> shown by a fill and a handle;
/// a press on the track moves the value to the pointer and a drag follows it. Raises
/// <see cref="OnValueChanged"/> on each change by the user or by <see cref="Value"/>, and
/// <see cref="OnDragBegin"/> / <see cref="OnDragEnd"/> around each drag, <see cref="OnClick"/>
/// for a press released on it that no drag took, and <see cref="OnRelease"/> when any press on it
/// ends, wherever the pointer lifts. Main thread only.
/// </summary>
public sealed class Slider : Selectable, IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerClickHandler
{
    private float _value;

    /// <summary>The fill, stretched from the start of the track to the value.</summary>
    public RectElement? FillRect { get; set; }

    /// <summary>The handle, placed at the value.</summary>
    public RectElement? HandleRect { get; set; }

    public SliderDirection Direction { get; set; }

    public float MinValue { get; set; }

    public float MaxValue { get; set; } = 1;

    /// <summary>Values are rounded to whole numbers.</summary>
    public bool WholeNumbers { get; set; }

    public PersistentEvent<float> OnValueChanged { get; } = new();

    public PersistentEvent OnDragBegin { get; } = new();

    public PersistentEvent OnDragEnd { get; } = new();

    /// <summary>A tap: a press released over the slider without a drag.</summary>
    public PersistentEvent OnClick { get; } = new();

    /// <summary>A press on the slider ended, wherever the pointer lifted (after its last drag step, before the click or drag end).</summary>
    public PersistentEvent OnRelease { get; } = new();

    /// <summary>True between the drag's begin and end.</summary>
    public bool IsDragging { get; private set; }

    /// <summary>The value; setting a different one moves the fill and handle and raises <see cref="OnValueChanged"/>.</summary>
    public float Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    /// <summary>The value as a fraction from 0 (min) to 1 (max).</summary>
    public float NormalizedValue
    {
        get => MaxValue == MinValue ? 0 : (_value - MinValue) / (MaxValue - MinValue);
        set => Value = MinValue + (MaxValue - MinValue) * value;
    }

    /// <summary>Sets the value without raising <see cref="OnValueChanged"/>.</summary>
    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (IsInteractable())
            FollowPointer(eventData.Position);
    }

    public override void OnPointerUp(PointerEventData eventData)
    {
        base.OnPointerUp(eventData);
        if (IsInteractable())
            OnRelease.Invoke();
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (!IsInteractable())
            return;
        IsDragging = true;
        OnDragBegin.Invoke();
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (IsDragging && IsInteractable())
            FollowPointer(eventData.Position);
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (!IsDragging)
            return;
        IsDragging = false;
        OnDragEnd.Invoke();
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (IsInteractable())
            OnClick.Invoke();
    }

    protected override void OnStart()
    {
        base.OnStart();
        UpdateVisuals();
    }

    private void Set(float value, bool notify)
    {
        var clamped = Math.Clamp(value, Math.Min(MinValue, MaxValue), Math.Max(MinValue, MaxValue));
        if (WholeNumbers)
            clamped = MathF.Round(clamped);
        if (clamped == _value)
            return;
        _value = clamped;
        UpdateVisuals();
        if (notify)
            OnValueChanged.Invoke(_value);
    }

    private void FollowPointer(Vector2 screenPoint)
    {
        var track = (HandleRect ?? FillRect)?.ParentRect ?? GetComponent<RectElement>();
        if (track is null || !track.ScreenPointToLocal(screenPoint, out var local))
            return;
        var rect = track.Rect;
        var vertical = Direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
        var length = vertical ? rect.Height : rect.Width;
        if (length <= 0)
            return;
        var fraction = Math.Clamp(vertical ? (local.Y - rect.Y) / length : (local.X - rect.X) / length, 0, 1);
        if (Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom)
            fraction = 1 - fraction;
        NormalizedValue = fraction;
    }

    private void UpdateVisuals()
    {
        var fraction = Math.Clamp(NormalizedValue, 0, 1);
        var reversed = Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;
        var axis = Direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom ? 1 : 0;
        if (FillRect is not null)
        {
            var start = reversed ? 1 - fraction : 0;
            var end = reversed ? 1 : fraction;
            FillRect.AnchorMin = axis == 0 ? FillRect.AnchorMin with { X = start } : FillRect.AnchorMin with { Y = start };
            FillRect.AnchorMax = axis == 0 ? FillRect.AnchorMax with { X = end } : FillRect.AnchorMax with { Y = end };
        }
        if (HandleRect is not null)
        {
            var at = reversed ? 1 - fraction : fraction;
            HandleRect.AnchorMin = axis == 0 ? HandleRect.AnchorMin with { X = at } : HandleRect.AnchorMin with { Y = at };
            HandleRect.AnchorMax = axis == 0 ? HandleRect.AnchorMax with { X = at } : HandleRect.AnchorMax with { Y = at };
        }
    }
}

using Trailcast.Platform.Scene;

namespace Trailcast.Platform.UI;

/// <summary>
/// A bar whose handle shows which part of a scroll view's content is in view: <see cref="Size"/>
/// is the visible share, <see cref="Value"/> the position (0 bottom or left, 1 top or right).
/// Dragging the handle changes the value. Main thread only.
/// </summary>
public sealed class Scrollbar : Selectable, IDragHandler
{
    private float _value;
    private float _size = 0.2f;

    public RectElement? HandleRect { get; set; }

    /// <summary>True for a vertical bar (value 0 at the bottom).</summary>
    public bool Vertical { get; set; } = true;

    public PersistentEvent<float> OnValueChanged { get; } = new();

    public float Value
    {
        get => _value;
        set
        {
            var clamped = Math.Clamp(value, 0, 1);
            if (clamped == _value)
                return;
            _value = clamped;
            UpdateVisuals();
            OnValueChanged.Invoke(_value);
        }
    }

    /// <summary>The handle's share of the bar, 0 to 1.</summary>
    public float Size
    {
        get => _size;
        set
        {
            _size = Math.Clamp(value, 0, 1);
            UpdateVisuals();
        }
    }

    /// <summary>Sets the value without raising <see cref="OnValueChanged"/>.</summary>
    public void SetValueWithoutNotify(float value)
    {
        _value = Math.Clamp(value, 0, 1);
        UpdateVisuals();
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!IsInteractable() || GetComponent<RectElement>() is not { } track)
            return;
        var length = Vertical ? track.Size.Y : track.Size.X;
        var scale = track.LocalToScreen;
        var pixelsPerUnit = Vertical ? MathF.Abs(scale.M22) : MathF.Abs(scale.M11);
        var travel = length * (1 - _size) * pixelsPerUnit;
        if (travel <= 0)
            return;
        Value += (Vertical ? -eventData.Delta.Y : eventData.Delta.X) / travel;
    }

    protected override void OnStart()
    {
        base.OnStart();
        UpdateVisuals();
    }

    private void UpdateVisuals()
    {
        if (HandleRect is null)
            return;
        var start = _value * (1 - _size);
        if (Vertical)
        {
            HandleRect.AnchorMin = HandleRect.AnchorMin with { Y = start };
            HandleRect.AnchorMax = HandleRect.AnchorMax with { Y = start + _size };
        }
        else
        {
            HandleRect.AnchorMin = HandleRect.AnchorMin with { X = start };
            HandleRect.AnchorMax = HandleRect.AnchorMax with { X = start + _size };
        }
    }
}

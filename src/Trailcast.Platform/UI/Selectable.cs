using Trailcast.Platform.Rendering;
using Trailcast.Platform.Scene;

namespace Trailcast.Platform.UI;

/// <summary>
/// A control that reacts to the pointer: it tints its target graphic for its state (normal,
/// pressed, disabled) and reacts only while interactable, itself and every group above it.
/// </summary>
public abstract class Selectable : Component, IPointerDownHandler, IPointerUpHandler
{
    /// <summary>The graphic tinted for the state (usually the control's background image).</summary>
    public Graphic? TargetGraphic { get; set; }

    /// <summary>Whether the control reacts.</summary>
    public bool Interactable { get; set; } = true;

    public Color NormalColor { get; set; } = Color.White;

    public Color PressedColor { get; set; } = new(200, 200, 200);

    public Color DisabledColor { get; set; } = new(200, 200, 200, 128);

    /// <summary>True while the pointer that pressed the control is down.</summary>
    public bool IsPressed { get; private set; }

    /// <summary>True when the control and every group above it are interactable.</summary>
    public bool IsInteractable()
    {
        if (!Interactable || !IsActiveAndEnabled)
            return false;
        for (var node = SceneObject; node is not null; node = node.Parent)
        {
            if (node.GetComponent<CanvasGroup>() is not { IsActiveAndEnabled: true } group)
                continue;
            if (!group.Interactable)
                return false;
            if (group.IgnoreParentGroups)
                break;
        }
        return true;
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (IsInteractable())
            IsPressed = true;
        ApplyTint();
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        IsPressed = false;
        ApplyTint();
    }

    protected override void OnStart() => ApplyTint();

    protected override void OnUpdate() => ApplyTint();

    protected override void OnDisable()
    {
        IsPressed = false;
        if (TargetGraphic is not null)
            TargetGraphic.StateTint = NormalColor;
    }

    private void ApplyTint()
    {
        if (TargetGraphic is null)
            return;
        TargetGraphic.StateTint = !IsInteractable() ? DisabledColor : IsPressed ? PressedColor : NormalColor;
    }
}

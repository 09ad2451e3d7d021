using Trailcast.Platform.Scene;
using Trailcast.Platform.UI;

namespace Trailcast.Overlay;

/// <summary>
/// The overlay's touch area: passes the presses that reach it (while the overlay is hidden, and on
/// its background while shown) to the overlay controls, as long as they are active and enabled.
/// Presses on the overlay's buttons are the buttons' own. Main thread only.
/// </summary>
public sealed class OverlayClickDetection : Component, IPointerDownHandler, IPointerUpHandler
{
    // Design-time references.
    public OverlayControls? overlayControls;

    public void OnPointerDown(PointerEventData eventData)
    {
        if (overlayControls is { IsActiveAndEnabled: true })
            overlayControls.OnPointerDown(eventData);
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (overlayControls is { IsActiveAndEnabled: true })
            overlayControls.OnPointerUp(eventData);
    }
}

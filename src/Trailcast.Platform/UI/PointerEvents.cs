using System.Numerics;
using Trailcast.Platform.Scene;

namespace Trailcast.Platform.UI;

/// <summary>
/// The pointer (mouse or first touch) as the interface sees it in one event. One instance is
/// reused for every event: read it during the call, do not keep it.
/// </summary>
public sealed class PointerEventData
{
    /// <summary>Window pixels from the top left.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the last frame, window pixels.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Where the press began.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>The element under the pointer (the topmost that catches the pointer), or null.</summary>
    public SceneObject? Hit { get; internal set; }

    /// <summary>The element that took the press (its down or click handler), or null.</summary>
    public SceneObject? PointerPress { get; internal set; }

    /// <summary>The element being dragged, or null.</summary>
    public SceneObject? PointerDrag { get; internal set; }

    /// <summary>True while a drag is under way.</summary>
    public bool Dragging { get; internal set; }

    /// <summary>Wheel movement (positive away from the user), for scroll events.</summary>
    public float ScrollDelta { get; internal set; }
}

/// <summary>The pointer went down over this element (or one below it that does not take it).</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}

/// <summary>The pointer that went down over this element went up, wherever it is now.</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}

/// <summary>The pointer went down and up over this element without a drag taking it away.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}

/// <summary>A press on this element moved past the drag threshold.</summary>
public interface IBeginDragHandler
{
    void OnBeginDrag(PointerEventData eventData);
}

/// <summary>The pointer moved during a drag of this element.</summary>
public interface IDragHandler
{
    void OnDrag(PointerEventData eventData);
}

/// <summary>The pointer went up at the end of a drag of this element.</summary>
public interface IEndDragHandler
{
    void OnEndDrag(PointerEventData eventData);
}

/// <summary>The wheel moved over this element.</summary>
public interface IScrollHandler
{
    void OnScroll(PointerEventData eventData);
}

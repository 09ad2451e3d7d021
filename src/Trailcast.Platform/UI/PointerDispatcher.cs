using System.Numerics;
using Trailcast.Platform.Input;
using Trailcast.Platform.Scene;

namespace Trailcast.Platform.UI;

/// <summary>
/// Turns the pointer's presses and releases each frame into events on the elements: down to the topmost element
/// that catches the pointer, bubbling up to the first one with a handler; up to the element that
/// took the press, wherever the pointer is then; click only when the pointer comes up over the
/// same element and no drag took the press away; drags past a threshold, with a last drag step
/// to where the pointer lifted; wheel movement. A press outside an open dialog
/// (<see cref="PressOutsideCatcher"/>) goes to the dialog alone. Mouse and
/// touch arrive alike as the backend's one pointer. Main thread only, allocation free.
/// </summary>
internal sealed class PointerDispatcher
{
    private readonly UiSystem _ui;
    private readonly PointerEventData _data = new();
    private bool _isDown;
    private bool _eligibleForClick;
    private Vector2 _lastPosition;

    public PointerDispatcher(UiSystem ui) => _ui = ui;

    public void Process(IInput input)
    {
        // Presses and releases in the order they arrived, each where it happened, so a tap that
        // began and ended between two frames still clicks; then the pointer's current position.
        foreach (var inputEvent in input.Events)
        {
            if (inputEvent.Kind == InputEventKind.PointerDown && !_isDown)
            {
                var hit = Track(inputEvent.Position);
                if (_ui.PressOutsideCatcherAt(inputEvent.Position, hit) is { } catcher)
                    TakeOutsidePress(catcher, inputEvent.Position);
                else
                    Press(hit, inputEvent.Position);
                _isDown = true;
            }
            else if (inputEvent.Kind == InputEventKind.PointerUp && _isDown)
            {
                var hit = Track(inputEvent.Position);
                // The drag follows the pointer to where it lifted, so its last value is that point's.
                Move(inputEvent.Position);
                Release(hit);
                _isDown = false;
            }
        }

        var position = input.PointerPosition;
        var current = Track(position);
        if (_isDown)
            Move(position);

        if (input.WheelDelta != 0)
        {
            _data.ScrollDelta = input.WheelDelta;
            Bubble<IScrollHandler>(current, static (h, e) => h.OnScroll(e));
            _data.ScrollDelta = 0;
        }
    }

    // Moves the event data to a position: what is hit there and how far it is from the last one.
    private SceneObject? Track(Vector2 position)
    {
        var hit = _ui.Raycast(position)?.SceneObject;
        _data.Position = position;
        _data.Delta = position - _lastPosition;
        _data.Hit = hit;
        _lastPosition = position;
        return hit;
    }

    private void Press(SceneObject? hit, Vector2 position)
    {
        _data.PressPosition = position;
        _data.Dragging = false;
        var pressed = Bubble<IPointerDownHandler>(hit, static (h, e) => h.OnPointerDown(e));
        pressed ??= FindHandler<IPointerClickHandler>(hit);
        _data.PointerPress = pressed;
        _data.PointerDrag = FindHandler<IDragHandler>(hit);
        _eligibleForClick = true;
        _ui.SelectedObject = pressed is not null && HasComponent<Selectable>(pressed) ? pressed : null;
    }

    // A press outside a dialog closes it and is used up: nothing takes its press, release or drag.
    private void TakeOutsidePress(PressOutsideCatcher catcher, Vector2 position)
    {
        _data.PointerPress = null;
        _data.PointerDrag = null;
        _data.Dragging = false;
        _eligibleForClick = false;
        _ui.SelectedObject = null;
        try
        {
            catcher.OnPressOutside.Invoke(position);
        }
        catch (Exception exception)
        {
            Logging.Log.Exception(exception);
        }
    }

    private void Move(Vector2 position)
    {
        var drag = _data.PointerDrag;
        if (drag is null || drag.IsDestroyed)
            return;
        if (!_data.Dragging && Vector2.Distance(position, _data.PressPosition) >= _ui.DragThreshold)
        {
            _data.Dragging = true;
            Execute<IBeginDragHandler>(drag, static (h, e) => h.OnBeginDrag(e));
            // A drag taken by another element (a scroll view under a button) ends the press without a click.
            if (_data.PointerPress is { } press && press != drag)
            {
                Execute<IPointerUpHandler>(press, static (h, e) => h.OnPointerUp(e));
                _data.PointerPress = null;
                _eligibleForClick = false;
            }
        }
        if (_data.Dragging && _data.Delta != Vector2.Zero)
            Execute<IDragHandler>(drag, static (h, e) => h.OnDrag(e));
    }

    private void Release(SceneObject? hit)
    {
        if (_data.PointerPress is { } press && !press.IsDestroyed)
        {
            Execute<IPointerUpHandler>(press, static (h, e) => h.OnPointerUp(e));
            if (_eligibleForClick && FindHandler<IPointerClickHandler>(hit) == press)
                Execute<IPointerClickHandler>(press, static (h, e) => h.OnPointerClick(e));
        }
        if (_data.Dragging && _data.PointerDrag is { IsDestroyed: false } drag)
            Execute<IEndDragHandler>(drag, static (h, e) => h.OnEndDrag(e));
        _data.PointerPress = null;
        _data.PointerDrag = null;
        _data.Dragging = false;
        _eligibleForClick = false;
    }

    // The first object from the hit upwards with an active handler; its handlers run.
    private SceneObject? Bubble<T>(SceneObject? start, Action<T, PointerEventData> call) where T : class
    {
        var target = FindHandler<T>(start);
        if (target is not null)
            Execute(target, call);
        return target;
    }

    private static SceneObject? FindHandler<T>(SceneObject? start) where T : class
    {
        for (var node = start; node is not null; node = node.Parent)
            if (HasComponent<T>(node))
                return node;
        return null;
    }

    private static bool HasComponent<T>(SceneObject node) where T : class
    {
        var components = node.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is T && components[i].IsActiveAndEnabled)
                return true;
        return false;
    }

    private void Execute<T>(SceneObject target, Action<T, PointerEventData> call) where T : class
    {
        var components = target.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not T handler || !components[i].IsActiveAndEnabled)
                continue;
            try
            {
                call(handler, _data);
            }
            catch (Exception exception)
            {
                Logging.Log.Exception(exception);
            }
            if (i >= components.Count)
                break;
        }
    }
}

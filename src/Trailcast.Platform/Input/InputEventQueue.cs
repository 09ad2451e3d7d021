namespace Trailcast.Platform.Input;

/// <summary>
/// The events a backend receives, gathered between two polls, and the key and pointer state they
/// leave behind. A backend posts events as they arrive; <see cref="Poll"/> once a frame makes them
/// the frame's events. A key pressed and released before the poll counts as pressed in that frame,
/// and the pointer's press and release both reach the interface. The touch events leave the
/// frame's touches: the fingers down and those lifted in the frame, each with its phase. Main
/// thread only (posting included); allocation free once the buffers have grown.
/// </summary>
public sealed class InputEventQueue
{
    private static readonly int KeyCount = Enum.GetValues<Key>().Length;

    private readonly bool[] _down = new bool[KeyCount];
    private readonly bool[] _pressed = new bool[KeyCount];
    private List<InputEvent> _arriving = [];
    private List<InputEvent> _frame = [];
    private readonly List<Touch> _touches = [];

    /// <summary>The events of the current frame, oldest first.</summary>
    public ReadOnlySpan<InputEvent> Events => System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_frame);

    /// <summary>The current frame's touches: fingers down (Began, Moved, Stationary) and those lifted in it (Ended).</summary>
    public IReadOnlyList<Touch> Touches => _touches;

    /// <summary>True while the pointer is down, after the current frame's events.</summary>
    public bool PointerDown { get; private set; }

    /// <summary>The events posted since the last poll, oldest first: what the next frame takes.</summary>
    public ReadOnlySpan<InputEvent> Pending => System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_arriving);

    /// <summary>Adds an event to those the next poll delivers.</summary>
    public void Post(in InputEvent inputEvent) => _arriving.Add(inputEvent);

    /// <summary>Makes the events posted since the last poll the current frame's, and updates the state they leave.</summary>
    public void Poll()
    {
        (_frame, _arriving) = (_arriving, _frame);
        _arriving.Clear();
        Array.Clear(_pressed);
        AgeTouches();
        foreach (var inputEvent in Events)
        {
            switch (inputEvent.Kind)
            {
                case InputEventKind.PointerDown:
                    PointerDown = true;
                    break;
                case InputEventKind.PointerUp:
                    PointerDown = false;
                    break;
                case InputEventKind.KeyDown when inputEvent.Key != Key.None:
                    _pressed[(int)inputEvent.Key] |= !_down[(int)inputEvent.Key];
                    _down[(int)inputEvent.Key] = true;
                    break;
                case InputEventKind.KeyUp when inputEvent.Key != Key.None:
                    _down[(int)inputEvent.Key] = false;
                    break;
                case InputEventKind.TouchBegan or InputEventKind.TouchMoved or InputEventKind.TouchEnded:
                    ApplyTouch(inputEvent);
                    break;
            }
        }
    }

    // A new frame: fingers lifted in the last one are gone, the others have not moved yet.
    private void AgeTouches()
    {
        for (var i = _touches.Count - 1; i >= 0; i--)
        {
            if (_touches[i].Phase == TouchPhase.Ended)
                _touches.RemoveAt(i);
            else
                _touches[i] = _touches[i] with { Phase = TouchPhase.Stationary };
        }
    }

    private void ApplyTouch(in InputEvent inputEvent)
    {
        var index = -1;
        for (var i = 0; i < _touches.Count; i++)
            if (_touches[i].Id == inputEvent.TouchId)
                index = i;
        if (inputEvent.Kind == InputEventKind.TouchBegan || index < 0)
        {
            if (index >= 0)
                _touches.RemoveAt(index);
            _touches.Add(new Touch(inputEvent.TouchId, inputEvent.Position,
                inputEvent.Kind == InputEventKind.TouchEnded ? TouchPhase.Ended : TouchPhase.Began));
            return;
        }
        var touch = _touches[index];
        // A finger that came down this frame stays Began however it moves in it.
        var phase = inputEvent.Kind == InputEventKind.TouchEnded ? TouchPhase.Ended
            : touch.Phase == TouchPhase.Began ? TouchPhase.Began : TouchPhase.Moved;
        _touches[index] = new Touch(touch.Id, inputEvent.Position, phase);
    }

    /// <summary>True when the key went down in the current frame's events, even if it came up again.</summary>
    public bool IsKeyPressed(Key key) => key != Key.None && _pressed[(int)key];

    /// <summary>True while the key is held after the current frame's events.</summary>
    public bool IsKeyDown(Key key) => key != Key.None && _down[(int)key];
}

namespace Trailcast.Platform.Input;

/// <summary>
/// The events a backend receives, gathered between two polls, and the key and pointer state they
/// leave behind. A backend posts events as they arrive; <see cref="Poll"/> once a frame makes them
/// the frame's events. A key pressed and released before the poll counts as pressed in that frame,
/// and the pointer's press and release both reach the interface. Main thread only (posting
/// included); allocation free once the buffers have grown.
/// </summary>
public sealed class InputEventQueue
{
    private static readonly int KeyCount = Enum.GetValues<Key>().Length;

    private readonly bool[] _down = new bool[KeyCount];
    private readonly bool[] _pressed = new bool[KeyCount];
    private List<InputEvent> _arriving = [];
    private List<InputEvent> _frame = [];

    /// <summary>The events of the current frame, oldest first.</summary>
    public ReadOnlySpan<InputEvent> Events => System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_frame);

    /// <summary>True while the pointer is down, after the current frame's events.</summary>
    public bool PointerDown { get; private set; }

    /// <summary>Adds an event to those the next poll delivers.</summary>
    public void Post(in InputEvent inputEvent) => _arriving.Add(inputEvent);

    /// <summary>Makes the events posted since the last poll the current frame's, and updates the state they leave.</summary>
    public void Poll()
    {
        (_frame, _arriving) = (_arriving, _frame);
        _arriving.Clear();
        Array.Clear(_pressed);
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
            }
        }
    }

    /// <summary>True when the key went down in the current frame's events, even if it came up again.</summary>
    public bool IsKeyPressed(Key key) => key != Key.None && _pressed[(int)key];

    /// <summary>True while the key is held after the current frame's events.</summary>
    public bool IsKeyDown(Key key) => key != Key.None && _down[(int)key];
}

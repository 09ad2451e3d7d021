using System.Numerics;
using Raylib_cs;
using Trailcast.Platform.Input;
using static Raylib_cs.Raylib;

namespace Trailcast.Platform.Raylib;

/// <summary>
/// Keyboard, mouse and touch. The fingers the library reports each frame become touch events
/// (<see cref="TouchTracker"/>), and the primary finger counts as the pointer, so a second finger
/// neither moves nor ends a press. Presses and releases are taken as events when the window's
/// events can be hooked, else from the state of each frame.
/// </summary>
internal sealed class RaylibInput : IInput
{
    private static readonly KeyboardKey[] s_keys = BuildKeyMap();
    private static readonly Key[] s_keysByCode = BuildCodeMap();

    // The windowing layer has no name for the media keys and reports them by scan code alone: the
    // X server's (and the Linux console's, offset by 8) play/pause, play CD, pause CD and play keys.
    private static readonly int[] s_mediaPlayPauseScanCodes = [172, 208, 209, 215];
    private const int UnknownKeyCode = -1;

    private readonly InputEventQueue _queue = new();
    private readonly TouchTracker _fingers = new();
    private bool _hooked;
    private bool _libraryPolled;

    public ReadOnlySpan<InputEvent> Events => _queue.Events;

    public Vector2 PointerPosition { get; private set; }

    public bool PointerDown => _queue.PointerDown;

    public float WheelDelta { get; private set; }

    public IReadOnlyList<Touch> Touches => _queue.Touches;

    /// <summary>The events the window has delivered since the last frame took its own.</summary>
    internal ReadOnlySpan<InputEvent> Pending => _queue.Pending;

    public bool IsKeyPressed(Key key) => _queue.IsKeyPressed(key);

    public bool IsKeyDown(Key key) => _queue.IsKeyDown(key);

    /// <summary>On the open window: hooks its events.</summary>
    public void Attach() => _hooked = WindowEventHooks.Install(OnMouseButton, OnKey);

    public void Detach() => WindowEventHooks.Detach();

    /// <summary>The library polled its window (it does so when a frame is presented).</summary>
    public void MarkPolled() => _libraryPolled = true;

    public void Poll()
    {
        // A frame that was not presented did not poll the window: poll here, so input never waits on drawing.
        if (!_libraryPolled)
            PollInputEvents();
        _libraryPolled = false;
        var fingers = TrackFingers();
        // Fingers down but none primary (one left after the primary lifted): the pointer stays where it was.
        PointerPosition = _fingers.PrimaryPosition ?? (fingers > 0 ? PointerPosition : GetMousePosition());
        if (!_hooked)
            PostStateChanges();
        _queue.Poll();
        WheelDelta = GetMouseWheelMove();
    }

    // Reports the library's fingers to the tracker and posts what changed; answers how many are down.
    private int TrackFingers()
    {
        _fingers.BeginFrame();
        var count = GetTouchPointCount();
        for (var i = 0; i < count; i++)
            _fingers.Report(GetTouchPointId(i), GetTouchPosition(i));
        _fingers.EndReport();
        foreach (var touch in _fingers.Touches)
        {
            switch (touch.Phase)
            {
                case TouchPhase.Began:
                    _queue.Post(InputEvent.TouchBegan(touch.Id, touch.Position));
                    break;
                case TouchPhase.Moved:
                    _queue.Post(InputEvent.TouchMoved(touch.Id, touch.Position));
                    break;
                case TouchPhase.Ended:
                    _queue.Post(InputEvent.TouchEnded(touch.Id, touch.Position));
                    break;
            }
        }
        return count;
    }

    private void OnMouseButton(int button, bool down)
    {
        if (button == (int)MouseButton.Left)
            _queue.Post(down ? InputEvent.PointerDown(GetMousePosition()) : InputEvent.PointerUp(GetMousePosition()));
    }

    private void OnKey(int code, int scanCode, bool down)
    {
        var key = code >= 0 && code < s_keysByCode.Length ? s_keysByCode[code]
            : code == UnknownKeyCode && Array.IndexOf(s_mediaPlayPauseScanCodes, scanCode) >= 0 ? Key.MediaPlayPause
            : Key.None;
        if (key == Key.None)
            return;
        _queue.Post(down ? InputEvent.KeyDown(key, GetMousePosition()) : InputEvent.KeyUp(key, GetMousePosition()));
    }

    // Without the hooks: the changes between the last frame's state and this one's.
    private void PostStateChanges()
    {
        var down = GetTouchPointCount() > 0 ? _fingers.PrimaryPosition is not null : (bool)IsMouseButtonDown(MouseButton.Left);
        if (down != _queue.PointerDown)
            _queue.Post(down ? InputEvent.PointerDown(PointerPosition) : InputEvent.PointerUp(PointerPosition));
        for (var key = Key.None + 1; key < (Key)s_keys.Length; key++)
        {
            // Keys the library cannot name (the media keys) are seen through the hooks only.
            if (s_keys[(int)key] == KeyboardKey.Null)
                continue;
            var held = Raylib_cs.Raylib.IsKeyDown(s_keys[(int)key]);
            if (held != _queue.IsKeyDown(key))
                _queue.Post(held ? InputEvent.KeyDown(key, PointerPosition) : InputEvent.KeyUp(key, PointerPosition));
        }
    }

    private static Key[] BuildCodeMap()
    {
        var map = new Key[512];
        for (var key = Key.None + 1; key < (Key)s_keys.Length; key++)
            if (s_keys[(int)key] != KeyboardKey.Null)
                map[(int)s_keys[(int)key]] = key;
        return map;
    }

    private static KeyboardKey[] BuildKeyMap()
    {
        var map = new KeyboardKey[Enum.GetValues<Key>().Length];
        map[(int)Key.Up] = KeyboardKey.Up;
        map[(int)Key.Down] = KeyboardKey.Down;
        map[(int)Key.Left] = KeyboardKey.Left;
        map[(int)Key.Right] = KeyboardKey.Right;
        map[(int)Key.PageUp] = KeyboardKey.PageUp;
        map[(int)Key.PageDown] = KeyboardKey.PageDown;
        map[(int)Key.Space] = KeyboardKey.Space;
        map[(int)Key.Enter] = KeyboardKey.Enter;
        map[(int)Key.Escape] = KeyboardKey.Escape;
        map[(int)Key.Tab] = KeyboardKey.Tab;
        map[(int)Key.Backspace] = KeyboardKey.Backspace;
        map[(int)Key.F1] = KeyboardKey.F1;
        map[(int)Key.F2] = KeyboardKey.F2;
        map[(int)Key.F3] = KeyboardKey.F3;
        map[(int)Key.F4] = KeyboardKey.F4;
        map[(int)Key.F5] = KeyboardKey.F5;
        for (var letter = Key.A; letter <= Key.Z; letter++)
            map[(int)letter] = KeyboardKey.A + (letter - Key.A);
        for (var digit = Key.Digit0; digit <= Key.Digit9; digit++)
            map[(int)digit] = KeyboardKey.Zero + (digit - Key.Digit0);
        return map;
    }
}

using System.Numerics;

namespace Trailcast.Platform.Input;

/// <summary>
/// Input driven by a test: what the test does arrives as events in the next frame, as a backend's
/// would. Holds last until released; a tap presses and releases within one frame.
/// </summary>
public sealed class ScriptedInput : IInput
{
    private readonly InputEventQueue _queue = new();
    private float _arrivingWheel;
    private bool _pointerHeld;

    public ReadOnlySpan<InputEvent> Events => _queue.Events;

    public Vector2 PointerPosition { get; set; }

    /// <summary>Pressing or releasing the pointer where it is; reading gives the state of the current frame.</summary>
    public bool PointerDown
    {
        get => _queue.PointerDown;
        set
        {
            if (value == _pointerHeld)
                return;
            _pointerHeld = value;
            _queue.Post(value ? InputEvent.PointerDown(PointerPosition) : InputEvent.PointerUp(PointerPosition));
        }
    }

    public float WheelDelta { get; private set; }

    public IReadOnlyList<Touch> Touches => _queue.Touches;

    public bool IsKeyPressed(Key key) => _queue.IsKeyPressed(key);

    public bool IsKeyDown(Key key) => _queue.IsKeyDown(key);

    public void Poll()
    {
        _queue.Poll();
        WheelDelta = _arrivingWheel;
        _arrivingWheel = 0;
    }

    /// <summary>The key goes down in the next frame and stays down until <see cref="Release"/>.</summary>
    public void Press(Key key) => _queue.Post(InputEvent.KeyDown(key, PointerPosition));

    public void Release(Key key) => _queue.Post(InputEvent.KeyUp(key, PointerPosition));

    /// <summary>Presses and releases within one frame.</summary>
    public void Tap(Key key)
    {
        Press(key);
        Release(key);
    }

    /// <summary>Presses and releases the pointer at a point within one frame, as a quick tap does.</summary>
    public void Tap(Vector2 position)
    {
        PointerPosition = position;
        PointerDown = true;
        PointerDown = false;
    }

    /// <summary>A finger comes down in the next frame (the pointer is the test's to move).</summary>
    public void TouchDown(int id, Vector2 position) => _queue.Post(InputEvent.TouchBegan(id, position));

    /// <summary>A finger moves in the next frame.</summary>
    public void TouchMove(int id, Vector2 position) => _queue.Post(InputEvent.TouchMoved(id, position));

    /// <summary>A finger lifts in the next frame.</summary>
    public void TouchUp(int id, Vector2 position) => _queue.Post(InputEvent.TouchEnded(id, position));

    /// <summary>Wheel movement that the next frame reports.</summary>
    public void Scroll(float delta) => _arrivingWheel += delta;
}

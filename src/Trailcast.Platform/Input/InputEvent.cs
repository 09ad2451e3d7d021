using System.Numerics;

namespace Trailcast.Platform.Input;

/// <summary>What happened in one input event.</summary>
public enum InputEventKind
{
    /// <summary>The primary button or the first touch went down at <see cref="InputEvent.Position"/>.</summary>
    PointerDown,

    /// <summary>The primary button or the first touch came up at <see cref="InputEvent.Position"/>.</summary>
    PointerUp,

    /// <summary><see cref="InputEvent.Key"/> went down (not sent again while it is held).</summary>
    KeyDown,

    /// <summary><see cref="InputEvent.Key"/> came up.</summary>
    KeyUp,

    /// <summary>Finger <see cref="InputEvent.TouchId"/> came down at <see cref="InputEvent.Position"/>.</summary>
    TouchBegan,

    /// <summary>Finger <see cref="InputEvent.TouchId"/> moved to <see cref="InputEvent.Position"/>.</summary>
    TouchMoved,

    /// <summary>Finger <see cref="InputEvent.TouchId"/> was lifted at <see cref="InputEvent.Position"/>.</summary>
    TouchEnded,
}

/// <summary>
/// One press or release as the backend received it. Events keep their order, so a press and its
/// release that arrive between two frames are both seen.
/// </summary>
/// <param name="Kind">What happened.</param>
/// <param name="Position">Pointer events: window pixels from the top left; key events: where the pointer was.</param>
/// <param name="Key">Key events: the key; pointer events: <see cref="Key.None"/>.</param>
/// <param name="TouchId">Touch events: the finger's id, stable while it stays down; others: -1.</param>
public readonly record struct InputEvent(InputEventKind Kind, Vector2 Position, Key Key = Key.None, int TouchId = -1)
{
    public static InputEvent PointerDown(Vector2 position) => new(InputEventKind.PointerDown, position);

    public static InputEvent PointerUp(Vector2 position) => new(InputEventKind.PointerUp, position);

    public static InputEvent KeyDown(Key key, Vector2 pointer = default) => new(InputEventKind.KeyDown, pointer, key);

    public static InputEvent KeyUp(Key key, Vector2 pointer = default) => new(InputEventKind.KeyUp, pointer, key);

    public static InputEvent TouchBegan(int id, Vector2 position) => new(InputEventKind.TouchBegan, position, Key.None, id);

    public static InputEvent TouchMoved(int id, Vector2 position) => new(InputEventKind.TouchMoved, position, Key.None, id);

    public static InputEvent TouchEnded(int id, Vector2 position) => new(InputEventKind.TouchEnded, position, Key.None, id);
}

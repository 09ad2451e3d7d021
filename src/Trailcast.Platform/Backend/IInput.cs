using System.Numerics;

namespace Trailcast.Platform.Input;

/// <summary>
/// Keyboard, pointer and touch input, read as a frame's events and as the state they leave. The engine
/// polls once at the start of every frame, whether or not the frame is drawn. Main thread only.
/// </summary>
public interface IInput
{
    /// <summary>Takes the events that arrived since the last poll as the current frame's.</summary>
    void Poll();

    /// <summary>The current frame's presses and releases, oldest first; valid until the next poll.</summary>
    ReadOnlySpan<InputEvent> Events { get; }

    /// <summary>True in the frame the key went down, even when it came up again within that frame.</summary>
    bool IsKeyPressed(Key key);

    /// <summary>True while the key is held.</summary>
    bool IsKeyDown(Key key);

    /// <summary>Pointer position in window pixels from the top left (mouse or first touch).</summary>
    Vector2 PointerPosition { get; }

    /// <summary>True while the primary button or a touch is down.</summary>
    bool PointerDown { get; }

    /// <summary>Wheel movement this frame; positive is away from the user.</summary>
    float WheelDelta { get; }

    /// <summary>The fingers on the screen this frame, and those lifted in it; empty without touch input.</summary>
    IReadOnlyList<Touch> Touches { get; }
}

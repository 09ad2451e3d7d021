using System.Numerics;

namespace Trailcast.Platform.Input;

/// <summary>Keyboard and pointer state for the current frame. Main thread only.</summary>
public interface IInput
{
    /// <summary>True in the frame the key went down.</summary>
    bool IsKeyPressed(Key key);

    /// <summary>True while the key is held.</summary>
    bool IsKeyDown(Key key);

    /// <summary>Pointer position in window pixels from the top left (mouse or first touch).</summary>
    Vector2 PointerPosition { get; }

    /// <summary>True while the primary button or a touch is down.</summary>
    bool PointerDown { get; }

    /// <summary>Wheel movement this frame; positive is away from the user.</summary>
    float WheelDelta { get; }
}

using System.Numerics;
using Trailcast.Platform.Input;

namespace Panora.Input;

/// <summary>
/// The primary pointer as one component sees it each frame: whether it went down or came up since
/// the frame began (both, for a quick tap), and where it is. Read once per frame by its owner.
/// </summary>
internal struct PrimaryPointer
{
    /// <summary>The pointer went down in this frame (it may have come up again too).</summary>
    public bool Pressed { get; private set; }

    /// <summary>The pointer came up in this frame.</summary>
    public bool Released { get; private set; }

    /// <summary>The pointer is down now.</summary>
    public bool Down { get; private set; }

    /// <summary>Window pixels from the top left.</summary>
    public Vector2 Position { get; private set; }

    public void Read(IInput input)
    {
        Down = input.PointerDown;
        Position = input.PointerPosition;
        Pressed = false;
        Released = false;
        foreach (var inputEvent in input.Events)
        {
            Pressed |= inputEvent.Kind == InputEventKind.PointerDown;
            Released |= inputEvent.Kind == InputEventKind.PointerUp;
        }
    }
}

using System.Numerics;
using Trailcast.Platform.Input;

namespace Panora.Input;

/// <summary>
/// The primary pointer as one component sees it each frame: whether it went down or came up since
/// the component last looked, and where it is. Read once per frame by its owner.
/// </summary>
internal struct PrimaryPointer
{
    private bool _wasDown;

    /// <summary>The pointer went down since the last read.</summary>
    public bool Pressed { get; private set; }

    /// <summary>The pointer came up since the last read.</summary>
    public bool Released { get; private set; }

    /// <summary>The pointer is down now.</summary>
    public bool Down { get; private set; }

    /// <summary>Window pixels from the top left.</summary>
    public Vector2 Position { get; private set; }

    public void Read(IInput input)
    {
        Down = input.PointerDown;
        Position = input.PointerPosition;
        Pressed = Down && !_wasDown;
        Released = !Down && _wasDown;
        _wasDown = Down;
    }
}

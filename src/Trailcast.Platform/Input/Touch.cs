using System.Numerics;

namespace Trailcast.Platform.Input;

/// <summary>Where a touch is in its life in the current frame.</summary>
public enum TouchPhase
{
    /// <summary>The finger came down this frame.</summary>
    Began,

    /// <summary>The finger moved since the last frame.</summary>
    Moved,

    /// <summary>The finger is down and did not move.</summary>
    Stationary,

    /// <summary>The finger was lifted this frame (the touch is gone next frame).</summary>
    Ended,
}

/// <summary>One finger on the screen in the current frame: its id (stable while it stays down), position in window pixels from the top left, and phase.</summary>
public readonly record struct Touch(int Id, Vector2 Position, TouchPhase Phase);

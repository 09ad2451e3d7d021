namespace Trailcast.Platform.Input;

/// <summary>The keys the engine reports.</summary>
public enum Key
{
    /// <summary>
    /// Being 0, this is also `default(Key)`; the queue never records it as pressed or down.
    /// </summary>
    None,
    Up,
    Down,
    Left,
    Right,
    PageUp,
    PageDown,
    Space,
    Enter,
    Escape,
    Tab,
    Backspace,
    F1,
    F2,
    F3,
    F4,
    F5,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,

    /// <summary>The media play/pause key of a keyboard or remote.</summary>
    MediaPlayPause,
}

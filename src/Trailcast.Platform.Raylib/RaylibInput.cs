using System.Numerics;
using Raylib_cs;
using Trailcast.Platform.Input;
using static Raylib_cs.Raylib;

namespace Trailcast.Platform.Raylib;

/// <summary>Keyboard, mouse and touch; the primary finger (<see cref="TouchTracker"/>) counts as the pointer.</summary>
internal sealed class RaylibInput : IInput
{
    private static readonly KeyboardKey[] s_keys = BuildKeyMap();
    private readonly TouchTracker _touches = new();

    public Vector2 PointerPosition { get; private set; }

    public bool PointerDown { get; private set; }

    public float WheelDelta { get; private set; }

    public IReadOnlyList<Touch> Touches => _touches.Touches;

    public bool IsKeyPressed(Key key) => key != Key.None && Raylib_cs.Raylib.IsKeyPressed(s_keys[(int)key]);

    public bool IsKeyDown(Key key) => key != Key.None && Raylib_cs.Raylib.IsKeyDown(s_keys[(int)key]);

    public void BeginFrame()
    {
        _touches.BeginFrame();
        var count = GetTouchPointCount();
        for (var i = 0; i < count; i++)
            _touches.Report(GetTouchPointId(i), GetTouchPosition(i));
        _touches.EndReport();
        if (count > 0)
        {
            // Fingers down but none primary (a second finger after the first lifted): no press, the pointer stays.
            PointerDown = _touches.PrimaryPosition is not null;
            PointerPosition = _touches.PrimaryPosition ?? PointerPosition;
        }
        else
        {
            PointerPosition = GetMousePosition();
            PointerDown = IsMouseButtonDown(MouseButton.Left);
        }
        WheelDelta = GetMouseWheelMove();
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

using System.Numerics;

namespace Trailcast.Platform.Input;

/// <summary>Input driven by a test: presses last one frame, holds last until released.</summary>
public sealed class ScriptedInput : IInput
{
    private readonly HashSet<Key> _down = [];
    private readonly HashSet<Key> _pressed = [];

    public Vector2 PointerPosition { get; set; }

    public bool PointerDown { get; set; }

    public float WheelDelta { get; set; }

    /// <summary>The touches of the frame, as a test sets them.</summary>
    public List<Touch> ScriptedTouches { get; } = [];

    public IReadOnlyList<Touch> Touches => ScriptedTouches;

    public bool IsKeyPressed(Key key) => _pressed.Contains(key);

    public bool IsKeyDown(Key key) => _down.Contains(key);

    /// <summary>The key goes down in the next frame and stays down until <see cref="Release"/>.</summary>
    public void Press(Key key)
    {
        if (_down.Add(key))
            _pressed.Add(key);
    }

    public void Release(Key key) => _down.Remove(key);

    /// <summary>Presses and releases within one frame.</summary>
    public void Tap(Key key)
    {
        _pressed.Add(key);
    }

    internal void EndFrame()
    {
        _pressed.Clear();
        WheelDelta = 0;
    }
}

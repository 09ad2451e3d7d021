using System.Numerics;
using Trailcast.Platform.Backend;
using Trailcast.Platform.Input;
using Trailcast.Platform.Scene;
using Trailcast.Platform.UI;

namespace Trailcast.TestSupport;

/// <summary>
/// A finger on a headless engine's screen: presses, moves and releases its scripted pointer, one
/// frame each, at points or at the middle of elements as they are laid out now.
/// </summary>
public sealed class PointerDriver
{
    private readonly Engine _engine;

    public PointerDriver(Engine engine)
    {
        _engine = engine;
        Input = ((NullBackend)engine.Backend).ScriptedInput;
    }

    /// <summary>The scripted input the driver writes, for what it does not cover (keys, touches, wheel).</summary>
    public ScriptedInput Input { get; }

    public Vector2 Position => Input.PointerPosition;

    /// <summary>Moves the pointer, pressed or not, and runs one frame.</summary>
    public void PointerAt(Vector2 at, bool down)
    {
        Input.PointerPosition = at;
        Input.PointerDown = down;
        _engine.Step();
    }

    public void Press(Vector2 at) => PointerAt(at, down: true);

    /// <summary>Moves the pointer without changing whether it is down (a drag while pressed).</summary>
    public void MoveTo(Vector2 at) => PointerAt(at, Input.PointerDown);

    public void Release() => PointerAt(Position, down: false);

    /// <summary>Presses and releases at one point, one frame each.</summary>
    public void Tap(Vector2 at)
    {
        Press(at);
        Release();
    }

    /// <summary>Taps the middle of an element as it is laid out now.</summary>
    public void Tap(SceneObject element) => Tap(CentreOf(element));

    public void Tap(Component element) => Tap(element.SceneObject);

    /// <summary>The middle of an element on screen, after a layout pass so that a rectangle changed this frame counts.</summary>
    public Vector2 CentreOf(SceneObject element)
    {
        _engine.Ui.Layout();
        return element.GetComponent<RectElement>()!.ScreenRect.Center;
    }

    public Vector2 CentreOf(Component element) => CentreOf(element.SceneObject);
}

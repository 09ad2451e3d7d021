using System.Globalization;
using System.Numerics;
using Trailcast.Overlay;
using Trailcast.Platform.Backend;
using Trailcast.Platform.Input;
using Trailcast.Platform.Scene;
using Trailcast.Platform.UI;
using Trailcast.Screen;
using Trailcast.Workout;
using Trailcast.TestSupport;

namespace Trailcast.Module.Tests.Support;

/// <summary>
/// The composed workout scene (<see cref="BridgeScene"/>) driven through its overlay: the host's
/// workout state, pointer presses in window pixels (1920 x 1080, so design units), and what the
/// overlay shows frame by frame on the fixed 1/60 s clock.
/// </summary>
public sealed class OverlayScene : IDisposable
{
    public const float Frame = 1 / 60f;

    /// <summary>A point of the touch area that no button covers (left of the picture, above the live values).</summary>
    public static readonly Vector2 EmptySpot = new(300, 300);

    public OverlayScene(params string[] extras)
    {
        Bridge = new BridgeScene(extras: extras);
        Bridge.Engine.Step();
    }

    public BridgeScene Bridge { get; }

    public Engine Engine => Bridge.Engine;

    public WorkoutScene Scene => Bridge.Scene!;

    public OverlayControls Controls => Scene.OverlayControls;

    public ModalManager Modals => Scene.ModalManager;

    private ScriptedInput Input => ((NullBackend)Engine.Backend).ScriptedInput;

    /// <summary>The overlay's group opacity.</summary>
    public float Alpha => Controls.canvasGroup!.Alpha;

    public bool PlayPauseShown => Controls.playPauseButton!.SceneObject.ActiveInHierarchy;

    public bool StopShown => Controls.stopButton!.SceneObject.ActiveInHierarchy;

    /// <summary>The host reports a workout state; the console link takes it in the next frame.</summary>
    public void State(WorkoutState state)
    {
        Scene.Scripts.SendMessage("OnWorkoutStateChange", ((int)state).ToString(CultureInfo.InvariantCulture));
        Engine.Step();
    }

    /// <summary>The finger on the screen, one frame per press, move or release.</summary>
    public PointerDriver Pointer => new(Engine);

    public void Press(Vector2 at) => Pointer.Press(at);

    public void Release() => Pointer.Release();

    public void Tap(Vector2 at) => Pointer.Tap(at);

    /// <summary>Taps the middle of an element as it is on screen now.</summary>
    public void TapOn(Component element) => Pointer.Tap(element);

    /// <summary>Brings the overlay up with a tap on the touch area and waits until it is fully shown.</summary>
    public void ShowOverlay()
    {
        Tap(EmptySpot);
        Assert.True(Engine.StepUntil(() => Alpha == 1, 30), "the overlay did not come up");
    }

    /// <summary>Runs frames for a span of engine time, recording the overlay's alpha after each.</summary>
    public List<float> Run(float seconds)
    {
        var alphas = new List<float>();
        for (var i = 0; i < MathF.Round(seconds / Frame); i++)
        {
            Engine.Step();
            alphas.Add(Alpha);
        }
        return alphas;
    }

    public IReadOnlyList<string> HostMethods => Bridge.Host.Methods;

    public void Dispose() => Bridge.Dispose();
}

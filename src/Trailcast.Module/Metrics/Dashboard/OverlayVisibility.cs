using System.Collections;
using Panora.Input;
using Trailcast.Platform.Scene;
using Trailcast.Platform.Scene.Routines;
using Trailcast.Platform.UI;

namespace Panora.UI;

/// <summary>
/// Brings the dashboard overlay up on a touch anywhere and keeps it while the finger is down and
/// for <see cref="WaitBeforeFadeOut"/> after it comes up; each way it fades in
/// <see cref="AnimationDuration"/>. The speed gauge takes the pointer only while the overlay shows
/// at all. The overlay starts hidden. Main thread only.
/// </summary>
public sealed class OverlayVisibility : Component
{
    /// <summary>Seconds of a full fade.</summary>
    public const float AnimationDuration = 0.1f;

    /// <summary>Seconds the overlay stays after the last touch.</summary>
    public const float WaitBeforeFadeOut = 3.0f;

    // Design-time references, optional.
    public CanvasGroup? canvasGroup;
    public CanvasGroup? speedGaugeCanvasGroup;

    public bool isPointerDown;
    public float timeSinceLastTouch = float.MaxValue;
    public bool showsOverlay;

    private PrimaryPointer _pointer;
    private Routine? _fade;

    /// <summary>The overlay's opacity now (0 without a group).</summary>
    public float Alpha => canvasGroup?.Alpha ?? 0;

    protected override void OnStart() => SetAlpha(0);

    /// <summary>Every frame: a touch restarts the wait, a held finger keeps the overlay, and the visibility follows.</summary>
    protected override void OnUpdate()
    {
        _pointer.Read(Engine.Backend.Input);
        if (_pointer.Pressed)
        {
            timeSinceLastTouch = 0;
            isPointerDown = true;
        }
        if (_pointer.Released)
        {
            isPointerDown = false;
        }
        else if (isPointerDown)
        {
            timeSinceLastTouch = 0;
            UpdateVisibility();
            return;
        }
        timeSinceLastTouch += Time.DeltaTime;
        UpdateVisibility();
    }

    protected override void OnDestroy() => StopRoutine(_fade);

    private void UpdateVisibility()
    {
        var wanted = isPointerDown || timeSinceLastTouch < WaitBeforeFadeOut;
        if (wanted == showsOverlay)
            return;
        showsOverlay = wanted;
        StopRoutine(_fade);
        _fade = StartRoutine(wanted ? FadeIn() : FadeOut());
    }

    private IEnumerator FadeIn()
    {
        var alpha = Alpha;
        while (alpha <= 1)
        {
            SetAlpha(alpha);
            yield return null;
            alpha += Time.DeltaTime / AnimationDuration;
        }
        SetAlpha(1);
    }

    private IEnumerator FadeOut()
    {
        var alpha = Alpha;
        while (alpha >= 0)
        {
            SetAlpha(alpha);
            yield return null;
            alpha -= Time.DeltaTime / AnimationDuration;
        }
        SetAlpha(0);
    }

    private void SetAlpha(float alpha)
    {
        if (canvasGroup is not null)
            canvasGroup.Alpha = Math.Clamp(alpha, 0, 1);
        if (speedGaugeCanvasGroup is not null)
            speedGaugeCanvasGroup.BlocksPointer = Alpha > 0;
    }
}

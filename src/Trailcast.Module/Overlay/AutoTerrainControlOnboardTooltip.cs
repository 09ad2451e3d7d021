using System.Collections;
using Trailcast.Platform.Logging;
using Trailcast.Platform.Scene;
using Trailcast.Platform.Scene.Routines;
using Trailcast.Platform.UI;

namespace Trailcast.Overlay;

/// <summary>
/// The speech bubble that introduces an auto-incline or auto-resistance toggle once at the start
/// of a workout: shown for 5 s, then it fades out in 0.1 s and removes itself. A click on it or on
/// its dismiss button fades it out early; its owner removes it at once when a toggle tooltip is
/// about to show. Main thread only.
/// </summary>
public sealed class AutoTerrainControlOnboardTooltip : Component, IPointerClickHandler
{
    /// <summary>Fade-out duration, seconds.</summary>
    public const float AnimationDuration = 0.1f;

    /// <summary>Time shown before it removes itself, seconds.</summary>
    public const float WaitBeforeFadeOut = 5.0f;

    private static readonly WaitForSeconds s_waitBeforeFadeOut = new(WaitBeforeFadeOut);

    // Design-time references.
    public Button? dismissButton;

    private CanvasGroup? _group;

    /// <summary>Stops everything and removes the tooltip at once.</summary>
    public void DismissImmediately()
    {
        StopAllRoutines();
        SceneObject.Destroy();
    }

    /// <summary>A click on the tooltip dismisses it with a fade.</summary>
    public void OnPointerClick(PointerEventData eventData) => Dismiss();

    /// <summary>When first active: takes its group, wires the dismiss button and starts the auto-hide.</summary>
    protected override void OnStart()
    {
        _group = GetComponent<CanvasGroup>();
        if (_group is null)
            Log.Warning("CanvasGroup not found for AutoInclineOnboardTooltip.");
        if (dismissButton is not null)
            dismissButton.OnClick.AddListener(Dismiss);
        else
            Log.Warning("Dismiss button not specified for AutoInclineOnboardTooltip.");
        StartRoutine(AutoHide());
    }

    private void Dismiss()
    {
        StopAllRoutines();
        StartRoutine(FadeOut());
    }

    private IEnumerator AutoHide()
    {
        yield return s_waitBeforeFadeOut;
        StartRoutine(FadeOut());
    }

    private IEnumerator FadeOut()
    {
        var alpha = _group?.Alpha ?? 1;
        while (alpha >= 0)
        {
            SetAlpha(alpha);
            yield return null;
            alpha -= Time.DeltaTime / AnimationDuration;
        }
        SetAlpha(0);
        SceneObject.Destroy();
    }

    private void SetAlpha(float alpha)
    {
        if (_group is not null)
            _group.Alpha = alpha;
    }
}

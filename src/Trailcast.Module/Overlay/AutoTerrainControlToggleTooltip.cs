using System.Collections;
using Trailcast.Platform.Scene.Routines;
using Trailcast.Platform.UI;

namespace Trailcast.Overlay;

/// <summary>
/// The speech bubble that confirms a switch of the auto-incline or auto-resistance toggle: its
/// owner sets the text's localization key for the new state and shows it; it fades in in 0.1 s,
/// stays 3 s and fades out, and stays for reuse. A show in any state restarts from the current
/// alpha and restarts the 3 s. Main thread only.
/// </summary>
public sealed class AutoTerrainControlToggleTooltip : LocalizedCaption
{
    /// <summary>Fade duration, seconds.</summary>
    public const float AnimationDuration = 0.1f;

    /// <summary>Time fully shown before it fades out, seconds.</summary>
    public const float WaitBeforeFadeOut = 3.0f;

    private static readonly WaitForSeconds s_waitBeforeFadeOut = new(WaitBeforeFadeOut);

    // Design-time references.
    public TextLabel? tooltipLabel;

    private string _text = "";

    /// <summary>The localization key of the text; setting it rewrites the label.</summary>
    public string Text
    {
        get => _text;
        set
        {
            _text = value ?? "";
            WriteCaption();
        }
    }

    /// <summary>Fades in, waits 3 s, fades out; a pending fade-out is cancelled.</summary>
    public void Show()
    {
        StopAllRoutines();
        StartRoutine(FadeInThenHide());
    }

    /// <summary>Fades out from the current alpha.</summary>
    public void Hide()
    {
        StopAllRoutines();
        StartRoutine(FadeOut());
    }

    protected override void OnStart() => WriteCaption();

    protected override void WriteCaption()
    {
        if (tooltipLabel is not null)
            tooltipLabel.Text = "<cspace=0.5>" + Localized(_text) + "</cspace>";
    }

    private IEnumerator FadeInThenHide()
    {
        var alpha = Alpha;
        while (alpha <= 1)
        {
            Alpha = alpha;
            yield return null;
            alpha += Time.DeltaTime / AnimationDuration;
        }
        Alpha = 1;
        yield return s_waitBeforeFadeOut;
        yield return FadeOut();
    }

    private IEnumerator FadeOut()
    {
        var alpha = Alpha;
        while (alpha >= 0)
        {
            Alpha = alpha;
            yield return null;
            alpha -= Time.DeltaTime / AnimationDuration;
        }
        Alpha = 0;
    }

    private float Alpha
    {
        get => GetComponent<CanvasGroup>()?.Alpha ?? 0;
        set
        {
            if (GetComponent<CanvasGroup>() is { } group)
                group.Alpha = Math.Clamp(value, 0, 1);
        }
    }
}

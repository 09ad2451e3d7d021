using Ostrel;
using Trailcast.Host;
using Trailcast.Overlay;
using Trailcast.Platform.Rendering;
using Trailcast.Platform.Scene;
using Trailcast.Platform.Text;
using Trailcast.Platform.UI;
using Trailcast.Video;
using Trailcast.Workout;

namespace Trailcast.Metrics;

/// <summary>
/// The route strip: where on the route the video is (its position over its duration, the same
/// position the progress reports send), the route distance covered and the distance left in the
/// lap, the lap of a looping route, and with an earlier run to race its marker on the strip and
/// the gap to it. The markers follow every frame; the texts change at most four times a second and
/// are rebuilt only when what they show changes. Until the route's length is known (the video has
/// opened) the strip shows no numbers. Main thread only.
/// </summary>
public sealed class RouteProgress : LocalizedCaption
{
    /// <summary>How often the texts may change, in seconds.</summary>
    public const float TextPeriod = 0.25f;

    /// <summary>Gaps smaller than this many metres read as level.</summary>
    public const float LevelMetres = 1;

    // Design-time references; the ghost's may be missing (no earlier run to race).
    public VideoPlayerView? videoPlayer;
    public GhostPacer? ghostPacer;
    public KinetConnection? kinetConnection;
    public RectElement? progressFill;
    public RectElement? positionMarker;
    public RectElement? ghostMarker;
    public TextLabel? coveredLabel;
    public TextLabel? leftLabel;
    public SceneObject? ghostRow;
    public TextLabel? ghostLabel;
    public Color aheadColor = Color.White;
    public Color behindColor = Color.White;

    private RouteMap? _route;
    private float _sinceText = TextPeriod;
    private bool _racingShown;
    private string _leftTemplate = "{0} left", _lapTemplate = "LAP {0}";
    private string _aheadTemplate = "{0} · {1} ahead", _behindTemplate = "{0} · {1} behind", _aheadFarTemplate = "{0} ahead";
    private string _levelText = "Level", _finishedTemplate = "Finished at {0}";

    // What the texts show now, as the numbers they were made from: equal numbers, equal texts.
    private long _shownCovered = -1, _shownLeft = -1, _shownLap = -1, _shownGapSize = -1, _shownGapSeconds = -1;
    private int _shownGhostState = -1;
    private bool _shownMetric;
    private bool _textsShown = true;

    /// <summary>The share of the route behind the video's position, 0 to 1.</summary>
    public float Fraction { get; private set; }

    /// <summary>Where the earlier run is on the strip, 0 to 1; NaN without one.</summary>
    public float GhostFraction { get; private set; } = float.NaN;

    /// <summary>When first active: the route's map from the video's description and the workout kind.</summary>
    protected override void OnStart()
    {
        _route = RouteMap.For(videoPlayer?.Info, isRiding: LaunchIntentReader.ReadInt("work_type", 1) == 2);
        ShowRacing(ghostPacer is { HasGhost: true });
    }

    // The earlier run comes from a read on a worker, so it may arrive some frames after the start.
    private void ShowRacing(bool racing)
    {
        _racingShown = racing;
        ghostRow?.SetActive(racing);
        ghostMarker?.SceneObject.SetActive(racing);
    }

    /// <summary>Every frame: the markers; every <see cref="TextPeriod"/>: the texts, when they changed.</summary>
    protected override void OnUpdate()
    {
        if (videoPlayer is null || _route is null)
            return;
        if ((ghostPacer is { HasGhost: true }) != _racingShown)
            ShowRacing(!_racingShown);
        var duration = videoPlayer.Duration;
        var position = videoPlayer.CurrentTime;
        var length = _route.MetresAt(duration);
        // Until the video has opened (or when it cannot be) the route's length is not known: no numbers rather than zeros.
        ShowTexts(duration > 0 && length > 0);
        if (!_textsShown)
            return;
        var into = _route.MetresAt(position);
        Fraction = length > 0 ? (float)Math.Clamp(into / length, 0, 1) : 0;
        SetAnchorX(progressFill, Fraction, stretch: true);
        SetAnchorX(positionMarker, Fraction, stretch: false);

        var looping = videoPlayer.decoder?.Looping ?? false;
        if (ghostPacer is { HasGhost: true } ghost && length > 0)
        {
            // The earlier run stands as far behind or ahead on the route as it is behind or ahead in distance.
            var at = Fraction - ghost.GapMetres / (float)length;
            GhostFraction = looping ? at - MathF.Floor(at) : Math.Clamp(at, 0, 1);
            SetAnchorX(ghostMarker, GhostFraction, stretch: false);
        }

        _sinceText += Time.DeltaTime;
        if (_sinceText < TextPeriod)
            return;
        _sinceText = 0;
        var covered = _route.MetresAtLoopedTime(videoPlayer.LoopedTime, duration);
        var lap = looping && duration > 0 ? (long)Math.Floor(videoPlayer.LoopedTime / duration) + 1 : 0;
        WriteTexts(covered, Math.Max(0, length - into), lap);
    }

    protected override void WriteCaption()
    {
        _leftTemplate = Template("ROUTE LEFT", "{0} left", 1);
        _lapTemplate = Template("ROUTE LAP", "LAP {0}", 1);
        _aheadTemplate = Template("GHOST AHEAD", "{0} · {1} ahead of your last run", 2);
        _behindTemplate = Template("GHOST BEHIND", "{0} · {1} behind your last run", 2);
        _aheadFarTemplate = Template("GHOST AHEAD FAR", "{0} ahead of your last run", 1);
        _levelText = Template("GHOST LEVEL", "Level with your last run", 0);
        _finishedTemplate = Template("GHOST FINISHED", "Your last run finished at {0}", 1);
        _shownCovered = _shownLeft = _shownLap = _shownGapSize = _shownGapSeconds = -1;
        _shownGhostState = -1;
        _sinceText = TextPeriod;
    }

    // A table without the key, or with a text that lacks a number's place or does not format, falls
    // back to English, so that a number is never lost and a format never fails.
    private static string Template(string key, string english, int numbers)
    {
        var text = Localized(key);
        if (text == key)
            return english;
        for (var i = 0; i < numbers; i++)
        {
            if (!text.Contains("{" + i + "}", StringComparison.Ordinal))
                return english;
        }
        try
        {
            _ = string.Format(text, new object[numbers]);
            return text;
        }
        catch (FormatException)
        {
            return english;
        }
    }

    private void WriteTexts(double covered, double left, long lap)
    {
        var metric = kinetConnection?.UsesMetricSystem ?? true;
        var unitsChanged = metric != _shownMetric;
        _shownMetric = metric;
        var coveredStep = RouteProgressText.Step(covered, metric);
        if (coveredLabel is not null && (unitsChanged || coveredStep != _shownCovered))
        {
            _shownCovered = coveredStep;
            coveredLabel.Text = RouteProgressText.Distance(covered, metric);
        }
        var leftStep = RouteProgressText.Step(left, metric);
        if (leftLabel is not null && (unitsChanged || leftStep != _shownLeft || lap != _shownLap))
        {
            _shownLeft = leftStep;
            _shownLap = lap;
            var text = string.Format(_leftTemplate, RouteProgressText.Distance(left, metric));
            leftLabel.Text = lap > 0 ? text + "   ·   " + string.Format(_lapTemplate, lap) : text;
        }
        if (ghostPacer is { HasGhost: true } ghost && ghostLabel is not null)
            WriteGhost(ghost, metric, unitsChanged);
    }

    // States: 0 finished, 1 level, 2 ahead, 3 behind, 4 ahead of where the earlier run ever got.
    private void WriteGhost(GhostPacer ghost, bool metric, bool unitsChanged)
    {
        var gap = ghost.GapMetres;
        var state = ghost.GhostFinished ? 0 : MathF.Abs(gap) < LevelMetres ? 1 : float.IsNaN(ghost.GapSeconds) ? 4 : gap > 0 ? 2 : 3;
        var size = (long)MathF.Round(MathF.Abs(state == 0 ? ghost.GhostTotalMetres : gap) * (metric ? 1 : (float)RouteProgressText.FeetPerMetre));
        var seconds = float.IsNaN(ghost.GapSeconds) ? 0 : (long)MathF.Round(MathF.Abs(ghost.GapSeconds));
        if (!unitsChanged && state == _shownGhostState && size == _shownGapSize && seconds == _shownGapSeconds)
            return;
        (_shownGhostState, _shownGapSize, _shownGapSeconds) = (state, size, seconds);
        ghostLabel!.Text = state switch
        {
            0 => string.Format(_finishedTemplate, RouteProgressText.Distance(ghost.GhostTotalMetres, metric)),
            1 => _levelText,
            2 => string.Format(_aheadTemplate, RouteProgressText.Gap(gap, metric), RouteProgressText.Seconds(ghost.GapSeconds)),
            3 => string.Format(_behindTemplate, RouteProgressText.Gap(gap, metric), RouteProgressText.Seconds(ghost.GapSeconds)),
            _ => string.Format(_aheadFarTemplate, RouteProgressText.Gap(gap, metric)),
        };
        ghostLabel.Color = state is 3 ? behindColor : aheadColor;
    }

    private void ShowTexts(bool shown)
    {
        if (shown == _textsShown)
            return;
        _textsShown = shown;
        coveredLabel?.SceneObject.SetActive(shown);
        leftLabel?.SceneObject.SetActive(shown);
        ghostLabel?.SceneObject.SetActive(shown);
        _sinceText = TextPeriod;
    }

    private static void SetAnchorX(RectElement? rect, float x, bool stretch)
    {
        if (rect is null)
            return;
        if (stretch)
        {
            if (rect.AnchorMax.X != x)
                rect.AnchorMax = rect.AnchorMax with { X = x };
            return;
        }
        if (rect.AnchorMin.X != x || rect.AnchorMax.X != x)
        {
            rect.AnchorMin = rect.AnchorMin with { X = x };
            rect.AnchorMax = rect.AnchorMax with { X = x };
        }
    }
}

using System.Globalization;
using Movra;
using Ostrel;
using Ostrel.Export;
using Trailcast.Host;
using Trailcast.Platform.Charts;
using Trailcast.Platform.Input;
using Trailcast.Platform.Interop;
using Trailcast.Platform.Logging;
using Trailcast.Platform.Scene;
using Trailcast.Platform.UI;
using Trailcast.Workout;

namespace Trailcast.Overlay.Summary;

/// <summary>
/// The end of a workout behind the launch extra "shows_workout_summary": Stop asks "End workout?"
/// (the end button ends it; the keep-going button, Escape or a tap outside the card cancels), then
/// the summary of the workout shows until a tap or <see cref="SummarySeconds"/> close it, and the
/// player quits as it always does. The stop request is the same one Stop makes without the
/// summary, at the same moment (when the workout ends), and the recording ends with it, so the run
/// file, the result and every other call the host sees are those of a Stop without it.
/// </summary>
public sealed class WorkoutEnd : Component
{
    /// <summary>How long the summary stays without a tap.</summary>
    public const float SummarySeconds = 60;

    // Design-time references.
    public CanvasGroup? canvasGroup;
    public SceneObject? confirmCard;
    public Button? endButton;
    public Button? keepGoingButton;
    public Button? outsideCard;
    public SceneObject? summaryCard;
    public Button? closeButton;
    public TextLabel? shortNoteLabel;
    public TextLabel[] figureCaptions = [];
    public TextLabel[] figureValues = [];
    public LineChart? chart;
    // The chart's area grows up to the last row of figures shown: its top for 1, 2, 3 rows, and its bottom.
    public RectElement? chartArea;
    public float[] chartTops = [];
    public float chartBottom;
    public TextLabel? chartLegendLabel;
    public TextLabel? closeHintLabel;
    public RunRecorder? runRecorder;
    public KinetConnection? kinetConnection;
    public GhostPacer? ghostPacer;

    private Action? _stop;
    private float _summaryLeft;
    private int _shownSecondsLeft = -1;
    private string _closeHintTemplate = "{0}";

    /// <summary>Whether the launch asked for the confirmation and the summary.</summary>
    public bool IsOffered { get; private set; }

    /// <summary>The confirmation card is up.</summary>
    public bool IsConfirming => confirmCard?.ActiveSelf == true && IsVisible;

    /// <summary>The summary is up.</summary>
    public bool IsShowingSummary => summaryCard?.ActiveSelf == true && IsVisible;

    private bool IsVisible => canvasGroup is { Alpha: > 0 };

    /// <summary>When first active: reads the launch extra, wires the buttons, starts hidden.</summary>
    protected override void OnStart()
    {
        try
        {
            using var intent = LaunchIntentReader.Open();
            IsOffered = intent.GetBooleanExtra("shows_workout_summary", false);
        }
        catch (JavaException exception)
        {
            Log.Warning("[WorkoutEnd] The launch intent cannot be read; Stop ends the workout at once: " + exception.Message);
        }
        endButton?.OnClick.AddListener(OnEndButtonClick);
        keepGoingButton?.OnClick.AddListener(Cancel);
        outsideCard?.OnClick.AddListener(Cancel);
        closeButton?.OnClick.AddListener(Close);
        _closeHintTemplate = LanguageManager.Instance.GetLocalizedText("SUMMARY CLOSE HINT");
        Show(null);
    }

    /// <summary>Every frame: Escape cancels the question; the summary counts down to its close.</summary>
    protected override void OnUpdate()
    {
        if (IsConfirming && Engine.Backend.Input.IsKeyPressed(Key.Escape))
            Cancel();
        if (!IsShowingSummary)
            return;
        _summaryLeft -= Time.DeltaTime;
        if (_summaryLeft <= 0)
        {
            Close();
            return;
        }
        var seconds = (int)MathF.Ceiling(_summaryLeft);
        if (seconds != _shownSecondsLeft && closeHintLabel is not null)
        {
            _shownSecondsLeft = seconds;
            closeHintLabel.Text = string.Format(CultureInfo.InvariantCulture, _closeHintTemplate, seconds);
        }
    }

    /// <summary>Asks "End workout?"; `stop` is the stop request, made when the workout is ended.</summary>
    public void AskToEnd(Action stop)
    {
        _stop = stop;
        Log.Info("[WorkoutEnd] End workout?");
        Show(confirmCard);
    }

    /// <summary>Leaves the question: the workout goes on.</summary>
    public void Cancel()
    {
        if (!IsConfirming)
            return;
        Log.Info("[WorkoutEnd] The workout goes on.");
        _stop = null;
        Show(null);
    }

    /// <summary>Ends the workout: the stop request, the end of the recording, then the summary.</summary>
    public void OnEndButtonClick()
    {
        if (!IsConfirming)
            return;
        _stop?.Invoke();
        _stop = null;
        runRecorder?.StopRecording();
        FillSummary();
        _summaryLeft = SummarySeconds;
        _shownSecondsLeft = -1;
        Show(summaryCard);
    }

    /// <summary>Closes the summary and quits.</summary>
    public void Close()
    {
        if (!IsShowingSummary)
            return;
        Log.Info("[WorkoutEnd] Summary closed; quitting.");
        Show(null);
        Application.Quit();
    }

    private void Show(SceneObject? card)
    {
        confirmCard?.SetActive(card == confirmCard && card is not null);
        summaryCard?.SetActive(card == summaryCard && card is not null);
        if (canvasGroup is not null)
        {
            canvasGroup.Alpha = card is null ? 0 : 1;
            canvasGroup.Interactable = card is not null;
            canvasGroup.BlocksPointer = card is not null;
        }
    }

    private void FillSummary()
    {
        var recording = runRecorder?.Recording;
        if (recording is null || recording.Samples.Count == 0)
            return;
        var track = new WorkoutTrack(recording, runRecorder!.Details, runRecorder.Details?.StartUtc ?? DateTime.UtcNow);
        var total = track.Total;
        var metric = kinetConnection?.UsesMetricSystem ?? false;
        var gap = ghostPacer is { HasGhost: true } pacer ? pacer.GapMetres : (float?)null;
        var figures = SummaryFigures.For(total, track.Sport, metric, gap, ghostPacer?.GapSeconds, LanguageManager.Instance.GetLocalizedText);
        for (var i = 0; i < figureCaptions.Length && i < figureValues.Length; i++)
        {
            var shown = i < figures.Count;
            figureCaptions[i].SceneObject.Parent?.SetActive(shown);
            if (!shown)
                continue;
            figureCaptions[i].Text = LanguageManager.Instance.GetLocalizedText(figures[i].CaptionKey);
            figureValues[i].Text = figures[i].Value;
        }
        if (shortNoteLabel is not null)
            shortNoteLabel.SceneObject.SetActive(runRecorder.HasData is false);
        var rows = (Math.Min(figures.Count, figureValues.Length) + 2) / 3;
        if (chartArea is not null && rows >= 1 && rows <= chartTops.Length)
        {
            var top = chartTops[rows - 1];
            chartArea.SizeDelta = new System.Numerics.Vector2(chartArea.SizeDelta.X, top - chartBottom);
            chartArea.AnchoredPosition = new System.Numerics.Vector2(0, (top + chartBottom) / 2);
        }
        FillChart(track, metric);
    }

    // Speed (power on a bike) and heart rate over the workout, each on its own scale from 0 to its top.
    private void FillChart(WorkoutTrack track, bool metric)
    {
        if (chart is null)
            return;
        var riding = track.Sport == RunSport.IndoorCycling && track.Total.AveragePower is not null;
        var effort = chart.GetSeries("effort");
        var heart = chart.GetSeries("heartRate");
        effort?.Clear();
        heart?.Clear();
        double topEffort = 0, topHeart = 0;
        for (var i = 0; i < track.Count; i++)
        {
            var detail = track.Detail(i);
            topEffort = Math.Max(topEffort, riding ? (detail.HasPower ? detail.Power : 0) : track.Sample(i).speed);
            topHeart = Math.Max(topHeart, detail.HasHeartRate ? detail.HeartRate : 0);
        }
        for (var i = 0; i < track.Count; i++)
        {
            var detail = track.Detail(i);
            var minutes = i * track.Interval / 60f;
            var value = riding ? (detail.HasPower ? detail.Power : 0) : track.Sample(i).speed;
            effort?.Add(minutes, topEffort > 0 ? (float)(value / topEffort) : 0);
            if (detail.HasHeartRate && topHeart > 0)
                heart?.Add(minutes, (float)(detail.HeartRate / topHeart));
        }
        chart.YMin = 0;
        chart.YMax = 1.08f;
        if (chartLegendLabel is not null)
        {
            var c = CultureInfo.InvariantCulture;
            var top = riding ? topEffort.ToString("0", c) + " W" : (metric ? topEffort : topEffort * 1000 / 1609.344).ToString("0.0", c) + (metric ? " km/h" : " mph");
            var language = LanguageManager.Instance;
            var topTemplate = language.GetLocalizedText("SUMMARY TOP");
            var legend = $"<color=#9CD0EF>{language.GetLocalizedText(riding ? "SUMMARY POWER" : "SUMMARY SPEED")} ({string.Format(c, topTemplate, top)})</color>";
            if (topHeart > 0)
                legend += $"    <color=#E91C40>{language.GetLocalizedText("SUMMARY HEART")} ({string.Format(c, topTemplate, topHeart.ToString("0", c) + " bpm")})</color>";
            chartLegendLabel.Text = legend;
        }
    }
}

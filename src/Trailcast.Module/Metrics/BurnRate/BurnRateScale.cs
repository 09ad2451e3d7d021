using System.Globalization;
using System.Numerics;
using Movra;
using Trailcast.Host;
using Trailcast.Platform.Rendering;
using Trailcast.Platform.Scene;
using Trailcast.Platform.UI;
using Trailcast.Workout;

namespace Trailcast.Metrics;

/// <summary>
/// The vertical burn-rate bar of the classic layout: a marker at the current burn rate, a peak
/// marker at the highest rate shown so far, the current interval's target band coloured on the
/// bar's segments, and above it the interval's name and countdown in the phase colour. One of
/// three scales (0-100, 0-30, 0-60, from the launch extra "burn_rate_scale_range_type"), each
/// non-linear. The gauge shows only when the launch asks for it ("shows_burn_rate_scale").
/// Texts are rewritten only when they change. Main thread only.
/// </summary>
public sealed class BurnRateScale : Component
{
    /// <summary>The scale the bar shows.</summary>
    public enum ScaleRange
    {
        From_0_To_100 = 0,
        From_0_To_30 = 1,
        From_0_To_60 = 2,
    }

    // Burn rate -> fraction of the bar, piecewise linear through these points.
    private static readonly Vector2[] Points0To100 = [new(0, 0), new(40, 2f / 3f), new(60, 5f / 6f), new(100, 1)];
    private static readonly Vector2[] Points0To30 = [new(0, 0), new(30, 1)];
    private static readonly Vector2[] Points0To60 = [new(0, 0), new(20, 2f / 3f), new(30, 5f / 6f), new(40, 11f / 12f), new(60, 1)];

    // Design-time references and values.
    public KinetConnection? kinetConnection;
    public LaunchParameters? launchParameters;
    public SceneObject? glowArrow;
    public SceneObject? glowBar;
    public SceneObject? mainBarContainer;
    public Color mainBarIndicatorColor = Color.White;
    public float mainBarIndicatorHeight = 2;
    public SceneObject? numberIndicatorContainer_0_100;
    public SceneObject? numberIndicatorContainer_0_30;
    public SceneObject? numberIndicatorContainer_0_60;
    public SceneObject? numberContainer_0_100;
    public SceneObject? numberContainer_0_30;
    public SceneObject? numberContainer_0_60;
    public SceneObject? intervalInfo;
    public TextLabel? intervalState;
    public TextLabel? intervalTimer;
    public IntervalColors? _intervalColors;

    // Run-time state.
    public float maxBurnRate;
    public ScaleRange scaleRange;
    public float scaleRangeMaxValue = 100;
    public bool hasForcedRebuildingLayout;

    private readonly List<Image> _segments = [];
    private int _shownCountdownSeconds = int.MinValue;

    // The interval names' labels in the chosen language, made once it is chosen; null until then.
    private static readonly string[] s_intervalNames = ["SPRINT", "RECOVER", "WARM UP", "COOL DOWN"];
    private string[]? _localizedNameLabels;

    /// <summary>Where a burn rate sits on a scale, from 0 (bottom) to 1 (top); past the ends the end segments' slopes continue.</summary>
    public static float Fraction(ScaleRange range, float burnRate)
    {
        var points = range switch
        {
            ScaleRange.From_0_To_30 => Points0To30,
            ScaleRange.From_0_To_60 => Points0To60,
            _ => Points0To100,
        };
        var segment = 0;
        while (segment < points.Length - 2 && burnRate > points[segment + 1].X)
            segment++;
        var from = points[segment];
        var to = points[segment + 1];
        return from.Y + (burnRate - from.X) * (to.Y - from.Y) / (to.X - from.X);
    }

    /// <summary>The local y on the bar of a burn rate, relative to the bar's centre; 0 without a bar.</summary>
    public float Position(float burnRate)
    {
        if (mainBarContainer?.GetComponent<RectElement>() is not { } bar)
            return 0;
        var height = bar.Size.Y;
        return mainBarIndicatorHeight / 2 - height / 2 + height * Fraction(scaleRange, burnRate);
    }

    /// <summary>The interval's name as the gauge writes it.</summary>
    public static string IntervalName(IntervalState state, int completedIntervals) => state switch
    {
        IntervalState.Sprint or IntervalState.SprintLow or IntervalState.SprintMed => "SPRINT",
        IntervalState.Recover => "RECOVER",
        IntervalState.WarmUp => "WARM UP",
        IntervalState.CoolDown => "COOL DOWN",
        IntervalState.WarmUpOrCoolDown => completedIntervals == 0 ? "WARM UP" : "COOL DOWN",
        _ => "UNKNOWN",
    };

    /// <summary>Remaining seconds as MM:SS, each at least two digits (125 gives 02:05).</summary>
    public static string Countdown(int seconds) =>
        (seconds / 60).ToString("00", CultureInfo.InvariantCulture) + ":" + (seconds % 60).ToString("00", CultureInfo.InvariantCulture);

    /// <summary>
    /// When first active: the launch's display switch and scale, then the scale's marks and
    /// numbers, then one update at once. A failing launch-intent call ends the start-up (the
    /// failure goes to the log).
    /// </summary>
    protected override void OnStart()
    {
        bool shown;
        int type;
        using (var intent = LaunchIntentReader.Open())
        {
            shown = intent.GetBooleanExtra("shows_burn_rate_scale", false);
            type = intent.GetIntExtra("burn_rate_scale_range_type", 0);
        }
        (scaleRange, scaleRangeMaxValue) = type switch
        {
            1 => (ScaleRange.From_0_To_30, 30f),
            2 => (ScaleRange.From_0_To_60, 60f),
            _ => (ScaleRange.From_0_To_100, 100f),
        };
        SceneObject.SetActive(shown);
        numberIndicatorContainer_0_100?.SetActive(scaleRange == ScaleRange.From_0_To_100);
        numberIndicatorContainer_0_30?.SetActive(scaleRange == ScaleRange.From_0_To_30);
        numberIndicatorContainer_0_60?.SetActive(scaleRange == ScaleRange.From_0_To_60);
        numberContainer_0_100?.SetActive(scaleRange == ScaleRange.From_0_To_100);
        numberContainer_0_30?.SetActive(scaleRange == ScaleRange.From_0_To_30);
        numberContainer_0_60?.SetActive(scaleRange == ScaleRange.From_0_To_60);
        CollectSegments();
        OnUpdate();
    }

    /// <summary>Once per frame: markers, target band, interval info.</summary>
    protected override void OnUpdate()
    {
        var rate = Math.Clamp((float)(kinetConnection?.CaloriesPerMinute ?? 0), 0, scaleRangeMaxValue);
        if (rate > maxBurnRate)
            maxBurnRate = rate;
        MoveAlongBar(glowArrow, maxBurnRate);
        MoveAlongBar(glowBar, rate);
        ColorTargetBand();
        UpdateIntervalInfo();
    }

    private void MoveAlongBar(SceneObject? marker, float value)
    {
        if (marker?.GetComponent<RectElement>() is not { } rect)
            return;
        var barY = mainBarContainer?.GetComponent<RectElement>()?.LocalPosition.Y ?? 0;
        rect.LocalPosition = rect.LocalPosition with { Y = Position(value) + barY };
    }

    private void ColorTargetBand()
    {
        var low = 0f;
        var high = -1f;
        var color = mainBarIndicatorColor;
        var target = kinetConnection is null ? null : WorkoutProgramUtil.GetCurrentTimeTargetInterval(kinetConnection.Program, kinetConnection.ElapsedTimeSeconds);
        if (target is not null)
        {
            low = Position((float)target.DispTargetRangeMin);
            high = Position((float)target.DispTargetRangeMax);
            color = PhaseColor(kinetConnection!.CurrentIntervalState);
        }
        var half = mainBarIndicatorHeight / 2;
        for (var i = 0; i < _segments.Count; i++)
        {
            var segment = _segments[i];
            var y = segment.Rect.LocalPosition.Y;
            var inBand = (y - half >= low && y - half <= high) || (y + half >= low && y + half <= high);
            segment.Color = inBand ? color : mainBarIndicatorColor;
        }
    }

    private void UpdateIntervalInfo()
    {
        if (kinetConnection?.Program is null)
        {
            intervalInfo?.SetActive(false);
            return;
        }
        var showName = launchParameters?.ShowsIntervalType ?? true;
        var showTimer = launchParameters?.ShowsIntervalCountdown ?? true;
        if (!showName && !showTimer)
        {
            intervalInfo?.SetActive(false);
            return;
        }
        intervalInfo?.SetActive(true);
        var state = kinetConnection.CurrentIntervalState;
        var color = PhaseColor(state);
        if (intervalState is not null)
        {
            intervalState.Text = NameLabel(IntervalName(state, kinetConnection.NumberOfCompletedIntervals));
            intervalState.Color = color;
            intervalState.SceneObject.SetActive(showName);
        }
        if (intervalTimer is not null)
        {
            var seconds = kinetConnection.IntervalRemainingTimeSeconds;
            if (seconds != _shownCountdownSeconds)
            {
                intervalTimer.Text = "<cspace=0.99>" + Countdown(seconds) + "</cspace>";
                _shownCountdownSeconds = seconds;
            }
            intervalTimer.Color = color;
            intervalTimer.SceneObject.SetActive(showTimer);
        }
        if (!hasForcedRebuildingLayout)
        {
            hasForcedRebuildingLayout = true;
            Engine.Ui.Layout();
        }
    }

    private Color PhaseColor(IntervalState state) => _intervalColors?.GetColor(state) ?? Color.Black;

    // The names are localization keys: in the chosen language once it is chosen, each label made
    // once; in English until then, from the fixed set.
    private string NameLabel(string name)
    {
        if (_localizedNameLabels is null && LanguageManager.IsInitialized)
        {
            _localizedNameLabels = new string[s_intervalNames.Length];
            for (var i = 0; i < s_intervalNames.Length; i++)
                _localizedNameLabels[i] = "<cspace=1>" + LanguageManager.Instance.GetLocalizedText(s_intervalNames[i]) + "</cspace>";
        }
        var index = Array.IndexOf(s_intervalNames, name);
        return _localizedNameLabels is not null && index >= 0 ? _localizedNameLabels[index] : EnglishNameLabel(name);
    }

    private static string EnglishNameLabel(string name) => name switch
    {
        "SPRINT" => "<cspace=1>SPRINT</cspace>",
        "RECOVER" => "<cspace=1>RECOVER</cspace>",
        "WARM UP" => "<cspace=1>WARM UP</cspace>",
        "COOL DOWN" => "<cspace=1>COOL DOWN</cspace>",
        _ => "<cspace=1>UNKNOWN</cspace>",
    };

    // The bar's segment indicators: every image on the bar and below it.
    private void CollectSegments()
    {
        _segments.Clear();
        if (mainBarContainer is not null)
            Collect(mainBarContainer);
    }

    private void Collect(SceneObject node)
    {
        if (node.GetComponent<Image>() is { } image)
            _segments.Add(image);
        foreach (var child in node.Children)
            Collect(child);
    }
}

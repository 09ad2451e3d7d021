using System.Collections;
using System.Globalization;
using Movra;
using Trailcast.Platform.Animation;
using Trailcast.Platform.Rendering;
using Trailcast.Platform.Scene;
using Trailcast.Platform.Scene.Routines;
using Trailcast.Platform.UI;
using Trailcast.Workout;

namespace Trailcast.Metrics;

/// <summary>
/// One cell of the bottom bar: a title, and a value with its unit read straight from the console
/// link each frame. The incline and speed cells announce a new target from the console ("NEW "
/// before the title, the target in place of the value, the title pulsing) until the console
/// reaches it. A cell can carry a badge in its top-right corner and react to clicks (the auto
/// terrain switches use both). The title (and the word for new) are captions in the chosen
/// language, looked up once the language is set; a title too wide for the cell is set smaller.
/// Labels are rewritten only when what they show changes, so steady frames allocate nothing.
/// Main thread only.
/// </summary>
public sealed class BottomBarMetricCell : Component, IPointerClickHandler
{
    /// <summary>Whether a cell is showing live values or announcing a target.</summary>
    public enum TargetState
    {
        None = 0,
        Flashing = 1,
    }

    // Design-time references and values (the bar sets field, kinetConnection and UsesMetricSystem).
    public BottomBar.MetricField field;
    public KinetConnection? kinetConnection;
    public TextLabel? titleLabel;
    public TextLabel? valueLabel;
    public SceneObject? topRightLabel;
    public TextLabel? topRightLabelText;
    public Image? topRightLabelBackgroundImage;
    public float flashDuration = 1;
    public Color flashColor = Color.White;
    public AnimationCurve flashAnimationCurve = new(new Keyframe(0, 1), new Keyframe(0.5f, 0.2f), new Keyframe(1, 1));
    public BoolVariable? _usesMetricSystemVariable;

    /// <summary>Speeds and distances in km rather than miles; overridden each frame by the shared flag when one is assigned.</summary>
    public bool UsesMetricSystem;

    /// <summary>Raised when the cell is clicked while it is clickable.</summary>
    public PersistentEvent OnClick { get; } = new();

    // Run-time state.
    private Color _savedTextColor = Color.White;
    private TargetState _targetState;
    private string? _targetValue;
    private Routine? _announcement;
    private bool _clickable;
    private bool _topRightLabelVisible;
    private Color _topRightLabelBackgroundColor = Color.Transparent;

    // What the labels show now, so that they are written again only on a change.
    private ValueKey _shownValue;
    private bool _hasShownValue;
    private bool? _shownAnnouncing;
    private double _formattedTarget = double.NaN;
    private string? _formattedTargetText;

    // The title and the word for new in the chosen language; null until looked up.
    private string? _localizedTitle;
    private string _newWord = "NEW";
    private string _burnRateUnit = BurnRateUnitKey;
    private float _titleFontSize = -1;

    /// <summary>Whether a click on the cell (its background image) raises <see cref="OnClick"/>.</summary>
    public bool Clickable
    {
        get => _clickable;
        set
        {
            _clickable = value;
            ApplyClickable();
        }
    }

    /// <summary>Whether the top-right badge is shown.</summary>
    public bool TopRightLabelVisible
    {
        get => _topRightLabelVisible;
        set
        {
            _topRightLabelVisible = value;
            topRightLabel?.SetActive(value);
        }
    }

    /// <summary>The badge's background colour.</summary>
    public Color TopRightLabelBackgroundColor
    {
        get => _topRightLabelBackgroundColor;
        set
        {
            _topRightLabelBackgroundColor = value;
            if (topRightLabelBackgroundImage is not null)
                topRightLabelBackgroundImage.Color = value;
        }
    }

    /// <summary>The badge object (the auto terrain tooltips are placed at it).</summary>
    public SceneObject? TopRightLabel => topRightLabel;

    /// <summary>Announcing a target or not.</summary>
    public TargetState State => _targetState;

    /// <summary>The target text last announced, or null.</summary>
    public string? TargetValue => _targetValue;

    /// <summary>While active: waits for the language when it is not set yet.</summary>
    protected override void OnEnable()
    {
        if (!LanguageManager.IsInitialized)
            LanguageManager.OnLanguageInitialized += OnLanguageInitialized;
    }

    protected override void OnDisable() => LanguageManager.OnLanguageInitialized -= OnLanguageInitialized;

    // The language is set: the title is looked up again at the next refresh.
    private void OnLanguageInitialized()
    {
        _localizedTitle = null;
        _shownAnnouncing = null;
    }

    /// <summary>When first active: remembers the title's colour and applies the click, badge and badge colour settings.</summary>
    protected override void OnStart()
    {
        if (titleLabel is not null)
            _savedTextColor = titleLabel.Color;
        ApplyClickable();
        topRightLabel?.SetActive(_topRightLabelVisible);
        if (topRightLabelBackgroundImage is not null)
            topRightLabelBackgroundImage.Color = _topRightLabelBackgroundColor;
    }

    /// <summary>Once per frame: the units flag, the live labels, and a new target's announcement.</summary>
    protected override void OnUpdate()
    {
        if (_usesMetricSystemVariable is not null)
            UsesMetricSystem = _usesMetricSystemVariable.Value;
        if (_targetState != TargetState.Flashing)
            RefreshLabels();

        var target = TargetText();
        if (target is not null && !string.Equals(target, _targetValue, StringComparison.Ordinal))
        {
            StopRoutine(_announcement);
            _targetValue = target;
            // Flashing first, so that the announcement's first refresh already reads "NEW ".
            _targetState = TargetState.Flashing;
            _announcement = StartRoutine(Announce());
        }
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (_clickable)
            OnClick.Invoke();
    }

    private IEnumerator Announce()
    {
        RefreshLabels();
        SetLabelColors(flashColor);
        if (valueLabel is not null)
            valueLabel.Alpha = 1;

        // The announcement is on screen for at least one frame, even when the console is already there.
        if (Matches())
        {
            yield return null;
        }
        else
        {
            var t = 0f;
            while (true)
            {
                t += Time.DeltaTime;
                if (titleLabel is not null)
                    titleLabel.Alpha = Math.Clamp(flashAnimationCurve.Evaluate(Math.Clamp(t / flashDuration, 0, 1)), 0, 1);
                if (t > flashDuration)
                {
                    if (Matches())
                        break;
                    t = 0;
                }
                yield return null;
            }
        }

        _targetState = TargetState.None;
        RefreshLabels();
        SetLabelColors(_savedTextColor);
        yield return null;
    }

    // The target text for this cell, or null when there is none.
    private string? TargetText()
    {
        if (kinetConnection is null)
            return null;
        var target = field switch
        {
            BottomBar.MetricField.Incline when kinetConnection.TargetIncline >= 0 => kinetConnection.TargetIncline,
            BottomBar.MetricField.Speed when kinetConnection.TargetSpeed > 0 => kinetConnection.TargetSpeed,
            _ => double.NaN,
        };
        if (double.IsNaN(target))
            return null;
        if (_formattedTargetText is null || !_formattedTarget.Equals(target))
        {
            _formattedTarget = target;
            _formattedTargetText = BottomBarTexts.OneDecimal(target);
        }
        return _formattedTargetText;
    }

    // The console has reached the announced target.
    private bool Matches()
    {
        if (kinetConnection is null)
            return false;
        var (current, target) = field switch
        {
            BottomBar.MetricField.Incline => (kinetConnection.Incline, kinetConnection.TargetIncline),
            BottomBar.MetricField.Speed => (kinetConnection.Speed, kinetConnection.TargetSpeed),
            _ => (double.NaN, double.NaN),
        };
        if (double.IsNaN(current))
            return false;
        return string.Equals(BottomBarTexts.OneDecimal(current), _targetValue, StringComparison.Ordinal) || current == target;
    }

    private void RefreshLabels()
    {
        var announcing = _targetState == TargetState.Flashing;
        if (titleLabel is not null && (_shownAnnouncing != announcing || _localizedTitle is null))
            RefreshTitle(announcing);
        if (valueLabel is null)
            return;
        var key = CurrentValueKey(announcing);
        if (_hasShownValue && key.Equals(_shownValue))
            return;
        _shownValue = key;
        _hasShownValue = true;
        valueLabel.Text = announcing ? BottomBarTexts.Value(_targetValue ?? "", Unit(field)) : LiveValueText();
    }

    private void RefreshTitle(bool announcing)
    {
        var title = _localizedTitle;
        if (title is null && LanguageManager.IsInitialized)
        {
            var manager = LanguageManager.Instance;
            title = _localizedTitle = manager.GetLocalizedText(Title(field));
            _newWord = manager.GetLocalizedText("NEW");
            _burnRateUnit = manager.GetLocalizedText(BurnRateUnitKey);
            _shownAnnouncing = null;
            _hasShownValue = false;
        }
        if (_shownAnnouncing == announcing)
            return;
        _shownAnnouncing = announcing;
        titleLabel!.Text = BottomBarTexts.Title(title ?? Title(field), announcing ? _newWord : null);
        FitTitle(titleLabel);
    }

    private void FitTitle(TextLabel label)
    {
        if (_titleFontSize < 0)
            _titleFontSize = label.FontSize;
        TitleFit.Fit(label, _titleFontSize);
    }

    // What the value label's text depends on, so that it is formatted again only when that changes.
    private ValueKey CurrentValueKey(bool announcing)
    {
        if (announcing)
            return new ValueKey(0, 0, UsesMetricSystem, true, _targetValue);
        var k = kinetConnection;
        if (k is null)
            return new ValueKey(double.NaN, 0, UsesMetricSystem, false, null);
        return field switch
        {
            BottomBar.MetricField.Time => new ValueKey(Math.Truncate(k.ElapsedTimeSeconds), 0, false, false, null),
            BottomBar.MetricField.Interval => new ValueKey(IntervalNumber(k), IntervalCount(k), false, false, null),
            BottomBar.MetricField.Calories => new ValueKey(Math.Truncate(k.TotalCalories), 0, false, false, null),
            BottomBar.MetricField.BurnRate => new ValueKey(Math.Truncate(k.CaloriesPerMinute), 0, false, false, null),
            BottomBar.MetricField.HeartRate => new ValueKey(k.HeartRate, 0, false, false, null),
            BottomBar.MetricField.Rpm or BottomBar.MetricField.Cadence => new ValueKey(Math.Truncate(k.RPM), 0, false, false, null),
            BottomBar.MetricField.Resistance => new ValueKey(k.ResistanceLevel, 0, false, false, null),
            BottomBar.MetricField.Speed => new ValueKey(k.Speed, 0, UsesMetricSystem, false, null),
            BottomBar.MetricField.Incline => new ValueKey(k.Incline, 0, false, false, null),
            BottomBar.MetricField.Distance => new ValueKey(k.Distance, 0, UsesMetricSystem, false, null),
            BottomBar.MetricField.Watts => new ValueKey(Math.Truncate(k.PowerInWatts), 0, false, false, null),
            _ => default,
        };
    }

    private string LiveValueText()
    {
        var k = kinetConnection;
        if (k is null)
            return BottomBarTexts.Value("N/A", field == BottomBar.MetricField.HeartRate ? null : Unit(field));
        switch (field)
        {
            case BottomBar.MetricField.Time:
                return BottomBarTexts.Value(BottomBarTexts.Time(k.ElapsedTimeSeconds), null);
            case BottomBar.MetricField.Interval:
                return BottomBarTexts.Value(IntervalNumber(k).ToString(CultureInfo.InvariantCulture) + "/"
                    + IntervalCount(k).ToString(CultureInfo.InvariantCulture), null);
            case BottomBar.MetricField.Calories:
                return BottomBarTexts.Value(BottomBarTexts.Whole(k.TotalCalories), null);
            case BottomBar.MetricField.BurnRate:
                return BottomBarTexts.Value(BottomBarTexts.Whole(k.CaloriesPerMinute), _burnRateUnit);
            case BottomBar.MetricField.HeartRate:
                return k.HeartRate > 0
                    ? BottomBarTexts.Value(k.HeartRate.ToString(CultureInfo.InvariantCulture), "BPM")
                    : BottomBarTexts.Value("---", null);
            case BottomBar.MetricField.Rpm:
                return BottomBarTexts.Value(BottomBarTexts.Whole(k.RPM), null);
            case BottomBar.MetricField.Resistance:
                return BottomBarTexts.Value(k.ResistanceLevel.ToString(CultureInfo.InvariantCulture), null);
            case BottomBar.MetricField.Speed:
                return BottomBarTexts.Value(BottomBarTexts.OneDecimal(k.Speed), Unit(field));
            case BottomBar.MetricField.Incline:
                return BottomBarTexts.Value(BottomBarTexts.OneDecimal(k.Incline), null);
            case BottomBar.MetricField.Cadence:
                return BottomBarTexts.Value(BottomBarTexts.Whole(k.RPM), "RPM");
            case BottomBar.MetricField.Distance:
                return BottomBarTexts.Value(BottomBarTexts.Hundredths(k.Distance), Unit(field));
            case BottomBar.MetricField.Watts:
                return BottomBarTexts.Value(BottomBarTexts.Whole(k.PowerInWatts), null);
            default:
                return "";
        }
    }

    /// <summary>The localization key of the burn rate's unit, also its English text.</summary>
    public const string BurnRateUnitKey = "CAL/MIN";

    /// <summary>The title of a field; empty for a value outside the list.</summary>
    public static string Title(BottomBar.MetricField field) => field switch
    {
        BottomBar.MetricField.Time => "TIME",
        BottomBar.MetricField.Interval => "INTERVAL",
        BottomBar.MetricField.Calories => "CALORIES",
        BottomBar.MetricField.BurnRate => "BURN RATE",
        BottomBar.MetricField.HeartRate => "HEART RATE",
        BottomBar.MetricField.Rpm => "RPM",
        BottomBar.MetricField.Resistance => "RESISTANCE",
        BottomBar.MetricField.Speed => "SPEED",
        BottomBar.MetricField.Incline => "INCLINE",
        BottomBar.MetricField.Cadence => "CADENCE",
        BottomBar.MetricField.Distance => "DISTANCE",
        BottomBar.MetricField.Watts => "WATTS",
        _ => "",
    };

    // The unit a field is shown with (heart rate: when there is a reading).
    private string? Unit(BottomBar.MetricField cellField) => cellField switch
    {
        BottomBar.MetricField.BurnRate => _burnRateUnit,
        BottomBar.MetricField.HeartRate => "BPM",
        BottomBar.MetricField.Speed => UsesMetricSystem ? "KPH" : "MPH",
        BottomBar.MetricField.Cadence => "RPM",
        BottomBar.MetricField.Distance => UsesMetricSystem ? "KM" : "MI",
        _ => null,
    };

    private static int IntervalCount(KinetConnection k) => k.Program?.GetSubIntervals().Length ?? 0;

    // The interval under way, counted from 1: none (0/0) without a program, and never past the last
    // one (a finished program of 5 reads 5/5, not 6/5).
    private static int IntervalNumber(KinetConnection k)
    {
        var count = IntervalCount(k);
        return count == 0 ? 0 : Math.Clamp(k.NumberOfCompletedIntervals + 1, 1, count);
    }

    private void SetLabelColors(Color color)
    {
        if (titleLabel is not null)
            titleLabel.Color = color;
        if (valueLabel is not null)
            valueLabel.Color = color;
    }

    private void ApplyClickable()
    {
        if (GetComponent<Image>() is { } background)
            background.CatchesPointer = _clickable;
    }

    private readonly record struct ValueKey(double A, double B, bool Metric, bool HasSource, string? Target);
}

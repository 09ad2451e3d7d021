using Trailcast.Metrics;
using Trailcast.Overlay;
using Trailcast.Platform.Logging;
using Trailcast.Platform.Rendering;
using Trailcast.Platform.Scene;
using Trailcast.Platform.UI;

namespace Movra;

/// <summary>
/// One cell of the metrics bar: a title (a localization key, shown in the chosen language) over a
/// value with an optional small unit. The pieces on the same object write <see cref="Value"/> and
/// <see cref="Unit"/>; a label is rewritten only when its text changes. A tap raises
/// <see cref="OnClick"/>. Main thread only.
/// </summary>
public sealed class MetricsBarCell : Component, IPointerClickHandler, IRectSizeChangedHandler
{
    // Design-time references and values.
    public TextLabel? _titleLabel;
    public TextLabel? _valueLabel;
    public MetricType _metricType;
    public string _title = "";
    public string _value = "";
    public string? _unit;

    /// <summary>Raised when the cell is tapped.</summary>
    public PersistentEvent OnClick = new();

    // The title's design size; a title too wide for the cell is set smaller.
    private float _titleFontSize = -1;

    public MetricType MetricType => _metricType;

    public string Title
    {
        get => _title;
        set
        {
            _title = value;
            UpdateTitle();
        }
    }

    public string Value
    {
        get => _value;
        set
        {
            if (_value == value)
                return;
            _value = value;
            UpdateValue();
        }
    }

    public string? Unit
    {
        get => _unit;
        set
        {
            if (_unit == value)
                return;
            _unit = value;
            UpdateValue();
        }
    }

    protected override void OnStart()
    {
        Log.Info("[MetricsBarCell] Start方法被调用，标题: " + _title);
        UpdateValue();
        // By now the bar has given the cell its width (a new element reports no size change of its own).
        FitTitle();
    }

    protected override void OnEnable()
    {
        if (LanguageManager.IsInitialized)
            UpdateTitle();
        else
            LanguageManager.OnLanguageInitialized += OnLanguageInitialized;
    }

    protected override void OnDisable() => LanguageManager.OnLanguageInitialized -= OnLanguageInitialized;

    public void OnPointerClick(PointerEventData eventData) => OnClick.Invoke();

    /// <summary>A new width (the bar's layout, the window): the title is fitted again.</summary>
    public void OnRectSizeChanged() => FitTitle();

    /// <summary>The title's colour; without a title the value's; without both opaque red.</summary>
    public Color GetColor() => _titleLabel?.Color ?? _valueLabel?.Color ?? Color.FromUnit(1, 0, 0);

    public void SetTitleAndValueColor(Color color)
    {
        SetTitleColor(color);
        SetValueColor(color);
    }

    public void SetTitleColor(Color color)
    {
        if (_titleLabel is not null)
            _titleLabel.Color = color;
    }

    public void SetValueColor(Color color)
    {
        if (_valueLabel is not null)
            _valueLabel.Color = color;
    }

    /// <summary>The title's opacity, limited to 0 to 1.</summary>
    public void SetTitleAlpha(float alpha)
    {
        if (_titleLabel is not null)
            _titleLabel.Alpha = Math.Clamp(alpha, 0, 1);
    }

    private void OnLanguageInitialized()
    {
        LanguageManager.OnLanguageInitialized -= OnLanguageInitialized;
        UpdateTitle();
        Log.Info("[MetricsBarCell] 收到语言初始化完成通知，已更新标题: " + _title);
    }

    private void UpdateTitle()
    {
        if (_titleLabel is null)
            return;
        Log.Info("[MetricsBarCell] UpdateTitle isPlaying: True");
        Log.Info("[MetricsBarCell] LanguageManager.Instance: " + (LanguageManager.Instance is not null ? "True" : "False"));
        _titleLabel.Text = "<cspace=2.5>" + (LanguageManager.Instance?.GetLocalizedText(_title) ?? _title) + "</cspace>";
        FitTitle();
    }

    private void FitTitle()
    {
        if (_titleLabel is null)
            return;
        if (_titleFontSize < 0)
            _titleFontSize = _titleLabel.FontSize;
        TitleFit.Fit(_titleLabel, _titleFontSize);
    }

    private void UpdateValue()
    {
        if (_valueLabel is not null)
            _valueLabel.Text = MetricsBarTexts.Value(_value, _unit);
    }
}

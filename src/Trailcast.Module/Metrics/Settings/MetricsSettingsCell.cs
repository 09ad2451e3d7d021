using Trailcast.Overlay;
using Trailcast.Platform.Scene;
using Trailcast.Platform.UI;
using Trailcast.Widgets;

namespace Movra;

/// <summary>
/// One line of the metrics settings list: the metric's name and an on/off switch. A tap anywhere on
/// the line (or on the switch) toggles it and raises <see cref="OnValueChanged"/>; changes from code
/// move the switch without raising anything.
/// </summary>
public sealed class MetricsSettingsCell : Component, IPointerClickHandler
{
    public TextLabel? _nameLabel;
    public Switch? _switch;
    public MetricType MetricType;
    public string? _name;
    public bool _enabled;

    /// <summary>Raised with the metric and its new state when the user toggles it.</summary>
    public PersistentEvent<MetricType, bool> OnValueChanged = new();

    /// <summary>The metric's shown name (the scene object keeps the metric type as its own name).</summary>
    public new string? Name
    {
        get => _name;
        set
        {
            _name = value;
            UpdateName();
        }
    }

    public bool IsEnabled
    {
        get => _enabled;
        set => SetIsEnabled(value, animated: true);
    }

    public void SetIsEnabled(bool isEnabled, bool animated)
    {
        _enabled = isEnabled;
        _switch?.SetIsOn(isEnabled, animated);
    }

    protected override void OnStart()
    {
        UpdateName();
        _switch?.SetIsOn(_enabled, animated: false);
        if (_switch is not null)
        {
            _switch.OnValueChanged ??= new PersistentEvent<bool>();
            _switch.OnValueChanged.AddListener(OnSwitchChanged);
        }
    }

    protected override void OnEnable() => LanguageManager.OnLanguageInitialized += UpdateName;

    protected override void OnDisable() => LanguageManager.OnLanguageInitialized -= UpdateName;

    public void OnPointerClick(PointerEventData eventData) => Toggle(!_enabled);

    /// <summary>Redraws the name in the chosen language.</summary>
    public void UpdateName()
    {
        if (_nameLabel is not null)
            _nameLabel.Text = "<cspace=0.59>" + LanguageManager.Instance.GetLocalizedText(_name ?? "") + "</cspace>";
    }

    private void OnSwitchChanged(bool isOn) => Toggle(isOn);

    private void Toggle(bool value)
    {
        _enabled = value;
        _switch?.SetIsOn(value, animated: true);
        OnValueChanged.Invoke(MetricType, value);
    }
}

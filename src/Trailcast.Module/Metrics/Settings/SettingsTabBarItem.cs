using System.Numerics;
using Trailcast.Overlay;
using Trailcast.Platform.Rendering;
using Trailcast.Platform.Scene;
using Trailcast.Platform.UI;

namespace Movra;

/// <summary>
/// One tab of the settings dialog's tab bar: icon and title in the selected or deselected colour,
/// an indicator under the selected one, and the template of its content. A tap raises
/// <see cref="OnClick"/>; a change of selection raises <see cref="OnStateChange"/>.
/// </summary>
public sealed class SettingsTabBarItem : Component, IPointerClickHandler
{
    public SettingsTabBarItemType _type;
    public Graphic? _iconImage;
    public TextLabel? _titleLabel;
    public string _title = "";
    public Image? _selectedIndicator;
    public Color _selectedColor = Color.FromUnit(0.6117647f, 0.8156863f, 0.9372549f);
    public Color _deselectedColor = Color.FromUnit(0.54509807f, 0.54509807f, 0.5921569f);
    public bool _selected;
    public Template<RectElement>? _contentTemplate;
    public float _iconTitleOffsetX;

    public PersistentEvent OnClick = new();
    public PersistentEvent OnStateChange = new();

    // Where the design puts the icon and the title; the offset moves both from there together.
    private float _iconBaseX;
    private float _titleBaseX;

    public SettingsTabBarItemType Type => _type;

    public bool IsSelected
    {
        get => _selected;
        set
        {
            if (_selected == value)
                return;
            _selected = value;
            Redraw();
            OnStateChange.Invoke();
        }
    }

    /// <summary>A localization key, or a finished title (shown as it is, the lookup falling back to it).</summary>
    public string Title
    {
        get => _title;
        set
        {
            _title = value;
            UpdateTitle();
        }
    }

    public float IconTitleOffsetX
    {
        get => _iconTitleOffsetX;
        set
        {
            _iconTitleOffsetX = value;
            PlaceIconAndTitle();
        }
    }

    protected override void OnCreate()
    {
        _iconBaseX = _iconImage?.Rect.LocalPosition.X ?? 0;
        _titleBaseX = _titleLabel?.Rect.LocalPosition.X ?? 0;
    }

    protected override void OnStart() => Redraw();

    protected override void OnEnable()
    {
        if (LanguageManager.IsInitialized)
            UpdateTitle();
        else
            LanguageManager.OnLanguageInitialized += UpdateTitle;
    }

    protected override void OnDisable() => LanguageManager.OnLanguageInitialized -= UpdateTitle;

    public void OnPointerClick(PointerEventData eventData) => OnClick.Invoke();

    public void SetColor(Color color)
    {
        if (_iconImage is not null)
            _iconImage.Color = color;
        if (_titleLabel is not null)
            _titleLabel.Color = color;
    }

    public void ResetColor() => SetColor(_selected ? _selectedColor : _deselectedColor);

    private void Redraw()
    {
        UpdateTitle();
        ResetColor();
        _selectedIndicator?.SceneObject.SetActive(_selected);
    }

    private void UpdateTitle()
    {
        if (_titleLabel is not null)
            _titleLabel.Text = "<cspace=2.6>" + LanguageManager.Instance.GetLocalizedText(_title) + "</cspace>";
    }

    private void PlaceIconAndTitle()
    {
        if (_iconImage is not null)
            _iconImage.Rect.LocalPosition = _iconImage.Rect.LocalPosition with { X = _iconBaseX + _iconTitleOffsetX };
        if (_titleLabel is not null)
            _titleLabel.Rect.LocalPosition = _titleLabel.Rect.LocalPosition with { X = _titleBaseX + _iconTitleOffsetX };
    }
}

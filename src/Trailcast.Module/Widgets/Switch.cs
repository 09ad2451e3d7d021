using System.Collections;
using Trailcast.Platform.Animation;
using Trailcast.Platform.Rendering;
using Trailcast.Platform.Scene;
using Trailcast.Platform.UI;

namespace Trailcast.Widgets;

/// <summary>
/// An animated on/off switch: a track and a thumb that slides to +offset (on) or -offset (off)
/// and takes the on or off colour. A click toggles it and raises <see cref="OnValueChanged"/>;
/// changes made from code do not. A click during an animation lets the running one reach its
/// half-way point before the new one starts.
/// </summary>
public sealed class Switch : Component
{
    public static readonly Color DefaultTrackColor = new(61, 75, 117);
    public static readonly Color DefaultThumbOnColor = new(39, 211, 160);
    public static readonly Color DefaultThumbOffColor = new(156, 208, 239);
    public const float DefaultThumbOffset = 6.0f;
    public const float AnimationDuration = 0.2f;

    // Design-time references and values.
    public Button? _button;
    public Image? _trackImage;
    public Image? _thumbImage;
    public Color _trackColor = DefaultTrackColor;
    public Color _thumbOnColor = DefaultThumbOnColor;
    public Color _thumbOffColor = DefaultThumbOffColor;
    public float _thumbOffset = DefaultThumbOffset;
    public bool _isOn;

    /// <summary>Raised with the new state on user clicks only; created at start when missing.</summary>
    public PersistentEvent<bool>? OnValueChanged;

    // Run time: the thumb's running position animation (cleared when it completes) and its colour animation.
    private Tween? _thumbAnimation;
    private Tween? _colorAnimation;

    /// <summary>The state; setting a different one animates the thumb and raises no event.</summary>
    public bool IsOn
    {
        get => _isOn;
        set => SetIsOn(value, animated: true);
    }

    /// <summary>Sets the state without raising the event; only a different state moves the thumb.</summary>
    public void SetIsOn(bool isOn, bool animated)
    {
        if (isOn == _isOn)
            return;
        _isOn = isOn;
        UpdateThumb(animated);
    }

    /// <summary>Moves the thumb to the state's place and colour, at once or animated.</summary>
    public void UpdateThumb(bool animated)
    {
        var targetX = _isOn ? _thumbOffset : -_thumbOffset;
        var targetColor = _isOn ? _thumbOnColor : _thumbOffColor;
        if (!animated)
        {
            _thumbAnimation?.Kill();
            _colorAnimation?.Kill();
            _thumbAnimation = null;
            if (_thumbImage is null)
                return;
            var thumb = _thumbImage.Rect;
            thumb.LocalPosition = thumb.LocalPosition with { X = targetX };
            _thumbImage.Color = targetColor;
            return;
        }
        StartRoutine(AnimateThumb(targetX, targetColor));
    }

    protected override void OnStart()
    {
        OnValueChanged ??= new PersistentEvent<bool>();
        _button?.OnClick.AddListener(OnClick);
        UpdateThumb(animated: false);
    }

    protected override void OnDestroy()
    {
        _thumbAnimation?.Kill();
        _colorAnimation?.Kill();
    }

    private void OnClick()
    {
        _isOn = !_isOn;
        UpdateThumb(animated: true);
        OnValueChanged?.Invoke(_isOn);
    }

    private IEnumerator AnimateThumb(float targetX, Color targetColor)
    {
        if (_thumbAnimation is { IsActive: true } running)
        {
            while (running.IsActive && running.Elapsed < AnimationDuration / 2 - 1e-4f)
                yield return null;
            running.Kill();
            _colorAnimation?.Kill();
        }
        if (_thumbImage is null)
            yield break;
        var animation = _thumbImage.Rect.MoveLocalXTo(targetX, AnimationDuration);
        animation.OnComplete(() =>
        {
            if (_thumbAnimation == animation)
                _thumbAnimation = null;
        });
        _thumbAnimation = animation;
        _colorAnimation = _thumbImage.ColorTo(targetColor, AnimationDuration);
    }
}

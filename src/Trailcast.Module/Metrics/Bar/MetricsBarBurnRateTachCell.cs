/*
 * Each frame the needle is placed at the current burn rate and the target indicator is compared
 * with the range and colour last applied, so tweens start only on a change. Both use the same
 * mapping from burn rate to x, which keeps needle and band aligned. The start-up pass sets
 * everything directly; later passes animate. Range and colour are tracked separately, so a phase
 * change can fade the colour without moving the band.
 */
using System.Numerics;
using Trailcast;
using Trailcast.Platform.Animation;
using Trailcast.Platform.Logging;
using Trailcast.Platform.Rendering;
using Trailcast.Platform.Scene;
using Trailcast.Platform.UI;
using Trailcast.Workout;

namespace Movra;

/// <summary>
/// The burn-rate gauge cell: a needle along a horizontal scale of ticks at the burn rate's place
/// on the burn-rate tach, and the target band as an indicator under it in the phase colour, which
/// glides to a new band and fades to a new colour over 0.75 s.
/// </summary>
public sealed class MetricsBarBurnRateTachCell : Component
{
    public RectElement? _ticksTransform;
    public Image? _targetIndicator;
    public RectElement? _targetIndicatorTransform;
    public RectElement? _needleTransform;
    public float _targetIndicatorColorAnimationDuration = 0.75f;
    public float _targetIndicatorPositionAnimationDuration = 0.75f;
    public IntVariable? _burnRateVariable;
    public BurnRateTargetRangeVariable? _burnRateTargetRangeVariable;
    public IntervalStateVariable? _intervalStateVariable;
    public IntervalColors? _intervalColors;
    public BurnRateTachTypeVariable? _burnRateTachTypeVariable;

    private BurnRateTach _tach = BurnRateTach.OfType(BurnRateTachType.Intermediate);
    private BurnRateTargetRange _lastRange = BurnRateTargetRange.negativeOne;
    /// <summary>
    /// The colour last aimed for, not the one on screen mid-fade; comparing with it keeps a running
    /// fade from restarting every frame.
    /// </summary>
    private Color _lastColor = Color.Transparent;
    private Tween? _positionAnimation;
    private Tween? _sizeAnimation;
    private Tween? _colorAnimation;

    protected override void OnStart()
    {
        // The tach type is read only here, so a later change of the variable does not alter the
        // scale.
        _tach = BurnRateTach.OfType(_burnRateTachTypeVariable?.Value ?? BurnRateTachType.Intermediate);
        PlaceNeedle();
        UpdateIndicator(forced: true);
    }

    protected override void OnUpdate()
    {
        PlaceNeedle();
        UpdateIndicator(forced: false);
    }

    protected override void OnDestroy()
    {
        _positionAnimation?.Kill();
        _sizeAnimation?.Kill();
        _colorAnimation?.Kill();
    }

    /// <summary>The x of a burn rate along the ticks, from the ticks' centre.</summary>
    public float PositionOf(float burnRate) =>
        _ticksTransform is null ? 0 : _ticksTransform.Rect.Width * (_tach.GetDisplayBias(burnRate) - 0.5f);

    private void PlaceNeedle()
    {
        if (_needleTransform is null)
            return;
        var x = PositionOf(_burnRateVariable?.Value ?? 0);
        _needleTransform.AnchoredPosition = _needleTransform.AnchoredPosition with { X = x };
    }

    private void UpdateIndicator(bool forced)
    {
        var range = _burnRateTargetRangeVariable?.Value ?? BurnRateTargetRange.negativeOne;
        // A range of -1 to -1 passes the order test but fails the sign tests, so it counts as no
        // target.
        var valid = _burnRateTargetRangeVariable is not null && range.min <= range.max && range.min >= 0 && range.max >= 0;
        var changed = !Approximately(range.min, _lastRange.min) || !Approximately(range.max, _lastRange.max);
        if (changed)
        {
            _lastRange = range;
            Log.Info("Burn rate target range: " + range.min + ", " + range.max);
        }
        if ((forced || changed) && _targetIndicatorTransform is { } indicator)
        {
            var xMin = PositionOf(range.min);
            var xMax = PositionOf(range.max);
            // Old tweens are stopped even when the values are set directly below, as a running one
            // would overwrite them.
            _positionAnimation?.Kill();
            _sizeAnimation?.Kill();
            var centre = valid ? (xMin + xMax) / 2 : 0;
            // A range with equal ends would have zero width; the minimum of 1 keeps it visible.
            var width = valid ? Math.Max(Math.Abs(xMax - xMin), 1) : 0;
            var position = indicator.AnchoredPosition with { X = centre };
            var size = indicator.SizeDelta with { X = width };
            // Only a change to a valid range glides; losing the target collapses the band at once
            // while its colour fades out.
            if (!forced && valid)
            {
                _positionAnimation = indicator.MoveTo(position, _targetIndicatorPositionAnimationDuration);
                _sizeAnimation = indicator.SizeTo(size, _targetIndicatorPositionAnimationDuration);
            }
            else
            {
                indicator.AnchoredPosition = position;
                indicator.SizeDelta = size;
            }
        }
        // Without a phase or palette the last colour stands, which is transparent at first.
        var color = _lastColor;
        if (_intervalStateVariable is not null && _intervalColors is not null)
            color = valid ? _intervalColors.GetColor(_intervalStateVariable.Value) : Color.Transparent;
        var colorChanged = color != _lastColor;
        if (colorChanged)
            _lastColor = color;
        if ((forced || colorChanged) && _targetIndicator is not null)
        {
            _colorAnimation?.Kill();
            if (forced)
                _targetIndicator.Color = color;
            else
                _colorAnimation = _targetIndicator.ColorTo(color, _targetIndicatorColorAnimationDuration);
        }
    }

    /// <summary>
    /// The tolerance is relative: near 400 it is about 0.0004. The epsilon term keeps it above zero
    /// when both values are 0, so equal zeros still match.
    /// </summary>
    private static bool Approximately(float a, float b) =>
        MathF.Abs(b - a) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8);
}

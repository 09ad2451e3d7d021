using System.Numerics;
using Panora.Input;
using Trailcast.Platform.Logging;
using Trailcast.Platform.Scene;
using Trailcast.Platform.UI;

namespace Panora.UI;

/// <summary>
/// A speed entered by hand, in the user's unit (km/h when metric, mph otherwise): buttons that step
/// it by 1 and by 0.1, and a sideways swipe anywhere outside them that moves it in proportion to the
/// pointer's travel: a swipe across the screen's height changes it by up to twice the upper limit,
/// but never faster than a small step (0.1) per <see cref="PixelsPerStep"/> window pixels, so that
/// a swipe of a hand's width is a few steps and not a jump to the limit. Every change is limited to
/// 0 and the upper limit of the unit and the workout kind, in 32-bit floating point. Main thread only.
/// </summary>
public sealed class ManualSpeedControls : Component
{
    public const double KilometresPerMile = 1.60934;

    private const float MajorStep = 1f;
    private const float MinorStep = 0.1f;

    /// <summary>The fewest window pixels of sideways travel that move the speed by a small step (0.1).</summary>
    public const float PixelsPerStep = 10;

    // Design-time references, all four required.
    public Button? majorPlusButton;
    public Button? majorMinusButton;
    public Button? minorPlusButton;
    public Button? minorMinusButton;

    /// <summary>The speed in the user's unit.</summary>
    public double value;

    /// <summary>The upper limit of <see cref="value"/>.</summary>
    public double maxValue = 10;

    public bool usesMetricSystem;
    public bool isRiding;

    // The swipe in progress.
    public bool swiping;
    public Vector2 oldMousePos;
    private PrimaryPointer _pointer;

    /// <summary>The speed in km/h.</summary>
    public double SpeedInKMPH => usesMetricSystem ? value : value * KilometresPerMile;

    /// <summary>The upper limit of the speed in the user's unit: 32 or 20 riding, 16 or 10 on foot (km/h or mph).</summary>
    public static float MaxValueFor(bool usesMetricSystem, bool isRiding) =>
        isRiding ? (usesMetricSystem ? 32f : 20f) : (usesMetricSystem ? 16f : 10f);

    /// <summary>Switches the unit: the speed is converted and limited again. Nothing when the unit is already that.</summary>
    public void SetUsesMetricSystem(bool metric)
    {
        if (metric == usesMetricSystem)
            return;
        usesMetricSystem = metric;
        maxValue = MaxValueFor(usesMetricSystem, isRiding);
        SetValue(metric ? value * KilometresPerMile : value / KilometresPerMile);
    }

    /// <summary>Sets the workout kind; the new limit applies from the next change.</summary>
    public void SetRiding(bool riding)
    {
        isRiding = riding;
        maxValue = MaxValueFor(usesMetricSystem, isRiding);
    }

    /// <summary>Back to standing still.</summary>
    public void Reset() => value = 0;

    /// <summary>When first active: the limit, and the four buttons wired to their steps.</summary>
    protected override void OnStart()
    {
        maxValue = MaxValueFor(usesMetricSystem, isRiding);
        Wire(majorPlusButton, nameof(majorPlusButton), () => SetValue(value + MajorStep));
        Wire(majorMinusButton, nameof(majorMinusButton), () => SetValue(value - MajorStep));
        Wire(minorPlusButton, nameof(minorPlusButton), () => SetValue(value + MinorStep));
        Wire(minorMinusButton, nameof(minorMinusButton), () => SetValue(value - MinorStep));
    }

    /// <summary>Every frame: a press outside the buttons starts a swipe, and each frame of it moves the speed by the pointer's sideways travel.</summary>
    protected override void OnUpdate()
    {
        _pointer.Read(Engine.Backend.Input);
        var position = _pointer.Position;
        if (_pointer.Pressed && !OnAnyButton(position))
        {
            swiping = true;
            oldMousePos = position;
        }
        else if (swiping && _pointer.Down)
        {
            var dx = position.X - oldMousePos.X;
            oldMousePos = position;
            if (dx != 0)
                SetValue(value + dx * SwipeRate(Engine.Backend.Window.Height));
        }
        if (!_pointer.Down)
            swiping = false;
    }

    /// <summary>The change of speed per pixel of sideways travel on a screen of this height.</summary>
    public double SwipeRate(int screenHeight) =>
        Math.Min(screenHeight > 0 ? maxValue * 2.0 / screenHeight : double.PositiveInfinity, MinorStep / PixelsPerStep);

    private void SetValue(double newValue) => value = Math.Clamp((float)newValue, 0f, (float)maxValue);

    private bool OnAnyButton(Vector2 position) =>
        Contains(majorPlusButton, position) || Contains(majorMinusButton, position)
        || Contains(minorPlusButton, position) || Contains(minorMinusButton, position);

    // Half-open on the upper edges, in the button's own rectangle.
    private static bool Contains(Button? button, Vector2 screenPoint)
    {
        if (button?.GetComponent<RectElement>() is not { } rect || !rect.ScreenPointToLocal(screenPoint, out var local))
            return false;
        var bounds = rect.Rect;
        return local.X >= bounds.X && local.X < bounds.X + bounds.Width
            && local.Y >= bounds.Y && local.Y < bounds.Y + bounds.Height;
    }

    private void Wire(Button? button, string field, Action step)
    {
        if (button is null)
        {
            Log.Error($"[ManualSpeedControls] The {field} is not configured for ManualSpeedControls.");
            return;
        }
        button.OnClick.AddListener(step);
    }
}

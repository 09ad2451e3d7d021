using Trailcast.Platform.Rendering;
using Trailcast.Platform.Scene;
using Trailcast.Platform.UI;
using Trailcast.Workout;

namespace Trailcast.Metrics;

/// <summary>
/// The bottom bar's lean cell: two progress bars for the lean to the left and to the right. The
/// side the exerciser leans to is drawn in the active colours, the other in the inactive ones; a
/// bar that has reached 100 % takes the completed variant. Main thread only.
/// </summary>
public sealed class BottomBarLeanMetricCell : Component
{
    // Design-time references and colours.
    public KinetConnection? kinetConnection;
    public Slider? leftTiltProgressBar;
    public Slider? rightTiltProgressBar;
    public Image? leftTiltProgressBarFill;
    public Image? rightTiltProgressBarFill;
    public Color activeColor = Color.FromUnit(0.612f, 0.816f, 0.937f);
    public Color activeCompletedColor = Color.FromUnit(0.918f, 0.663f, 0.298f);
    public Color inactiveColor = Color.FromUnit(0.173f, 0.216f, 0.341f);
    public Color inactiveCompletedColor = Color.FromUnit(0.51f, 0.329f, 0.149f);

    /// <summary>Once per frame: the two bars' values and colours from the console's lean.</summary>
    protected override void OnUpdate()
    {
        var left = kinetConnection?.LeftTiltProgressPercentage ?? 0;
        var right = kinetConnection?.RightTiltProgressPercentage ?? 0;
        var direction = kinetConnection?.TiltDirection ?? TiltDirection.Center;
        leftTiltProgressBar?.SetValueWithoutNotify(left / 100f);
        rightTiltProgressBar?.SetValueWithoutNotify(right / 100f);
        if (leftTiltProgressBarFill is not null)
            leftTiltProgressBarFill.Color = FillColor(direction == TiltDirection.Left, left);
        if (rightTiltProgressBarFill is not null)
            rightTiltProgressBarFill.Color = FillColor(direction == TiltDirection.Right, right);
    }

    private Color FillColor(bool active, int percentage) => (active, percentage >= 100) switch
    {
        (true, true) => activeCompletedColor,
        (true, false) => activeColor,
        (false, true) => inactiveCompletedColor,
        (false, false) => inactiveColor,
    };
}

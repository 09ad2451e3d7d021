using System.Globalization;
using Panora.Input;
using Trailcast.Platform.Logging;
using Trailcast.Platform.Scene;
using Trailcast.Platform.UI;

namespace Panora.UI;

/// <summary>
/// Shows the speed controller's speed in the user's unit with one decimal, and the unit on the
/// unit button: its km/h face when metric, its mph face otherwise. The number is formatted again
/// only when the speed changes. Main thread only.
/// </summary>
public sealed class SpeedGauge : Component
{
    // Design-time references; the speed controller is required.
    public SpeedController? speedController;
    public TextLabel? valueLabel;
    public Button? unitButton;

    /// <summary>The unit button's faces; the one for the current unit is shown.</summary>
    public SceneObject? kmphIcon;
    public SceneObject? mphIcon;

    /// <summary>The unit seen last.</summary>
    public bool usesMetricSystem;
    public bool updateUnitButtonImageNeeded = true;

    private double _shownSpeed = double.NaN;

    protected override void OnStart()
    {
        if (speedController is null)
            Log.Error("[SpeedGauge] The speed controller is not configured for SpeedGauge.");
    }

    /// <summary>Every frame: follows the unit, writes the speed, and swaps the unit face when the unit changed.</summary>
    protected override void OnUpdate()
    {
        if (speedController is null)
            return;
        if (speedController.UsesMetricSystem != usesMetricSystem)
        {
            usesMetricSystem = speedController.UsesMetricSystem;
            updateUnitButtonImageNeeded = true;
        }
        var speed = usesMetricSystem ? speedController.SpeedInKMPH : speedController.SpeedInKMPH / ManualSpeedControls.KilometresPerMile;
        if (valueLabel is not null && !speed.Equals(_shownSpeed))
        {
            _shownSpeed = speed;
            valueLabel.Text = speed.ToString("N1", CultureInfo.InvariantCulture);
        }
        if (updateUnitButtonImageNeeded)
        {
            kmphIcon?.SetActive(usesMetricSystem);
            mphIcon?.SetActive(!usesMetricSystem);
            updateUnitButtonImageNeeded = false;
        }
    }
}

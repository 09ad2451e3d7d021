/*
 * Checks the number and the unit face that the speed gauge shows for the speed controller's speed.
 * AddGauge must come after the rig's Start, because it hands over the rig's speed controller,
 * which is null before that. Each record sent through Console runs a frame, after which label and
 * icons can be read.
 */
using System.Numerics;
using Panora.UI;
using Trailcast.Platform.Logging;
using Trailcast.Platform.Scene;
using Trailcast.Platform.UI;
using Trailcast.Workout;

namespace Trailcast.Module.Tests.Metrics.Dashboard;

public sealed class SpeedGaugeTests : IDisposable
{
    private readonly DashboardRig _rig = new();

    public void Dispose() => _rig.Dispose();

    private SpeedGauge AddGauge()
    {
        var gauge = _rig.Engine.CreateCanvas("GaugeCanvas").SceneObject.CreateChild("speedGauge");
        var unit = gauge.CreateElement("unitButton", new Vector2(100, 50));
        return gauge.AddComponent(new SpeedGauge
        {
            speedController = _rig.Speed,
            valueLabel = gauge.CreateElement("valueLabel", new Vector2(300, 100)).AddLabel("", 60, Trailcast.Platform.Rendering.Color.White),
            unitButton = unit.AddButton(),
            kmphIcon = unit.SceneObject.CreateChild("kmphIcon"),
            mphIcon = unit.SceneObject.CreateChild("mphIcon"),
        });
    }

    [Theory]
    [InlineData(true, 12.34, "12.3", true)]
    [InlineData(false, 6.26, "6.3", false)]
    [InlineData(true, 1234.56, "100.0", true)]
    public void It_shows_the_speed_in_the_users_unit_with_one_decimal_and_that_units_face(bool metric, double consoleSpeed, string text, bool kmphFace)
    {
        _rig.Start([$"uses_metric_system={(metric ? "true" : "false")}"], option: DeviceOption.BluetoothEquipment);
        var gauge = AddGauge();

        _rig.Console(WorkoutState.Running, rpm: 0, consoleSpeed);

        // 6.26 reads 6.3, so the decimal is rounded and not cut; shown in km/h the same speed
        // would read 10.1. The last row shows the display stopping at 100.0 however high the speed
        // is.
        Assert.Equal(text, gauge.valueLabel!.Text);
        Assert.Equal((kmphFace, !kmphFace), (gauge.kmphIcon!.ActiveSelf, gauge.mphIcon!.ActiveSelf));
        // The flag marks a unit face still to be set; it is cleared once the icons match the unit.
        Assert.False(gauge.updateUnitButtonImageNeeded);
    }

    [Fact]
    public void A_paused_workout_shows_zero()
    {
        _rig.Start(["uses_metric_system=true"], option: DeviceOption.BluetoothEquipment);
        var gauge = AddGauge();
        _rig.Console(WorkoutState.Running, rpm: 0, 9);

        // The record still says 9, so the zero comes from the paused state.
        _rig.Console(WorkoutState.Paused, rpm: 0, 9);

        Assert.Equal("0.0", gauge.valueLabel!.Text);
    }

    [Fact]
    public void Without_a_speed_controller_it_reports_the_missing_link_and_shows_nothing()
    {
        var gauge = _rig.Engine.CreateObject("speedGauge").AddComponent<SpeedGauge>();

        _rig.Engine.Step(3);

        Assert.Single(_rig.Video.Log.Messages(LogLevel.Error), "[SpeedGauge] The speed controller is not configured for SpeedGauge.");
        // With no controller there is no unit to choose a face by, so the request stays open, and
        // three frames log the message just once.
        Assert.True(gauge.updateUnitButtonImageNeeded);
    }
}

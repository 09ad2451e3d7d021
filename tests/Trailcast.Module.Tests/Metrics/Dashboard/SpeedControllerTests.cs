/*
 * Checks how the speed controller turns console data or manual input into a playback rate and a
 * speed in km/h, and when it holds the video. Most tests start the rig with launch extras for
 * unit, workout kind and input source, feed it through Console or the manual buttons, and read the
 * result after a frame. LastRateSent shows what reached the video plug-in, which must agree with
 * the controller's own rate. The rate follows 1.6 * speed / full-rate speed, except on consoles
 * where cadence sets it.
 */
using Panora.Input;
using Trailcast.Overlay;
using Trailcast.Workout;

namespace Trailcast.Module.Tests.Metrics.Dashboard;

public sealed class SpeedControllerTests : IDisposable
{
    private readonly DashboardRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Theory]
    // On foot: full rate at 16 km/h or 10 mph; ridden: at 32 km/h or 20 mph; the rate is limited to 1.6.
    [InlineData("1", false, 5.0, 0.8f, 5 * 1.60934)]
    [InlineData("1", true, 8.0, 0.8f, 8.0)]
    [InlineData("2", false, 10.0, 0.8f, 10 * 1.60934)]
    [InlineData("2", true, 16.0, 0.8f, 16.0)]
    [InlineData("2", true, 40.0, 1.6f, 40.0)]
    public void Console_speed_sets_the_rate_against_the_full_rate_speed_of_the_unit_and_workout_kind(
        string workType, bool metric, double speed, float rate, double kmh)
    {
        // With Bluetooth equipment the record's speed counts, so the cadence of 0 sent below does
        // not matter.
        _rig.Start([$"work_type={workType}", $"uses_metric_system={(metric ? "true" : "false")}"], option: DeviceOption.BluetoothEquipment);

        _rig.Console(WorkoutState.Running, rpm: 0, speed);

        // 5 mph on foot gives 1.6 * 5 / 10 = 0.8. In the last row 1.6 * 40 / 32 would be 2.0 and
        // is cut to 1.6, while the reported speed stays at 40 km/h.
        Assert.Equal(rate, _rig.Speed.rate, 5);
        Assert.Equal(kmh, _rig.Speed.SpeedInKMPH, 9);
        Assert.Equal((double)rate, _rig.LastRateSent, 6);
    }

    [Theory]
    [InlineData(DeviceOption.KeldorQuorra, 0.8f, 50 * 5.43 / 60 * 3.6)]
    [InlineData(DeviceOption.BluetoothEquipment, 1.6f * 4 / 10, 4 * 1.60934)]
    public void Cadence_sets_the_rate_on_the_makers_consoles_only(DeviceOption option, float rate, double kmh)
    {
        _rig.Start(["uses_metric_system=false"], option: option);

        _rig.Console(WorkoutState.Running, rpm: 50, speed: 4);

        // On the first console 50 rpm give 0.8 and 16.29 km/h. Rated by that speed the video would
        // play at the top rate of 1.6, so the rate comes from the cadence itself. The Bluetooth
        // row ignores the cadence and uses 4 mph: 1.6 * 4 / 10 = 0.64.
        Assert.Equal(rate, _rig.Speed.rate, 5);
        Assert.Equal(kmh, _rig.Speed.SpeedInKMPH, 9);
    }

    [Theory]
    [InlineData(WorkoutState.Paused)]
    [InlineData(WorkoutState.Stopped)]
    [InlineData(WorkoutState.Complete)]
    public void A_workout_that_is_not_running_holds_the_video_and_shows_no_speed(WorkoutState state)
    {
        // With a minimum rate of 0.2, a result of 0 proves that the minimum does not apply to a
        // held workout.
        _rig.Start(["uses_metric_system=false"], minRate: 0.2f);
        _rig.Console(WorkoutState.Running, rpm: 0, speed: 5);

        // The record still carries a cadence of 60 and a speed of 5, so the zeros must come from
        // the workout state.
        _rig.Console(state, rpm: 60, speed: 5);

        Assert.Equal((0f, 0.0, 0.0), (_rig.Speed.rate, _rig.Speed.SpeedInKMPH, _rig.LastRateSent));
    }

    [Theory]
    [InlineData(true, 0f)]
    [InlineData(false, 0.8f)]
    public void An_error_card_holds_the_video_only_when_it_holds_the_workout(bool pauseOnError, float rate)
    {
        // Created before the rig starts, because Start hands the modal manager to the speed
        // controller.
        var modals = _rig.Engine.CreateObject("Modals").AddComponent(new ModalManager
        {
            errorModalTemplate = new Trailcast.Platform.Scene.Template<ErrorModal>(parent => parent.CreateChild("card").AddComponent<ErrorModal>()),
        });
        _rig.Start(["uses_metric_system=true"], modalManager: modals);
        _rig.Console(WorkoutState.Running, rpm: 50, speed: 0);

        modals.ShowError(7, "Safety key", "Put the safety key back", 0, pauseOnError);
        _rig.Engine.Step();

        Assert.Equal(rate, _rig.Speed.rate, 5);
        // Rate and speed must go to zero together: a card that holds the video also shows no
        // speed, and one that does not leaves both running.
        Assert.Equal(rate == 0, _rig.Speed.SpeedInKMPH == 0);
    }

    [Fact]
    public void Manual_input_riding_at_16_kmh_plays_at_half_the_top_rate_whatever_the_workout_state()
    {
        // The paused state would hold the video with console data; with manual input it must not.
        _rig.Start(["uses_manual_input=true", "work_type=2", "uses_metric_system=true"], state: WorkoutState.Paused, withManualControls: true);
        var controls = _rig.Manual!;
        for (var i = 0; i < 16; i++)
            controls.majorPlusButton!.OnClick.Invoke();

        _rig.Engine.Step();

        Assert.Equal(16.0, _rig.Speed.SpeedInKMPH);
        // The riding limit of 32 km/h is also the full-rate speed, so 16 gives 1.6 * 16 / 32 =
        // 0.8.
        Assert.Equal(0.8f, _rig.Speed.rate, 6);
        Assert.Equal(0.8, _rig.LastRateSent, 6);
    }

    [Fact]
    public void Manual_input_in_miles_per_hour_reports_kilometres_per_hour()
    {
        _rig.Start(["uses_manual_input=true", "uses_metric_system=false"], withManualControls: true);
        for (var i = 0; i < 5; i++)
            _rig.Manual!.majorPlusButton!.OnClick.Invoke();

        _rig.Engine.Step();

        Assert.Equal(5 * 1.60934, _rig.Speed.SpeedInKMPH, 9);
        // On foot the full rate is at 16 km/h: 8.05 km/h is about half of it.
        Assert.Equal((float)(5 * 1.60934) * 1.6f / 16f, _rig.Speed.rate, 6);
    }

    [Fact]
    public void The_manual_controls_show_only_for_manual_input_and_start_from_zero()
    {
        _rig.Start(["uses_metric_system=true", "work_type=2"], withManualControls: true);

        // Hidden controls still receive unit and workout kind, so they are right at once when
        // manual input is switched on.
        Assert.False(_rig.Manual!.SceneObject.ActiveSelf);
        Assert.True(_rig.Manual.usesMetricSystem);
        Assert.True(_rig.Manual.isRiding);

        _rig.Speed.usesManualInput = true;
        // This value is set before the frame that shows the controls and must be dropped by it;
        // otherwise the video would start at an old speed.
        _rig.Manual.value = 12;
        _rig.Engine.Step();

        Assert.True(_rig.Manual.SceneObject.ActiveSelf);
        Assert.Equal(0, _rig.Manual.value);
        Assert.Equal(0, _rig.Speed.SpeedInKMPH);
    }

    [Fact]
    public void Without_a_view_it_computes_rates_but_sends_none()
    {
        // Set up by hand, since the rig's Start would add a player view.
        _rig.Video.Extras("uses_metric_system=true");
        _rig.Video.Host.Answer("isConsoleConnected", true).Answer("getOption", 0).Answer("getWorkoutState", 1)
            .Answer("getUserWeightInKilograms", 70f);
        var kinet = _rig.Engine.CreateObject("Scripts").AddComponent<KinetConnection>();
        var speed = _rig.Engine.CreateObject(nameof(SpeedController)).AddComponent(new SpeedController { kinetConnection = kinet });
        _rig.Engine.Step();

        kinet.OnReceiveStreamData(new Support.StreamRecordBuilder().Rpm(50).ToBase64());
        _rig.Engine.Step();

        Assert.Null(speed.videoDecoder);
        Assert.Equal(0.8f, speed.rate, 6);
        Assert.Empty(_rig.Video.Plugin.CallsTo("SetRate"));
    }
}

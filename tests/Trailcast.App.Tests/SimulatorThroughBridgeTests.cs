/*
 * Runs the simulated console and a composed workout scene in one process and checks what crosses
 * between them in both directions. The constructor installs the launch intent and the simulator,
 * composes the scene and steps the engine once. Tests then act on the console through the
 * simulator's commands and setters, or on the player through the bridge's button methods. Run
 * moves both sides forward, and the outcome is read from the scene's components, the shared assets
 * or the simulator's own state.
 */
using Trailcast.Host;
using Trailcast.Overlay;
using Trailcast.Platform.Interop;
using Trailcast.Platform.Scene;
using Trailcast.Screen;
using Trailcast.Simulator;
using Trailcast.Simulator.Controls;
using Trailcast.Simulator.Workout;
using Trailcast.TestSupport.Host;
using Trailcast.TestSupport;
using Trailcast.Workout;

namespace Trailcast.App.Tests;

/// <summary>The built-in console and the player's workout scene in one process: what the console sends reaches the player's components through the registered callbacks.</summary>
public sealed class SimulatorThroughBridgeTests : IDisposable
{
    // A sprint (with a target speed), a medium sprint (with a target incline), then a long recovery.
    private static readonly WorkoutPlan s_plan = new(
    [
        new PlannedInterval(IntervalState.Sprint, 10, 0.95),
        new PlannedInterval(IntervalState.SprintMed, 10, 0.75),
        new PlannedInterval(IntervalState.Recover, 600, 0.25),
    ]);

    private readonly EngineFixture _fixture = new EngineFixture().OnConnectedNetwork();
    private readonly ConsoleSimulator _simulator;
    private readonly WorkoutAssets _assets = new();
    private readonly WorkoutScene _scene;

    public SimulatorThroughBridgeTests()
    {
        // The intent and the simulator go in before Compose, because the scene reads the console's
        // metric list as it launches. The single step at the end must be enough for that, as the
        // first test looks at the list without running further.
        FakeLaunchIntent.Install();
        _simulator = ConsoleSimulator.Install(new SimulatorOptions
        {
            Machine = MachineKind.Treadmill, UsesMetricSystem = true, Plan = s_plan, RunsOwnThread = false,
        });
        _scene = WorkoutScene.Compose(_fixture.Engine, _assets);
        _fixture.Engine.Step();
    }

    public void Dispose()
    {
        // The player quits while the simulator is still installed, and the fixture that owns the
        // engine is disposed last.
        _fixture.Quit();
        _assets.Set.Unload();
        _simulator.Dispose();
        _fixture.Dispose();
    }

    private TrailcastBridge Bridge => _assets.Bridge;

    // The console's ticks, each followed by a player frame that takes what it sent.
    private void Run(double seconds)
    {
        // The margin absorbs the rounding of repeated additions: ten times 0.1 gives
        // 0.9999999999999999, so without it Run(1) would make an eleventh tick.
        for (var t = 0.0; t < seconds - 1e-9; t += 0.1)
        {
            _simulator.Advance(0.1);
            _fixture.Engine.Step();
        }
    }

    [Fact]
    public void The_launch_loads_the_consoles_metric_list_and_the_volume_tab_its_channels()
    {
        Assert.Equal(14, _assets.MetricsList.Value!.Count);
        Assert.Equal(Movra.MetricType.LargeBurnRateTach, _assets.MetricsList.Value[0].Type);
        Assert.Equal(["MASTER", "ORLO'S VOICE", "SOLVANE RADIO", "VIDEO", "TONES & CELEBRATIONS"], _scene.VolumeManager.VolumeChannels.Select(c => c.Name));
        // Same instance, not just equal values: the bridge and the scene share one set of launch
        // parameters.
        Assert.Same(_scene.LaunchParameters, Bridge.LaunchParameters);
    }

    [Fact]
    public void The_countdown_then_the_targets_reach_the_overlay_and_the_console_link()
    {
        // One tick is enough to show 3. At 2.1 s in all the count is at 1, and at 3.6 s it is gone
        // and the sprint has begun.
        Run(0.1);
        Assert.True(_scene.OverlayControls.CountdownVisible);
        Assert.Equal(3, _scene.OverlayControls.CountdownValue);
        Run(2);
        Assert.Equal(1, _scene.OverlayControls.CountdownValue);

        Run(1.5);
        Assert.False(_scene.OverlayControls.CountdownVisible);
        Assert.True(_scene.KinetConnection.TargetSpeed > 0);
        // A target that is not set reads -1. The first interval sets only a speed, the second only
        // an incline, so each change of interval must also clear the other target.
        Assert.Equal(-1, _scene.KinetConnection.TargetIncline);

        // This brings the run to 13.6 s: about 3 s of countdown and the 10 s sprint are over, and
        // the medium sprint is on.
        Run(10);
        Assert.Equal(-1, _scene.KinetConnection.TargetSpeed);
        Assert.True(_scene.KinetConnection.TargetIncline > 0);
    }

    [Fact]
    public void The_radio_answers_its_buttons_through_the_radio_player()
    {
        var radio = _scene.RadioPlayer;
        Bridge.OnShowRadioPlayer();
        Run(0.1);
        // Showing the player fills in the station and the song but does not start playback.
        Assert.Equal(("Station 100", "Morning Switchbacks", RadioPlayer.PlaybackState.Paused), (radio.Station, radio.Song, radio.State));

        Bridge.OnRadioPlayerPlayPauseButtonClicked();
        Run(2);
        Assert.Equal((RadioPlayer.PlaybackState.Playing, "00:02"), (radio.State, radio.Elapsed));
        Assert.True(_assets.RadioPlaying.Value);

        // Both buttons are pressed before the next tick, so that one tick must carry the station
        // change and the like.
        Bridge.OnRadioPlayerNextStationButtonClicked();
        Bridge.OnRadioPlayerLikeButtonClicked();
        Run(0.1);
        Assert.Equal(("Station 101", true), (radio.Station, radio.Liked));
    }

    [Fact]
    public void The_connect_tab_scans_and_a_tapped_sensor_connects_and_headphones_paired_before_are_forgotten()
    {
        var heartRate = Bridge.HeartRateDeviceManager;
        var headphones = Bridge.HeadphoneDeviceManager;
        Bridge.OnShowConnectTab();
        Run(0.1);
        Assert.True(heartRate.Scanning && headphones.Scanning && heartRate.ShowsNoneForEmptyList);
        // The list is already set but still empty, the state in which ShowsNoneForEmptyList
        // matters. The first sensor turns up by 1.1 s and all three by 3.1 s.
        Assert.Empty(heartRate.Devices!);
        Run(1);
        Assert.Equal(["hr-chest-1"], heartRate.Devices!.Select(d => d.Id));
        Run(2);
        Assert.Equal(3, heartRate.Devices!.Count);

        Bridge.OnClickHeartRateDevice("hr-chest-1");
        Run(0.1);
        // A tap shows as connecting after one tick and becomes connected within the next 1.5 s.
        Assert.True(heartRate.Devices!.Single(d => d.Id == "hr-chest-1").IsConnecting);
        Run(1.5);
        Assert.True(heartRate.Devices!.Single(d => d.Id == "hr-chest-1").IsConnected);

        Bridge.OnClickHeadphoneDevice("headphone-1");
        Run(1);
        // The tapped headphones leave the list instead of connecting, and only the other pair
        // remains. Both scans have ended by now, 5.7 s after the tab was opened.
        Assert.Equal(["headphone-0"], headphones.Devices!.Select(d => d.Id));
        Assert.False(heartRate.Scanning || headphones.Scanning);
    }

    [Fact]
    public void An_error_card_that_holds_the_workout_pauses_it_and_one_that_does_not_leaves_it_running()
    {
        // Four seconds outlast the countdown, so the workout is running before the first card is
        // raised.
        Run(4);
        Assert.Equal(Workout.WorkoutState.Running, _scene.KinetConnection.State);

        _simulator.Commands.Post(ControlCommand.RaiseError);
        Run(0.2);
        Assert.True(_scene.ModalManager is { DisplayingErrorModal: true, PauseOnError: false });
        // This reads the console's own state, while the checks before and after read the state
        // that the player's link holds.
        Assert.Equal(WorkoutState.Running, _simulator.WorkoutState);

        _simulator.Commands.Post(ControlCommand.RaisePausingError);
        Run(0.2);
        // The second card covers the first. Cards are numbered in the order they are raised, so
        // this one has id 2.
        Assert.True(_scene.ModalManager is { DisplayingErrorModal: true, PauseOnError: true, CurrentErrorModal.ErrorId: 2 });
        Assert.Equal(Workout.WorkoutState.Paused, _scene.KinetConnection.State);

        // The console takes its latest card down; its first card is still up, and shows again.
        _simulator.Commands.Post(ControlCommand.DismissError);
        Run(0.2);
        Assert.True(_scene.ModalManager is { DisplayingErrorModal: true, PauseOnError: false, CurrentErrorModal.ErrorId: 1 });
        _simulator.Commands.Post(ControlCommand.DismissError);
        Run(0.2);
        // The console's cards fade out in 0.1 s of the player's frames. These tests run without a
        // video plug-in, so the route's own card, raised at start-up beneath them, is what stays.
        _fixture.Engine.Step(10);
        // The cards are asked for by id, because DisplayingErrorModal stays true for the route's
        // card.
        Assert.False(_scene.ModalManager.IsShowingError(1) || _scene.ModalManager.IsShowingError(2));
        Assert.Equal(Overlay.RouteVideoAlert.ErrorId, _scene.ModalManager.CurrentErrorModal?.ErrorId);
    }

    [Fact]
    public void The_consoles_volume_keys_units_and_bike_instructions_reach_the_player()
    {
        // The key press is posted as a command and the other two are set directly, yet the same
        // single tick delivers all three.
        _simulator.Commands.Post(ControlCommand.SystemVolumeUp);
        _simulator.SetUsesMetricSystem(false);
        _simulator.SetByodBikeInstructionsVisible(true);
        Run(0.1);

        Assert.Equal(0.4f, _scene.VolumeManager.MasterChannel!.Level, 5);
        Assert.False(_assets.UsesMetricSystem.Value);
        Assert.True(_scene.ByodBike.ShowsInstructions);
    }
}

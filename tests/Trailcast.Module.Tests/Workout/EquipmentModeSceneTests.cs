/*
 * Checks how the bring-your-own bike and treadmill modes behave inside a fully composed workout
 * screen. A test picks the mode through launch extras, usually by way of Compose, which builds the
 * bridge, sets the fake host's answers, composes the scene and runs one frame. It then drives the
 * scene with host callbacks, stream records, messages or pointer taps, steps the engine so that
 * the change takes effect, and reads overlays, labels, host calls and the log. The bike's
 * instruction has two places to appear, the shared overlay's label and the bike's own full screen
 * overlay, and much of the checking is about which one is active.
 */
using System.Numerics;
using Trailcast.Host;
using Trailcast.Module.Tests.Support;
using Trailcast.Platform.Backend;
using Trailcast.Platform.Interop;
using Trailcast.Platform.Logging;
using Trailcast.Platform.UI;
using Trailcast.Screen;
using Trailcast.Workout;
using Trailcast.TestSupport;

namespace Trailcast.Module.Tests.Workout;

/// <summary>The equipment modes in the composed workout screen, over a fake host in a workout state.</summary>
public sealed class EquipmentModeSceneTests : IDisposable
{
    /// <summary>
    /// Both fields stay null until a test composes its scene. Dispose uses the bridge without a
    /// null check, so a new test has to create it before it ends.
    /// </summary>
    private BridgeScene _bridge = null!;
    private WorkoutScene _scene = null!;

    public void Dispose() => _bridge.Dispose();

    /// <summary>
    /// The order matters: the host's answers are in place before the scene is composed, so a state
    /// read during composition or in the first frame already gets the wanted value.
    /// </summary>
    private void Compose(WorkoutState state, params string[] extras)
    {
        _bridge = new BridgeScene(compose: false, extras: extras);
        _bridge.Host.Answer("getWorkoutState", (int)state).Answer("stopWorkout", true);
        _scene = WorkoutScene.Compose(_bridge.Engine, _bridge.Assets);
        _bridge.Engine.Step();
    }

    private ByodBike Bike => _scene.EquipmentModes.ByodBike;

    private TextLabel OverlayLabel => _scene.OverlayControls.ByodBikeInstructionsLabel!;

    private void Tap(Button button) => new PointerDriver(_bridge.Engine).Tap(button);

    /// <summary>
    /// The host's text replaces the whole sentence, rider's name included. Empty extras count as
    /// absent: with both empty the default sentence appears without a name or a leading comma.
    /// </summary>
    [Theory]
    [InlineData(new[] { "username=runner42" }, "<cspace=1>runner42, Start Pedaling to Continue</cspace>")]
    [InlineData(new[] { "byod_bike_resume_instruction_text=Keep the wheels turning" }, "<cspace=1>Keep the wheels turning</cspace>")]
    [InlineData(new[] { "username=", "byod_bike_resume_instruction_text=" }, "<cspace=1>Start Pedaling to Continue</cspace>")]
    public void The_bike_instruction_names_the_rider_and_takes_the_hosts_text(string[] extras, string text)
    {
        // The mode switch is put in front of each case's extras, since the label stays empty
        // without it.
        Compose(WorkoutState.Running, ["is_byod_bike=true", .. extras]);

        Assert.Equal(text, Bike._instructionsLabel!.Text);
        Assert.Equal(text, OverlayLabel.Text);
    }

    [Fact]
    public void A_bike_that_can_pause_shows_the_instruction_on_the_overlay_and_keeps_it_up_while_the_host_wants()
    {
        Compose(WorkoutState.Running, "is_byod_bike=true", "shows_byod_bike_instructions=true");
        // Ten more frames show that the overlay stays up and is not merely visible in the first
        // frame.
        _bridge.Engine.Step(10);

        Assert.True(OverlayLabel.SceneObject.ActiveInHierarchy);
        Assert.True(_scene.OverlayControls.ShowsOverlay, "the instruction keeps the overlay up while the workout runs");
        // A bike that can pause uses the shared overlay's label, so its own full screen overlay
        // must stay off both before and after the host's callback.
        Assert.False(Bike._instructionsOverlay!.ActiveSelf);

        _bridge.Callback("SetOnSetByodBikeInstructionsVisible", false);
        _bridge.Engine.Step(2);
        Assert.False(OverlayLabel.SceneObject.ActiveSelf);
        Assert.False(_scene.OverlayControls.ShowsOverlay);
        Assert.False(Bike._instructionsOverlay.ActiveSelf);
    }

    [Fact]
    public void A_bike_that_cannot_pause_shows_the_instruction_full_screen_as_the_host_asks()
    {
        // Nothing has asked for the instruction yet, so turning pausing off must not bring up the
        // full screen overlay by itself.
        Compose(WorkoutState.Running, "is_byod_bike=true", "supports_pausing_byod_bike=false");
        Assert.False(Bike._instructionsOverlay!.ActiveSelf);

        _bridge.Callback("SetOnSetByodBikeInstructionsVisible", true);
        _bridge.Engine.Step(2);

        Assert.True(Bike._instructionsOverlay.ActiveInHierarchy);
        // The full screen overlay takes the place of the shared label, so the same text is not
        // shown twice, and the workout state buttons are disabled along with it.
        Assert.False(OverlayLabel.SceneObject.ActiveSelf);
        Assert.False(_scene.OverlayControls.ShowsByodBikeInstructions);
        Assert.False(_scene.OverlayControls.WorkoutStateButtonsEnabled);
    }

    /// <summary>
    /// The second value is how far the elapsed time advances per record: 1.0 sends 11, 12, 13, 14,
    /// 15, while 0.0 sends 10 five times. The paused case advances too, which shows that the host's
    /// state outweighs a moving clock.
    /// </summary>
    [Theory]
    // Running with the clock moving: the ride is not on hold, whatever the host left asked for.
    [InlineData(WorkoutState.Running, 1.0, false)]
    // Running with the clock standing still (the rider stopped): on hold.
    [InlineData(WorkoutState.Running, 0.0, true)]
    // Paused or stopped by the host: on hold.
    [InlineData(WorkoutState.Paused, 1.0, true)]
    [InlineData(WorkoutState.Stopped, 0.0, true)]
    public void A_bike_that_cannot_pause_says_the_ride_is_on_hold_only_while_its_time_stands_still(WorkoutState state, double secondsPerRecord, bool onHold)
    {
        Compose(state, "is_byod_bike=true", "supports_pausing_byod_bike=false", "shows_byod_bike_instructions=true");
        // The overlay starts out visible in all four cases, so the final check tells whether the
        // records took it away or left it up.
        Assert.True(Bike._instructionsOverlay!.ActiveInHierarchy);

        // Five seconds of records, one a second.
        for (var second = 1; second <= 5; second++)
        {
            _scene.Scripts.SendMessage("OnReceiveStreamData", new StreamRecordBuilder().ElapsedTime(10 + second * secondsPerRecord).ToBase64());
            _bridge.Engine.Step(60);
        }

        Assert.Equal(onHold, Bike._instructionsOverlay.ActiveInHierarchy);
    }

    /// <summary>
    /// Covers the way back: moving time first clears the hold, then a repeated time has to restore
    /// it without any change of state from the host.
    /// </summary>
    [Fact]
    public void The_hold_comes_back_when_the_running_time_stops_moving()
    {
        Compose(WorkoutState.Running, "is_byod_bike=true", "supports_pausing_byod_bike=false", "shows_byod_bike_instructions=true");
        for (var second = 1; second <= 3; second++)
        {
            _scene.Scripts.SendMessage("OnReceiveStreamData", new StreamRecordBuilder().ElapsedTime(second).ToBase64());
            _bridge.Engine.Step(60);
        }
        Assert.False(Bike._instructionsOverlay!.ActiveInHierarchy);

        // The same time again and again: standing still for a second is not yet a hold, two seconds are.
        _scene.Scripts.SendMessage("OnReceiveStreamData", new StreamRecordBuilder().ElapsedTime(3).ToBase64());
        _bridge.Engine.Step(60);
        Assert.False(Bike._instructionsOverlay.ActiveInHierarchy);
        // No record is sent during these 75 frames, so the hold has to come from time passing and
        // not from a record arriving. It is still absent 60 frames after the repeated record and
        // present after 135.
        _bridge.Engine.Step(75);
        Assert.True(Bike._instructionsOverlay.ActiveInHierarchy);
    }

    [Fact]
    public void Without_the_mode_the_bike_instruction_never_shows()
    {
        // The extra and the callback both ask for the instruction, but without is_byod_bike
        // neither may have an effect, and the label's text is not even filled in.
        Compose(WorkoutState.Running, "shows_byod_bike_instructions=true");
        _bridge.Callback("SetOnSetByodBikeInstructionsVisible", true);
        _bridge.Engine.Step(2);

        Assert.Equal("", Bike._instructionsLabel!.Text);
        Assert.False(Bike._instructionsOverlay!.ActiveSelf);
        Assert.False(OverlayLabel.SceneObject.ActiveSelf);
        Assert.False(_scene.OverlayControls.ShowsOverlay);
    }

    [Fact]
    public void The_bikes_stop_ends_the_workout_and_quits()
    {
        Compose(WorkoutState.Running, "is_byod_bike=true", "supports_pausing_byod_bike=false", "shows_byod_bike_instructions=true");

        // The tap goes through the pointer, so the button must be reachable on screen and not just
        // wired to its handler. The extras above bring up the full screen instruction for this.
        Tap(Bike._stopButton!);

        Assert.Contains("ByodBike.OnStopButtonClicked()", _bridge.Log.Messages(LogLevel.Info));
        Assert.Single(_bridge.Host.CallsTo("stopWorkout"));
        Assert.True(_bridge.Engine.HasQuit);
    }

    [Fact]
    public void The_treadmills_cancel_stops_the_music_and_quits_the_stop_being_refused_before_the_start()
    {
        // Compose is not used here because IsTablet has to be exported between creating the bridge
        // and composing the scene.
        _bridge = new BridgeScene(compose: false, extras: ["is_byod_treadmill=true"]);
        _bridge.Host.Answer("getWorkoutState", 2).Answer("stopWorkout", true);
        // Answering 0 selects the phone layout, whose overlay is the one looked up below.
        _bridge.Library.Export("IsTablet", new IsTabletFunction(() => 0));
        _scene = WorkoutScene.Compose(_bridge.Engine, _bridge.Assets);
        _bridge.Engine.Step();
        // The state changes by message after the first frame, so the refusal of the stop rests on
        // the latest state and not on the answer given at composition.
        _scene.Scripts.SendMessage("OnWorkoutStateChange", "0");
        _bridge.Engine.Step();
        var phone = _scene.EquipmentModes.ByodTreadmill.m_DefaultInstructionsOverlayForPhones!;
        Assert.True(phone.ActiveInHierarchy);

        Tap(phone.FindDescendant("cancelButton")!.GetComponent<Button>()!);

        // The console link itself refuses a stop while the workout is stopped.
        Assert.Single(_bridge.Host.CallsTo("onStopMusic"));
        // The host would have answered the stop with true, so an empty list means that the call
        // was held back before it reached the host. Quitting does not depend on that call.
        Assert.Empty(_bridge.Host.CallsTo("stopWorkout"));
        Assert.Contains("ByodTreadmill.OnCancel()", _bridge.Log.Messages(LogLevel.Info));
        Assert.True(_bridge.Engine.HasQuit);
    }

    /// <summary>
    /// IsTablet is not exported in this test, so its name turning up among the bridge's problems
    /// would mean that the screen had asked for it.
    /// </summary>
    [Fact]
    public void Without_the_treadmill_mode_the_host_is_not_asked_for_the_layout()
    {
        Compose(WorkoutState.Stopped);
        _bridge.Engine.Step(3);

        Assert.DoesNotContain(_bridge.Problems, p => p.Contains("IsTablet", StringComparison.Ordinal));
        Assert.DoesNotContain(_bridge.Log.Entries, e => e.Level == LogLevel.Error);
        Assert.All(new[] { _scene.EquipmentModes.ByodTreadmill.m_DefaultInstructionsOverlay, _scene.EquipmentModes.ByodTreadmill.m_PauseOverlay },
            overlay => Assert.False(overlay!.ActiveSelf));
    }
}

/*
 * Composes the dashboard scene on a test rig whose host and video plug-in answer from a script,
 * then checks layout, speed flow, taps and allocation. A test calls Compose first, since it sets
 * the extras and the host's answers and fills the shared scene field. After that, speed records go
 * in through the connection and taps through a pointer driver, and frames are stepped by hand.
 * Results are read from the scene's own parts and from the calls recorded by the host and the
 * plug-in.
 */
using System.Numerics;
using Panora.UI;
using Trailcast.Module.Tests.Support;
using Trailcast.Module.Tests.Video.Support;
using Trailcast.Platform.Rendering;
using Trailcast.Platform.UI;
using Trailcast.Screen;
using Trailcast.TestSupport;

namespace Trailcast.Module.Tests.Screen;

public sealed class DashboardSceneTests : IDisposable
{
    private readonly VideoRig _rig = new();
    /// <summary>
    /// Null until Compose has run, so a test that reads it earlier fails with a null reference.
    /// </summary>
    private DashboardScene _scene = null!;

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Extras and host answers are in place before the scene is composed, because composing and the
    /// first frame may already read them. The one step at the end gives the tests a scene that has
    /// lived through a frame.
    /// </summary>
    private void Compose(params string[] extras)
    {
        // The video entry comes first and the test's own extras follow it, so each test runs with
        // a route video.
        _rig.Extras(["""video_info={"url": "file:///routes/lake.mp4"}""", .. extras]);
        _rig.Host.Answer("isConsoleConnected", true).Answer("getOption", 1).Answer("getWorkoutState", 1)
            .Answer("getUserWeightInKilograms", 70f).Answer("stopWorkout", true).Answer("pauseWorkout", true);
        _scene = DashboardScene.Compose(_rig.Engine, new WorkoutAssets());
        _rig.Engine.Step();
    }

    private void PointerAt(Vector2 at, bool down) => new PointerDriver(_rig.Engine).PointerAt(at, down);

    private void Tap(Vector2 at) => new PointerDriver(_rig.Engine).Tap(at);

    /// <summary>
    /// Screen coordinates of the button at the time of the call. The value does not follow the
    /// button if a later frame moves it.
    /// </summary>
    private static Vector2 CentreOf(Button button) => button.GetComponent<RectElement>()!.ScreenRect.Center;

    [Theory]
    [InlineData(1024, 576)]
    [InlineData(1920, 1080)]
    [InlineData(3840, 2160)]
    [InlineData(2560, 1080)]
    [InlineData(1024, 768)]
    [InlineData(1280, 800)]
    [InlineData(1080, 1920)]
    public void At_any_shape_the_cards_stand_apart_on_the_screen_and_every_button_is_a_finger_across(int width, int height)
    {
        (_rig.Backend.Width, _rig.Backend.Height) = (width, height);
        // The window size is set before composing, so the first layout is already made for it.
        // Manual input makes the speed controls active, and four of the measured buttons belong to
        // them.
        Compose("uses_manual_input=true");
        _rig.Engine.Step(3);

        RectF RectOf(string name) => _rig.Engine.FindObject(name)!.GetComponent<RectElement>()!.ScreenRect;
        // Listed from left to right. The order matters, because the neighbour check below compares
        // each card with the next one in this array.
        var cards = new[] { "distanceMeterView", "speedCard", "timeMeterView" }.Select(RectOf).ToArray();
        foreach (var card in cards)
            Assert.True(card.X >= 0 && card.Right <= width && card.Y >= 0 && card.Bottom <= height, $"A card at {card} leaves the {width} x {height} screen.");
        // Edges may touch. Checking the two neighbouring pairs is enough, as the first card then
        // also ends before the third begins.
        Assert.True(cards[0].Right <= cards[1].X && cards[1].Right <= cards[2].X, $"The cards {string.Join(", ", cards)} run into each other.");
        foreach (var name in new[] { "endButton", "majorPlusButton", "majorMinusButton", "minorPlusButton", "minorMinusButton" })
        {
            var button = RectOf(name);
            // The shorter side counts: a button of 200 x 40 px fails although it is wide.
            Assert.True(MathF.Min(button.Width, button.Height) >= 48, $"{name} is {button.Width} x {button.Height} px at {width} x {height}.");
            Assert.True(button.X >= 0 && button.Right <= width, $"{name} at {button} leaves the screen.");
        }
    }

    [Fact]
    public void The_speed_controller_drives_the_views_decoder_and_feeds_the_recorder()
    {
        Compose("uses_metric_system=true");
        // Speed 8 enters as an encoded stream record, and the step after it carries the speed to
        // the decoder's rate and to the gauge.
        _scene.KinetConnection.OnReceiveStreamData(new StreamRecordBuilder().Speed(8).ToBase64());
        _rig.Engine.Step();

        Assert.Same(_scene.Video.View.decoder, _scene.SpeedController.videoDecoder);
        Assert.Same(_scene.SpeedController, _scene.RunRecorder.speedController);
        // A speed of 8 comes out as a rate of 0.8. The rate is a float, and 0.8f widened to a
        // double reads 0.800000011920929. The last call is taken because earlier frames may have
        // set other rates.
        Assert.EndsWith(", 0.800000011920929)", _rig.Plugin.CallsTo("SetRate")[^1]);
        Assert.Equal("8.0", _scene.Dashboard.SpeedGauge.valueLabel!.Text);
        Assert.False(_scene.Dashboard.ManualSpeedControls.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_card_that_holds_the_workout_holds_the_video_and_the_speed_until_it_goes()
    {
        Compose("uses_metric_system=true");
        _scene.KinetConnection.OnReceiveStreamData(new StreamRecordBuilder().Speed(8).ToBase64());
        _rig.Engine.Step();

        // It is the pauseWorkout flag that makes this card hold the workout; the 5 is the id by
        // which it is dismissed below.
        _scene.ModalManager.ShowError(5, "Safety key", "Put the safety key back to carry on.", 0, pauseWorkout: true);
        _rig.Engine.Step();
        Assert.Equal((0f, "0.0"), (_scene.SpeedController.rate, _scene.Dashboard.SpeedGauge.valueLabel!.Text));
        Assert.EndsWith(", 0)", _rig.Plugin.CallsTo("SetRate")[^1]);

        _scene.ModalManager.DismissError(5);
        // No new record is sent after the card goes, so the 8.0 has to come from the speed
        // received before it.
        _rig.Engine.Step(10);
        Assert.Equal("8.0", _scene.Dashboard.SpeedGauge.valueLabel.Text);
    }

    [Fact]
    public void The_parts_are_named_after_the_fields_that_reference_them()
    {
        Compose("uses_manual_input=true");

        // These strings are looked up in the running scene, so renaming a scene object without its
        // field, or the other way round, makes this test fail.
        string[] names = ["speedGauge", "overlay", "valueLabel", "unitButton", "kmphIcon", "mphIcon", "dashboard", "distanceMeterView",
            "timeMeterView", "progressBar", "endButton", "manualSpeedControls", "majorPlusButton", "majorMinusButton", "minorPlusButton", "minorMinusButton"];
        Assert.All(names, name => Assert.NotNull(_rig.Engine.FindObject(name)));
        Assert.Same(_rig.Engine.FindObject("manualSpeedControls"), _scene.Dashboard.ManualSpeedControls.SceneObject);
        Assert.True(_scene.Dashboard.ManualSpeedControls.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_unit_under_the_speed_reads_as_a_caption_and_a_tap_on_it_brings_the_controls_up()
    {
        Compose("uses_metric_system=true");
        var unit = _scene.Dashboard.SpeedGauge.unitButton!;
        var face = (Image)unit.TargetGraphic!;

        // A button that is not interactable, with a fully transparent face that catches no
        // pointer, lets a tap through. That is why the tap below raises the controls instead of
        // changing the unit.
        Assert.False(unit.Interactable);
        Assert.Equal(0, face.Color.A);
        Assert.False(face.CatchesPointer);
        Assert.True(_scene.Dashboard.SpeedGauge.kmphIcon!.ActiveSelf);

        Tap(CentreOf(unit));
        _rig.Engine.Step(6);

        Assert.Equal(1f, _scene.Dashboard.OverlayVisibility.Alpha);
        // The kilometre icon still shows, so the tap raised the overlay without switching the
        // unit.
        Assert.True(_scene.Dashboard.SpeedGauge.kmphIcon.ActiveSelf);
    }

    [Fact]
    public void A_tap_on_the_hidden_controls_only_brings_them_up_and_the_next_one_works()
    {
        Compose("uses_manual_input=true", "uses_metric_system=true");
        // One point serves all three taps, so what differs between them is whether the overlay is
        // up, not where the finger lands.
        var plus = CentreOf(_scene.Dashboard.ManualSpeedControls.majorPlusButton!);

        Tap(plus);
        Assert.Equal(0, _scene.Dashboard.ManualSpeedControls.value);
        // Six frames let the overlay come up. Without them the next tap could land while the
        // controls do not yet take it.
        _rig.Engine.Step(6);
        Tap(plus);
        Tap(plus);

        // Each of the two later taps adds 1. A value of 3 would mean the first tap had counted
        // too.
        Assert.Equal(2, _scene.Dashboard.ManualSpeedControls.value);
        Assert.Equal(1f, _scene.Dashboard.OverlayVisibility.Alpha);
    }

    [Fact]
    public void The_end_button_ends_the_workout_once_the_overlay_is_up()
    {
        Compose("uses_metric_system=true");
        var end = CentreOf(_scene.Dashboard.EndWorkout.endButton!);

        // The first tap lands while the overlay is hidden, so it brings the overlay up and must
        // not quit.
        Tap(end);
        Assert.False(_rig.Engine.HasQuit);
        _rig.Engine.Step(6);
        Tap(end);

        // One stop call after two taps shows that the first one did not reach the button.
        Assert.Single(_rig.Host.CallsTo("stopWorkout"));
        Assert.True(_rig.Engine.HasQuit);
    }

    [Fact]
    public void Steady_frames_allocate_nothing_between_the_seconds()
    {
        Compose("uses_metric_system=true");
        _scene.KinetConnection.OnReceiveStreamData(new StreamRecordBuilder().Speed(8).ToBase64());
        // Warm-up: whatever is allocated once, at the start of a run, is done before the
        // measurement.
        _rig.Engine.Step(90);
        // Just past a whole second, so neither the time's text nor the run's next sample falls in the window.
        var second = Math.Floor(_scene.Dashboard.Dashboard.TimeInSeconds);
        // From 1.5 s the floor is 1, so the wait ends on the first frame past 2 s. The 20 measured
        // frames then start right after a second's work is done.
        Assert.True(_rig.Engine.StepUntil(() => _scene.Dashboard.Dashboard.TimeInSeconds > second + 1, 120));

        // The stand-in plug-in's call record is the test's, not the screen's.
        _rig.Plugin.RecordsCalls = false;
        var allocated = SteadyFrames.AllocatedBy(_rig.Engine, 20);

        Assert.Equal(0, allocated);
        // Distance has grown, so the measured frames belong to a moving run and not to an idle
        // screen.
        Assert.True(_scene.Dashboard.Dashboard.DistanceInMeters > 0);
    }
}

/*
 * Checks which overlay the workout screen shows for a rider's own treadmill or bike, by extras,
 * workout state and device shape. EquipmentModeScreens holds the shared path: Shoot composes the
 * screen on the window's thread, lets 30 frames pass, keeps a picture and hands the scene to the
 * caller's checks. The tablet and phone classes each bring their window as a fixture and call into
 * it. The test that feeds stream records composes its own screen, because it has to check the
 * scene both before and after them.
 */
using Trailcast.Platform.Scene;
using Trailcast.Screen;
using Trailcast.Workout;

namespace Trailcast.EndToEnd.Tests.Screens;

/// <summary>
/// The workout screen's equipment modes over the demo route, on the console's full-HD screen (a
/// tablet to the host's library) and on a phone held sideways. The process has one window, so each
/// shape has its own test class.
/// </summary>
internal static class EquipmentModeScreens
{
    /// <summary>
    /// Handed to ComposedScreen.Start as the workout's state, so the numbers have to agree with
    /// what the composed scene expects.
    /// </summary>
    public const int Stopped = 0, Running = 1, Paused = 2;

    /// <summary>
    /// One whole extra in key=value form, passed on beside the others as it stands.
    /// </summary>
    public const string Subtitle = "byod_treadmill_default_instructions_subtitle=Your own treadmill drives the route: no cables, no pairing.";

    /// <summary>The workout screen in a state with these extras; a picture of it kept under its name, then the checks.</summary>
    public static void Shoot(ScreenWindow window, bool isTablet, int state, string picture, Action<WorkoutScene> check, params string[] extras) =>
        window.Thread.Run(_ =>
        {
            // The screen is disposed when this lambda ends, so the checks must run inside it and
            // must not keep the scene for later.
            using var screen = ComposedScreen.Start(window, WorkoutScene.Compose, scene => scene.Video.View, out var scene, state, isTablet, extras: extras);
            screen.Engine.Step(30);
            // The picture is taken before the checks, so it is there to look at when one of them
            // fails.
            window.Capture(screen.Engine, picture);
            check(scene);
        });

    /// <summary>
    /// The pattern is false for null as well as for an inactive object. Asserting false therefore
    /// also passes when the overlay was never assigned, while asserting true proves that it exists
    /// and is active along with its parents.
    /// </summary>
    public static bool Shows(SceneObject? overlay) => overlay is { ActiveInHierarchy: true };

    /// <summary>Before the start: the instructions of the model's design in the device's layout, and no workout buttons.</summary>
    public static void TreadmillInstructions(ScreenWindow window, bool isTablet, string type, string picture) =>
        Shoot(window, isTablet, Stopped, picture, scene =>
        {
            var treadmill = scene.EquipmentModes.ByodTreadmill;
            // Only type "1" has a design of its own; another type falls through to the default
            // one. For example "0" on a tablet skips the first two arms and takes
            // m_DefaultInstructionsOverlay, and on a phone it ends at the last arm.
            var shown = (type, isTablet) switch
            {
                ("1", true) => treadmill.m_Tarn7InstructionsOverlay,
                ("1", false) => treadmill.m_Tarn7InstructionsOverlayForPhones,
                (_, true) => treadmill.m_DefaultInstructionsOverlay,
                _ => treadmill.m_DefaultInstructionsOverlayForPhones,
            };
            Assert.True(Shows(shown));
            Assert.Equal(isTablet, treadmill.IsTablet);
            Assert.False(scene.OverlayControls.WorkoutStateButtonsEnabled);
        },
        "is_byod_treadmill=true", "byod_treadmill_instructions_type=" + type, Subtitle);
}

public sealed class EquipmentModeTabletTests(ScreenWindow.Console tablet) : IClassFixture<ScreenWindow.Console>
{
    /// <summary>
    /// The type goes into the extras as text and also picks the expected overlay, so each row
    /// checks that the screen and the switch agree.
    /// </summary>
    [Theory]
    [InlineData("0", "byod-treadmill-instructions-tablet.png")]
    [InlineData("1", "byod-treadmill-tarn7-instructions-tablet.png")]
    public void Before_the_start_the_treadmill_instructions_show_on_a_card(string type, string picture) =>
        EquipmentModeScreens.TreadmillInstructions(tablet, isTablet: true, type, picture);

    /// <summary>
    /// The second check matters as much as the first: the instructions shown before the start must
    /// not lie under the pause overlay.
    /// </summary>
    [Fact]
    public void Paused_the_treadmill_shows_how_to_carry_on() =>
        Shoot(tablet, true, EquipmentModeScreens.Paused, "byod-treadmill-paused.png", scene =>
        {
            Assert.True(Shows(scene.EquipmentModes.ByodTreadmill.m_PauseOverlay));
            Assert.False(Shows(scene.EquipmentModes.ByodTreadmill.m_DefaultInstructionsOverlay));
        },
        "is_byod_treadmill=true");

    [Fact]
    public void A_bike_that_cannot_pause_asks_the_rider_full_screen() =>
        Shoot(tablet, true, EquipmentModeScreens.Running, "byod-bike-instructions-full-screen.png", scene =>
        {
            Assert.True(Shows(scene.EquipmentModes.ByodBike._instructionsOverlay));
            // Text returns the label with its markup, so the expected string has to include the
            // cspace tags around the name taken from the username extra.
            Assert.Equal("<cspace=1>runner42, Start Pedaling to Continue</cspace>", scene.EquipmentModes.ByodBike._instructionsLabel!.Text);
            // These instructions have an overlay of their own, so the one of the workout controls
            // has to stay down.
            Assert.False(scene.OverlayControls.ShowsOverlay);
        },
        "is_byod_bike=true", "supports_pausing_byod_bike=false", "shows_byod_bike_instructions=true", "username=runner42");

    [Fact]
    public void A_bike_that_cannot_pause_shows_the_ride_once_its_time_runs() =>
        tablet.Thread.Run(_ =>
        {
            using var screen = ComposedScreen.Start(tablet, WorkoutScene.Compose, scene => scene.Video.View, out var scene, EquipmentModeScreens.Running, true,
                extras: ["is_byod_bike=true", "supports_pausing_byod_bike=false", "shows_byod_bike_instructions=true", "username=runner42"]);
            screen.Engine.Step(30);
            // Without this check the last assertion could pass on a screen that never showed the
            // instructions.
            Assert.True(Shows(scene.EquipmentModes.ByodBike._instructionsOverlay));

            // The rider pedals: a record a second, the workout's time moving on.
            for (var second = 1; second <= 4; second++)
            {
                // Elapsed runs from 61 to 64, and the 60 frames after each record play out the
                // second between it and the next.
                scene.KinetConnection.OnReceiveStreamData(HostRecords.Record(elapsed: 60 + second, distance: 0.4, calories: 12, burnRate: 8, speed: 14));
                screen.Engine.Step(60);
            }
            tablet.Capture(screen.Engine, "byod-bike-riding-after-the-hold.png");

            Assert.False(Shows(scene.EquipmentModes.ByodBike._instructionsOverlay));
        });

    /// <summary>
    /// No supports_pausing_byod_bike extra is given, so this case rests on pausing being supported
    /// by default. The instructions then move from the bike's own overlay to a label on the
    /// controls' overlay.
    /// </summary>
    [Fact]
    public void A_bike_that_can_pause_asks_the_rider_on_the_overlay() =>
        Shoot(tablet, true, EquipmentModeScreens.Running, "byod-bike-instructions-overlay.png", scene =>
        {
            Assert.False(Shows(scene.EquipmentModes.ByodBike._instructionsOverlay));
            Assert.True(Shows(scene.OverlayControls.ByodBikeInstructionsLabel!.SceneObject));
            Assert.True(scene.OverlayControls.ShowsOverlay);
        },
        "is_byod_bike=true", "shows_byod_bike_instructions=true", "byod_bike_resume_instruction_text=Pedal to get the road rolling again");

    /// <summary>
    /// Forwards to the shared helper so that the tests above read without its class name; the
    /// extras array goes through unchanged.
    /// </summary>
    private static void Shoot(ScreenWindow window, bool isTablet, int state, string picture, Action<WorkoutScene> check, params string[] extras) =>
        EquipmentModeScreens.Shoot(window, isTablet, state, picture, check, extras);

    private static bool Shows(SceneObject? overlay) => EquipmentModeScreens.Shows(overlay);
}

public sealed class EquipmentModePhoneTests(ScreenWindow.Phone phone) : IClassFixture<ScreenWindow.Phone>
{
    /// <summary>
    /// The same two types as on the tablet, but with isTablet false they select the ForPhones
    /// overlays.
    /// </summary>
    [Theory]
    [InlineData("0", "byod-treadmill-instructions-phone.png")]
    [InlineData("1", "byod-treadmill-tarn7-instructions-phone.png")]
    public void Before_the_start_the_treadmill_instructions_fill_the_screen(string type, string picture) =>
        EquipmentModeScreens.TreadmillInstructions(phone, isTablet: false, type, picture);
}

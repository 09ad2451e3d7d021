/*
 * Runs the composed dashboard in a real window and checks gauge texts, the speed controller's rate
 * and the colours in captured pictures. Each test hands its body to the window's thread, builds
 * the screen with Start and then acts through the scripted pointer or a stream record. The engine
 * reads the pointer when it steps, so a change of position or press must be followed by a step
 * before the next change. Assertions come after the captures, so a failing test still leaves its
 * pictures behind.
 */
using System.Numerics;
using StbImageSharp;
using Trailcast.Platform.Input;
using Trailcast.Platform.Scene;
using Trailcast.Platform.UI;
using Trailcast.Screen;

namespace Trailcast.EndToEnd.Tests.Screens;

/// <summary>The dashboard screen over the demo route in a real window, driven by taps.</summary>
public sealed class DashboardWindowTests(ScreenWindow.Console window) : IClassFixture<ScreenWindow.Console>
{
    private sealed record Dashboard(Engine Engine, ScriptedInput Pointer, DashboardScene Scene);

    private static ComposedScreen Start(ScreenWindow window, out Dashboard dashboard, params string[] extras)
    {
        var screen = ComposedScreen.Start(window, DashboardScene.Compose, scene => scene.Video.View, out var scene, extras: extras);
        dashboard = new Dashboard(screen.Engine, screen.Pointer, scene);
        return screen;
    }

    /// <summary>
    /// Press and release each get a frame of their own: set together before one step, the engine
    /// would see only the released pointer and no tap.
    /// </summary>
    private static void Tap(Dashboard dashboard, Vector2 at)
    {
        dashboard.Pointer.PointerPosition = at;
        dashboard.Pointer.PointerDown = true;
        dashboard.Engine.Step();
        dashboard.Pointer.PointerDown = false;
        dashboard.Engine.Step();
    }

    /// <summary>
    /// The rectangle is read anew at each call, so the button has to exist and be laid out by an
    /// earlier step.
    /// </summary>
    private static Vector2 CentreOf(Button button) => button.GetComponent<RectElement>()!.ScreenRect.Center;

    // The share of a window rectangle's pixels that are the end button's red.
    private static double RedShare(string picture, int x0, int y0, int x1, int y1)
    {
        // Decoding to three bytes a pixel is what makes the factor 3 in the index below right,
        // whatever channels the file has.
        var image = ImageResult.FromMemory(File.ReadAllBytes(picture), ColorComponents.RedGreenBlue);
        var red = 0;
        // The right and bottom edges are exclusive and nothing is clamped, so the rectangle must
        // lie inside the picture.
        for (var y = y0; y < y1; y++)
            for (var x = x0; x < x1; x++)
            {
                var i = (y * image.Width + x) * 3;
                if (image.Data[i] > 180 && image.Data[i + 1] < 80 && image.Data[i + 2] < 110)
                    red++;
            }
        // The cast keeps the division from truncating to 0 or 1. For 1500, 40 to 1870, 150 the
        // area is 370 * 110 = 40700 pixels, so a share of 0.4 is 16280 red ones.
        return red / (double)((x1 - x0) * (y1 - y0));
    }

    [Fact]
    public void With_manual_input_a_tap_brings_up_the_controls_and_their_steps_set_the_speed_and_the_rate()
    {
        window.Thread.Run(_ =>
        {
            using var screen = Start(window, out var dashboard, "uses_manual_input=true", "uses_metric_system=true", "work_type=2");
            var controls = dashboard.Scene.Dashboard.ManualSpeedControls;
            Tap(dashboard, new Vector2(960, 400));
            dashboard.Engine.Step(10);
            // Twelve major steps of 1 and four minor steps of 0.1 add up to the 12.4 checked
            // below.
            for (var i = 0; i < 12; i++)
                Tap(dashboard, CentreOf(controls.majorPlusButton!));
            for (var i = 0; i < 4; i++)
                Tap(dashboard, CentreOf(controls.minorPlusButton!));
            dashboard.Engine.Step(30);
            var shown = window.Capture(dashboard.Engine, "dashboard-manual-input.png");
            // No tap falls in these 240 frames, which leaves the overlay time to go before the
            // second picture.
            dashboard.Engine.Step(4 * 60);
            var hidden = window.Capture(dashboard.Engine, "dashboard-manual-input-overlay-hidden.png");

            // Read after the overlay has gone, so the speed must outlast the controls that set it.
            Assert.Equal("12.4", dashboard.Scene.Dashboard.SpeedGauge.valueLabel!.Text);
            // Ridden, full rate 1.6 at 32 km/h.
            Assert.Equal(12.4f * 1.6f / 32f, dashboard.Scene.SpeedController.rate, 3);
            Assert.True(RedShare(shown, 1500, 40, 1870, 150) > 0.4, "The end button is not up.");
            Assert.True(RedShare(hidden, 1500, 40, 1870, 150) < 0.01, "The end button did not go.");
        });
    }

    [Fact]
    public void A_swipe_of_400_pixels_moves_the_manual_speed_four_mph_not_to_the_limit()
    {
        window.Thread.Run(_ =>
        {
            using var screen = Start(window, out var dashboard, "uses_manual_input=true", "uses_metric_system=false");
            var controls = dashboard.Scene.Dashboard.ManualSpeedControls;
            Tap(dashboard, new Vector2(960, 400));
            dashboard.Engine.Step(10);
            for (var i = 0; i < 2; i++)
                Tap(dashboard, CentreOf(controls.majorPlusButton!));
            // Two major steps and this minor one set 2.1, the speed the swipe starts from.
            Tap(dashboard, CentreOf(controls.minorPlusButton!));

            // From the left of the screen, 20 px a frame, as a finger sweeps.
            dashboard.Pointer.PointerPosition = new Vector2(600, 400);
            // The press gets a frame at the starting point first, so that the whole way from 600
            // counts as movement.
            dashboard.Pointer.PointerDown = true;
            dashboard.Engine.Step();
            // Twenty moves of 20 px, from 620 to 1000, make the 400 px of the swipe.
            for (var x = 620; x <= 1000; x += 20)
            {
                dashboard.Pointer.PointerPosition = new Vector2(x, 400);
                dashboard.Engine.Step();
            }
            dashboard.Pointer.PointerDown = false;
            dashboard.Engine.Step(30);
            window.Capture(dashboard.Engine, "dashboard-manual-swipe.png");

            // 2.1 from the buttons plus 4.0 from the swipe.
            Assert.Equal("6.1", dashboard.Scene.Dashboard.SpeedGauge.valueLabel!.Text);
        });
    }

    [Fact]
    public void Following_the_console_in_miles_the_dashboard_shows_no_manual_controls()
    {
        window.Thread.Run(_ =>
        {
            using var screen = Start(window, out var dashboard, "uses_metric_system=false");
            dashboard.Scene.KinetConnection.OnReceiveStreamData(StreamRecord(rpm: 0, speed: 6.5));
            // The same tap brings up the controls under manual input; here it must leave them
            // inactive.
            Tap(dashboard, new Vector2(960, 400));
            dashboard.Engine.Step(60);
            window.Capture(dashboard.Engine, "dashboard-console.png");

            Assert.False(dashboard.Scene.Dashboard.ManualSpeedControls.SceneObject.ActiveSelf);
            Assert.Equal("6.5", dashboard.Scene.Dashboard.SpeedGauge.valueLabel!.Text);
            Assert.True(dashboard.Scene.Dashboard.SpeedGauge.mphIcon!.ActiveSelf);
        });
    }

    // The console's 124-byte little-endian record, Base64.
    private static string StreamRecord(double rpm, double speed)
    {
        // A new array is all zeros, so the fields not written below reach the screen as zero. The
        // two doubles take bytes 40 to 47 and 56 to 63.
        var record = new byte[124];
        System.Buffers.Binary.BinaryPrimitives.WriteDoubleLittleEndian(record.AsSpan(40), speed);
        System.Buffers.Binary.BinaryPrimitives.WriteDoubleLittleEndian(record.AsSpan(56), rpm);
        return Convert.ToBase64String(record);
    }
}

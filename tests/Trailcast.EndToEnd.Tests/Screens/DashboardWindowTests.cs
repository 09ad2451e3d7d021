using System.Numerics;
using StbImageSharp;
using Trailcast.Platform.Input;
using Trailcast.Platform.Interop;
using Trailcast.Platform.Logging;
using Trailcast.Platform.Scene;
using Trailcast.Platform.UI;
using Trailcast.Screen;
using Trailcast.TestSupport.Host;

namespace Trailcast.EndToEnd.Tests.Screens;

/// <summary>The dashboard screen over the demo route in a real window, driven by taps.</summary>
public sealed class DashboardWindowTests(ScreenWindow window) : IClassFixture<ScreenWindow>
{
    private sealed record Dashboard(Engine Engine, ScriptedInput Pointer, DashboardScene Scene, LogCapture Log);

    private Dashboard Start(params string[] extras)
    {
        InteropState.Reset();
        var log = LogCapture.Start();
        FakeHostBridge.Install()
            .Answer("isConsoleConnected", true).Answer("getOption", 0).Answer("getWorkoutState", 1)
            .Answer("getUserWeightInKilograms", 70f).Answer("getMetricsCount", 0).Answer("getVolumeChannelsCount", 0);
        NativeLibraries.Register(new HostNativeLibrary("TrailcastBridge"));
        FakeLaunchIntent.Install(extras);
        var engine = window.NewEngine(out var pointer);
        var scene = DashboardScene.Compose(engine, new WorkoutAssets());
        var view = scene.Video.View;
        // Standing still, a video with a motion field shows its interpolated pair rather than one picture.
        Assert.True(engine.StepUntil(() => view.decoder is { Ready: true } decoder
                && (decoder.GetTexture() is not null || decoder.GetInterpolatedTexture0() is not null), 3000),
            "The demo route did not load: " + string.Join(" | ", log.Entries));
        return new Dashboard(engine, pointer, scene, log);
    }

    private static void Stop(Dashboard dashboard)
    {
        dashboard.Engine.Application.Quit();
        dashboard.Engine.Step();
        dashboard.Log.Dispose();
        InteropState.Reset();
    }

    private static void Tap(Dashboard dashboard, Vector2 at)
    {
        dashboard.Pointer.PointerPosition = at;
        dashboard.Pointer.PointerDown = true;
        dashboard.Engine.Step();
        dashboard.Pointer.PointerDown = false;
        dashboard.Engine.Step();
    }

    private static Vector2 CentreOf(Button button) => button.GetComponent<RectElement>()!.ScreenRect.Center;

    // The share of a window rectangle's pixels that are the end button's red.
    private static double RedShare(string picture, int x0, int y0, int x1, int y1)
    {
        var image = ImageResult.FromMemory(File.ReadAllBytes(picture), ColorComponents.RedGreenBlue);
        var red = 0;
        for (var y = y0; y < y1; y++)
            for (var x = x0; x < x1; x++)
            {
                var i = (y * image.Width + x) * 3;
                if (image.Data[i] > 180 && image.Data[i + 1] < 80 && image.Data[i + 2] < 110)
                    red++;
            }
        return red / (double)((x1 - x0) * (y1 - y0));
    }

    [Fact]
    public void With_manual_input_a_tap_brings_up_the_controls_and_their_steps_set_the_speed_and_the_rate()
    {
        window.Thread.Run(_ =>
        {
            var dashboard = Start("uses_manual_input=true", "uses_metric_system=true", "work_type=2");
            try
            {
                var controls = dashboard.Scene.Dashboard.ManualSpeedControls;
                Tap(dashboard, new Vector2(960, 400));
                dashboard.Engine.Step(10);
                for (var i = 0; i < 12; i++)
                    Tap(dashboard, CentreOf(controls.majorPlusButton!));
                for (var i = 0; i < 4; i++)
                    Tap(dashboard, CentreOf(controls.minorPlusButton!));
                dashboard.Engine.Step(30);
                var shown = window.Capture(dashboard.Engine, "dashboard-manual-input.png");
                dashboard.Engine.Step(4 * 60);
                var hidden = window.Capture(dashboard.Engine, "dashboard-manual-input-overlay-hidden.png");

                Assert.Equal("12.4", dashboard.Scene.Dashboard.SpeedGauge.valueLabel!.Text);
                // Ridden, full rate 1.6 at 32 km/h.
                Assert.Equal(12.4f * 1.6f / 32f, dashboard.Scene.SpeedController.rate, 3);
                Assert.True(RedShare(shown, 1500, 40, 1870, 150) > 0.4, "The end button is not up.");
                Assert.True(RedShare(hidden, 1500, 40, 1870, 150) < 0.01, "The end button did not go.");
            }
            finally
            {
                Stop(dashboard);
            }
        });
    }

    [Fact]
    public void Following_the_console_in_miles_the_dashboard_shows_no_manual_controls()
    {
        window.Thread.Run(_ =>
        {
            var dashboard = Start("uses_metric_system=false");
            try
            {
                dashboard.Scene.KinetConnection.OnReceiveStreamData(StreamRecord(rpm: 0, speed: 6.5));
                Tap(dashboard, new Vector2(960, 400));
                dashboard.Engine.Step(60);
                window.Capture(dashboard.Engine, "dashboard-console.png");

                Assert.False(dashboard.Scene.Dashboard.ManualSpeedControls.SceneObject.ActiveSelf);
                Assert.Equal("6.5", dashboard.Scene.Dashboard.SpeedGauge.valueLabel!.Text);
                Assert.True(dashboard.Scene.Dashboard.SpeedGauge.mphIcon!.ActiveSelf);
            }
            finally
            {
                Stop(dashboard);
            }
        });
    }

    // The console's 124-byte little-endian record, Base64.
    private static string StreamRecord(double rpm, double speed)
    {
        var record = new byte[124];
        System.Buffers.Binary.BinaryPrimitives.WriteDoubleLittleEndian(record.AsSpan(40), speed);
        System.Buffers.Binary.BinaryPrimitives.WriteDoubleLittleEndian(record.AsSpan(56), rpm);
        return Convert.ToBase64String(record);
    }
}

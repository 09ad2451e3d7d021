/*
 * Checks the distance, clock and progress bar that the dashboard component works out from the
 * speed controller, by stepping a headless engine an exact number of frames at 1/60 s each. xUnit
 * builds a new instance, and with it a new rig, for each case and disposes it afterwards.
 * StartDashboard starts the rig, puts the dashboard over the rig's speed controller and sends one
 * console record. The frame run for that record already counts towards time and distance, so the
 * frame counts in the tests allow for it.
 */
using System.Numerics;
using Panora.UI;
using Trailcast.Platform.Logging;
using Trailcast.Platform.Scene;
using Trailcast.Platform.UI;
using Trailcast.Workout;
using DashboardComponent = Panora.UI.Dashboard;

namespace Trailcast.Module.Tests.Metrics.Dashboard;

public sealed class DashboardTests : IDisposable
{
    private readonly DashboardRig _rig = new();

    public void Dispose() => _rig.Dispose();

    private static DashboardMeterView Meter(SceneObject parent, string name)
    {
        var meter = parent.CreateChild(name);
        return meter.AddComponent(new DashboardMeterView
        {
            textLabel = meter.CreateElement("textLabel", new Vector2(300, 80)).AddLabel("", 40, Trailcast.Platform.Rendering.Color.White),
            detailTextLabel = meter.CreateElement("detailTextLabel", new Vector2(300, 40)).AddLabel("", 20, Trailcast.Platform.Rendering.Color.White),
        });
    }

    // The console at a steady speed (Bluetooth equipment, so the speed counts) and the dashboard over the speed controller.
    private DashboardComponent StartDashboard(bool metric, double speed)
    {
        // The rig has to start first: its Speed property is null until then, and the dashboard
        // below takes it over. The frame that Start runs comes before the dashboard exists and so
        // is not in its time.
        _rig.Start([$"uses_metric_system={(metric ? "true" : "false")}"], option: DeviceOption.BluetoothEquipment);
        var canvas = _rig.Engine.CreateCanvas("DashboardCanvas");
        var bar = canvas.SceneObject.CreateElement("progressBar", new Vector2(300, 8)).SceneObject.AddComponent(new Slider { Interactable = false });
        var dashboard = canvas.SceneObject.AddComponent(new DashboardComponent
        {
            speedController = _rig.Speed,
            progressBar = bar,
            distanceMeterView = Meter(canvas.SceneObject, "distanceMeterView"),
            timeMeterView = Meter(canvas.SceneObject, "timeMeterView"),
        });
        _rig.Console(WorkoutState.Running, rpm: 0, speed);
        return dashboard;
    }

    // 37.7964 km/h for 100 s is 1 049.9 m (the first frame at that speed ran when the record arrived,
    // hence one frame less); 16.0934 km/h (10 mph) for 90 s is a quarter of a mile.
    [Theory]
    [InlineData(true, 37.7964, 100 * 60 - 1, 1049.9, "1.0", "Distance / KM", 0.499f, 3)]
    [InlineData(false, 10, 90 * 60, null, "0.2", "Distance / MI", 0.5f, 2)]
    public void The_distance_is_cut_to_a_tenth_of_the_users_unit_and_the_bar_shows_how_much_of_the_next_tenth_is_covered(
        bool metric, double speed, int frames, double? meters, string text, string caption, float progress, int progressDigits)
    {
        var dashboard = StartDashboard(metric, speed);

        _rig.Engine.Step(frames);

        // The imperial row gives no metres and is checked through text and bar alone: 0.25 mile is
        // 2.5 tenths, so the text is cut to 0.2 and the bar stands at 0.5. In the metric row
        // 1049.9 m is 10.499 tenths of a kilometre, hence 1.0 and 0.499.
        if (meters is { } expected)
            Assert.Equal(expected, dashboard.DistanceInMeters, 3);
        Assert.Equal(text, dashboard.distanceMeterView!.textLabel!.Text);
        Assert.Equal(caption, dashboard.distanceMeterView.detailTextLabel!.Text);
        Assert.Equal(progress, dashboard.progressBar!.Value, progressDigits);
    }

    [Fact]
    public void Time_counts_from_creation_whatever_the_workout_does_and_the_distance_grows_only_while_moving()
    {
        var dashboard = StartDashboard(metric: true, speed: 36);
        _rig.Engine.Step(10 * 60);
        _rig.Console(WorkoutState.Paused, 0, 36);
        // Read after the paused frame has run, so that the comparison below covers only frames in
        // which the workout was already paused.
        var distance = dashboard.DistanceInMeters;

        // The dashboard has seen 1 + 600 + 1 frames so far; 2996 more make 3598, or 59.97 s, which
        // still reads 00:59. The two frames stepped further down complete 3600 frames, exactly one
        // minute.
        _rig.Engine.Step(50 * 60 - 4);

        Assert.Equal(distance, dashboard.DistanceInMeters);
        Assert.Equal("00:59", dashboard.timeMeterView!.textLabel!.Text);
        _rig.Engine.Step(2);
        Assert.Equal("01:00", dashboard.timeMeterView.textLabel.Text);
    }

    [Theory]
    [InlineData(0, "00:00")]
    [InlineData(59, "00:59")]
    [InlineData(3599, "59:59")]
    [InlineData(3600, "01:00:00")]
    [InlineData(3725, "01:02:05")]
    [InlineData(360_000, "100:00:00")]
    public void Times_read_as_minutes_and_seconds_below_an_hour_and_with_hours_from_then_on(long seconds, string text) =>
        Assert.Equal(text, DashboardComponent.ClockText(seconds));

    [Fact]
    public void Without_meters_or_bar_it_still_counts()
    {
        _rig.Start(["uses_metric_system=true"]);
        var dashboard = _rig.Engine.CreateObject("Dashboard").AddComponent(new DashboardComponent { speedController = _rig.Speed });

        // Sixty frames of 1/60 s make the one second expected below; no console record is sent, as
        // the clock does not need one.
        _rig.Engine.Step(60);

        Assert.Equal(1.0, dashboard.TimeInSeconds, 3);
        Assert.DoesNotContain(_rig.Video.Log.Entries, e => e.Level == LogLevel.Error);
    }
}

/*
 * Runs the whole workout scene against a fake host that answers the metric list queries, and
 * checks the modular metrics bar from the outside: which objects are active, where they lie on the
 * screen, and which calls reach the host. A launch extra chooses between the modular and the
 * classic bar. Tests step the engine first, because cells and their rectangles are read after
 * layout, then tap at screen positions and read the host's recorded calls.
 */
using Movra;
using Trailcast.Module.Tests.Support;
using Trailcast.Platform.Scene;
using Trailcast.Platform.UI;
using Trailcast.TestSupport;

namespace Trailcast.Module.Tests.Metrics.Bar;

/// <summary>The modular metrics bar as the workout scene composes it, over a host with a metric list.</summary>
public sealed class MetricsBarSceneTests
{
    /// <summary>
    /// A missing object fails the test with its name, where a bare null would surface later as a
    /// null reference.
    /// </summary>
    private static SceneObject Find(BridgeScene scene, string name) =>
        scene.Engine.FindObject(name) ?? throw new Xunit.Sdk.XunitException($"No object named {name}.");

    /// <summary>
    /// The flag is spelled out in lower case because formatting a C# bool gives "True" or "False".
    /// Further extras are appended after it as further launch settings.
    /// </summary>
    private static BridgeScene Scene(bool enabled, params string[] extras) =>
        new(host: MetricListHost.Answering(MetricListHost.Treadmill),
            extras: [$"modular_metrics_bar_enabled={(enabled ? "true" : "false")}", .. extras]);

    [Fact]
    public void With_the_flag_the_bar_shows_one_cell_per_enabled_bar_metric_in_the_list_order_and_the_classic_bar_hides()
    {
        using var scene = Scene(enabled: true);
        scene.Engine.Step(3);

        var bar = Find(scene, "MetricsBar");
        Assert.True(bar.ActiveInHierarchy);
        // The settings button is the first child and the cells follow in list order. Children that
        // carry a GameEventListener are helpers and not cells, so they are filtered out.
        // TimeTotal, Pace, WorkoutProfile and the large scale are off in the list and have no
        // cell.
        Assert.Equal(["settingsButton", "TimeRemaining", "Distance", "Calories", "Speed", "HeartRate", "Incline"],
            bar.Children.Where(c => c.GetComponent<GameEventListener>() is null).Select(c => c.Name));
        Assert.False(Find(scene, "BottomBar").ActiveInHierarchy);
        Assert.False(Find(scene, "BurnRateScale").ActiveInHierarchy);
        Assert.False(scene.Scene!.BottomBar.AutoIncline.Enabled);
    }

    [Fact]
    public void Without_the_flag_the_bar_and_its_background_hide_and_the_classic_bar_stays()
    {
        using var scene = Scene(enabled: false);
        scene.Engine.Step(3);

        Assert.False(Find(scene, "MetricsBar").ActiveSelf);
        Assert.False(Find(scene, "MetricsBarBackground").ActiveSelf);
        Assert.True(Find(scene, "BottomBar").ActiveInHierarchy);
        // The classic bar keeps its own eight cells, whatever the host's metric list has enabled.
        Assert.Equal(8, scene.Scene!.BottomBar.BottomBar.cells.Count);
        Assert.True(scene.Scene.BottomBar.AutoIncline.Enabled);
    }

    [Fact]
    public void The_cells_fill_the_bar_left_of_the_settings_button_along_the_bottom_edge()
    {
        using var scene = Scene(enabled: true);
        scene.Engine.Step(3);

        var bar = scene.Scene!.MetricsBar.MetricsBar;
        var cells = bar.Cells.Select(c => c.GetComponent<RectElement>()!.ScreenRect).ToArray();
        var button = Find(scene, "settingsButton").GetComponent<RectElement>()!.ScreenRect;

        Assert.Equal(6, cells.Length);
        // Positions are screen pixels on a 1920 by 1080 window. A 3-pixel margin remains below the
        // cells, so they end at 1077, and the same margin separates the last cell from the
        // settings button at the right edge.
        Assert.All(cells, r => Assert.Equal(1080 - 3, r.Bottom, 1));
        Assert.Equal(1920 - button.Width, cells[^1].Right + 3, 1);
        // The button and the cells must be at least 64 pixels high, and the button as wide, to
        // stay easy to touch.
        Assert.True(button.Width >= 64 && button.Height >= 64, $"settings button {button}");
        Assert.All(cells, r => Assert.True(r.Height >= 64, $"cell {r}"));
    }

    [Fact]
    public void Refreshing_several_times_and_tapping_the_incline_cell_once_sends_one_auto_incline_command()
    {
        using var scene = Scene(enabled: true, "shows_auto_incline_button=true", "auto_incline_is_on=true");
        scene.Engine.Step(3);
        var bar = scene.Scene!.MetricsBar.MetricsBar;
        // Each refresh goes over the cells again. If a refresh added another click listener to a
        // cell that already had one, the single tap below would send several commands.
        bar.UpdateMetricCells();
        bar.UpdateMetricCells();
        var incline = bar.Cells.Single(c => c.MetricType == MetricType.Incline);
        Assert.True(incline.SceneObject.FindChild("autoToggleLabel")!.ActiveSelf);

        Tap(scene, incline.GetComponent<RectElement>()!.ScreenRect.Center);

        var calls = scene.Host.CallsTo("onToggleAutoIncline");
        Assert.Single(calls);
        // Auto incline was launched as on, so one toggle sends false, and the bar's own state must
        // agree with what was sent.
        Assert.False((bool)calls[0].Args[0]!);
        Assert.False(bar.AutoInclineOn);
    }

    [Fact]
    public void A_tap_on_the_settings_button_opens_the_dialog_and_reports_it_and_a_tap_outside_dismisses_it()
    {
        using var scene = Scene(enabled: true);
        scene.Engine.Step(3);
        var button = Find(scene, "settingsButton").GetComponent<RectElement>()!.ScreenRect;

        Tap(scene, button.Center);
        scene.Engine.Step(2);
        var dialog = Find(scene, "MetricsSettingsDialog");
        var rows = dialog.FindDescendant("Content")!.Children.Select(c => c.Name).ToArray();

        // Nine of the ten metrics get a row, switched on or not. Incline is required and cannot be
        // switched off, so it has none.
        Assert.Equal(["LargeBurnRateTach", "TimeRemaining", "TimeTotal", "Distance", "Calories", "Speed", "HeartRate", "Pace", "WorkoutProfile"], rows);
        Assert.Single(scene.Host.CallsTo("onShowMetricsSettingsDialog"));
        Assert.True(scene.Scene!.MetricsBar.MetricsBar.SettingsDialogVisible);

        // The point lies near the top left corner, away from the dialog that stands over the bar.
        Tap(scene, new System.Numerics.Vector2(200, 200));
        scene.Engine.Step();

        Assert.Null(scene.Engine.FindObject("MetricsSettingsDialog"));
        Assert.Single(scene.Host.CallsTo("onHideMetricsSettingsDialog"));
        // The argument is the index of the tab that was open at closing, 0 for the metrics tab.
        Assert.Equal(0, (int)scene.Host.CallsTo("onHideMetricsSettingsDialog")[0].Args[0]!);
        Assert.False(scene.Scene.MetricsBar.MetricsBar.SettingsDialogVisible);
    }

    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1280, 720)]
    public void A_dialog_of_nine_lines_shows_every_line_whole_with_no_room_to_scroll(int width, int height)
    {
        using var scene = Scene(enabled: true);
        // The size is changed before the first step, so the first layout already uses it. The
        // second size checks that the fit does not depend on one resolution.
        var window = (Trailcast.Platform.Backend.NullBackend)scene.Engine.Backend;
        (window.Width, window.Height) = (width, height);
        scene.Engine.Step(3);
        Tap(scene, Find(scene, "settingsButton").GetComponent<RectElement>()!.ScreenRect.Center);
        scene.Engine.Step(3);
        var dialog = Find(scene, "MetricsSettingsDialog");
        var viewport = dialog.FindDescendant("metricsList")!.GetComponent<RectElement>()!.ScreenRect;
        var lines = dialog.FindDescendant("Content")!.Children.Select(c => c.GetComponent<RectElement>()!.ScreenRect).ToArray();

        Assert.Equal(9, lines.Length);
        // Half a pixel of tolerance absorbs rounding in the scaled layout. With the first line not
        // above the viewport and the last not below it, all nine are whole.
        Assert.True(lines[^1].Bottom <= viewport.Bottom + 0.5f, $"The last line ends at {lines[^1].Bottom}, the list at {viewport.Bottom}.");
        Assert.True(lines[0].Y >= viewport.Y - 0.5f, $"The first line starts at {lines[0].Y}, the list at {viewport.Y}.");
        Assert.True(dialog.GetComponent<RectElement>()!.ScreenRect.Bottom >= viewport.Bottom);
    }

    [Fact]
    public void The_tap_that_closes_the_dialog_over_the_incline_cell_is_used_up_and_toggles_nothing()
    {
        using var scene = Scene(enabled: true, "shows_auto_incline_button=true", "auto_incline_is_on=false");
        scene.Engine.Step(3);
        var bar = scene.Scene!.MetricsBar.MetricsBar;
        var incline = bar.Cells.Single(c => c.MetricType == MetricType.Incline).GetComponent<RectElement>()!.ScreenRect.Center;
        Tap(scene, Find(scene, "settingsButton").GetComponent<RectElement>()!.ScreenRect.Center);
        scene.Engine.Step(2);
        // This guards the test itself: if the dialog covered the cell, the tap would land inside
        // the dialog and prove nothing about a tap outside it.
        Assert.False(Find(scene, "MetricsSettingsDialog").GetComponent<RectElement>()!.ScreenRect.Contains(incline));

        Tap(scene, incline);
        scene.Engine.Step();

        Assert.Null(scene.Engine.FindObject("MetricsSettingsDialog"));
        Assert.Single(scene.Host.CallsTo("onHideMetricsSettingsDialog"));
        Assert.Empty(scene.Host.CallsTo("onToggleAutoIncline"));
        Assert.False(bar.AutoInclineOn);

        // The next tap on the cell is the cell's again.
        Tap(scene, incline);
        Assert.Single(scene.Host.CallsTo("onToggleAutoIncline"));
        Assert.True(bar.AutoInclineOn);
    }

    [Fact]
    public void A_switch_tapped_off_in_the_dialog_saves_the_set_without_it_and_the_bar_loses_its_cell()
    {
        using var scene = Scene(enabled: true);
        scene.Engine.Step(3);
        Tap(scene, Find(scene, "settingsButton").GetComponent<RectElement>()!.ScreenRect.Center);
        scene.Engine.Step(2);
        var distanceRow = Find(scene, "MetricsSettingsDialog").FindDescendant("Distance")!;

        Tap(scene, distanceRow.FindChild("switch")!.GetComponent<RectElement>()!.ScreenRect.Center);
        scene.Engine.Step();

        var saved = scene.Host.CallsTo("onSaveEnabledMetricTypesJson");
        Assert.Single(saved);
        // The host gets the numeric metric types still enabled, in list order: TimeRemaining 0,
        // Calories 4, Speed 14, HeartRate 8 and Incline 13. Distance, number 3, is gone, and the
        // required Incline is saved although it has no row.
        Assert.Equal("[0, 4, 14, 8, 13]", (string)saved[0].Args[0]!);
        Assert.DoesNotContain(scene.Scene!.MetricsBar.MetricsBar.Cells, c => c.MetricType == MetricType.Distance);
        // Saving a change leaves the dialog open, so several switches can be set in one visit.
        Assert.NotNull(scene.Engine.FindObject("MetricsSettingsDialog"));
    }

    [Fact]
    public void Steady_frames_with_every_kind_of_cell_allocate_nothing()
    {
        Metric[] all = [.. Enum.GetValues<MetricType>().Select(t => new Metric(t, null, false, true))];
        using var scene = new BridgeScene(host: MetricListHost.Answering(all), extras: ["modular_metrics_bar_enabled=true", "shows_auto_incline_button=true"]);
        // The limit is raised before the first step, so that it does not keep any of the enabled
        // metrics off the bar.
        scene.Assets.MetricsList.MaximumEnabledMetricsAllowed = 20;
        scene.Engine.Step();
        // A program and a full stream record give the cells real values to format and draw; idle
        // cells would make the measurement too easy.
        scene.Scene!.Scripts.SendMessage("OnReceiveWorkoutProgram", new ProgramBuilder().TimeTarget(240, 12, 10, 14, state: 2).TimeTarget(90, 25, 22, 28).ToBase64());
        scene.Scene.Scripts.SendMessage("OnReceiveStreamData", new StreamRecordBuilder().ElapsedTime(42).Distance(1.3).Speed(9.5).Incline(3.5).CaloriesPerMinute(12.7)
            .HeartRate(120).Rpm(80).Power(150).IntervalRemaining(198).IntervalState(2).Tilt(1, 40, 0).ToBase64());
        // The video and its reports talk to stand-ins that write down every call; they are measured with the video.
        Find(scene, "VideoSurface").SetActive(false);
        Find(scene, "PlaybackSpeed").SetActive(false);
        Find(scene, "ProgressReports").SetActive(false);
        scene.Engine.Step(90);
        Assert.Equal(17, scene.Scene.MetricsBar.MetricsBar.Cells.Count);
        var history = scene.Assets.StreamData;
        var samples = history.GetHistoryValues().Count;
        // Waiting for a new history sample proves that recording is running and starts the
        // measured frames just after one was added. The 90 frames before let start-up work finish.
        Assert.True(scene.Engine.StepUntil(() => history.GetHistoryValues().Count > samples, 60));

        var allocated = SteadyFrames.AllocatedBy(scene.Engine, 20);

        Assert.Equal(0, allocated);
    }

    /// <summary>
    /// The tap drives the engine itself, so a test can read the host's calls straight afterwards.
    /// Tests still step when they need the effects of later frames, such as a dialog being laid out
    /// or removed.
    /// </summary>
    private static void Tap(BridgeScene scene, System.Numerics.Vector2 point) => new PointerDriver(scene.Engine).Tap(point);
}

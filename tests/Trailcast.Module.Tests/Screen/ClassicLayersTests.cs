/*
 * Builds the full workout scene through BridgeScene and checks the classic display in it: object
 * names and parents, pixel layout, touches, and allocation in steady frames. The extras passed to
 * BridgeScene choose which layers show, and a few frames are stepped before anything is measured
 * so that the layout has settled. Find looks objects up by name, Ride feeds in a stream record and
 * Tap presses a point on the screen. Positions are in pixels of a 1920 x 1080 window unless a test
 * resizes it.
 */
using Trailcast.Metrics;
using Trailcast.Module.Tests.Support;
using Trailcast.Platform.Scene;
using Trailcast.Platform.UI;
using Trailcast.TestSupport;

namespace Trailcast.Module.Tests.Screen;

/// <summary>The classic display as the workout scene composes it.</summary>
public sealed class ClassicLayersTests
{
    /// <summary>
    /// The eight bottom bar fields make eight cells in this order. The tests rely on the first
    /// being the incline cell and the seventh the lean cell.
    /// </summary>
    private static readonly string[] Extras = ["shows_burn_rate_scale=true", "shows_auto_incline_button=true", "bottom_bar_fields=[8,0,1,10,2,3,11,7]"];

    /// <summary>
    /// Fails with the missing name, which says more than a null reference further on.
    /// </summary>
    private static SceneObject Find(BridgeScene scene, string name) =>
        scene.Engine.FindObject(name) ?? throw new Xunit.Sdk.XunitException($"No object named {name}.");

    /// <summary>
    /// Delivers the record as a base64 message to the Scripts object, then runs one frame so that
    /// the layers take it up.
    /// </summary>
    private static void Ride(BridgeScene scene, StreamRecordBuilder record)
    {
        scene.Scene!.Scripts.SendMessage("OnReceiveStreamData", record.ToBase64());
        scene.Engine.Step();
    }

    [Fact]
    public void The_layers_stand_in_the_scene_under_the_names_of_their_fields()
    {
        using var scene = new BridgeScene(extras: Extras);
        scene.Engine.Step(2);

        var bar = Find(scene, "BottomBar");
        // TopEdge is child 0, so the cells start at index 1: six plain ones, the lean cell seventh
        // and a plain one last.
        Assert.Equal(["TopEdge", .. Enumerable.Repeat("BottomBarMetricCell", 6), "BottomBarLeanMetricCell", "BottomBarMetricCell"], bar.Children.Select(c => c.Name));
        Assert.Equal(["titleLabel", "valueLabel", "topRightLabel"], bar.Children[1].Children.Select(c => c.Name));
        Assert.Equal("MetricsCanvas", bar.Parent!.Name);
        Assert.Same(bar.Parent, Find(scene, "BurnRateScale").Parent);
        var gauge = scene.Scene!.BurnRateScale.SceneObject;
        foreach (var name in new[] { "glowArrow", "glowBar", "mainBarContainer", "numberIndicatorContainer_0_100", "numberContainer_0_60", "intervalInfo", "intervalState", "intervalTimer" })
            Assert.NotNull(gauge.FindDescendant(name));
        Assert.NotNull(Find(scene, "UserInterface").GetComponent<UserInterface>());
        Assert.Equal(["onExpandButton", "circleButtonHolders"], Find(scene, "ImmediateColumnCanvas").Children.Select(c => c.Name));
        // Ties the auto incline switch to the first cell; the touch tests below count on
        // Children[1] being that cell.
        Assert.Same(scene.Scene!.BottomBar.AutoIncline.inclineMetricCell, bar.Children[1].GetComponent<BottomBarMetricCell>());
        Assert.True(bar.Children[1].FindChild("topRightLabel")!.ActiveSelf);
        Assert.Equal(85, Find(scene, "mainBarContainer").Children.Count);
    }

    [Fact]
    public void The_cells_share_the_bar_along_the_bottom_edge()
    {
        using var scene = new BridgeScene(extras: Extras);
        scene.Engine.Step(2);

        // Skips TopEdge, which is a child of the bar but not a cell.
        var cells = Find(scene, "BottomBar").Children.Skip(1).Select(c => c.GetComponent<RectElement>()!.ScreenRect).ToArray();

        Assert.All(cells, r => Assert.Equal(1080, r.Bottom, 1));
        Assert.All(cells, r => Assert.Equal(cells[0].Width, r.Width, 1));
        // A margin of 12 units at 1.5 pixels each on both sides leaves 1920 - 36 = 1884 pixels, or
        // 235.5 for each of the eight cells.
        Assert.Equal(1920 - 2 * 12 * 1.5f, cells.Sum(r => r.Width), 1);
        // Neighbours may touch but not overlap; the 0.01 allows for float rounding.
        Assert.True(cells.Zip(cells.Skip(1)).All(p => p.First.Right <= p.Second.X + 0.01f));
    }

    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1800, 810)]
    [InlineData(2400, 1080)]
    [InlineData(1024, 768)]
    [InlineData(1280, 800)]
    public void The_burn_rate_scale_stays_between_the_bar_and_the_top_corner_hint_at_any_aspect_ratio(int width, int height)
    {
        using var scene = new BridgeScene(extras: Extras);
        // The backend's size stands for the window. It is set before the first frame, so the scene
        // is laid out at this size from the start.
        var window = (Trailcast.Platform.Backend.NullBackend)scene.Engine.Backend;
        (window.Width, window.Height) = (width, height);
        scene.Engine.Step(3);

        var gauge = Find(scene, "BurnRateScale").GetComponent<RectElement>()!.ScreenRect;
        var bar = Find(scene, "BottomBar").GetComponent<RectElement>()!.ScreenRect;
        // The simulator's key hint takes the top left corner: a line of max(16, height / 48) pixels, as far from the edges.
        var hintBottom = 2 * MathF.Max(16, height / 48f);
        // At 1080 pixels the hint ends at 2 * 22.5 = 45; at 768 it ends at 2 * 16 = 32, the
        // smallest the formula gives. The scale's top must lie below that and above the bar.
        Assert.InRange(gauge.Y, hintBottom, bar.Y);
        Assert.InRange(gauge.Bottom, gauge.Y, bar.Y);
        // Staying in bounds could be had by shrinking to nothing, so the scale must also fill more
        // than half of the free height.
        Assert.True(gauge.Height > 0.5f * (bar.Y - hintBottom), $"The scale is squeezed to {gauge.Height} of {bar.Y - hintBottom} pixels.");
    }

    [Fact]
    public void The_burn_rate_scale_keeps_its_design_size_in_full_hd_and_refits_when_the_window_turns_wide()
    {
        using var scene = new BridgeScene(extras: Extras);
        var window = (Trailcast.Platform.Backend.NullBackend)scene.Engine.Backend;
        scene.Engine.Step(3);
        var fullHd = Find(scene, "BurnRateScale").GetComponent<RectElement>()!.ScreenRect;

        (window.Width, window.Height) = (1800, 810);
        // The scene is already laid out in full HD, so this shows that a later change of size is
        // followed too.
        scene.Engine.Step(2);
        var wide = Find(scene, "BurnRateScale").GetComponent<RectElement>()!.ScreenRect;

        Assert.Equal(548 * 1.5f, fullHd.Height, 1);
        // 16.875 is 810 / 48, so the hint ends at 33.75. 1.40625 is 1800 / 1280, as 1.5 is 1920 /
        // 1280: a scale that followed the width alone would be about 771 pixels high, and it must
        // be smaller than that.
        Assert.True(wide.Y >= 2 * 16.875f && wide.Height < 548 * 1.40625f, $"At 1800 x 810 the scale spans {wide}.");
    }

    [Fact]
    public void With_the_modular_metrics_bar_asked_for_the_bottom_bar_and_the_scale_give_way_even_without_a_metric_list()
    {
        // The burn rate scale is asked for as well, to show that the modular bar wins over it. No
        // metric list is given, so that bar is active but has no cells.
        using var scene = new BridgeScene(extras: ["modular_metrics_bar_enabled=true", "shows_burn_rate_scale=true"]);
        scene.Engine.Step(3);

        Assert.False(Find(scene, "BottomBar").ActiveInHierarchy);
        Assert.False(Find(scene, "BurnRateScale").ActiveInHierarchy);
        Assert.True(Find(scene, "MetricsBar").ActiveInHierarchy);
        Assert.Empty(scene.Scene!.MetricsBar.MetricsBar.Cells);
    }

    private static void Tap(BridgeScene scene, System.Numerics.Vector2 point) => new PointerDriver(scene.Engine).Tap(point);

    [Fact]
    public void A_tap_on_the_column_foot_hides_the_column_and_the_circle_button_left_there_brings_it_back()
    {
        using var scene = new BridgeScene(extras: Extras);
        scene.Engine.Step(2);
        var column = scene.Scene!.BurnRateColumn;
        // The point is (1833.6, 828), near the right edge, where the foot of the column lies.
        var foot = new System.Numerics.Vector2(1920 - 24 * 3.6f, 230 * 3.6f);

        Tap(scene, foot);
        // Exactly one of the two shows at a time: the column, or the circle button that brings it
        // back.
        Assert.Equal((false, true), (column.showInfoBar, column.circleButtonHolders!.ActiveSelf));

        Tap(scene, Find(scene, "circleButton").GetComponent<RectElement>()!.ScreenRect.Center);
        Assert.Equal((true, false), (column.showInfoBar, column.circleButtonHolders.ActiveSelf));
    }

    [Fact]
    public void Without_the_column_its_foot_takes_no_taps()
    {
        using var scene = new BridgeScene();
        scene.Engine.Step(2);

        // The same point as the foot in the test above. Neither the column nor its circle button
        // may appear, since a scene without extras does not have the column on.
        Tap(scene, new System.Numerics.Vector2(1920 - 24 * 3.6f, 230 * 3.6f));

        Assert.Equal((false, false), (scene.Scene!.BurnRateColumn.showInfoBar, scene.Scene.BurnRateColumn.circleButtonHolders!.ActiveSelf));
    }

    [Fact]
    public void Touches_on_the_bar_and_gauges_go_through_to_the_overlay_except_on_a_switch_cell()
    {
        using var scene = new BridgeScene(extras: Extras);
        scene.Engine.Step(2);
        var cells = Find(scene, "BottomBar").Children;

        // The hit is the cell itself and not one of its labels, because this cell acts as a
        // switch.
        Assert.Same(cells[1], scene.Engine.Ui.HitTest(Center(cells[1])));
        // A plain cell, the scale and the tilt gauge must not catch touches, or the overlay
        // beneath would miss them wherever they lie.
        foreach (var point in new[] { Center(cells[2]), Center(Find(scene, "BurnRateScale")), Center(Find(scene, "leftTiltProgressBar")) })
            Assert.Equal("Overlay", Canvas.RootOf(scene.Engine.Ui.HitTest(point)!)?.Name);

        static System.Numerics.Vector2 Center(SceneObject o) => o.GetComponent<RectElement>()!.ScreenRect.Center;
    }

    [Fact]
    public void A_tap_on_the_incline_cell_switches_auto_incline_and_tells_the_host()
    {
        using var scene = new BridgeScene(extras: Extras);
        scene.Engine.Step(2);
        var cell = scene.Scene!.BottomBar.AutoIncline.inclineMetricCell!;

        Tap(scene, cell.GetComponent<RectElement>()!.ScreenRect.Center);

        // One tap makes one call, and it carries the new state: auto incline was off before.
        Assert.Equal(["onToggleAutoIncline(True)"], scene.Host.CallsTo("onToggleAutoIncline").Select(c => c.ToString()));
        Assert.True(scene.Scene.BottomBar.AutoIncline.IsOn);
    }

    [Fact]
    public void Steady_frames_with_every_classic_layer_shown_allocate_nothing()
    {
        using var scene = new BridgeScene(extras: Extras);
        scene.Engine.Step();
        // The program and the record give the layers real values to draw, so that the measured
        // frames do their usual work.
        scene.Scene!.Scripts.SendMessage("OnReceiveWorkoutProgram", new ProgramBuilder().TimeTarget(240, 12, 10, 14, state: 2).TimeTarget(90, 25, 22, 28).ToBase64());
        scene.Scene.KinetConnection.TargetIncline = 3;
        Ride(scene, new StreamRecordBuilder().ElapsedTime(42).Speed(9.5).Incline(3).CaloriesPerMinute(12.7).HeartRate(120)
            .IntervalRemaining(198).IntervalState(2).Tilt(0, 40, 0));
        // The video and its reports talk to stand-ins that write down every call; they are measured with the video.
        Find(scene, "VideoSurface").SetActive(false);
        Find(scene, "PlaybackSpeed").SetActive(false);
        Find(scene, "ProgressReports").SetActive(false);
        scene.Engine.Step(40);
        var history = scene.Assets.StreamData;
        var samples = history.GetHistoryValues().Count;
        // Waits until the history has just grown, so that the measured frames start right after a
        // new sample and not at a random point between two.
        Assert.True(scene.Engine.StepUntil(() => history.GetHistoryValues().Count > samples, 60));

        var allocated = SteadyFrames.AllocatedBy(scene.Engine, 20);

        Assert.Equal(0, allocated);
        // Hidden layers would allocate nothing either, so the zero counts only if the scale and
        // the column are still shown.
        Assert.True(scene.Scene.BurnRateScale.SceneObject.ActiveInHierarchy);
        Assert.True(scene.Scene.BurnRateColumn.showInfoBar);
    }
}

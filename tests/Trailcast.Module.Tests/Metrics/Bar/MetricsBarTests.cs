/*
 * Tests a MetricsBar built by hand on a bare canvas, without the workout scene. The nested Rig
 * wires the bar to a metric list, cell templates, a settings button, an object for the large scale
 * and a template that counts the dialogs it makes. Tests step the engine to get cells, change
 * Metric objects in place and call UpdateMetricCells to have the bar read them again. For the
 * settings button they call the bar's show and dismiss handlers themselves, since the rig's bare
 * dialog is there to be counted.
 */
using System.Numerics;
using Movra;
using Trailcast.Module.Tests.Support;
using Trailcast.Platform.Scene;
using Trailcast.Platform.UI;
using Trailcast.Screen;

namespace Trailcast.Module.Tests.Metrics.Bar;

/// <summary>The metrics bar on its own: layout, refreshes, the settings button and the large scale, on the fixed clock.</summary>
public sealed class MetricsBarTests
{
    private sealed class Rig : IDisposable
    {
        public Rig(params Metric[] metrics)
        {
            Classic = new ClassicRig();
            Assets = BarFixture.Assets();
            // The flag and the list are set before the bar is added further down, so the bar finds
            // both from its first frame.
            Assets.ModularMetricsBarEnabled.Value = true;
            Assets.MetricsList.Value = metrics;
            var canvas = Classic.Engine.CreateCanvas("Canvas").SceneObject;
            // With this reference resolution a canvas unit is one screen pixel, which lets the
            // layout test compare screen rectangles with sizes in units.
            canvas.GetComponent<CanvasScaler>()!.ReferenceResolution = new Vector2(1920, 1080);
            LegacyScale = canvas.CreateElement("LegacyScale", new Vector2(10, 10)).SceneObject;
            var bar = canvas.CreateElement("MetricsBar", Vector2.Zero).Place(Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(1200, 80));
            // Anchored to the bar's right edge and stretched over its height, 100 wide. The cells
            // get the width that is left.
            var button = bar.SceneObject.CreateElement("settingsButton", Vector2.Zero).Place(new(1, 0), new(1, 1), new(1, 0.5f), Vector2.Zero, new(100, 0));
            Button = button.AddButton();
            button.AddImage(Trailcast.Platform.Rendering.Color.White);
            Dialogs = 0;
            Bar = bar.SceneObject.AddComponent(new MetricsBar
            {
                _settingsButton = Button,
                _settingsDialogTemplate = new Template<MetricsSettingsDialog>(parent =>
                {
                    // Counts how often the bar asks for a dialog, which is how the tests tell an
                    // accepted click from an ignored one.
                    Dialogs++;
                    return parent.CreateElement("Dialog", new Vector2(10, 10)).SceneObject.AddComponent(new MetricsSettingsDialog());
                }),
                _cellTemplates = MetricsBarCells.All(Assets, Toggle, Toggle),
                _modularMetricsBarEnabledVariable = Assets.ModularMetricsBarEnabled,
                _metricsListVariable = Assets.MetricsList,
                _legacyBurnRateScale = LegacyScale,
                bridge = Assets.Bridge,
            });
        }

        public ClassicRig Classic { get; }
        public WorkoutAssets Assets { get; }
        public MetricsBar Bar { get; }
        public Button Button { get; }
        public SceneObject LegacyScale { get; }
        public int Dialogs { get; private set; }

        /// <summary>
        /// Gives the templates a toggle complete with label and background; the same builder serves
        /// for both toggles that MetricsBarCells.All asks for.
        /// </summary>
        public static MetricsBarCellAutoToggle Toggle(MetricsBarCell cell)
        {
            var label = cell.SceneObject.CreateElement("label", new Vector2(30, 14));
            return cell.SceneObject.AddComponent(new MetricsBarCellAutoToggle { m_Cell = cell, m_Label = label.SceneObject, m_LabelBackgroundImage = label.AddImage(Trailcast.Platform.Rendering.Color.White) });
        }

        public void Dispose() => Classic.Dispose();
    }

    private static Metric On(MetricType type) => new(type, null, false, true);

    /// <summary>
    /// The button leaves 1200 - 100 = 1100, so the four cells stand 275 apart. A gap of 2 makes
    /// each 273 wide, and 2 above and below turn the height of 80 into 76.
    /// </summary>
    [Fact]
    public void Four_cells_share_a_1200_by_80_bar_left_of_a_100_wide_button()
    {
        using var rig = new Rig(On(MetricType.Distance), On(MetricType.Calories), On(MetricType.Speed), On(MetricType.HeartRate));
        rig.Classic.Engine.Step(3);

        var bar = rig.Bar.GetComponent<RectElement>()!.ScreenRect;
        var rects = rig.Bar.Cells.Select(c => c.GetComponent<RectElement>()!.ScreenRect).ToArray();
        Assert.Equal(4, rects.Length);
        Assert.All(rects, r => Assert.Equal((273f, 76f), (r.Width, r.Height)));
        Assert.Equal([0f, 275f, 550f, 825f], rects.Select(r => MathF.Round(r.X - bar.X, 3)));
        Assert.All(rects, r => Assert.Equal(2, r.Y - bar.Y, 3));
    }

    [Fact]
    public void A_refresh_makes_cells_for_newly_enabled_kinds_drops_switched_off_ones_and_keeps_the_list_order()
    {
        // The test keeps these two objects to flip Enabled on them later. The list holds the same
        // instances, so the bar sees the change at the next UpdateMetricCells.
        var calories = On(MetricType.Calories);
        var speed = new Metric(MetricType.Speed, null, false, false);
        using var rig = new Rig(On(MetricType.Distance), calories, speed);
        rig.Classic.Engine.Step(3);
        var distanceCell = rig.Bar.Cells[0];

        calories.Enabled = false;
        speed.Enabled = true;
        rig.Bar.UpdateMetricCells();
        rig.Classic.Engine.Step();

        Assert.Equal([MetricType.Distance, MetricType.Speed], rig.Bar.Cells.Select(c => c.MetricType));
        // A metric that stays on must keep its cell object; rebuilding the whole bar would fail
        // here.
        Assert.Same(distanceCell, rig.Bar.Cells[0]);
        Assert.DoesNotContain(rig.Bar.SceneObject.Children, c => c.Name == "Calories");
    }

    [Fact]
    public void Enabling_the_large_scale_adds_no_cell_but_shows_the_scale()
    {
        var large = new Metric(MetricType.LargeBurnRateTach, null, false, false);
        using var rig = new Rig(large, On(MetricType.Distance));
        rig.Classic.Engine.Step(3);
        Assert.False(rig.LegacyScale.ActiveSelf);

        large.Enabled = true;
        // The scale is compared right after the call, without a step, so the refresh has to switch
        // it at once.
        rig.Bar.UpdateMetricCells();

        Assert.True(rig.LegacyScale.ActiveSelf);
        Assert.Single(rig.Bar.Cells);
    }

    /// <summary>
    /// At 60 frames a second the waits are 18 and 36 frames, on either side of the 30 that make
    /// half a second.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 0)]
    [InlineData(0.6f, 1)]
    public void The_settings_button_does_nothing_within_half_a_second_of_a_dismissal(float after, int dialogs)
    {
        using var rig = new Rig(On(MetricType.Distance));
        rig.Classic.Engine.Step(90);
        rig.Bar.OnShowSettingsDialog();
        rig.Bar.OnDismissSettingsDialog();
        // Rounding matters because the product is a float and a plain cast could lose a frame.
        rig.Classic.Engine.Step((int)MathF.Round(after * 60));

        rig.Bar.OnSettingsButtonClicked();

        Assert.Equal(dialogs, rig.Dialogs);
    }

    [Fact]
    public void The_settings_button_does_nothing_while_the_dialog_shows()
    {
        using var rig = new Rig(On(MetricType.Distance));
        rig.Classic.Engine.Step(3);
        rig.Bar.OnSettingsButtonClicked();
        // Visibility is set by this call and not by the click before it, so without it the second
        // click would not meet an open dialog.
        rig.Bar.OnShowSettingsDialog();

        rig.Bar.OnSettingsButtonClicked();

        Assert.Equal(1, rig.Dialogs);
        Assert.Contains("OnSettingsButtonClicked - dialog already visible", rig.Classic.Log.Messages(Platform.Logging.LogLevel.Info));
    }
}

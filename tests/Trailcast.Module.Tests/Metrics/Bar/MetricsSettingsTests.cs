/*
 * Opens the metrics settings dialog in the composed scene and checks its rules: the limit on
 * enabled metrics, pairs that exclude each other, the metrics that need no counting or have no
 * row, and the dialog's size and dismissal. The nested Rig brings the scene up, sets the limit to
 * five and opens the dialog before a test begins. Tests then switch rows and compare four views of
 * the same state: the rows, the tab title, the bar's cells and the sets saved to the host.
 */
using Movra;
using Trailcast.Module.Tests.Support;
using Trailcast.Platform.Scene;
using Trailcast.Platform.UI;

namespace Trailcast.Module.Tests.Metrics.Bar;

/// <summary>The metrics settings dialog's rules and reports, opened from the bar of the composed scene over a host with a list of at most five.</summary>
public sealed class MetricsSettingsTests
{
    // Five bar metrics on (the required incline among them), four off; at most five.
    private static Metric[] List() =>
    [
        new(MetricType.TimeRemaining, MetricType.TimeTotal, false, true),
        new(MetricType.TimeTotal, MetricType.TimeRemaining, false, false),
        new(MetricType.Distance, null, false, true),
        new(MetricType.Calories, null, false, true),
        new(MetricType.Speed, null, false, true),
        new(MetricType.HeartRate, null, false, false),
        new(MetricType.Pace, null, false, false),
        new(MetricType.LargeBurnRateTach, null, false, false),
        new(MetricType.Incline, null, true, true),
    ];

    /// <summary>
    /// Owns the scene for one test, with the dialog already open. Its members look their objects up
    /// at each access, so they follow a dialog that was closed and opened again, but they fail
    /// while none is open.
    /// </summary>
    private sealed class Rig : IDisposable
    {
        public Rig(params string[] extras)
        {
            Scene = new BridgeScene(host: MetricListHost.Answering(List()), extras: ["modular_metrics_bar_enabled=true", .. extras]);
            // The limit must be in place before the first steps. The list starts with exactly five
            // metrics counted, so every test begins at the maximum.
            Scene.Assets.MetricsList.MaximumEnabledMetricsAllowed = 5;
            Scene.Engine.Step(3);
            // The button's handler is called directly; the steps after it let the dialog build its
            // rows and lay them out.
            Bar.OnSettingsButtonClicked();
            Scene.Engine.Step(3);
        }

        public BridgeScene Scene { get; }

        public MetricsBar Bar => Scene.Scene!.MetricsBar.MetricsBar;

        public SceneObject Dialog => Scene.Engine.FindObject("MetricsSettingsDialog")!;

        public MetricsSettingsList List => Dialog.GetComponentInChildren<MetricsSettingsList>()!;

        public SettingsTabBarItem MetricsTab => Dialog.FindDescendant("metricsTab")!.GetComponent<SettingsTabBarItem>()!;

        /// <summary>
        /// Exactly one row must match. A required metric has no row and a repeated type has
        /// several, and both make this throw.
        /// </summary>
        public MetricsSettingsCell Row(MetricType type) => List.Cells.Single(c => c.MetricType == type);

        public void Toggle(MetricType type)
        {
            // The click goes to the row with no event data, so no position is involved. The step
            // afterwards carries the change to the bar, the tab and the scene.
            Row(type).OnPointerClick(null!);
            Scene.Engine.Step();
        }

        /// <summary>
        /// One entry per save, in call order, each the JSON array of enabled type numbers. A
        /// refused switch leaves no entry.
        /// </summary>
        public IReadOnlyList<string> Saved => Scene.Host.CallsTo("onSaveEnabledMetricTypesJson").Select(c => (string)c.Args[0]!).ToArray();

        public void Dispose() => Scene.Dispose();
    }

    [Fact]
    public void Required_metrics_get_no_line_and_every_other_gets_one_in_list_order()
    {
        using var rig = new Rig();

        Assert.Equal(
            [MetricType.TimeRemaining, MetricType.TimeTotal, MetricType.Distance, MetricType.Calories, MetricType.Speed, MetricType.HeartRate, MetricType.Pace, MetricType.LargeBurnRateTach],
            rig.List.Cells.Select(c => c.MetricType));
        // These match the enabled flags of the list in order, without the required Incline at its
        // end.
        Assert.Equal([true, false, true, true, true, false, false, false], rig.List.Cells.Select(c => c.IsEnabled));
        Assert.Equal("<cspace=0.59>TIME REMAINING</cspace>", rig.Row(MetricType.TimeRemaining)._nameLabel!.Text);
    }

    [Fact]
    public void At_the_maximum_a_sixth_metric_springs_back_shakes_the_tab_and_is_not_saved_while_one_off_and_another_on_works()
    {
        using var rig = new Rig();
        // The five are TimeRemaining, Distance, Calories, Speed and Incline. A required metric
        // takes up a place although it has no row.
        Assert.Equal("<cspace=2.6>METRICS (5/5)</cspace>", rig.MetricsTab._titleLabel!.Text);

        rig.Toggle(MetricType.HeartRate);

        Assert.False(rig.Row(MetricType.HeartRate).IsEnabled);
        Assert.False(rig.Scene.Assets.MetricsList.GetMetric(MetricType.HeartRate)!.Enabled);
        Assert.Empty(rig.Saved);
        // One frame after the refusal the title has the shake's colour. The expected value is read
        // from a fresh animation object, so the test follows its default.
        Assert.Equal(new MetricsSettingsTabShakeAnimation()._filterColor, rig.MetricsTab._titleLabel.Color);
        // Within 60 frames the shake must be over and leave neither colour nor offset behind.
        rig.Scene.Engine.Step(60);
        Assert.Equal(rig.MetricsTab._selectedColor, rig.MetricsTab._titleLabel.Color);
        Assert.Equal(0, rig.MetricsTab.IconTitleOffsetX);

        rig.Toggle(MetricType.Calories);
        Assert.Equal("<cspace=2.6>METRICS (4/5)</cspace>", rig.MetricsTab._titleLabel.Text);
        rig.Toggle(MetricType.HeartRate);

        Assert.Equal("<cspace=2.6>METRICS (5/5)</cspace>", rig.MetricsTab._titleLabel.Text);
        // Two changes were accepted, so there are two saves: first without Calories (4), then with
        // HeartRate (8). HeartRate stands after Speed (14) because the set keeps list order and
        // not the order of switching.
        Assert.Equal(["[0, 3, 14, 13]", "[0, 3, 14, 8, 13]"], rig.Saved);
        Assert.Equal([MetricType.TimeRemaining, MetricType.Distance, MetricType.Speed, MetricType.HeartRate, MetricType.Incline], rig.Bar.Cells.Select(c => c.MetricType));
    }

    [Fact]
    public void The_shake_moves_the_tabs_icon_and_title_together_and_brings_them_back()
    {
        using var rig = new Rig();
        var tab = rig.MetricsTab;
        var (icon, title) = (tab._iconImage!.Rect, tab._titleLabel!.Rect);
        var (iconX, titleX) = (icon.LocalPosition.X, title.LocalPosition.X);

        rig.Toggle(MetricType.HeartRate);
        // Four frames in, the shake is under way and the offset is away from zero.
        rig.Scene.Engine.Step(4);

        Assert.NotEqual(0, tab.IconTitleOffsetX);
        // Both moved by the same amount, so their distance is unchanged. The next line checks that
        // this amount is the reported offset.
        Assert.Equal(titleX - iconX, title.LocalPosition.X - icon.LocalPosition.X, 3);
        Assert.Equal(iconX + tab.IconTitleOffsetX, icon.LocalPosition.X, 3);
        rig.Scene.Engine.Step(60);
        // Compared without tolerance: repeated shakes must not let the tab drift from its place.
        Assert.Equal((iconX, titleX), (icon.LocalPosition.X, title.LocalPosition.X));
    }

    /// <summary>
    /// TimeTotal and TimeRemaining exclude each other. Switching one on takes the other off, so the
    /// count stays at five and the limit does not refuse it. One save carries both changes, with
    /// TimeTotal's 1 where TimeRemaining's 0 was.
    /// </summary>
    [Fact]
    public void Switching_on_the_excluded_partner_at_the_maximum_replaces_the_other_and_saves_it_without_it()
    {
        using var rig = new Rig();

        rig.Toggle(MetricType.TimeTotal);

        Assert.True(rig.Row(MetricType.TimeTotal).IsEnabled);
        Assert.False(rig.Row(MetricType.TimeRemaining).IsEnabled);
        Assert.Equal(["[1, 3, 4, 14, 13]"], rig.Saved);
        Assert.Equal(MetricType.TimeTotal, rig.Bar.Cells[0].MetricType);
    }

    [Fact]
    public void The_large_scale_may_be_switched_on_at_the_maximum_and_does_not_count()
    {
        using var rig = new Rig();

        rig.Toggle(MetricType.LargeBurnRateTach);

        Assert.True(rig.Row(MetricType.LargeBurnRateTach).IsEnabled);
        // The large scale is 16 and is saved before Incline's 13, as in the list. The set now has
        // six entries while the tab still reads 5/5, because the scale is left out of the count.
        Assert.Equal(["[0, 3, 4, 14, 16, 13]"], rig.Saved);
        Assert.Equal("<cspace=2.6>METRICS (5/5)</cspace>", rig.MetricsTab._titleLabel!.Text);
        Assert.True(rig.Scene.Engine.FindObject("BurnRateScale")!.ActiveSelf);
    }

    [Fact]
    public void Tab_changes_are_reported_once_each_with_the_connect_tab_showing_its_note()
    {
        using var rig = new Rig();
        var tabBar = rig.Dialog.GetComponent<SettingsTabBar>()!;

        // The metrics tab is already selected when the dialog opens, so selecting it again is no
        // change and must not be reported.
        tabBar.OnSelectMetricsTab();
        Assert.Empty(rig.Scene.Host.CallsTo("onSelectMetricsSettingsDialogTab"));

        tabBar.OnSelectConnectTab();
        rig.Scene.Engine.Step();

        // The new tab comes first, 1 for connect, then the one left, 0 for metrics.
        Assert.Equal([1, 0], rig.Scene.Host.CallsTo("onSelectMetricsSettingsDialogTab").Single().Args.Select(a => (int)a!));
        Assert.Single(rig.Scene.Host.CallsTo("onShowConnectTab"));
        Assert.True(rig.Dialog.FindDescendant("ConnectTabContent")!.ActiveInHierarchy);
        Assert.False(rig.Dialog.FindDescendant("MetricsTabContent")!.ActiveInHierarchy);

        rig.Dialog.GetComponent<MetricsSettingsDialog>()!.Dismiss();
        rig.Scene.Engine.Step();

        // Closing reports the tab that was open, here 1, and closing from the connect tab also
        // reports that tab as hidden.
        Assert.Equal(1, (int)rig.Scene.Host.CallsTo("onHideMetricsSettingsDialog").Single().Args[0]!);
        Assert.Single(rig.Scene.Host.CallsTo("onHideConnectTab"));
    }

    [Fact]
    public void The_launch_can_take_the_connect_tab_away()
    {
        using var rig = new Rig("disable_connect_tabs=true");

        Assert.False(rig.Dialog.FindDescendant("connectTab")!.ActiveSelf);
    }

    [Fact]
    public void The_dialog_is_as_tall_as_its_tabs_and_lines_and_stops_at_the_screen_with_the_list_scrolling_beyond()
    {
        using var rig = new Rig();
        var card = rig.Dialog.GetComponent<RectElement>()!;
        var list = rig.List.GetComponent<RectElement>()!;
        // Height of everything above the list inside the card, measured in pixels so that the sum
        // below does not repeat the template's numbers.
        var top = list.ScreenRect.Y - card.ScreenRect.Y;

        // Eight rows of 56 units are 448 units, or 672 pixels at 1.5 pixels per unit. The content
        // height is in units and screen rectangles are in pixels, hence the factor in the checks
        // that follow.
        Assert.Equal(8 * 56, rig.List.ContentHeight, 1);
        // The list shows its lines whole: the card holds the tabs, the lines and the template's 4-unit gap below them.
        Assert.Equal(rig.List.ContentHeight * 1.5f, list.ScreenRect.Height, 1);
        Assert.Equal(card.ScreenRect.Height, top + rig.List.ContentHeight * 1.5f + 4 * 1.5f, 1);
        Assert.Equal(1080 - MetricsBarLayerBottom, card.ScreenRect.Bottom, 1);
    }

    // The dialog stands 12 units above the 84-unit bar, at 1.5 pixels per unit.
    private const float MetricsBarLayerBottom = (84 + 12) * 1.5f;

    [Fact]
    public void A_list_taller_than_the_screen_stops_the_dialog_at_the_top_margin()
    {
        using var rig = new Rig();
        var card = rig.Dialog.GetComponent<RectElement>()!;
        // Thirty rows of 56 units are 1680 units, or 2520 pixels, far more than the 1080 of the
        // screen. The type repeats, which the list accepts, but Row cannot be used on such a list.
        var metrics = Enumerable.Range(0, 30).Select(i => new Metric(MetricType.Distance, null, false, false)).ToArray();
        // The list is replaced while the dialog is closed, and the dialog opened afterwards builds
        // its rows from the new one.
        rig.Dialog.GetComponent<MetricsSettingsDialog>()!.Dismiss();
        rig.Scene.Assets.MetricsList.Value = metrics;
        rig.Scene.Engine.Step(40);
        rig.Bar.OnSettingsButtonClicked();
        rig.Scene.Engine.Step(3);
        // The earlier card belonged to the dismissed dialog, so it has to be looked up again.
        card = rig.Dialog.GetComponent<RectElement>()!;

        Assert.Equal(30 * 56, rig.List.ContentHeight, 1);
        // The top stops at 54 units, 81 pixels, and the bottom stays at 936 as for a short list.
        // The card is therefore 855 pixels high and the rest of the rows must be scrolled to.
        Assert.Equal(54 * 1.5f, card.ScreenRect.Y, 1);
        Assert.Equal(1080 - MetricsBarLayerBottom, card.ScreenRect.Bottom, 1);
        Assert.Contains(rig.Scene.Log.Messages(Trailcast.Platform.Logging.LogLevel.Info), m => m.StartsWith("maxHeight: ", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_touch_that_begins_inside_the_dialog_dismisses_it_when_it_slides_out_and_one_inside_does_not(bool slideOut)
    {
        using var rig = new Rig();
        var input = ((Trailcast.Platform.Backend.NullBackend)rig.Scene.Engine.Backend).ScriptedInput;
        var card = rig.Dialog.GetComponent<RectElement>()!.ScreenRect;

        // The touch is given a frame of its own, so that it begins inside the dialog before it
        // moves. The same touch id, 3, then carries the move.
        input.TouchDown(3, card.Center);
        rig.Scene.Engine.Step();
        // One case ends 40 pixels left of the card's edge, the other 30 pixels from its centre and
        // still inside. The finger is not lifted in either, so leaving the card is enough to
        // dismiss.
        input.TouchMove(3, slideOut ? new System.Numerics.Vector2(card.X - 40, card.Center.Y) : card.Center + new System.Numerics.Vector2(0, 30));
        rig.Scene.Engine.Step(2);

        Assert.Equal(slideOut, rig.Scene.Engine.FindObject("MetricsSettingsDialog") is null);
        Assert.Equal(slideOut ? 1 : 0, rig.Scene.Host.CallsTo("onHideMetricsSettingsDialog").Count);
    }
}

/*
 * Exercises the automatic incline and resistance switches together with the metric cell that
 * carries their badge, and the tooltips they place beside the bar. Start rebuilds the rig with the
 * test's launch parameters, wires the switch to its cell and steps the engine once. The tests then
 * click the cell or set properties, and read the badge, the calls recorded by the fake host and
 * the order of the canvas's children. _rig, _bar and _gauge are shared between Start and the test
 * body, and _bar and _gauge are null until Start has run.
 */
using Trailcast.Host;
using Trailcast.Metrics;
using Trailcast.Module.Tests.Metrics.Classic;
using Trailcast.Module.Tests.Support;
using Trailcast.Platform.Interop;
using System.Numerics;
using Trailcast.Platform.Rendering;
using Trailcast.Platform.Scene;
using Trailcast.Platform.UI;
using Trailcast.Screen;
using Trailcast.Workout;

namespace Trailcast.Module.Tests.Workout;

public sealed class AutoTerrainSwitchTests : IDisposable
{
    private static readonly Color On = Color.FromUnit(0, 1, 0);
    private static readonly Color Off = Color.FromUnit(0.5f, 0.5f, 0.5f);

    /// <summary>
    /// Serves as it is for a test that does not call Start. Start disposes it and puts a new one
    /// here, so Dispose releases whichever rig is current.
    /// </summary>
    private ClassicRig _rig = new();

    public void Dispose() => _rig.Dispose();

    // A canvas holding the bar (with the cell) and, after it, the gauge.
    private SceneObject _bar = null!;
    private SceneObject _gauge = null!;

    // The switch with the real tooltips, its cell in a bar and the launch parameters; the bridge reaches the fake host.
    private (T Switch, BottomBarMetricCell Cell) Start<T>(BottomBar.MetricField field, params string[] extras) where T : AutoTerrainSwitch, new()
    {
        // The old rig goes before the new one is built, because the field is about to lose its
        // only reference to it.
        _rig.Dispose();
        _rig = new ClassicRig(extras);
        // Registered before the TrailcastBridge below is created, so that the bridge's calls find
        // the fake host's library.
        NativeLibraries.Register(new HostNativeLibrary("TrailcastBridge"));
        _rig.Host.Answer("getMetricsCount", 0).Answer("getVolumeChannelsCount", 0);
        var parameters = _rig.Engine.CreateObject("LaunchParameters").AddComponent<LaunchParameters>();
        // The launch parameters and the bridge are set in the initializer, so the switch already
        // has them when it is attached. The bar and tooltip fields follow later but still before
        // the first Step.
        var terrain = _rig.Engine.CreateObject(typeof(T).Name).AddComponent(new T { launchParameters = parameters, trailcastBridge = new TrailcastBridge() });
        var canvas = _rig.Engine.CreateCanvas("Canvas").SceneObject;
        _bar = canvas.CreateElement("Bar", new System.Numerics.Vector2(1200, 80), new System.Numerics.Vector2(0, -400)).SceneObject;
        _gauge = canvas.CreateElement("Gauge", new System.Numerics.Vector2(100, 500)).SceneObject;
        // A last sibling that makes the order checks meaningful: without it, a tooltip placed
        // right after the gauge would look the same as one appended at the end.
        canvas.CreateChild("Other");
        terrain.bottomBar = _bar;
        terrain.toggleTooltipTemplate = AutoTerrainTooltips.Toggle();
        terrain.toggleTooltipOnText = "ON KEY";
        terrain.toggleTooltipOffText = "OFF KEY";
        terrain.onboardTooltipTemplate = AutoTerrainTooltips.Onboarding("INTRO KEY");
        // Resistance tooltips are placed after this gauge, while incline tooltips follow the bar
        // itself.
        if (terrain is AutoResistance resistance)
            resistance.burnRateScaleTransform = _gauge;
        var cell = CellFixture.Make(_rig, field, parent: _bar);
        // The cell is handed over before the first Step, so the cell's arrival and the switch's
        // own start-up both get a chance to ask for the onboarding tooltip.
        Assign(terrain, cell);
        _rig.Engine.Step();
        return (terrain, cell);
    }

    /// <summary>
    /// Local zero is the element's pivot, so this gives the point by which a tooltip is attached.
    /// </summary>
    private static Vector2 PivotOnScreen(SceneObject o) => o.GetComponent<RectElement>()!.LocalPointToScreen(Vector2.Zero);

    /// <summary>
    /// The spot a tooltip must point at: half the badge's width to the left of its pivot and 6
    /// units up. For a badge 40 wide that is (-20, 6) in local units, converted to the screen.
    /// </summary>
    private static Vector2 BadgePoint(BottomBarMetricCell cell)
    {
        var badge = cell.topRightLabel!.GetComponent<RectElement>()!;
        return badge.LocalPointToScreen(new Vector2(-badge.Size.X / 2, 6));
    }

    /// <summary>
    /// The two switches take their cell through differently named methods. Any other subclass ends
    /// in the cast and throws.
    /// </summary>
    private static void Assign(AutoTerrainSwitch terrain, BottomBarMetricCell cell)
    {
        if (terrain is AutoIncline incline)
            incline.SetInclineMetricCell(cell);
        else
            ((AutoResistance)terrain).SetResistanceMetricCell(cell);
    }

    /// <summary>
    /// Bundles the three visible traits into a tuple, so that one assert compares them together and
    /// a before-and-after check needs a single value.
    /// </summary>
    private static (bool Badge, bool Clickable, Color Color) Look(BottomBarMetricCell cell) =>
        (cell.TopRightLabelVisible, cell.Clickable, cell.TopRightLabelBackgroundColor);

    /// <summary>
    /// In the first row the feature is on but its button is not offered: the badge is hidden and
    /// not clickable, yet IsOn is true and the hidden badge already has the on colour. The flags
    /// are therefore independent of each other.
    /// </summary>
    [Theory]
    [InlineData(new[] { "auto_incline_is_on=true" }, false, false, true)]
    [InlineData(new[] { "shows_auto_incline_button=true" }, true, true, false)]
    [InlineData(new[] { "shows_auto_incline_button=true", "auto_incline_is_on=true" }, true, true, true)]
    public void The_launch_decides_whether_the_badge_shows_and_its_colour(string[] extras, bool badge, bool clickable, bool on)
    {
        var (terrain, cell) = Start<AutoIncline>(BottomBar.MetricField.Incline, extras);

        Assert.Equal((badge, clickable, on ? On : Off), Look(cell));
        Assert.Equal((badge, on), (terrain.IsSupported, terrain.IsOn));
        Assert.Equal(badge, cell.topRightLabel!.ActiveSelf);
    }

    [Fact]
    public void Two_clicks_report_on_then_off_and_leave_the_badge_as_it_was()
    {
        var (_, cell) = Start<AutoIncline>(BottomBar.MetricField.Incline, "shows_auto_incline_button=true");
        var before = Look(cell);

        // The handler is called directly with no event data, which bypasses pointer input and hit
        // testing.
        cell.OnPointerClick(null!);
        Assert.Equal(On, cell.TopRightLabelBackgroundColor);
        cell.OnPointerClick(null!);

        // The host is told the state after each click, not the one before it.
        Assert.Equal(["onToggleAutoIncline(True)", "onToggleAutoIncline(False)"], _rig.Host.CallsTo("onToggleAutoIncline").Select(c => c.ToString()));
        Assert.Equal(before, Look(cell));
    }

    [Fact]
    public void Auto_resistance_carries_its_own_flags_and_reports_under_its_own_name()
    {
        // The incline flag is set to the opposite value, so a resistance switch that read the
        // wrong parameter would lose its badge and fail.
        var (terrain, cell) = Start<AutoResistance>(BottomBar.MetricField.Resistance,
            "shows_auto_resistance_button=true", "auto_resistance_is_on=true", "shows_auto_incline_button=false");
        Assert.Same(cell, terrain.resistanceMetricCell);
        Assert.Equal((true, true, On), Look(cell));

        cell.OnPointerClick(null!);

        Assert.Equal("onToggleAutoResistance(False)", _rig.Host.CallsTo("onToggleAutoResistance").Single().ToString());
        Assert.Empty(_rig.Host.CallsTo("onToggleAutoIncline"));
    }

    [Fact]
    public void A_cell_that_is_not_clickable_reports_nothing()
    {
        // Without the button flag the cell is not clickable, so the click must stop at the cell
        // even though the feature is on.
        var (_, cell) = Start<AutoIncline>(BottomBar.MetricField.Incline, "auto_incline_is_on=true");

        cell.OnPointerClick(null!);

        Assert.Empty(_rig.Host.CallsTo("onToggleAutoIncline"));
    }

    [Fact]
    public void Without_launch_parameters_the_feature_stays_unsupported_and_off()
    {
        // Uses the rig from the field initializer and leaves launchParameters unset, so the switch
        // has to start up without them.
        var terrain = _rig.Engine.CreateObject("AutoIncline").AddComponent<AutoIncline>();
        var cell = CellFixture.Make(_rig, BottomBar.MetricField.Incline);
        terrain.SetInclineMetricCell(cell);
        _rig.Engine.Step();

        Assert.Equal((false, false), (terrain.IsSupported, terrain.IsOn));
        Assert.Equal((false, false, Off), Look(cell));
    }

    [Fact]
    public void The_onboarding_tooltip_asked_for_by_start_up_and_by_the_cell_is_made_once_after_the_bar_at_the_badge()
    {
        var (terrain, cell) = Start<AutoIncline>(BottomBar.MetricField.Incline, "shows_auto_incline_button=true", "shows_auto_incline_tooltip=true");
        // Start has already stepped once; another step gives a duplicate request time to show up
        // as a second child in the list below.
        _rig.Engine.Step();

        var onboarding = terrain.OnboardTooltip!;
        Assert.Equal(["Bar", "onboardTooltip", "Gauge", "Other"], _bar.Parent!.Children.Select(c => c.Name));
        Assert.Equal(BadgePoint(cell), PivotOnScreen(onboarding.SceneObject));
        Assert.Null(terrain.ToggleTooltip);

        // Moving the badge 40 units to the left checks that the tooltip follows it while it is
        // shown, instead of keeping the position it was created at.
        cell.topRightLabel!.GetComponent<RectElement>()!.AnchoredPosition += new Vector2(-40, 0);
        _rig.Engine.Step();
        Assert.Equal(BadgePoint(cell).X, PivotOnScreen(onboarding.SceneObject).X, 2);
    }

    [Fact]
    public void Without_the_launch_flag_there_is_no_onboarding_tooltip()
    {
        var (terrain, _) = Start<AutoIncline>(BottomBar.MetricField.Incline, "shows_auto_incline_button=true");

        Assert.Null(terrain.OnboardTooltip);
        Assert.Equal(["Bar", "Gauge", "Other"], _bar.Parent!.Children.Select(c => c.Name));
    }

    [Fact]
    public void A_click_while_the_onboarding_tooltip_shows_removes_it_at_once_and_fades_in_the_toggle_tooltip_in_its_place()
    {
        var (terrain, cell) = Start<AutoIncline>(BottomBar.MetricField.Incline, "shows_auto_incline_button=true", "shows_auto_incline_tooltip=true");
        var onboarding = terrain.OnboardTooltip!;

        cell.OnPointerClick(null!);

        // No Step lies between the click and this check, so the onboarding tooltip must go within
        // the click and not fade out.
        Assert.True(onboarding.IsDestroyed);
        var toggle = terrain.ToggleTooltip!;
        Assert.Equal("ON KEY", toggle.Text);
        Assert.Equal(BadgePoint(cell), PivotOnScreen(toggle.SceneObject));
        // Destroyed objects are filtered out, since the click destroyed the onboarding tooltip and
        // no Step has run since then.
        Assert.Equal(["Bar", "toggleTooltip", "Gauge", "Other"], _bar.Parent!.Children.Where(c => !c.IsDestroyed).Select(c => c.Name));
        // The fade-in must be complete within eight steps.
        _rig.Engine.Step(8);
        Assert.Equal(1f, toggle.GetComponent<CanvasGroup>()!.Alpha);
    }

    [Fact]
    public void The_toggle_tooltip_is_made_once_and_reused_with_the_text_of_each_new_state()
    {
        var (terrain, cell) = Start<AutoIncline>(BottomBar.MetricField.Incline, "shows_auto_incline_button=true");

        cell.OnPointerClick(null!);
        var first = terrain.ToggleTooltip;
        // A pause of sixty steps between the clicks checks that the tooltip object survives its
        // time on screen and is not rebuilt for the next state.
        _rig.Engine.Step(60);
        cell.OnPointerClick(null!);

        Assert.Same(first, terrain.ToggleTooltip);
        Assert.Equal("OFF KEY", first!.Text);
        Assert.Single(_bar.Parent!.Children, c => c.Name == "toggleTooltip");
    }

    [Fact]
    public void Auto_resistance_tooltips_follow_the_burn_rate_scale_in_sibling_order()
    {
        var (terrain, cell) = Start<AutoResistance>(BottomBar.MetricField.Resistance, "shows_auto_resistance_button=true", "shows_auto_resistance_tooltip=true");

        // Here the tooltip comes after the gauge, not directly after the bar as with incline, and
        // the toggle tooltip later takes the same slot.
        Assert.Equal(["Bar", "Gauge", "onboardTooltip", "Other"], _bar.Parent!.Children.Select(c => c.Name));
        cell.OnPointerClick(null!);
        Assert.Equal(["Bar", "Gauge", "toggleTooltip", "Other"], _bar.Parent.Children.Where(c => !c.IsDestroyed).Select(c => c.Name));
        Assert.NotNull(terrain.ToggleTooltip);
    }

    [Fact]
    public void Dismissing_the_tooltips_destroys_both()
    {
        var (terrain, cell) = Start<AutoIncline>(BottomBar.MetricField.Incline, "shows_auto_incline_button=true", "shows_auto_incline_tooltip=true");
        var onboarding = terrain.OnboardTooltip!;
        // Dismissed in two rounds, because a click replaces the onboarding tooltip and the two are
        // not on screen together. The first call meets only the onboarding tooltip, the second
        // only the toggle tooltip.
        terrain.DismissTooltips();
        Assert.True(onboarding.IsDestroyed);

        cell.OnPointerClick(null!);
        var toggle = terrain.ToggleTooltip!;
        terrain.DismissTooltips();

        Assert.True(toggle.IsDestroyed);
        // The property must read null after dismissal, although the local variable still holds the
        // destroyed object.
        Assert.Null(terrain.ToggleTooltip);
    }

    [Fact]
    public void Setting_the_state_from_code_recolours_the_badge()
    {
        var (terrain, cell) = Start<AutoIncline>(BottomBar.MetricField.Incline, "shows_auto_incline_button=true");

        // Neither setter is followed by a Step, so each has to pass its change on to the cell
        // immediately. Withdrawing support takes away both the badge and the click.
        terrain.IsOn = true;
        Assert.Equal(On, cell.TopRightLabelBackgroundColor);
        terrain.IsSupported = false;
        Assert.Equal((false, false), (cell.TopRightLabelVisible, cell.Clickable));
    }
}

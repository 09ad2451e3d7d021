using Trailcast.Host;
using Trailcast.Metrics;
using Trailcast.Module.Tests.Metrics.Classic;
using Trailcast.Module.Tests.Support;
using Trailcast.Platform.Interop;
using Trailcast.Platform.Rendering;
using Trailcast.Workout;

namespace Trailcast.Module.Tests.Workout;

public sealed class AutoTerrainSwitchTests : IDisposable
{
    private static readonly Color On = Color.FromUnit(0, 1, 0);
    private static readonly Color Off = Color.FromUnit(0.5f, 0.5f, 0.5f);

    private ClassicRig _rig = new();

    public void Dispose() => _rig.Dispose();

    // The switch, its cell and the launch parameters; the bridge reaches the fake host.
    private (T Switch, BottomBarMetricCell Cell) Start<T>(BottomBar.MetricField field, params string[] extras) where T : AutoTerrainSwitch, new()
    {
        _rig.Dispose();
        _rig = new ClassicRig(extras);
        NativeLibraries.Register(new HostNativeLibrary("TrailcastBridge"));
        _rig.Host.Answer("getMetricsCount", 0).Answer("getVolumeChannelsCount", 0);
        var parameters = _rig.Engine.CreateObject("LaunchParameters").AddComponent<LaunchParameters>();
        var terrain = _rig.Engine.CreateObject(typeof(T).Name).AddComponent(new T { launchParameters = parameters, trailcastBridge = new TrailcastBridge() });
        var cell = CellFixture.Make(_rig, field);
        Assign(terrain, cell);
        _rig.Engine.Step();
        return (terrain, cell);
    }

    private static void Assign(AutoTerrainSwitch terrain, BottomBarMetricCell cell)
    {
        if (terrain is AutoIncline incline)
            incline.SetInclineMetricCell(cell);
        else
            ((AutoResistance)terrain).SetResistanceMetricCell(cell);
    }

    private static (bool Badge, bool Clickable, Color Color) Look(BottomBarMetricCell cell) =>
        (cell.TopRightLabelVisible, cell.Clickable, cell.TopRightLabelBackgroundColor);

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

        cell.OnPointerClick(null!);
        Assert.Equal(On, cell.TopRightLabelBackgroundColor);
        cell.OnPointerClick(null!);

        Assert.Equal(["onToggleAutoIncline(True)", "onToggleAutoIncline(False)"], _rig.Host.CallsTo("onToggleAutoIncline").Select(c => c.ToString()));
        Assert.Equal(before, Look(cell));
    }

    [Fact]
    public void Auto_resistance_carries_its_own_flags_and_reports_under_its_own_name()
    {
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
        var (_, cell) = Start<AutoIncline>(BottomBar.MetricField.Incline, "auto_incline_is_on=true");

        cell.OnPointerClick(null!);

        Assert.Empty(_rig.Host.CallsTo("onToggleAutoIncline"));
    }

    [Fact]
    public void Without_launch_parameters_the_feature_stays_unsupported_and_off()
    {
        var terrain = _rig.Engine.CreateObject("AutoIncline").AddComponent<AutoIncline>();
        var cell = CellFixture.Make(_rig, BottomBar.MetricField.Incline);
        terrain.SetInclineMetricCell(cell);
        _rig.Engine.Step();

        Assert.Equal((false, false), (terrain.IsSupported, terrain.IsOn));
        Assert.Equal((false, false, Off), Look(cell));
    }

    [Fact]
    public void Setting_the_state_from_code_recolours_the_badge()
    {
        var (terrain, cell) = Start<AutoIncline>(BottomBar.MetricField.Incline, "shows_auto_incline_button=true");

        terrain.IsOn = true;
        Assert.Equal(On, cell.TopRightLabelBackgroundColor);
        terrain.IsSupported = false;
        Assert.Equal((false, false), (cell.TopRightLabelVisible, cell.Clickable));
    }
}

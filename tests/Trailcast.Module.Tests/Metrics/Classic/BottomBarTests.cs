/*
 * Checks which cells the bottom bar makes from its launch settings, in what order, and what it
 * hands to them. Launch swaps the rig for one with other launch extras, then Bar builds a bar from
 * small cell templates and steps the engine so that it fills itself. Tests read the result from
 * the bar's cell list and its scene children, which differ when a lean cell is present. Launch
 * must come before Bar and before anything else is created on the engine, since those objects
 * belong to the rig it disposes.
 */
using Trailcast.Metrics;
using Trailcast.Module.Tests.Support;
using Trailcast.Platform.Logging;
using Trailcast.Platform.Scene;
using Trailcast.Platform.UI;
using Trailcast.TestSupport.Host;
using Trailcast.Workout;

namespace Trailcast.Module.Tests.Metrics.Classic;

public sealed class BottomBarTests : IDisposable
{
    /// <summary>
    /// Not readonly, because Launch replaces it; Dispose then releases whichever rig is current.
    /// </summary>
    private ClassicRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// The old rig is disposed before the new one is made, so the two never live side by side.
    /// </summary>
    private void Launch(params string[] extras)
    {
        _rig.Dispose();
        _rig = new ClassicRig(extras);
    }

    // A bar whose templates make bare cells, with the two switches when asked.
    private BottomBar Bar(bool withTemplate = true, AutoIncline? incline = null, AutoResistance? resistance = null)
    {
        var canvas = _rig.Engine.CreateCanvas("Canvas");
        var bar = canvas.SceneObject.CreateElement("Bar", new System.Numerics.Vector2(1200, 80));
        var component = bar.SceneObject.AddComponent(new BottomBar
        {
            cellTemplate = withTemplate ? new Template<BottomBarMetricCell>(parent => Cell(parent)) : null,
            leanCellTemplate = new Template<BottomBarLeanMetricCell>(parent => parent.CreateChild("Lean").AddComponent<BottomBarLeanMetricCell>()),
            kinetConnection = _rig.Kinet,
            autoIncline = incline,
            autoResistance = resistance,
        });
        _rig.Engine.Step(2);
        return component;
    }

    /// <summary>
    /// Sets a title label and no value label, so tests of the bar compare titles and fields, not
    /// readings.
    /// </summary>
    private static BottomBarMetricCell Cell(SceneObject parent)
    {
        var cell = parent.CreateElement("Cell", new System.Numerics.Vector2(100, 80));
        var title = cell.SceneObject.CreateStretched("Title").AddLabel("", 10, Trailcast.Platform.Rendering.Color.White);
        return cell.SceneObject.AddComponent(new BottomBarMetricCell { titleLabel = title });
    }

    /// <summary>
    /// Strips the letter spacing markup, so the expected titles can be written as plain words.
    /// </summary>
    private static string[] Titles(BottomBar bar) => bar.cells.Select(c => c.titleLabel!.Text.Replace("<cspace=2.5>", "").Replace("</cspace>", "")).ToArray();

    [Fact]
    public void Without_the_launch_extra_the_bar_shows_the_built_in_fields_in_order()
    {
        var bar = Bar();

        Assert.Equal(["INCLINE", "TIME", "INTERVAL", "DISTANCE", "CALORIES", "BURN RATE", "HEART RATE", "SPEED"], Titles(bar));
        Assert.All(bar.cells, c => Assert.Same(_rig.Kinet, c.kinetConnection));
        // With no lean cell among the built-in fields, the cell list and the children must match
        // one for one.
        Assert.Equal(bar.cells.Select(c => c.SceneObject), bar.SceneObject.Children);
    }

    [Fact]
    public void The_launch_fields_make_cells_in_their_order_a_lean_cell_for_11_and_an_empty_cell_for_13()
    {
        Launch("bottom_bar_fields=[6,11,13,0]", "uses_metric_system=true");

        var bar = Bar();

        // Field 11 is missing from this list although it has a place among the children: bar.cells
        // holds metric cells only, so positions in the two differ after a lean cell.
        Assert.Equal([MetricField(6), MetricField(13), MetricField(0)], bar.cells.Select(c => c.field));
        Assert.Equal(["RESISTANCE", "", "TIME"], Titles(bar));
        Assert.Equal(["Cell", "Lean", "Cell", "Cell"], bar.SceneObject.Children.Select(c => c.Name));
        Assert.Same(_rig.Kinet, bar.SceneObject.Children[1].GetComponent<BottomBarLeanMetricCell>()!.kinetConnection);
        Assert.All(bar.cells, c => Assert.True(c.UsesMetricSystem));
    }

    [Fact]
    public void A_launch_with_a_hundred_thousand_fields_makes_only_the_first_twelve_and_says_so()
    {
        Launch("bottom_bar_fields=[" + string.Join(",", Enumerable.Repeat(0, 100_000)) + "]");
        // Capturing starts before the bar is built, because the warning is written while the bar
        // reads its fields.
        using var log = LogCapture.Start();

        var bar = Bar();

        Assert.Equal(BottomBar.MaxFields, bar.cells.Count);
        Assert.Equal(["[BottomBar] \"bottom_bar_fields\" lists 100000 fields; the bar shows the first 12."], log.Messages(LogLevel.Warning));
    }

    /// <summary>
    /// Fields 8 and 6 go to the incline and resistance switches. They stand first in the list, so
    /// they are cells 0 and 1; field 7 belongs to neither switch.
    /// </summary>
    [Fact]
    public void The_incline_and_resistance_cells_go_to_their_switches()
    {
        Launch("bottom_bar_fields=[8,6,7]");
        var incline = _rig.Engine.CreateObject("AutoIncline").AddComponent<AutoIncline>();
        var resistance = _rig.Engine.CreateObject("AutoResistance").AddComponent<AutoResistance>();

        var bar = Bar(incline: incline, resistance: resistance);

        Assert.Same(bar.cells[0], incline.inclineMetricCell);
        Assert.Same(bar.cells[1], resistance.resistanceMetricCell);
    }

    /// <summary>
    /// The second row passes no extras, so the built-in fields apply and only the missing template
    /// can explain the empty bar.
    /// </summary>
    [Theory]
    [InlineData(true, "bottom_bar_fields=[]")]
    [InlineData(false)]
    public void No_fields_or_no_cell_template_make_no_cells(bool withTemplate, params string[] extras)
    {
        Launch(extras);

        var bar = Bar(withTemplate);

        Assert.Empty(bar.cells);
        Assert.Empty(bar.SceneObject.Children);
    }

    [Fact]
    public void A_launch_intent_that_cannot_be_read_stops_the_start_up_with_an_error()
    {
        // Removed after the rig is up but before the bar starts, so the bar's own read of the
        // launch settings is what fails. It must then stay empty and not fall back to the built-in
        // fields.
        FakeLaunchIntent.Uninstall();

        var bar = Bar();

        Assert.Empty(bar.cells);
        Assert.NotEmpty(_rig.Log.Messages(LogLevel.Error));
    }

    /// <summary>
    /// Shortens the casts above. A cast to an enum takes any int, so 13 can be compared like the
    /// other fields.
    /// </summary>
    private static BottomBar.MetricField MetricField(int value) => (BottomBar.MetricField)value;
}

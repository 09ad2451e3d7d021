/*
 * Checks the two tilt bars of the lean cell: how far each is filled and which of four colours its
 * fill takes. Cell builds a cell with real sliders and fill images, with or without the console
 * link. Each test steps the engine to start the cell; the lean test then streams a tilt record and
 * steps again so the cell can show it. Expected colours are passed as names and looked up on the
 * cell by ColorOf.
 */
using Trailcast.Metrics;
using Trailcast.Module.Tests.Support;
using Trailcast.Platform.Rendering;
using Trailcast.Platform.Scene;
using Trailcast.Platform.UI;

namespace Trailcast.Module.Tests.Metrics.Classic;

public sealed class BottomBarLeanMetricCellTests : IDisposable
{
    private readonly ClassicRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// With withKinet false the link is null from the moment the component is added, so the cell
    /// has never seen a tilt value.
    /// </summary>
    private BottomBarLeanMetricCell Cell(bool withKinet = true)
    {
        var canvas = _rig.Engine.CreateCanvas("Canvas");
        var root = canvas.SceneObject.CreateElement("Lean", new System.Numerics.Vector2(200, 80));
        return root.SceneObject.AddComponent(new BottomBarLeanMetricCell
        {
            kinetConnection = withKinet ? _rig.Kinet : null,
            leftTiltProgressBar = Bar(root.SceneObject, "Left", out var leftFill),
            rightTiltProgressBar = Bar(root.SceneObject, "Right", out var rightFill),
            leftTiltProgressBarFill = leftFill,
            rightTiltProgressBarFill = rightFill,
        });
    }

    /// <summary>
    /// The fill's rectangle is also the slider's FillRect, so the image handed back is the one that
    /// the slider stretches and the cell colours.
    /// </summary>
    private static Slider Bar(SceneObject parent, string name, out Image fill)
    {
        var bar = parent.CreateElement(name, new System.Numerics.Vector2(60, 10));
        var fillRect = bar.SceneObject.CreateStretched("Fill");
        fill = fillRect.AddImage(Color.White);
        var slider = bar.SceneObject.AddComponent<Slider>();
        slider.FillRect = fillRect;
        return slider;
    }

    /// <summary>
    /// Each side picks its colour from two facts: whether it is the side leaned to, and whether it
    /// has reached 100. Direction 7 lies outside the known values and counts as no side, so both
    /// bars stay inactive.
    /// </summary>
    public static TheoryData<int, int, int, string, string> Cases => new()
    {
        // Direction (0 left, 1 centre, 2 right), left %, right %, left fill, right fill.
        { 0, 40, 0, "active", "inactive" },
        { 0, 100, 100, "activeCompleted", "inactiveCompleted" },
        { 2, 20, 60, "inactive", "active" },
        { 2, 100, 100, "inactiveCompleted", "activeCompleted" },
        { 1, 100, 30, "inactiveCompleted", "inactive" },
        { 7, 0, 100, "inactive", "inactiveCompleted" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_bars_follow_the_lean_in_the_colours_of_the_side_leaned_to(int direction, int left, int right, string leftColor, string rightColor)
    {
        var cell = Cell();
        _rig.Engine.Step();

        _rig.Stream(new StreamRecordBuilder().Tilt(direction, left, right));
        _rig.Engine.Step();

        // Percentages become slider values from 0 to 1, so 40 is expected as 0.4.
        Assert.Equal((left / 100f, right / 100f), (cell.leftTiltProgressBar!.Value, cell.rightTiltProgressBar!.Value));
        Assert.Equal((ColorOf(cell, leftColor), ColorOf(cell, rightColor)), (cell.leftTiltProgressBarFill!.Color, cell.rightTiltProgressBarFill!.Color));
    }

    [Fact]
    public void Without_a_console_link_both_bars_are_empty_and_inactive()
    {
        var cell = Cell(withKinet: false);

        _rig.Engine.Step();

        Assert.Equal((0f, 0f), (cell.leftTiltProgressBar!.Value, cell.rightTiltProgressBar!.Value));
        Assert.Equal((cell.inactiveColor, cell.inactiveColor), (cell.leftTiltProgressBarFill!.Color, cell.rightTiltProgressBarFill!.Color));
        // Pins the default active colour, which the comparisons by name can't notice, as they read
        // the colour from the cell itself.
        Assert.Equal(Color.FromUnit(0.612f, 0.816f, 0.937f), cell.activeColor);
    }

    /// <summary>
    /// The colours belong to the cell instance, which doesn't exist when the static case table is
    /// built, so the table carries names instead.
    /// </summary>
    private static Color ColorOf(BottomBarLeanMetricCell cell, string name) => name switch
    {
        "active" => cell.activeColor,
        "activeCompleted" => cell.activeCompletedColor,
        "inactive" => cell.inactiveColor,
        _ => cell.inactiveCompletedColor,
    };
}

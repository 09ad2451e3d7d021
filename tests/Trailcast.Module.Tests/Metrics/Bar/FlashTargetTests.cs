/*
 * Checks how an incline or speed cell of the metrics bar announces a new target: the target takes
 * the place of the live value in a flash colour, then the live value returns. Each test builds a
 * rig and design-time assets, makes the cell from the scene's template, steps the engine until the
 * cell is running, and then changes the shared variables the cell reads. Elapsed time is counted
 * in engine steps, so the order of variable writes and steps decides what a test sees.
 */
using Movra;
using Trailcast.Module.Tests.Support;
using Trailcast.Screen;

namespace Trailcast.Module.Tests.Metrics.Bar;

/// <summary>Target flashing on the incline and speed cells, on the fixed 1/60 s clock.</summary>
public sealed class FlashTargetTests
{
    /// <summary>
    /// The live incline is set before the cell is made and stepped, so a test starts from a settled
    /// value with no target. The rig comes back alive and the caller must dispose it.
    /// </summary>
    private static (ClassicRig Rig, WorkoutAssets Assets, MetricsBarCell Cell) Incline(double incline)
    {
        var rig = new ClassicRig();
        var assets = BarFixture.Assets();
        assets.Incline.Value = incline;
        var cell = BarFixture.FromTemplate(rig, assets, MetricType.Incline);
        rig.Engine.Step(2);
        return (rig, assets, cell);
    }

    private static Trailcast.Platform.Rendering.Color Flash(WorkoutAssets assets) => assets.IntervalColors.GetColor(Trailcast.Workout.IntervalState.SprintLow);

    [Fact]
    public void A_new_target_shows_in_the_flash_colour_for_two_seconds_then_the_incline_returns()
    {
        var (rig, assets, cell) = Incline(3);
        using var _ = rig;
        var own = cell.GetColor();

        assets.TargetIncline.Value = 5;
        rig.Engine.Step();
        Assert.Equal(BarFixture.Value("5"), cell._valueLabel!.Text);
        Assert.Equal(Flash(assets), cell._valueLabel.Color);
        Assert.Equal(Flash(assets), cell._titleLabel!.Color);

        // The frame of the new target counts 0 s; each later one adds its 1/60 s.
        rig.Engine.Step(119);
        // 119 frames after the first make 119/60 = 1.98 s, just short of the two seconds.
        Assert.Equal(BarFixture.Value("5"), cell._valueLabel.Text);

        // Two more frames bring the count to 121/60 = 2.02 s, which clears the limit without
        // resting on the exact 2.0 s frame.
        rig.Engine.Step(2);
        Assert.Equal(BarFixture.Value("3"), cell._valueLabel.Text);
        Assert.Equal(own, cell._valueLabel.Color);
        Assert.Equal(own, cell._titleLabel.Color);
    }

    [Fact]
    public void The_flash_ends_as_soon_as_the_incline_reaches_the_target_to_one_decimal()
    {
        var (rig, assets, cell) = Incline(3);
        using var _ = rig;
        assets.TargetIncline.Value = 5;
        rig.Engine.Step(30);

        assets.Incline.Value = 4.96;
        rig.Engine.Step();

        // 4.96 rounds to 5.0 and so matches the target after only half a second. The text is now
        // the live incline, which shows a decimal because it is not whole, unlike the announced
        // "5".
        Assert.Equal(BarFixture.Value("5.0"), cell._valueLabel!.Text);
        Assert.Equal(cell.GetColor(), cell._valueLabel.Color);
        Assert.NotEqual(Flash(assets), cell._valueLabel.Color);
    }

    [Fact]
    public void No_target_never_flashes()
    {
        var (rig, assets, cell) = Incline(3);
        using var _ = rig;
        assets.TargetIncline.Value = -1;
        rig.Engine.Step(10);

        Assert.Equal(BarFixture.Value("3"), cell._valueLabel!.Text);
        Assert.NotEqual(Flash(assets), cell._valueLabel.Color);
    }

    /// <summary>
    /// The first target equals the live 8 and must leave the colour alone; the second differs and
    /// must still be announced, so a skipped target does not block later ones.
    /// </summary>
    [Fact]
    public void A_target_the_speed_is_already_at_does_not_flash_and_a_later_one_does()
    {
        using var rig = new ClassicRig();
        var assets = BarFixture.Assets();
        assets.Speed.Value = 8;
        var cell = BarFixture.FromTemplate(rig, assets, MetricType.Speed);
        rig.Engine.Step(2);

        assets.TargetSpeed.Value = 8;
        rig.Engine.Step();
        Assert.NotEqual(Flash(assets), cell._valueLabel!.Color);

        assets.TargetSpeed.Value = 10.5;
        rig.Engine.Step();
        Assert.Equal(BarFixture.Value("10.5", "MPH"), cell._valueLabel.Text);
        Assert.Equal(Flash(assets), cell._valueLabel.Color);
    }

    [Theory]
    [InlineData(MetricType.Incline, 3.0, 5.0, "5", null)]
    [InlineData(MetricType.Speed, 8.0, 10.5, "10.5", "MPH")]
    public void A_target_withdrawn_during_its_announcement_leaves_the_announced_target_on_show(MetricType type, double value, double target, string shown, string? unit)
    {
        using var rig = new ClassicRig();
        var assets = BarFixture.Assets();
        var (current, targetVariable) = type == MetricType.Incline ? (assets.Incline, assets.TargetIncline) : (assets.Speed, assets.TargetSpeed);
        current.Value = value;
        var cell = BarFixture.FromTemplate(rig, assets, type);
        rig.Engine.Step(2);
        targetVariable.Value = target;
        rig.Engine.Step(30);

        targetVariable.Value = -1;
        // 30 frames before the withdrawal and 60 after it make 1.5 s, so the whole loop runs
        // inside the two-second announcement.
        for (var frame = 0; frame < 60; frame++)
        {
            rig.Engine.Step();
            Assert.Equal(unit is null ? BarFixture.Value(shown) : BarFixture.Value(shown, unit), cell._valueLabel!.Text);
        }
        Assert.Equal(Flash(assets), cell._valueLabel!.Color);
    }

    [Fact]
    public void A_target_with_a_decimal_on_a_whole_incline_shows_its_decimal_and_the_incline_stays_whole()
    {
        var (rig, assets, cell) = Incline(3);
        using var _ = rig;

        assets.TargetIncline.Value = 5.5;
        rig.Engine.Step();
        Assert.Equal(BarFixture.Value("5.5"), cell._valueLabel!.Text);

        // 125 frames are 2.08 s, past the end of the announcement.
        rig.Engine.Step(125);
        Assert.Equal(BarFixture.Value("3"), cell._valueLabel.Text);
    }
}

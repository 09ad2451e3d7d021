/*
 * Checks how a burn rate becomes a position on the tach, and which colour an interval phase gives
 * the zone timer. The tach tests are plain calls: BurnRateTach.OfType returns the shared tach of a
 * type, and GetDisplayBias works out the position from its weighted display ranges. The zone timer
 * test needs a running engine, because the cell picks up a changed phase variable when a frame
 * runs. The last test calls IntervalColors directly, with the log captured around it.
 */
using Movra;
using Trailcast.Module.Tests.Support;
using Trailcast.Module.Tests.Metrics.Bar;
using Trailcast.Platform.Logging;
using Trailcast.Platform.Rendering;
using Trailcast.Workout;

namespace Trailcast.Module.Tests.Metrics.Classic;

public sealed class BurnRateTachTests
{
    /// <summary>
    /// The bias is the weight of the ranges already passed plus the covered share of the current
    /// one. Expert 80 has passed 2/3 and 1/6 and is halfway through the last 1/6, which gives
    /// 11/12. Above the top the bias stays 1, and a rate below the minimum, such as Beginner -2,
    /// gives 1 as well, not 0.
    /// </summary>
    [Theory]
    [InlineData(BurnRateTachType.Expert, 0, 0)]
    [InlineData(BurnRateTachType.Expert, 20, 1 / 3.0)]
    [InlineData(BurnRateTachType.Expert, 40, 2 / 3.0)]
    [InlineData(BurnRateTachType.Expert, 50, 0.75)]
    [InlineData(BurnRateTachType.Expert, 80, 11 / 12.0)]
    [InlineData(BurnRateTachType.Expert, 100, 1)]
    [InlineData(BurnRateTachType.Expert, 150, 1)]
    [InlineData(BurnRateTachType.Intermediate, 10, 1 / 3.0)]
    [InlineData(BurnRateTachType.Intermediate, 25, 0.75)]
    [InlineData(BurnRateTachType.Intermediate, 35, 2 / 3.0 + 1 / 6.0 + 1 / 24.0)]
    [InlineData(BurnRateTachType.Intermediate, 60, 1)]
    [InlineData(BurnRateTachType.Beginner, 15, 0.5)]
    [InlineData(BurnRateTachType.Beginner, 31, 1)]
    [InlineData(BurnRateTachType.Beginner, -2, 1)]
    public void Display_bias_of_a_burn_rate(BurnRateTachType type, float burnRate, double bias) =>
        Assert.Equal(bias, BurnRateTach.OfType(type).GetDisplayBias(burnRate), 5);

    [Theory]
    [InlineData(BurnRateTachType.Expert, 0, 100, 3)]
    [InlineData(BurnRateTachType.Intermediate, 0, 60, 4)]
    [InlineData(BurnRateTachType.Beginner, 0, 30, 1)]
    public void Each_type_has_one_shared_tach_spanning_its_ranges(BurnRateTachType type, int min, int max, int ranges)
    {
        var tach = BurnRateTach.OfType(type);

        Assert.Same(tach, BurnRateTach.OfType(type));
        Assert.Equal((min, max, ranges), (tach.Min, tach.Max, tach.DisplayRanges.Count));
        // The weights must add up to 1 for the bias to reach 1 at the top of the scale.
        Assert.Equal(1f, tach.DisplayRanges.Sum(r => r.weight), 5);
    }

    [Fact]
    public void The_expert_weights_are_the_32_bit_thirds_and_sixths()
    {
        // Compared without a tolerance, so computing the weights in another way or precision can
        // fail here even when the sum still passes.
        Assert.Equal([0.6666667f, 0.16666667f, 0.16666667f], BurnRateTach.OfType(BurnRateTachType.Expert).DisplayRanges.Select(r => r.weight));
        Assert.Equal(0.083333336f, BurnRateTach.OfType(BurnRateTachType.Intermediate).DisplayRanges[3].weight);
    }

    [Fact]
    public void An_unknown_type_is_an_argument_error()
    {
        var error = Assert.Throws<ArgumentException>(() => BurnRateTach.OfType((BurnRateTachType)5));

        // ArgumentException appends the parameter name to its message when it has one, so the test
        // compares the start.
        Assert.StartsWith("Unknown BurnRateTachType: 5", error.Message);
    }

    // Effort levels 1 to 5: warm-up and cool-down the lowest, a sprint and an active phase the highest.
    [Theory]
    [InlineData(IntervalState.Sprint, 5)]
    [InlineData(IntervalState.Recover, 2)]
    [InlineData(IntervalState.WarmUp, 1)]
    [InlineData(IntervalState.CoolDown, 1)]
    [InlineData(IntervalState.SprintLow, 3)]
    [InlineData(IntervalState.SprintMed, 4)]
    [InlineData(IntervalState.WarmUpOrCoolDown, 1)]
    [InlineData(IntervalState.Active, 5)]
    public void The_zone_timer_turns_to_the_new_phases_level_colour_of_the_design_time_palette(IntervalState state, int level)
    {
        using var rig = new ClassicRig();
        var cell = BarFixture.Cell(rig, MetricType.ZoneTimer);
        // A palette of its own, so that what the cell shows can only come from it.
        var colors = new IntervalColors
        {
            _level1Color = Color.FromUnit(0.1f, 0, 0), _level2Color = Color.FromUnit(0.2f, 0, 0), _level3Color = Color.FromUnit(0.3f, 0, 0),
            _level4Color = Color.FromUnit(0.4f, 0, 0), _level5Color = Color.FromUnit(0.5f, 0, 0),
        };
        var palette = new[] { colors._level1Color, colors._level2Color, colors._level3Color, colors._level4Color, colors._level5Color };
        // The phase before is one of another level, so that the change is seen.
        var phase = new IntervalStateVariable { Value = level == 5 ? IntervalState.Recover : IntervalState.Sprint };
        cell.SceneObject.AddComponent(new MetricsBarZoneTimerCell { _cell = cell, _intervalColors = colors, _intervalStateVariable = phase });
        // This frame puts the old phase's colour on the label; without it, the later change could
        // not be told from a first draw.
        rig.Engine.Step();
        var before = cell._valueLabel!.Color;

        phase.Value = state;
        rig.Engine.Step();

        Assert.NotEqual(palette[level - 1], before);
        Assert.Equal(palette[level - 1], cell._valueLabel.Color);
    }

    [Fact]
    public void The_level_colours_start_at_their_defaults_and_an_unknown_phase_is_black_with_an_error()
    {
        using var log = LogCapture.Start();
        var colors = new IntervalColors();

        Assert.Equal(Color.FromUnit(0.91f, 0.11f, 0.25f), colors._level5Color);
        Assert.Equal(Color.FromUnit(0.61f, 0.82f, 0.94f), colors._level1Color);
        Assert.Equal(Color.Black, colors.GetColor((IntervalState)9));
        // An enum value without a name is formatted as its number, hence the 9 in the message.
        Assert.Equal(["Color not specified for interval state 9"], log.Messages(LogLevel.Error));
    }
}

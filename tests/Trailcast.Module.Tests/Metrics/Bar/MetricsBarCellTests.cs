/*
 * Checks how the pieces attached to a metrics bar cell turn a variable's value into the text, unit
 * and colour of the cell's labels. A test makes a ClassicRig and a cell, either a bare one to
 * which it adds the value and unit pieces itself or one built from the bar's templates over a set
 * of assets. It then puts values into the variables, steps the engine so that the pieces redraw,
 * and compares the label with the markup BarFixture.Value builds. Nothing is redrawn between a
 * variable change and the next step, so the step must come before the assertion.
 */
using Movra;
using Trailcast.Module.Tests.Support;
using Trailcast.Screen;

namespace Trailcast.Module.Tests.Metrics.Bar;

/// <summary>The value and unit pieces of the metrics bar's cells, on the fixed clock.</summary>
public sealed class MetricsBarCellTests
{
    /// <summary>
    /// Fractions of a second are cut, not rounded: 3599.99 stays 59:59 and does not tip over to
    /// 1:00:00. The hour field appears at exactly 3600 and has no leading zero, so 3729 = 3600 + 2
    /// * 60 + 9 reads 1:02:09.
    /// </summary>
    [Theory]
    [InlineData(0, "00:00")]
    [InlineData(59.9, "00:59")]
    [InlineData(425, "07:05")]
    [InlineData(3599.99, "59:59")]
    [InlineData(3600, "1:00:00")]
    [InlineData(3729, "1:02:09")]
    [InlineData(36000, "10:00:00")]
    public void The_time_cell_writes_minutes_and_seconds_below_an_hour_and_hours_from_then_on(double seconds, string text)
    {
        using var rig = new ClassicRig();
        var cell = BarFixture.Cell(rig, MetricType.TimeTotal);
        var variable = new DoubleVariable { Value = seconds };
        cell.SceneObject.AddComponent(new MetricsBarCellTimeValue { _variable = variable, _cell = cell });
        rig.Engine.Step();

        Assert.Equal(BarFixture.Value(text), cell._valueLabel!.Text);
    }

    /// <summary>
    /// The limit is inclusive: 3599 still reads 59:59, while 3600 gives dashes and drops the unit.
    /// The flag picks the unit text and leaves the number alone, so 299.5 is 04:59 under both
    /// settings.
    /// </summary>
    [Theory]
    [InlineData(299.5, true, "04:59", "/KM")]
    [InlineData(299.5, false, "04:59", "/MI")]
    [InlineData(3599, true, "59:59", "/KM")]
    [InlineData(3600, true, "--:--", null)]
    [InlineData(1e9, false, "--:--", null)]
    public void The_pace_cell_writes_minutes_per_unit_and_dashes_without_a_unit_from_an_hour(double seconds, bool metric, string text, string? unit)
    {
        using var rig = new ClassicRig();
        var cell = BarFixture.Cell(rig, MetricType.Pace);
        var units = new BoolVariable { Value = metric };
        // The cell and the pace piece must share this one unit piece, because the pace piece
        // reaches the unit through _cellUnit when it switches between a time and dashes.
        var unitPiece = new MetricsBarCellUnit { _usesMetricSystemVariable = units, _cell = cell };
        cell.SceneObject.AddComponent(new MetricsBarCellPaceValue { _variable = new DoubleVariable { Value = seconds }, _cell = cell, _cellUnit = unitPiece });
        cell.SceneObject.AddComponent(unitPiece);
        rig.Engine.Step(2);

        Assert.Equal(BarFixture.Value(text, unit), cell._valueLabel!.Text);
    }

    [Fact]
    public void The_pace_unit_comes_back_when_the_pace_drops_below_an_hour_again()
    {
        using var rig = new ClassicRig();
        var cell = BarFixture.Cell(rig, MetricType.Pace);
        // 5000 seconds is above the 3600 limit, so the cell begins with dashes and no unit. The
        // later 330 = 5 * 60 + 30 must bring back both the time and the unit, which fails if the
        // unit is merely removed once.
        var pace = new DoubleVariable { Value = 5000 };
        var unitPiece = new MetricsBarCellUnit { _usesMetricSystemVariable = new BoolVariable { Value = true }, _cell = cell };
        cell.SceneObject.AddComponent(new MetricsBarCellPaceValue { _variable = pace, _cell = cell, _cellUnit = unitPiece });
        cell.SceneObject.AddComponent(unitPiece);
        rig.Engine.Step(2);
        pace.Value = 330;
        rig.Engine.Step();

        Assert.Equal(BarFixture.Value("05:30", "/KM"), cell._valueLabel!.Text);
    }

    /// <summary>
    /// Dashes replace zero alone, and just when _showDashesForZero is set; negative numbers keep
    /// their sign. Thousands are not grouped here, unlike in the distance cell.
    /// </summary>
    [Theory]
    [InlineData(0, true, "---")]
    [InlineData(7, true, "7")]
    [InlineData(0, false, "0")]
    [InlineData(-3, true, "-3")]
    [InlineData(12345, false, "12345")]
    public void The_integer_cell_writes_plain_digits_and_dashes_for_zero_when_asked(int value, bool dashes, string text)
    {
        using var rig = new ClassicRig();
        var cell = BarFixture.Cell(rig, MetricType.Calories);
        cell.SceneObject.AddComponent(new MetricsBarCellIntValue { _variable = new IntVariable { Value = value }, _cell = cell, _showDashesForZero = dashes });
        rig.Engine.Step();

        Assert.Equal(BarFixture.Value(text), cell._valueLabel!.Text);
    }

    /// <summary>
    /// Decimals are cut, so 2.999 reads 2.99. The 0.29 case guards the cutting itself: in doubles
    /// 0.29 * 100 is slightly below 29, and a plain multiply and truncate would show 0.28. The
    /// units flag changes the label without converting the distance.
    /// </summary>
    [Theory]
    [InlineData(2.999, true, "2.99", "KM")]
    [InlineData(3.14159, true, "3.14", "KM")]
    [InlineData(0.29, false, "0.29", "MI")]
    [InlineData(1234.567, true, "1,234.56", "KM")]
    public void The_distance_cell_cuts_to_two_decimals_and_groups_thousands(double distance, bool metric, string text, string unit)
    {
        using var rig = new ClassicRig();
        var assets = BarFixture.Assets();
        assets.Distance.Value = distance;
        assets.UsesMetricSystem.Value = metric;
        var cell = BarFixture.FromTemplate(rig, assets, MetricType.Distance);
        rig.Engine.Step(2);

        Assert.Equal(BarFixture.Value(text, unit), cell._valueLabel!.Text);
    }

    /// <summary>
    /// Speed is rounded to one decimal, 8.26 to 8.3, where distance is cut. Changing the flag swaps
    /// MPH for KPH and leaves the number as it is, so the variable must already hold the speed in
    /// the displayed unit.
    /// </summary>
    [Fact]
    public void The_speed_cell_follows_the_units_flag_when_it_changes()
    {
        using var rig = new ClassicRig();
        var assets = BarFixture.Assets();
        assets.Speed.Value = 8.26;
        var cell = BarFixture.FromTemplate(rig, assets, MetricType.Speed);
        rig.Engine.Step(2);
        Assert.Equal(BarFixture.Value("8.3", "MPH"), cell._valueLabel!.Text);

        assets.UsesMetricSystem.Value = true;
        rig.Engine.Step();

        Assert.Equal(BarFixture.Value("8.3", "KPH"), cell._valueLabel!.Text);
    }

    /// <summary>
    /// The format depends on what the cell has shown before: 3 is written without a decimal, but 4
    /// becomes 4.0 because 3.5 came first. The order of the values is therefore part of the test,
    /// and all four must go through the same cell.
    /// </summary>
    [Fact]
    public void The_incline_cell_shows_no_decimal_until_the_first_fraction_and_one_from_then_on()
    {
        using var rig = new ClassicRig();
        var assets = BarFixture.Assets();
        var cell = BarFixture.FromTemplate(rig, assets, MetricType.Incline);
        var shown = new List<string>();
        foreach (var incline in new[] { 2, 3, 3.5, 4 })
        {
            assets.Incline.Value = incline;
            rig.Engine.Step();
            shown.Add(cell._valueLabel!.Text);
        }

        Assert.Equal(new[] { "2", "3", "3.5", "4.0" }.Select(v => BarFixture.Value(v)), shown);
    }

    /// <summary>
    /// With no heart rate set the cell shows dashes and no unit; BPM arrives together with the
    /// first reading.
    /// </summary>
    [Fact]
    public void The_heart_rate_cell_shows_bpm_only_while_a_heart_rate_is_received()
    {
        using var rig = new ClassicRig();
        var assets = BarFixture.Assets();
        var cell = BarFixture.FromTemplate(rig, assets, MetricType.HeartRate);
        rig.Engine.Step(2);
        Assert.Equal(BarFixture.Value("---"), cell._valueLabel!.Text);

        assets.HeartRate.Value = 132;
        rig.Engine.Step();

        Assert.Equal(BarFixture.Value("132", "BPM"), cell._valueLabel!.Text);
    }

    [Fact]
    public void The_zone_timer_takes_the_colour_of_the_interval_phase()
    {
        using var rig = new ClassicRig();
        var assets = BarFixture.Assets();
        assets.IntervalState.Value = Trailcast.Workout.IntervalState.SprintMed;
        var cell = BarFixture.FromTemplate(rig, assets, MetricType.ZoneTimer);
        rig.Engine.Step(2);

        Assert.Equal(assets.IntervalColors.GetColor(Trailcast.Workout.IntervalState.SprintMed), cell._valueLabel!.Color);
        // The phase colour belongs to the value label alone, so the title must keep a different
        // one.
        Assert.NotEqual(cell._valueLabel.Color, cell._titleLabel!.Color);
    }

    [Fact]
    public void The_title_is_the_localized_key_in_the_spaced_markup_and_its_redraws_are_logged()
    {
        using var rig = new ClassicRig();
        var cell = BarFixture.Cell(rig, MetricType.Distance);
        rig.Engine.Step();
        // No step follows this assignment, so the title setter itself has to redraw the label. The
        // Start message below still names DISTANCE because it was logged in the step before the
        // change.
        cell.Title = "CALORIES";

        Assert.Equal("<cspace=2.5>CALORIES</cspace>", cell._titleLabel!.Text);
        // Both log messages are compared as whole strings, so rewording or translating them in the
        // cell breaks this test.
        Assert.Contains("[MetricsBarCell] Start方法被调用，标题: DISTANCE", rig.Log.Messages(Platform.Logging.LogLevel.Info));
        Assert.Contains("[MetricsBarCell] UpdateTitle isPlaying: True", rig.Log.Messages(Platform.Logging.LogLevel.Info));
    }
}

/*
 * Checks one cell of the classic bottom bar at a time: the text for each metric field, the
 * treatment of missing or impossible values, and the announcement of new speed and incline
 * targets. Values reach a cell through the rig, as a program, a stream record or a target on the
 * console link, and show once the engine has stepped. Most tests go through Shown, which gives a
 * started cell one good record, and then change one input. The text helpers for time and distance
 * are also tested directly, without a cell.
 */
using Trailcast.Metrics;
using Trailcast.Module.Tests.Support;
using Trailcast.Platform.Rendering;
using static Trailcast.Metrics.BottomBar;
using static Trailcast.Module.Tests.Metrics.Classic.CellFixture;

namespace Trailcast.Module.Tests.Metrics.Classic;

/// <summary>
/// xUnit makes a new instance for each test case, so each has its own rig, disposed after it. No
/// stream data, target or program carries over from one case to the next.
/// </summary>
public sealed class BottomBarMetricCellTests : IDisposable
{
    private readonly ClassicRig _rig = new();

    public void Dispose() => _rig.Dispose();

    // Every live value at once: 1:02:05 elapsed, 3.14159 mi, 123.9 kcal, 12.7 kcal/min, 9.46 mph,
    // 4.04 % incline, 71.6 rpm, 150.9 W, 142 bpm, level 7, two intervals done.
    private static StreamRecordBuilder Ride() => new StreamRecordBuilder()
        .ElapsedTime(3725.7).Distance(3.14159).TotalCalories(123.9).CaloriesPerMinute(12.7).Speed(9.46)
        .Incline(4.04).Rpm(71.6).Power(150.9).HeartRate(142).Resistance(7).CompletedIntervals(2);

    /// <summary>
    /// The first step starts the cell before any data arrives; the second lets it draw the record.
    /// A program must be sent before this call if the cell is to show it from the start.
    /// </summary>
    private BottomBarMetricCell Shown(MetricField field, StreamRecordBuilder record)
    {
        var cell = Make(_rig, field);
        _rig.Engine.Step();
        _rig.Stream(record);
        _rig.Engine.Step();
        return cell;
    }

    /// <summary>
    /// Calories 123.9, burn rate 12.7, cadence 71.6 and watts 150.9 lose their fraction, and
    /// distance is cut to two decimals. Speed and incline are rounded to one decimal instead: 9.46
    /// gives 9.5 and 4.04 gives 4.0.
    /// </summary>
    [Theory]
    [InlineData(MetricField.Time, "TIME", "1:02:05", null)]
    [InlineData(MetricField.Interval, "INTERVAL", "3/5", null)]
    [InlineData(MetricField.Calories, "CALORIES", "123", null)]
    [InlineData(MetricField.BurnRate, "BURN RATE", "12", "CAL/MIN")]
    [InlineData(MetricField.HeartRate, "HEART RATE", "142", "BPM")]
    [InlineData(MetricField.Rpm, "RPM", "71", null)]
    [InlineData(MetricField.Resistance, "RESISTANCE", "7", null)]
    [InlineData(MetricField.Speed, "SPEED", "9.5", "MPH")]
    [InlineData(MetricField.Incline, "INCLINE", "4.0", null)]
    [InlineData(MetricField.Cadence, "CADENCE", "71", "RPM")]
    [InlineData(MetricField.Distance, "DISTANCE", "3.14", "MI")]
    [InlineData(MetricField.Watts, "WATTS", "150", null)]
    public void Each_field_shows_its_title_value_and_unit(MetricField field, string title, string value, string? unit)
    {
        // Five intervals of different kinds, each counting as one. With two completed the third is
        // under way, hence 3/5.
        _rig.Program(new ProgramBuilder().TimeTarget(60, 9, 8, 10).Time(30).TimeTarget(60, 9, 8, 10).Calorie(20).Plain(9));

        var cell = Shown(field, Ride());

        Assert.Equal($"<cspace=2.5>{title}</cspace>", cell.titleLabel!.Text);
        Assert.Equal(Value(value, unit), cell.valueLabel!.Text);
    }

    /// <summary>
    /// The number shown is completed + 1, held at the program's count: 4 completed of five gives
    /// 5/5, and 5 completed would give 6 but stays at 5/5.
    /// </summary>
    [Theory]
    // No program: no interval, rather than the first of none.
    [InlineData(false, 0, "0/0")]
    [InlineData(false, 3, "0/0")]
    [InlineData(true, 0, "1/5")]
    [InlineData(true, 4, "5/5")]
    // Every interval done: still the last one, not a sixth of five.
    [InlineData(true, 5, "5/5")]
    public void The_interval_reads_the_one_under_way_of_the_programs_count(bool program, int completed, string shown)
    {
        if (program)
            _rig.Program(new ProgramBuilder().TimeTarget(60, 9, 8, 10).Time(30).TimeTarget(60, 9, 8, 10).Calorie(20).Plain(9));

        var cell = Shown(MetricField.Interval, Ride().CompletedIntervals(completed));

        Assert.Equal(Value(shown, null), cell.valueLabel!.Text);
    }

    /// <summary>
    /// Two rules meet here. A finite value out of range is held at the nearest limit, such as 100
    /// hours, 10,000 miles or zero. NaN and infinity have no nearest limit, so the last good value
    /// stays.
    /// </summary>
    public static TheoryData<MetricField, double, string> Nonsense => new()
    {
        // A value no console can send, and what the cell shows once the value rule has kept it out.
        { MetricField.Time, 1e308, "100:00:00" },
        { MetricField.Time, -2800, "00:00" },
        { MetricField.Time, double.NaN, "1:02:05" },
        { MetricField.Speed, double.PositiveInfinity, "9.5" },
        { MetricField.Speed, -1e300, "0.0" },
        { MetricField.Distance, 1e308, "10,000.00" },
        { MetricField.Calories, double.NaN, "123" },
    };

    [Theory]
    [MemberData(nameof(Nonsense))]
    public void A_value_that_makes_no_sense_is_never_drawn(MetricField field, double value, string shown)
    {
        // The good record has to come first, since it supplies the value that a NaN or infinite
        // one falls back to.
        var cell = Shown(field, Ride());

        // Only the field under test is replaced in an otherwise good record. The last arm sends
        // calories, so a new row for another field needs an arm of its own.
        _rig.Stream(field switch
        {
            MetricField.Time => Ride().ElapsedTime(value),
            MetricField.Speed => Ride().Speed(value),
            MetricField.Distance => Ride().Distance(value),
            _ => Ride().TotalCalories(value),
        });
        _rig.Engine.Step();

        // Speed and distance carry their unit even when the value was held back; time and calories
        // have none.
        Assert.Equal(Value(shown, field switch { MetricField.Speed => "MPH", MetricField.Distance => "MI", _ => null }), cell.valueLabel!.Text);
    }

    /// <summary>
    /// A number outside the enum must not throw. The title keeps its spacing tag around nothing,
    /// while the value is an empty string with no markup.
    /// </summary>
    [Theory]
    [InlineData(13)]
    [InlineData(-1)]
    public void A_field_outside_the_list_has_empty_labels(int field)
    {
        var cell = Shown((MetricField)field, Ride());

        Assert.Equal("<cspace=2.5></cspace>", cell.titleLabel!.Text);
        Assert.Equal("", cell.valueLabel!.Text);
    }

    /// <summary>
    /// Both cells ask for metric units themselves. Speed has no shared flag and shows KPH; distance
    /// has one that says false, which wins, so it shows MI.
    /// </summary>
    [Fact]
    public void Metric_units_come_from_the_cell_and_the_shared_flag_overrides_them_every_frame()
    {
        var speed = Make(_rig, MetricField.Speed);
        var distance = Make(_rig, MetricField.Distance);
        speed.UsesMetricSystem = true;
        var flag = new BoolVariable { Value = false };
        distance.UsesMetricSystem = true;
        distance._usesMetricSystemVariable = flag;
        _rig.Engine.Step();
        _rig.Stream(Ride());
        _rig.Engine.Step();
        Assert.Equal((Value("9.5", "KPH"), Value("3.14", "MI")), (speed.valueLabel!.Text, distance.valueLabel!.Text));

        // No new record is sent, so the changed unit alone must cause the label to be written
        // again. The number stays 3.14: the cell changes the unit's name and does not convert the
        // value.
        flag.Value = true;
        _rig.Engine.Step();
        Assert.Equal(Value("3.14", "KM"), distance.valueLabel.Text);
    }

    /// <summary>
    /// Seconds are cut and not rounded, so 59.9 stays 00:59 and 3599.99 does not reach the hour.
    /// Hours appear from 3600 on and are not padded, while minutes and seconds have two digits:
    /// 36061 is 10 h, 1 min and 1 s.
    /// </summary>
    [Theory]
    [InlineData(0, "00:00")]
    [InlineData(59.9, "00:59")]
    [InlineData(307, "05:07")]
    [InlineData(3599.99, "59:59")]
    [InlineData(3600, "1:00:00")]
    [InlineData(3725, "1:02:05")]
    [InlineData(36061, "10:01:01")]
    public void Time_texts(double seconds, string text) => Assert.Equal(text, BottomBarTexts.Time(seconds));

    /// <summary>
    /// 0.29 is the awkward row: as a double, 0.29 * 100 is 28.999999999999996, so plainly cutting
    /// that product would give 0.28. 2.999 must still give 2.99, so the remedy cannot be ordinary
    /// rounding.
    /// </summary>
    [Theory]
    [InlineData(3.14159, "3.14")]
    [InlineData(2.999, "2.99")]
    [InlineData(0.29, "0.29")]
    [InlineData(1, "1.00")]
    [InlineData(0.009, "0.00")]
    public void Distances_are_cut_to_hundredths_not_rounded(double distance, string text) =>
        Assert.Equal(text, BottomBarTexts.Hundredths(distance));

    /// <summary>
    /// Zero and negative readings both count as no reading. BPM goes too, as a unit beside dashes
    /// would suggest a measurement.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    public void Without_a_heart_rate_reading_the_cell_shows_dashes_and_no_unit(int heartRate)
    {
        var cell = Shown(MetricField.HeartRate, Ride().HeartRate(heartRate));

        Assert.Equal(Value("---"), cell.valueLabel!.Text);
    }

    /// <summary>
    /// Here the unit stays beside the missing value, unlike the heart rate's dashes.
    /// </summary>
    [Fact]
    public void Without_a_console_link_the_value_is_not_available()
    {
        var cell = Make(_rig, MetricField.Speed, withKinet: false);
        _rig.Engine.Step();

        Assert.Equal(Value("N/A", "MPH"), cell.valueLabel!.Text);
    }

    [Fact]
    public void A_value_label_is_written_again_only_when_its_value_changes()
    {
        var cell = Shown(MetricField.Calories, Ride());
        var written = cell.valueLabel!.Text;

        _rig.Stream(Ride().TotalCalories(123.2));
        _rig.Engine.Step(3);
        // Same compares references: 123.9 and 123.2 both show 123, and the label must still hold
        // the very same string. An equal but newly built one would mean the text was formatted
        // again for nothing.
        Assert.Same(written, cell.valueLabel.Text);

        _rig.Stream(Ride().TotalCalories(124.0));
        _rig.Engine.Step();
        Assert.Equal(Value("124"), cell.valueLabel.Text);
    }

    /// <summary>
    /// The announcement starts before the comparison with the live value ends it, so it is visible
    /// for exactly one frame.
    /// </summary>
    [Fact]
    public void A_target_the_console_is_already_at_is_announced_for_one_frame()
    {
        var cell = Shown(MetricField.Incline, Ride().Incline(5.0));

        _rig.Kinet.TargetIncline = 5;
        _rig.Engine.Step();
        Assert.Equal(("<cspace=2.5>NEW INCLINE</cspace>", Value("5.0"), Flash, Flash),
            (cell.titleLabel!.Text, cell.valueLabel!.Text, cell.titleLabel.Color, cell.valueLabel.Color));
        Assert.Equal(BottomBarMetricCell.TargetState.Flashing, cell.State);

        _rig.Engine.Step();
        Assert.Equal(("<cspace=2.5>INCLINE</cspace>", TextColor, TextColor, BottomBarMetricCell.TargetState.None),
            (cell.titleLabel.Text, cell.titleLabel.Color, cell.valueLabel.Color, cell.State));
        // The target is remembered after its announcement, which is how a repeat of it can be
        // recognised.
        Assert.Equal("5.0", cell.TargetValue);
    }

    [Fact]
    public void An_announcement_pulses_the_title_and_ends_at_the_first_pulse_end_after_the_console_reaches_the_target()
    {
        var cell = Shown(MetricField.Incline, Ride().Incline(2.0));
        _rig.Kinet.TargetIncline = 6.5;
        _rig.Engine.Step();
        Assert.Equal(Value("6.5"), cell.valueLabel!.Text);

        // The ramp curve: opacity is the pulse's progress, 1/60 s per frame.
        _rig.Engine.Step(29);
        // The frame of the new target counts as well, so 30 frames have passed and 30/60 gives an
        // opacity of 0.5.
        Assert.Equal(0.5f, cell.titleLabel!.Alpha, 0.01f);
        // At 90 frames the second pulse is half done. The announcement goes on because the incline
        // is still 2.0; the end of a pulse does not stop it by itself.
        _rig.Engine.Step(60);
        Assert.Equal(BottomBarMetricCell.TargetState.Flashing, cell.State);
        Assert.Equal(Value("6.5"), cell.valueLabel.Text);

        // 6.54 is 6.5 to one decimal and so counts as reaching the target.
        _rig.Stream(Ride().Incline(6.54));
        var frames = 0;
        // The announcement runs on to the end of the current pulse, at most about one second of 60
        // frames. The limit of 200 keeps a cell that never stops from hanging the test.
        while (cell.State == BottomBarMetricCell.TargetState.Flashing && frames < 200)
        {
            _rig.Engine.Step();
            frames++;
        }
        Assert.InRange(frames, 1, 61);
        Assert.Equal((Value("6.5"), "<cspace=2.5>INCLINE</cspace>", TextColor), (cell.valueLabel.Text, cell.titleLabel.Text, cell.titleLabel.Color));
    }

    /// <summary>
    /// -1 means no target. It starts no announcement and leaves the remembered "5.0" in place, so
    /// the 5 that follows is the same target to the cell and stays silent.
    /// </summary>
    [Fact]
    public void A_target_withdrawn_starts_nothing_and_the_same_target_again_is_not_announced_again()
    {
        var cell = Shown(MetricField.Incline, Ride().Incline(5.0));
        _rig.Kinet.TargetIncline = 5;
        _rig.Engine.Step(3);
        var title = cell.titleLabel!.Text;

        _rig.Kinet.TargetIncline = -1;
        _rig.Engine.Step(3);
        Assert.Equal((BottomBarMetricCell.TargetState.None, "5.0", title), (cell.State, cell.TargetValue, cell.titleLabel.Text));

        _rig.Kinet.TargetIncline = 5;
        _rig.Engine.Step();
        Assert.Equal(BottomBarMetricCell.TargetState.None, cell.State);
    }

    [Fact]
    public void A_newer_target_replaces_the_running_announcement()
    {
        var cell = Shown(MetricField.Speed, Ride().Speed(4));
        _rig.Kinet.TargetSpeed = 6;
        // Twenty frames are within the first pulse and the speed is still 4, so the first
        // announcement is running when the second target arrives.
        _rig.Engine.Step(20);

        _rig.Kinet.TargetSpeed = 7.26;
        _rig.Engine.Step();

        // The title, value and remembered target all belong to the newer one, with 7.26 rounded to
        // 7.3.
        Assert.Equal((BottomBarMetricCell.TargetState.Flashing, "7.3", Value("7.3", "MPH"), "<cspace=2.5>NEW SPEED</cspace>"),
            (cell.State, cell.TargetValue, cell.valueLabel!.Text, cell.titleLabel!.Text));
    }

    /// <summary>
    /// A speed target must be above zero, while an incline target may be zero, as level ground is a
    /// real setting. The test is made on the number before rounding: a speed of 0.04 is announced
    /// although its text is "0.0". A time cell has no target to announce.
    /// </summary>
    [Theory]
    [InlineData(MetricField.Speed, 0.0, null)]
    [InlineData(MetricField.Speed, -1.0, null)]
    [InlineData(MetricField.Speed, 0.04, "0.0")]
    [InlineData(MetricField.Incline, 0.0, "0.0")]
    [InlineData(MetricField.Incline, -0.5, null)]
    [InlineData(MetricField.Time, 5.0, null)]
    public void Which_targets_are_announced(MetricField field, double target, string? announced)
    {
        var cell = Shown(field, Ride().Speed(3).Incline(3));

        // Both targets are set for every field, so a cell that read the other one would show up in
        // the rows where nothing is expected.
        _rig.Kinet.TargetSpeed = target;
        _rig.Kinet.TargetIncline = target;
        _rig.Engine.Step();

        Assert.Equal(announced, cell.TargetValue);
        Assert.Equal(announced is null ? BottomBarMetricCell.TargetState.None : BottomBarMetricCell.TargetState.Flashing, cell.State);
    }


    [Fact]
    public void A_title_too_wide_for_its_cell_is_set_smaller_to_fit()
    {
        using var rig = new ClassicRig("language_code=de");
        var cell = Make(rig, MetricField.Speed);
        var title = cell.titleLabel!;
        // The label is narrowed to 90 units before the first step, so the long German title has to
        // be fitted when it is first laid out.
        title.Rect.SizeDelta = new System.Numerics.Vector2(90, 20);
        rig.Engine.Step(3);

        Assert.Equal("<cspace=2.5>GESCHWINDIGKEIT</cspace>", title.Text);
        // The upper bound is the label's width. The lower one catches a title shrunk much further
        // than needed.
        Assert.InRange(title.PreferredWidth, 60, 90);
        Assert.True(title.FontSize < 10, $"The title kept its size {title.FontSize}.");
    }

    /// <summary>
    /// The listener and badge colour are set before the cell has started and must survive its
    /// start. By default the badge is hidden and the background lets the pointer through.
    /// </summary>
    [Fact]
    public void The_badge_and_clicks_follow_the_settings_before_and_after_start()
    {
        var cell = Make(_rig, MetricField.Incline);
        var background = cell.GetComponent<Trailcast.Platform.UI.Image>()!;
        var clicks = 0;
        cell.OnClick.AddListener(() => clicks++);
        cell.TopRightLabelBackgroundColor = Color.FromHex("#34d27b");
        _rig.Engine.Step();
        Assert.Equal((false, false, Color.FromHex("#34d27b")), (cell.topRightLabel!.ActiveSelf, background.CatchesPointer, cell.topRightLabelBackgroundImage!.Color));

        // This click comes while the cell is not clickable and must not count. Of the two clicks
        // only the later one does, hence the 1 below.
        cell.OnPointerClick(null!);
        cell.Clickable = true;
        cell.TopRightLabelVisible = true;
        cell.OnPointerClick(null!);

        Assert.Equal((1, true, true), (clicks, cell.topRightLabel.ActiveSelf, background.CatchesPointer));
    }
}

/*
 * Drives a BurnRateScale through a ClassicRig and checks the scale it picks, the heights of its
 * markers, the colours of its bar segments and its interval texts. A test that needs other launch
 * switches calls Launch first, because Launch replaces the rig in which Gauge then builds its
 * scene. Program and Stream supply the intervals and the live readings, and Engine.Step has to run
 * before their effect can be read. Y and Banded turn the resulting scene into heights and segment
 * indices for the assertions. Fraction, IntervalName and Countdown are static, so their theories
 * need no gauge.
 */
using System.Numerics;
using Movra;
using Trailcast.Host;
using Trailcast.Metrics;
using Trailcast.Module.Tests.Support;
using Trailcast.Platform.Rendering;
using Trailcast.Platform.Scene;
using Trailcast.Platform.UI;
using Trailcast.Workout;
using static Trailcast.Metrics.BurnRateScale;

namespace Trailcast.Module.Tests.Metrics.Classic;

public sealed class BurnRateScaleTests : IDisposable
{
    /// <summary>
    /// Differs from the white that Gauge gives the segments at creation, so a segment found in this
    /// colour was painted by the gauge itself.
    /// </summary>
    private static readonly Color Segment = Color.FromHex("#ffffff38");

    /// <summary>
    /// Starts with the gauge switched on. Launch may swap this rig for another, so Dispose releases
    /// whichever one is current.
    /// </summary>
    private ClassicRig _rig = new("shows_burn_rate_scale=true");
    private readonly IntervalColors _colors = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Has to run before Gauge, since objects built in the old rig go with it. The extras replace
    /// the default switches instead of adding to them, so a test that wants a visible gauge repeats
    /// shows_burn_rate_scale=true.
    /// </summary>
    private void Launch(params string[] extras)
    {
        _rig.Dispose();
        _rig = new ClassicRig(extras);
    }

    // A gauge as designed: an 85-segment bar 420 tall standing 16 below the gauge's centre, the two markers beside it.
    private BurnRateScale Gauge(bool withLaunchParameters = false, bool withKinet = true)
    {
        var canvas = _rig.Engine.CreateCanvas("Canvas");
        var root = canvas.SceneObject.CreateElement("Gauge", new Vector2(100, 540)).SceneObject;
        var bar = root.CreateElement("Bar", new Vector2(12, 420), new Vector2(-20, -16));
        // Segment i stands at 210 - 5 * i from the bar's centre: 210 for the first, 0 for number
        // 42 and -210 for number 84. The children therefore run from top to bottom, which the
        // indices from Banded depend on.
        for (var i = 0; i <= 84; i++)
            bar.SceneObject.CreateElement("Segment" + i, new Vector2(12, 2), new Vector2(0, 210 - 5 * i)).AddImage(Color.White);
        var info = root.CreateElement("Info", new Vector2(100, 50));
        var parameters = withLaunchParameters ? _rig.Engine.CreateObject("LaunchParameters").AddComponent<LaunchParameters>() : null;
        var gauge = root.AddComponent(new BurnRateScale
        {
            kinetConnection = withKinet ? _rig.Kinet : null,
            launchParameters = parameters,
            glowArrow = root.CreateElement("Arrow", new Vector2(10, 10), new Vector2(-38, 0)).SceneObject,
            glowBar = root.CreateElement("Glow", new Vector2(30, 12), new Vector2(-20, 0)).SceneObject,
            mainBarContainer = bar.SceneObject,
            mainBarIndicatorColor = Segment,
            numberIndicatorContainer_0_100 = root.CreateChild("Marks100"),
            numberIndicatorContainer_0_30 = root.CreateChild("Marks30"),
            numberIndicatorContainer_0_60 = root.CreateChild("Marks60"),
            numberContainer_0_100 = root.CreateChild("Numbers100"),
            numberContainer_0_30 = root.CreateChild("Numbers30"),
            numberContainer_0_60 = root.CreateChild("Numbers60"),
            intervalInfo = info.SceneObject,
            intervalState = info.SceneObject.CreateElement("Name", new Vector2(100, 20)).AddLabel("", 11, Color.White),
            intervalTimer = info.SceneObject.CreateElement("Timer", new Vector2(100, 30)).AddLabel("", 24, Color.White),
            _intervalColors = _colors,
        });
        // Gives the gauge its first frame, so that a test can assert on it as soon as Gauge
        // returns.
        _rig.Engine.Step();
        return gauge;
    }

    /// <summary>
    /// Relative to the parent: for the markers that is the gauge's root, which is why the expected
    /// heights carry the bar's offset of -16.
    /// </summary>
    private static float Y(SceneObject o) => o.GetComponent<RectElement>()!.LocalPosition.Y;

    /// <summary>
    /// Gives the child indices, top segment first, whose colour equals the band exactly. Passing
    /// Segment instead finds the segments outside any band.
    /// </summary>
    private static int[] Banded(BurnRateScale gauge, Color band) =>
        gauge.mainBarContainer!.Children.Select((s, i) => (s, i)).Where(x => x.s.GetComponent<Image>()!.Color == band).Select(x => x.i).ToArray();

    /// <summary>
    /// A range type of 7 matches no scale and falls back to 0 to 100, the same as leaving the
    /// switch out. The gauge gets no LaunchParameters component here, so the choice does not depend
    /// on one.
    /// </summary>
    [Theory]
    [InlineData(new string[0], ScaleRange.From_0_To_100, 100f, "Marks100")]
    [InlineData(new[] { "burn_rate_scale_range_type=1" }, ScaleRange.From_0_To_30, 30f, "Marks30")]
    [InlineData(new[] { "burn_rate_scale_range_type=2" }, ScaleRange.From_0_To_60, 60f, "Marks60")]
    [InlineData(new[] { "burn_rate_scale_range_type=7" }, ScaleRange.From_0_To_100, 100f, "Marks100")]
    public void The_launch_picks_the_scale_and_only_its_marks_and_numbers_show(string[] extras, ScaleRange range, float top, string marks)
    {
        Launch(["shows_burn_rate_scale=true", .. extras]);

        var gauge = Gauge();

        Assert.Equal((range, top), (gauge.scaleRange, gauge.scaleRangeMaxValue));
        var shown = gauge.SceneObject.Children.Where(c => c.Name.StartsWith("Marks", StringComparison.Ordinal) && c.ActiveSelf).Select(c => c.Name);
        Assert.Equal([marks], shown);
        Assert.Equal([marks.Replace("Marks", "Numbers")], gauge.SceneObject.Children.Where(c => c.Name.StartsWith("Numbers", StringComparison.Ordinal) && c.ActiveSelf).Select(c => c.Name));
    }

    [Fact]
    public void Without_the_launch_switch_the_gauge_is_hidden()
    {
        Launch();

        var gauge = Gauge();

        Assert.False(gauge.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Each scale is linear in pieces. On 0 to 100, the first 40 take 2/3 of the bar, 40 to 60 take
    /// 1/6 and 60 to 100 the last 1/6, so 50 gives 2/3 + 1/12 = 0.75. Nothing is capped here: 120
    /// lies 20 past the top at 1/240 per unit and gives more than 1.
    /// </summary>
    [Theory]
    [InlineData(ScaleRange.From_0_To_100, 40, 2 / 3.0)]
    [InlineData(ScaleRange.From_0_To_100, 50, 0.75)]
    [InlineData(ScaleRange.From_0_To_100, 60, 5 / 6.0)]
    [InlineData(ScaleRange.From_0_To_100, 100, 1)]
    [InlineData(ScaleRange.From_0_To_100, 120, 1 + 20 / 240.0)]
    [InlineData(ScaleRange.From_0_To_30, 15, 0.5)]
    [InlineData(ScaleRange.From_0_To_60, 20, 2 / 3.0)]
    [InlineData(ScaleRange.From_0_To_60, 25, 0.75)]
    [InlineData(ScaleRange.From_0_To_60, 40, 11 / 12.0)]
    [InlineData(ScaleRange.From_0_To_60, 50, 23 / 24.0)]
    [InlineData(ScaleRange.From_0_To_60, 60, 1)]
    public void Fractions_of_the_bar(ScaleRange range, float burnRate, double fraction) =>
        Assert.Equal(fraction, Fraction(range, burnRate), 5);

    [Fact]
    public void A_rate_past_the_top_shows_at_the_top_and_raises_the_peak_marker_which_stays_when_the_rate_falls()
    {
        Launch("shows_burn_rate_scale=true", "burn_rate_scale_range_type=2");
        var gauge = Gauge();
        // The height of fraction 1: 1 above the bar's lower end at -210, plus the full 420, less
        // the bar's offset of 16, which makes 195.
        var top = 1 - 210 + 420 - 16;

        _rig.Stream(new StreamRecordBuilder().CaloriesPerMinute(75));
        _rig.Engine.Step();
        Assert.Equal((60f, top, top), (gauge.maxBurnRate, Y(gauge.glowBar!), Y(gauge.glowArrow!)));

        // 10 of the first 20 on the 0 to 60 scale is half of 2/3, so the glow drops to 1 - 210 +
        // 140 - 16 = -85 while the arrow keeps the peak.
        _rig.Stream(new StreamRecordBuilder().CaloriesPerMinute(10));
        _rig.Engine.Step();
        Assert.Equal(1 - 210 + 420 * (1 / 3f) - 16, Y(gauge.glowBar!), 3);
        Assert.Equal((60f, (float)top), (gauge.maxBurnRate, Y(gauge.glowArrow!)));
        // Moving a marker changes only its height; the X values are those given in Gauge.
        Assert.Equal((-20f, -38f), (gauge.glowBar!.GetComponent<RectElement>()!.LocalPosition.X, gauge.glowArrow!.GetComponent<RectElement>()!.LocalPosition.X));
    }

    [Fact]
    public void The_band_colours_the_segments_with_an_edge_between_its_ends_in_the_phase_colour()
    {
        var gauge = Gauge();
        _rig.Program(new ProgramBuilder().TimeTarget(60, 25, 20, 30, state: 0).TimeTarget(60, 12, 10, 14, state: 1));

        _rig.Stream(new StreamRecordBuilder().ElapsedTime(10).IntervalState((int)IntervalState.Sprint));
        _rig.Engine.Step();

        // 20 and 30 kcal/min sit at y -69 and 1: the segments at y -70 to 0 reach into that.
        Assert.Equal(Enumerable.Range(42, 15), Banded(gauge, _colors._level5Color));
        Assert.Equal(85 - 15, Banded(gauge, Segment).Length);

        // 70 seconds is 10 into the second interval. The old band has to be repainted as well as
        // the new one drawn, hence the check that no level 5 segment is left.
        _rig.Stream(new StreamRecordBuilder().ElapsedTime(70).IntervalState((int)IntervalState.Recover));
        _rig.Engine.Step();
        Assert.Empty(Banded(gauge, _colors._level5Color));
        Assert.NotEmpty(Banded(gauge, _colors._level2Color));
    }

    [Fact]
    public void Without_a_timed_target_there_is_no_band()
    {
        var gauge = Gauge();
        _rig.Engine.Step();
        Assert.Equal(85, Banded(gauge, Segment).Length);

        // The program now has intervals, but one is only timed and the other counts calories, so
        // neither offers a burn-rate range to colour.
        _rig.Program(new ProgramBuilder().Time(60).Calorie(30));
        _rig.Engine.Step();
        Assert.Equal(85, Banded(gauge, Segment).Length);
    }

    [Fact]
    public void The_interval_info_shows_the_name_and_countdown_in_the_phase_colour_once_there_is_a_program()
    {
        var gauge = Gauge();
        // The info is hidden until a program arrives, even though the console link is present.
        Assert.False(gauge.intervalInfo!.ActiveSelf);

        _rig.Program(new ProgramBuilder().TimeTarget(300, 8, 7, 9, state: 1));
        _rig.Stream(new StreamRecordBuilder().IntervalRemaining(125).IntervalState((int)IntervalState.Recover));
        _rig.Engine.Step();

        Assert.True(gauge.intervalInfo.ActiveSelf);
        Assert.Equal(("<cspace=1>RECOVER</cspace>", "<cspace=0.99>02:05</cspace>"), (gauge.intervalState!.Text, gauge.intervalTimer!.Text));
        Assert.Equal((_colors._level2Color, _colors._level2Color), (gauge.intervalState.Color, gauge.intervalTimer.Color));
        Assert.True(gauge.hasForcedRebuildingLayout);
    }

    /// <summary>
    /// With both parts switched off the container is hidden too, not left standing empty.
    /// </summary>
    [Theory]
    [InlineData(new[] { "shows_interval_type=false" }, true, false, true)]
    [InlineData(new[] { "shows_interval_countdown=false" }, true, true, false)]
    [InlineData(new[] { "shows_interval_type=false", "shows_interval_countdown=false" }, false, false, false)]
    public void The_launch_can_leave_out_the_name_the_countdown_or_both(string[] extras, bool info, bool name, bool timer)
    {
        Launch(["shows_burn_rate_scale=true", .. extras]);
        // These two switches are tested with a LaunchParameters component on the gauge, unlike the
        // range type.
        var gauge = Gauge(withLaunchParameters: true);

        _rig.Program(new ProgramBuilder().TimeTarget(300, 8, 7, 9));
        _rig.Engine.Step();

        // The labels' own flags count only while the container shows; with info false both are
        // taken as false, whatever the labels hold.
        Assert.Equal((info, name, timer), (gauge.intervalInfo!.ActiveSelf, gauge.intervalState!.SceneObject.ActiveSelf && info, gauge.intervalTimer!.SceneObject.ActiveSelf && info));
    }

    /// <summary>
    /// The completed count matters only for WarmUpOrCoolDown: none completed means warm up, one
    /// means cool down. The three sprint levels share one name, and Active has none of its own.
    /// </summary>
    [Theory]
    [InlineData(IntervalState.Sprint, 0, "SPRINT")]
    [InlineData(IntervalState.SprintLow, 0, "SPRINT")]
    [InlineData(IntervalState.SprintMed, 3, "SPRINT")]
    [InlineData(IntervalState.Recover, 1, "RECOVER")]
    [InlineData(IntervalState.WarmUp, 0, "WARM UP")]
    [InlineData(IntervalState.CoolDown, 9, "COOL DOWN")]
    [InlineData(IntervalState.WarmUpOrCoolDown, 0, "WARM UP")]
    [InlineData(IntervalState.WarmUpOrCoolDown, 1, "COOL DOWN")]
    [InlineData(IntervalState.Active, 0, "UNKNOWN")]
    [InlineData((IntervalState)12, 0, "UNKNOWN")]
    public void Interval_names(IntervalState state, int completed, string name) => Assert.Equal(name, IntervalName(state, completed));

    /// <summary>
    /// Minutes are not carried into hours: 6000 seconds is 100 minutes and shows three digits.
    /// </summary>
    [Theory]
    [InlineData(125, "02:05")]
    [InlineData(0, "00:00")]
    [InlineData(59, "00:59")]
    [InlineData(6000, "100:00")]
    public void Countdown_texts(int seconds, string text) => Assert.Equal(text, Countdown(seconds));

    [Fact]
    public void Without_a_console_link_the_markers_rest_at_zero_and_the_info_is_hidden()
    {
        var gauge = Gauge(withKinet: false);

        // Fraction 0 puts the glow at 1 - 210 - 16 = -225, the lowest height on the scale.
        Assert.Equal((0f, 1 - 210 - 16f), (gauge.maxBurnRate, Y(gauge.glowBar!)));
        Assert.False(gauge.intervalInfo!.ActiveSelf);
    }
}

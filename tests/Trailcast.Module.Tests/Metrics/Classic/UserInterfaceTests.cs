/*
 * Checks a UserInterface column by what it draws: a RecordingBackend keeps the quads of a frame,
 * and the helpers pick out the ladder, ticks, glow and arrow by texture size and X position.
 * Column builds the component and steps the engine once, so the first frame is ready when it
 * returns. Tests then send a program or a stream record and step again before looking at the new
 * quads. Expected positions come from the constants for a 1920 x 1080 window, with YOf turning a
 * scale fraction into a screen height.
 */
using Trailcast.Metrics;
using Trailcast.Module.Tests.Support;
using Trailcast.Platform.Rendering;
using Trailcast.Platform.UI;
using Trailcast.Workout;
using static Trailcast.Metrics.UserInterface;

namespace Trailcast.Module.Tests.Metrics.Classic;

public sealed class UserInterfaceTests : IDisposable
{
    private static readonly Color Text = Color.FromHex("#e0e4e8");
    private static readonly Color Red = new(255, 0, 0);

    // At 1920 x 1080 a column unit s is 3.6 pixels: the scale runs from y 205 to 799, the ladder stands at x 1794.
    private const float S = 3.6f;
    private const int Y1 = 205;
    private const int Y2 = 799;
    private const float LadderX = 1920 - 35 * S;
    private const float TickX = 1920 - 22 * S;

    /// <summary>
    /// Outlives a swapped rig, so a test can start a second rig on the same backend.
    /// </summary>
    private readonly RecordingBackend _backend = new();
    private ClassicRig _rig;

    public UserInterfaceTests() => _rig = new ClassicRig(_backend, "shows_burn_rate_scale=true");

    public void Dispose() => _rig.Dispose();

    // Textures told apart by their sizes: white 1 x 1, glow 4 x 2, arrow 3 x 3.
    private UserInterface Column()
    {
        var holders = _rig.Engine.CreateObject("Holders");
        // Inactive from the start, so the buttons only show if the column turns them on.
        holders.SetActive(false);
        var column = _rig.Engine.CreateObject("Column").AddComponent(new UserInterface
        {
            kinetConnection = _rig.Kinet,
            whiteTexture = new UiTexture(1, 1, new byte[4]),
            glowBarTexture = new UiTexture(4, 2, new byte[32]),
            gloawArrowTexture = new UiTexture(3, 3, new byte[36]),
            circleButtonHolders = holders,
            backgroundColor = Color.FromHex("#0b1220"),
            textColor = Text,
        });
        _rig.Engine.Step();
        return column;
    }

    /// <summary>
    /// Backgrounds, ladder bars and ticks all use the 1 x 1 texture, so that size alone does not
    /// tell them apart; Ladder and Ticks filter by X as well.
    /// </summary>
    private IEnumerable<DrawnQuad> Pictures(int width, int height) =>
        _backend.Recorder.PictureQuads.Where(q => _backend.Recorder.SizeOf(q.Texture) == (width, height));

    private DrawnQuad[] Ladder => Pictures(1, 1).Where(q => Math.Abs(q.Rect.X - LadderX) < 0.01f).ToArray();

    private DrawnQuad[] Ticks => Pictures(1, 1).Where(q => Math.Abs(q.Rect.X - TickX) < 0.01f).ToArray();

    /// <summary>
    /// Screen y grows downwards, so fraction 1 is Y1 at 205, 0 is Y2 at 799 and 0.5 is 502.
    /// </summary>
    private static float YOf(float fraction) => (1 - fraction) * (Y2 - Y1) + Y1;

    private static float CenterY(DrawnQuad quad) => quad.Rect.Y + quad.Rect.Height / 2;

    // Drawn rectangles come back from their corners, so they are compared to a hundredth of a pixel.
    private static void Near(RectF expected, RectF actual)
    {
        Assert.Equal(expected.X, actual.X, 0.01f);
        Assert.Equal(expected.Y, actual.Y, 0.01f);
        Assert.Equal(expected.Width, actual.Width, 0.01f);
        Assert.Equal(expected.Height, actual.Height, 0.01f);
    }

    /// <summary>
    /// Not limited to the scale: -6 gives -6/60 = -0.1. Whoever needs a position on the scale has
    /// to clamp the rate first.
    /// </summary>
    [Theory]
    [InlineData(40, 2 / 3.0)]
    [InlineData(60, 5 / 6.0)]
    [InlineData(100, 1)]
    [InlineData(20, 1 / 3.0)]
    [InlineData(50, 0.75)]
    [InlineData(80, 5 / 6.0 + 1 / 12.0)]
    [InlineData(-6, -0.1)]
    public void Scale_fractions(float burnRate, double fraction) => Assert.Equal(fraction, ScaleFraction(burnRate), 5);

    [Fact]
    public void The_column_is_laid_out_from_the_screen_height_and_again_when_the_window_changes()
    {
        var column = Column();
        Assert.Equal((1920, 1080, Y1, Y2), (column.screenW, column.screenH, column.y1, column.y2));
        Assert.Equal(new RectF(1920 - 48 * S, 24 * S, 48 * S, 220 * S), column.infoBar);
        var background = Pictures(1, 1).First();
        Near(column.infoBar, background.Rect);
        // The column sets the alpha itself: the colour it was given is opaque, the one drawn has
        // e6.
        Assert.Equal(Color.FromHex("#0b1220e6"), background.Color);

        // The unit follows the height alone: 1080 / 300 is 3.6 and 720 / 300 is 2.4. The new
        // layout is there after the next step.
        _backend.Width = 1280;
        _backend.Height = 720;
        _rig.Engine.Step();
        Assert.Equal((1280, 720, new RectF(1280 - 48 * 2.4f, 24 * 2.4f, 48 * 2.4f, 220 * 2.4f)), (column.screenW, column.screenH, column.infoBar));
    }

    [Fact]
    public void The_ladder_has_a_bar_every_5_pixels_down_to_2_below_the_scale()
    {
        Column();

        var ladder = Ladder;

        // The last of the 120 bars is centred at 205 + 5 * 119 = 800, one pixel under Y2.
        Assert.Equal(Enumerable.Range(0, 120).Select(i => Y1 + 5f * i), ladder.Select(CenterY));
        Assert.All(ladder, q => Assert.Equal((10 * S, 2f, Text), (q.Rect.Width, q.Rect.Height, q.Color)));
    }

    [Fact]
    public void A_goal_of_20_to_30_colours_red_exactly_the_bars_between_a_third_and_a_half()
    {
        Column();
        // The limits are cut to whole numbers, 20 and 30, before the bars are chosen. Uncut, 20.7
        // would begin at fraction 0.345 and lose the bars at 595 and 600, and 30.9 would add those
        // at 495 and 500.
        _rig.Program(new ProgramBuilder().TimeTarget(120, 25, 20.7, 30.9));
        _rig.Engine.Step();

        var ladder = Ladder;

        var red = ladder.Where(q => q.Color == Red).Select(CenterY).ToArray();
        // Works back from a bar's height to its fraction. The bars from 505 to 600 pass, 20 in
        // all, and the range check below keeps an empty match from passing.
        var expected = ladder.Select(CenterY).Where(y =>
        {
            var f = 1 - (y - Y1) / (Y2 - Y1);
            return f >= 1 / 3f && f <= 0.5f;
        });
        Assert.Equal(expected, red);
        Assert.InRange(red.Length, 18, 21);
    }

    /// <summary>
    /// The completed count selects the current interval. In "time" that is the plain timed one,
    /// although a target follows; 1 and 10,001 both point past the end of a program with a single
    /// interval.
    /// </summary>
    public static TheoryData<string, int> NoGoal => new()
    {
        { "none", 0 },
        { "time", 0 },
        { "target", 1 },
        { "target", 10_001 },
    };

    [Theory]
    [MemberData(nameof(NoGoal))]
    public void Without_a_current_timed_target_no_bar_is_red(string program, int completed)
    {
        Column();
        if (program == "time")
            _rig.Program(new ProgramBuilder().Time(120).TimeTarget(60, 25, 20, 30));
        else if (program == "target")
            _rig.Program(new ProgramBuilder().TimeTarget(60, 25, 20, 30));
        _rig.Stream(new StreamRecordBuilder().CompletedIntervals(completed));
        _rig.Engine.Step();

        Assert.DoesNotContain(Ladder, q => q.Color == Red);
    }

    [Fact]
    public void The_ticks_are_labelled_every_10_to_40_then_at_60_80_100_with_fainter_ones_between()
    {
        Column();

        // 80 is labelled and also among the fainter ticks from 64 to 96, so two ticks stand there.
        var all = Ticks;
        // 8 labelled ticks, 36 at the other whole numbers below 40, 9 at every second value from
        // 42 to 58 and 9 at every fourth from 64 to 96.
        Assert.Equal(8 + 36 + 9 + 9, all.Length);
        // Keyed by rounded height, so the pair at 80 shares a key and the first one drawn is kept.
        // The count below confirms that no other ticks fall together.
        var ticks = all.GroupBy(q => (int)MathF.Round(CenterY(q))).ToDictionary(g => g.Key, g => g.First());
        Assert.Equal(all.Length - 1, ticks.Count);
        Assert.Equal((18f, 3.6f, Text), Size(ticks[(int)MathF.Round(YOf(ScaleFraction(60)))]));
        // Between labels the ticks alternate: 12, 44 and 88 are two units wide, while 13, 46 and
        // 92 are one unit wide and fainter.
        Assert.Equal((7.2f, 3.6f, Text.WithAlpha(0.8f)), Size(ticks[(int)MathF.Round(YOf(ScaleFraction(12)))]));
        Assert.Equal((3.6f, 3.6f, Text.WithAlpha(0.5f)), Size(ticks[(int)MathF.Round(YOf(ScaleFraction(13)))]));
        Assert.Equal((7.2f, 3.6f, Text.WithAlpha(0.8f)), Size(ticks[(int)MathF.Round(YOf(ScaleFraction(44)))]));
        Assert.Equal((3.6f, 3.6f, Text.WithAlpha(0.5f)), Size(ticks[(int)MathF.Round(YOf(ScaleFraction(46)))]));
        Assert.Equal((7.2f, 3.6f, Text.WithAlpha(0.8f)), Size(ticks[(int)MathF.Round(YOf(ScaleFraction(88)))]));
        Assert.Equal((3.6f, 3.6f, Text.WithAlpha(0.5f)), Size(ticks[(int)MathF.Round(YOf(ScaleFraction(92)))]));

        static (float, float, Color) Size(DrawnQuad q) => (MathF.Round(q.Rect.Width, 2), MathF.Round(q.Rect.Height, 2), q.Color);
    }

    [Fact]
    public void The_glow_marks_the_current_rate_within_0_to_100_and_the_arrow_the_highest_which_stays()
    {
        Column();

        _rig.Stream(new StreamRecordBuilder().CaloriesPerMinute(40));
        _rig.Engine.Step();
        var glow = Assert.Single(Pictures(4, 2));
        // Centred on the rate: 7 units tall and starting 3.5 above it, at 403 for a rate of 40.
        Near(new RectF(LadderX - 4 * S, YOf(2 / 3f) - 3.5f * S, 18 * S, 7 * S), glow.Rect);

        _rig.Stream(new StreamRecordBuilder().CaloriesPerMinute(140));
        _rig.Engine.Step();
        _rig.Stream(new StreamRecordBuilder().CaloriesPerMinute(-5));
        _rig.Engine.Step();

        // -5 is held at 0 and puts the glow on Y2.
        Assert.Equal(Y2, CenterY(Assert.Single(Pictures(4, 2))), 3);
        var arrow = Assert.Single(Pictures(3, 3));
        // The peak is not held to the scale: 140 gives 1 + 40/240, so the arrow stands at 106,
        // above the top at 205.
        Near(new RectF(LadderX - 10 * S, YOf(ScaleFraction(140)) - 4 * S, 8 * S, 8 * S), arrow.Rect);
    }

    [Fact]
    public void The_expand_control_toggles_the_column_and_the_circle_buttons_show_while_it_is_hidden()
    {
        var column = Column();
        Assert.NotEmpty(_backend.Recorder.PictureQuads);

        // The flag and the buttons change within the call, but the quads only go with the next
        // frame, hence the step before they are checked.
        column.onExpandButton();
        _rig.Engine.Step();
        Assert.Equal((false, true), (column.showInfoBar, column.circleButtonHolders!.ActiveSelf));
        Assert.Empty(_backend.Recorder.PictureQuads);

        column.onExpandButton();
        Assert.Equal((true, false), (column.showInfoBar, column.circleButtonHolders.ActiveSelf));
    }

    [Fact]
    public void Without_the_launch_switch_the_column_is_not_drawn()
    {
        // Replaces the rig from the constructor, which had the switch on; Dispose then releases
        // the new one.
        _rig.Dispose();
        _rig = new ClassicRig(_backend);

        var column = Column();

        Assert.False(column.showInfoBar);
        Assert.Empty(_backend.Recorder.PictureQuads);
    }

    [Fact]
    public void Values_by_field_code()
    {
        var column = Column();
        // With one interval completed the middle one is current, and codes 12 and 13 return its
        // limits with their fractions kept. Code 14 gives 3, matching the number of intervals
        // here.
        _rig.Program(new ProgramBuilder().Time(60).TimeTarget(60, 25, 20.5, 30.5).Time(60));
        _rig.Stream(new StreamRecordBuilder().ElapsedTime(75).CompletedIntervals(1).TotalCalories(33).CaloriesPerMinute(12.5)
            .HeartRate(140).Rpm(80).Resistance(6).Speed(9).Incline(2).IntervalRemaining(45).IntervalState(4));
        _rig.Engine.Step();

        // The position in the list is the field code, so the order of the expected values matters;
        // codes 9, 10 and 15 give 0.
        var values = Enumerable.Range(0, 16).Select(column.GetValue);

        Assert.Equal([75, 1, 33, 12.5, 140, 80, 6, 9, 2, 0, 0, 45, 20.5, 30.5, 3, 0], values);
    }

    /// <summary>
    /// The member's name in capitals without spaces, unlike the gauge's interval names; a value
    /// with no member shows its number.
    /// </summary>
    [Theory]
    [InlineData(IntervalState.WarmUp, "WARMUP")]
    [InlineData(IntervalState.SprintMed, "SPRINTMED")]
    [InlineData(IntervalState.WarmUpOrCoolDown, "WARMUPORCOOLDOWN")]
    [InlineData((IntervalState)11, "11")]
    public void Interval_type_texts(IntervalState state, string text) => Assert.Equal(text, IntervalTypeText(state));

    [Theory]
    [InlineData(45, "00:45")]
    [InlineData(725, "12:05")]
    public void Remaining_time_texts(int seconds, string text) => Assert.Equal(text, RemainingTimeText(seconds));
}

using System.Globalization;
using Movra;
using Trailcast.Host;
using Trailcast.Platform.Rendering;
using Trailcast.Platform.Scene;
using Trailcast.Platform.Text;
using Trailcast.Platform.UI;
using Trailcast.Workout;

namespace Trailcast.Metrics;

/// <summary>
/// A narrow burn-rate column at the right edge, drawn in the immediate-mode pass: a 0-100 kcal/min
/// ladder (the first 40 take two thirds of it) with the interval's goal band in red, a glowing
/// marker at the current rate, an arrow at the highest rate so far, and the interval type, its
/// remaining time and "CAL/MIN" around it. Laid out in window pixels from the screen height, again
/// whenever the window changes size. Its texts are built only when what they show changes.
/// Main thread only.
/// </summary>
public sealed class UserInterface : Component, IImmediateGui
{
    public const int FIELD_TIME = 0;
    public const int FIELD_INTERVAL = 1;
    public const int FIELD_CALORIES = 2;
    public const int FIELD_BURNRATE = 3;
    public const int FIELD_HEARTRATE = 4;
    public const int FIELD_RPM = 5;
    public const int FIELD_RESISTANCE = 6;
    public const int FIELD_SPEED = 7;
    public const int FIELD_INCLINE = 8;
    public const int FIELD_CADENCE = 9;
    public const int FIELD_INTERVALTYPE = 10;
    public const int FIELD_INTERVALREMAININGSECONDS = 11;
    public const int FIELD_GOAL_MIN = 12;
    public const int FIELD_GOAL_MAX = 13;
    public const int FIELD_INTERVAL_NUMBER = 14;

    private static readonly Color GoalColor = new(255, 0, 0);

    // The labelled ticks and their texts.
    private static readonly int[] LabelledTicks = [0, 10, 20, 30, 40, 60, 80, 100];

    // Design-time references.
    public KinetConnection kinetConnection = null!;
    public UiTexture? whiteTexture;
    public UiTexture? glowBarTexture;
    public UiTexture? gloawArrowTexture;
    public SceneObject? circleButtonHolders;
    public Color backgroundColor = Color.Black;
    public Color textColor = Color.White;

    // Run-time state.
    public bool showInfoBar;
    public float burnrateHighscore;
    public int screenW;
    public int screenH;
    public RectF infoBar;
    public int y1;
    public int y2;
    private GuiTextStyle _styleText1;
    private GuiTextStyle _styleText2;

    // Texts of the current layout and values, rebuilt only on a change.
    private readonly string[] _tickLabels = new string[LabelledTicks.Length];
    private string _caption = "";
    private bool _captionLocalized;
    private string _smallSize = "";
    private string _largeSize = "";
    private IntervalState? _shownType;
    private string _typeText = "";
    private int _shownRemaining = int.MinValue;
    private string _remainingText = "";

    /// <summary>The expand control: shows or hides the column; the circle buttons show exactly while the column is hidden.</summary>
    public void onExpandButton()
    {
        var wasShown = showInfoBar;
        showInfoBar = !showInfoBar;
        circleButtonHolders?.SetActive(wasShown);
    }

    /// <summary>A value of the console link by field code, as a 64-bit float; 0 for an unknown code.</summary>
    public double GetValue(int field)
    {
        var k = kinetConnection;
        return field switch
        {
            FIELD_TIME => k.ElapsedTimeSeconds,
            FIELD_INTERVAL => k.NumberOfCompletedIntervals,
            FIELD_CALORIES => k.TotalCalories,
            FIELD_BURNRATE => k.CaloriesPerMinute,
            FIELD_HEARTRATE => k.HeartRate,
            FIELD_RPM => k.RPM,
            FIELD_RESISTANCE => k.ResistanceLevel,
            FIELD_SPEED => k.Speed,
            FIELD_INCLINE => k.Incline,
            FIELD_INTERVALREMAININGSECONDS => k.IntervalRemainingTimeSeconds,
            FIELD_GOAL_MIN => CurrentTimeTarget()?.DispTargetRangeMin ?? -1,
            FIELD_GOAL_MAX => CurrentTimeTarget()?.DispTargetRangeMax ?? -1,
            FIELD_INTERVAL_NUMBER => k.Program?.GetSubIntervals().Length ?? 0,
            _ => 0,
        };
    }

    /// <summary>The interval type as the column writes it: the phase's name in upper case, or its number when it has none.</summary>
    public static string IntervalTypeText(IntervalState state) => state switch
    {
        IntervalState.Sprint => "SPRINT",
        IntervalState.Recover => "RECOVER",
        IntervalState.WarmUp => "WARMUP",
        IntervalState.CoolDown => "COOLDOWN",
        IntervalState.SprintLow => "SPRINTLOW",
        IntervalState.SprintMed => "SPRINTMED",
        IntervalState.WarmUpOrCoolDown => "WARMUPORCOOLDOWN",
        IntervalState.Active => "ACTIVE",
        _ => ((int)state).ToString(CultureInfo.InvariantCulture),
    };

    /// <summary>Remaining seconds as MM:SS (00:45, 12:05).</summary>
    public static string RemainingTimeText(int seconds) =>
        (seconds / 60).ToString("00", CultureInfo.InvariantCulture) + ":" + (seconds % 60).ToString("00", CultureInfo.InvariantCulture);

    /// <summary>A burn rate's place on the column's scale, from 0 (bottom) to 1 (top at 100).</summary>
    public static float ScaleFraction(float burnRate) => burnRate switch
    {
        <= 40 => burnRate / 60f,
        <= 60 => 2f / 3f + (burnRate - 40) / 120f,
        _ => 5f / 6f + (burnRate - 60) / 240f,
    };

    /// <summary>When first active: whether the column shows, from the launch extra "shows_burn_rate_scale".</summary>
    protected override void OnStart() => showInfoBar = LaunchIntentReader.ReadBoolean("shows_burn_rate_scale", false);

    /// <summary>Once per frame: the highest burn rate so far.</summary>
    protected override void OnUpdate() => burnrateHighscore = Math.Max(burnrateHighscore, (float)kinetConnection.CaloriesPerMinute);

    /// <summary>Each immediate-mode pass: the layout when the window changed size, then the column when it is shown.</summary>
    public void OnImmediateGui(ImmediateGui gui)
    {
        // Laid out again once the language is chosen, for the caption in that language.
        if (gui.ScreenWidth != screenW || gui.ScreenHeight != screenH || (!_captionLocalized && LanguageManager.IsInitialized))
            Layout(gui.ScreenWidth, gui.ScreenHeight);
        if (showInfoBar)
            DrawColumn(gui);
    }

    private void Layout(int width, int height)
    {
        screenW = width;
        screenH = height;
        var s = height / 300f;
        infoBar = new RectF(width - 48 * s, 24 * s, 48 * s, 220 * s);
        _styleText1 = new GuiTextStyle(HorizontalAlignment.Center, VerticalAlignment.Middle, textColor);
        _styleText2 = _styleText1 with { Horizontal = HorizontalAlignment.Left };

        var labelSize = ((int)(6 * s)).ToString(CultureInfo.InvariantCulture);
        for (var i = 0; i < LabelledTicks.Length; i++)
            _tickLabels[i] = "<size=" + labelSize + "><b>" + LabelledTicks[i].ToString(CultureInfo.InvariantCulture) + "</b></size>";
        _smallSize = (6 * s).ToString(CultureInfo.InvariantCulture);
        _largeSize = (15 * s).ToString(CultureInfo.InvariantCulture);
        _caption = "<size=" + _smallSize + "><b>" + BurnRateUnit() + "</b></size>";
        _captionLocalized = LanguageManager.IsInitialized;
        _shownType = null;
        _shownRemaining = int.MinValue;
    }

    // The kinds the classic display names in words, in the chosen language; the others as they are.
    private static string LocalizedTypeText(IntervalState state)
    {
        var key = state switch
        {
            IntervalState.Sprint => "SPRINT",
            IntervalState.Recover => "RECOVER",
            IntervalState.WarmUp => "WARM UP",
            IntervalState.CoolDown => "COOL DOWN",
            _ => null,
        };
        return key is not null && LanguageManager.IsInitialized ? LanguageManager.Instance.GetLocalizedText(key) : IntervalTypeText(state);
    }

    private static string BurnRateUnit() =>
        LanguageManager.IsInitialized ? LanguageManager.Instance.GetLocalizedText(BottomBarMetricCell.BurnRateUnitKey) : BottomBarMetricCell.BurnRateUnitKey;

    private void DrawColumn(ImmediateGui gui)
    {
        var s = gui.ScreenHeight / 300f;
        Fill(gui, whiteTexture, infoBar, backgroundColor with { A = 230 });

        var hasGoal = CurrentTimeTarget() is not null;
        var lo = hasGoal ? ScaleFraction((int)GetValue(FIELD_GOAL_MIN)) : -1f;
        var hi = hasGoal ? ScaleFraction((int)GetValue(FIELD_GOAL_MAX)) : -1f;

        y1 = (int)(57 * s);
        y2 = (int)(222 * s);
        var x0 = gui.ScreenWidth - 35 * s;

        for (var y = y1; y <= y2 + 2; y += 5)
        {
            var f = 1 - (y - y1) / (float)(y2 - y1);
            var color = lo <= f && f <= hi ? GoalColor : textColor;
            Fill(gui, whiteTexture, Centered(x0, y, 10 * s, 2), color);
        }

        DrawTicks(gui, s);

        var current = Math.Clamp((float)kinetConnection.CaloriesPerMinute, 0, 100);
        Fill(gui, glowBarTexture, Centered(x0 - 4 * s, YOf(current), 18 * s, 7 * s), Color.White);
        Fill(gui, gloawArrowTexture, Centered(x0 - 10 * s, YOf(burnrateHighscore), 8 * s, 8 * s), Color.White);

        RefreshTexts();
        var column = infoBar;
        Text(gui, new RectF(column.X, column.Y, column.Width, 17 * s), _typeText, 6 * s, _styleText1);
        Text(gui, new RectF(column.X, 34 * s, column.Width, 17 * s), _remainingText, 15 * s, _styleText1);
        Text(gui, new RectF(column.X, 223 * s, column.Width, 17 * s), _caption, 6 * s, _styleText1);
    }

    private void DrawTicks(ImmediateGui gui, float s)
    {
        var x = gui.ScreenWidth - 22 * s;
        for (var i = 0; i < LabelledTicks.Length; i++)
        {
            var y = YOf(LabelledTicks[i]);
            Fill(gui, whiteTexture, Centered(x, y, 5 * s, s), textColor);
            Text(gui, new RectF(x + 8 * s, y - s, 5 * s, s), _tickLabels[i], 6 * s, _styleText2);
        }
        for (var value = 1; value <= 39; value++)
            if (value % 10 != 0)
                Tick(gui, x, s, value, value % 2 == 0);
        for (var value = 42; value <= 58; value += 2)
            Tick(gui, x, s, value, value % 4 == 0);
        for (var value = 64; value <= 96; value += 4)
            Tick(gui, x, s, value, value % 8 == 0);
    }

    // A minor tick: the larger ones 2 wide at 0.8 alpha, the smaller 1 wide at 0.5.
    private void Tick(ImmediateGui gui, float x, float s, int value, bool larger) =>
        Fill(gui, whiteTexture, Centered(x, YOf(value), s * (larger ? 2 : 1), s), textColor.WithAlpha(larger ? 0.8f : 0.5f));

    private float YOf(float burnRate) => (1 - ScaleFraction(burnRate)) * (y2 - y1) + y1;

    private void RefreshTexts()
    {
        var state = kinetConnection.CurrentIntervalState;
        if (_shownType != state)
        {
            _shownType = state;
            _typeText = "<size=" + _smallSize + "><b><color=#ff000080>" + LocalizedTypeText(state) + "</color></b></size>";
        }
        var remaining = kinetConnection.IntervalRemainingTimeSeconds;
        if (_shownRemaining != remaining)
        {
            _shownRemaining = remaining;
            _remainingText = "<size=" + _largeSize + "><b><color=#ff000080>" + RemainingTimeText(remaining) + "</color></b></size>";
        }
    }

    // The sub-interval the console is in, when it is a timed target.
    private WorkoutSubIntervalTimeTarget? CurrentTimeTarget()
    {
        var subIntervals = kinetConnection.Program?.GetSubIntervals();
        var index = kinetConnection.NumberOfCompletedIntervals;
        if (subIntervals is null || index < 0 || index >= subIntervals.Length)
            return null;
        return subIntervals[index].GetType() == typeof(WorkoutSubIntervalTimeTarget) ? (WorkoutSubIntervalTimeTarget)subIntervals[index] : null;
    }

    // A rectangle placed at x and centred vertically on y.
    private static RectF Centered(float x, float y, float width, float height) => new(x, y - height / 2, width, height);

    private static void Fill(ImmediateGui gui, UiTexture? texture, RectF rect, Color tint)
    {
        if (texture is not null)
            gui.Texture(texture, rect, tint);
    }

    private static void Text(ImmediateGui gui, RectF rect, string text, float size, GuiTextStyle style) =>
        gui.RichText(rect, text, size, style.Color, style.Horizontal, style.Vertical);

    private readonly record struct GuiTextStyle(HorizontalAlignment Horizontal, VerticalAlignment Vertical, Color Color);
}

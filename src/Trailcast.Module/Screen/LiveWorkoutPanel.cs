/*
 * Draws the whole live workout overlay afresh on each immediate-mode GUI call and keeps only its
 * fonts and text caches between calls. OnImmediateGui loads the fonts the first time, works out
 * one scale and origin for the 1920x1080 layout, then paints the strip before the text that lies
 * on it. DrawState, DrawColumn and DrawBurnRateBar each take that scale and add their own part.
 * Most readings come from Assets, while the connection gives the state, the unit system and the
 * burn rate that fills the bar.
 */
using System.Globalization;
using System.Numerics;
using Trailcast.Platform.Rendering;
using Trailcast.Platform.Scene;
using Trailcast.Platform.Text;
using Trailcast.Workout;

namespace Trailcast.Screen;

/// <summary>
/// The live workout over the video, drawn in the immediate-mode pass from the shared values: a
/// translucent strip along the bottom with the elapsed and remaining time, the eight live metrics
/// and the burn rate against the current interval's target band, and the workout state at the top
/// right. Dark translucent panels keep the text legible over any picture while the route shows
/// through. Laid out for 1920x1080 and scaled to the window.
/// </summary>
public sealed class LiveWorkoutPanel : Component, IImmediateGui
{
    // Design-time references.
    public WorkoutAssets Assets = null!;
    /// <summary>
    /// May be null: the panel then shows "NO CONSOLE", imperial units and an empty burn-rate bar.
    /// Assets has no such fallback and must be set before the first draw.
    /// </summary>
    public KinetConnection? KinetConnection;

    private static readonly Color Strip = Color.FromHex("#0b1118c4");
    private static readonly Color StripEdge = Color.FromHex("#0b111870");
    private static readonly Color Pill = Color.FromHex("#0b1118b0");
    private static readonly Color Card = Color.FromHex("#ffffff12");
    private static readonly Color Caption = Color.FromHex("#a9b9c8");
    private static readonly Color Value = Color.FromHex("#f4f7fa");
    private static readonly Color Accent = Color.FromHex("#31c48d");
    private static readonly Color Band = Color.FromHex("#31c48d55");
    private static readonly Color Track = Color.FromHex("#ffffff24");
    private static readonly Color Amber = Color.FromHex("#f5a524");
    private const float BurnRateScaleMax = 60f;

    // The strip's layout in 1920x1080 units.
    private const float StripTop = 772;
    private const float ColumnsLeft = 470;
    /// <summary>
    /// Column n starts at 470 + n * 154, so column 8 covers 1702 to 1856. A tenth column would end
    /// at 2010, past the 1920 layout width.
    /// </summary>
    private const float ColumnWidth = 154;

    private FontLibrary? _fonts;
    private FontId _regular, _bold, _black, _blackLarge;
    /// <summary>
    /// One cache per reading, each used with a single formatter; sharing one between two readings
    /// would mix their values.
    /// </summary>
    private TextCache _elapsed, _remaining, _distance, _speed, _incline, _cadence, _resistance, _heartRate, _calories, _burnRate, _watts, _pace, _zone;

    public void OnImmediateGui(ImmediateGui gui)
    {
        // Loading waits for the first draw because the font library needs the renderer, which
        // arrives with the gui argument. The font ids are filled in the same step.
        if (_fonts is null)
        {
            _fonts = new FontLibrary(Engine.Resources, gui.Renderer);
            _regular = _fonts.Get("Lato-Regular.ttf");
            _bold = _fonts.Get("Lato-Bold.ttf");
            _black = _fonts.Get("Lato-Black.ttf");
            _blackLarge = _fonts.Get("Lato-Black.ttf", 100);
        }
        var scale = Math.Min(gui.ScreenWidth / 1920f, gui.ScreenHeight / 1080f);
        // Centres the layout in a window of another shape. At 1280x1024 the scale is min(0.667,
        // 0.948) = 0.667, the layout is 720 high and origin.Y is 152, so the strip starts at about
        // 667.
        var origin = new Vector2((gui.ScreenWidth - 1920 * scale) / 2, (gui.ScreenHeight - 1080 * scale) / 2);
        RectF At(float x, float y, float w, float h) => new(origin.X + x * scale, origin.Y + y * scale, w * scale, h * scale);
        Vector2 Point(float x, float y) => new(origin.X + x * scale, origin.Y + y * scale);

        // The strip runs to the window's edges, whatever its shape; a softer band above it eases the edge.
        var stripTop = origin.Y + StripTop * scale;
        gui.Box(new RectF(0, stripTop - 18 * scale, gui.ScreenWidth, 18 * scale), StripEdge);
        // Reaches the window's bottom and not the layout's, so no gap is left below when origin.Y
        // is above zero.
        gui.Box(new RectF(0, stripTop, gui.ScreenWidth, gui.ScreenHeight - stripTop), Strip);
        var metric = KinetConnection?.UsesMetricSystem ?? false;

        var brand = At(48, 40, 250, 60);
        gui.Panel(brand, brand.Height / 2, Pill);
        gui.Renderer.DrawText(_black, "TRAILCAST", Point(76, 55), 30 * scale, 5 * scale, Value);
        DrawState(gui, At(1512, 40, 360, 60), scale);

        gui.Renderer.DrawText(_regular, "ELAPSED", Point(56, StripTop + 24), 22 * scale, 3 * scale, Caption);
        // Floored first, so the value handed to the cache changes once a second and not on every
        // frame.
        gui.Renderer.DrawText(_blackLarge, _elapsed.For(Math.Floor(Assets.TotalTime.Value), Clock), Point(52, StripTop + 46), 96 * scale, 0, Value);
        gui.Renderer.DrawText(_regular, "REMAINING", Point(56, StripTop + 150), 22 * scale, 3 * scale, Caption);
        gui.Renderer.DrawText(_bold, _remaining.For(Math.Floor(Assets.TimeRemaining.Value), Clock), Point(200, StripTop + 144), 30 * scale, 0, Value);

        // The upper limit keeps a shown pace in the mm:ss form: 3599 gives "59:59", and anything
        // above it gives dashes, so Clock never gets to its hours form here.
        var paceText = _pace.For(Assets.Pace.Value, p => p <= 0 || p > 3599 ? "--:--" : Clock(Math.Round(p)));
        DrawColumn(gui, 0, scale, origin, "DISTANCE", _distance.For(Assets.Distance.Value, d => d.ToString("0.00", CultureInfo.InvariantCulture)), metric ? "km" : "mi");
        DrawColumn(gui, 1, scale, origin, "SPEED", _speed.For(Assets.Speed.Value, One), metric ? "km/h" : "mph");
        DrawColumn(gui, 2, scale, origin, "PACE", paceText, metric ? "/km" : "/mi");
        DrawColumn(gui, 3, scale, origin, "INCLINE", _incline.For(Assets.Incline.Value, One), "%");
        // Rounded before the cache, so small changes in cadence leave the value the same.
        // Math.Round takes halves to the even number: 62.5 shows as 62.
        DrawColumn(gui, 4, scale, origin, "CADENCE", _cadence.For(Math.Round(Assets.Cadence.Value), Whole), "rpm");
        DrawColumn(gui, 5, scale, origin, "HEART RATE", _heartRate.For(Assets.HeartRate.Value, h => h > 0 ? Whole(h) : "--"), "bpm");
        DrawColumn(gui, 6, scale, origin, "CALORIES", _calories.For(Assets.TotalCalories.Value, Whole), "kcal");
        DrawColumn(gui, 7, scale, origin, "RESISTANCE", _resistance.For(Assets.Resistance.Value, Whole), "level");
        DrawColumn(gui, 8, scale, origin, "POWER", _watts.For(Assets.Watts.Value, Whole), "W");

        DrawBurnRateBar(gui, At(56, StripTop + 222, 1808, 24), scale);
    }

    private void DrawState(ImmediateGui gui, RectF rect, float scale)
    {
        // The first arm must stay first: without a connection the state is ignored, even if it
        // still says Running. The last arm takes each connected state not named above it.
        var (text, color) = (KinetConnection?.Connected ?? false, KinetConnection?.State) switch
        {
            (false, _) => ("NO CONSOLE", Caption),
            (_, WorkoutState.Running) => ("RUNNING", Accent),
            (_, WorkoutState.Paused) => ("PAUSED", Amber),
            (_, WorkoutState.Complete) => ("COMPLETE", Value),
            _ => ("READY", Caption),
        };
        gui.Panel(rect, rect.Height / 2, Pill);
        var dot = new RectF(rect.X + 28 * scale, rect.Y + rect.Height / 2 - 8 * scale, 16 * scale, 16 * scale);
        gui.Panel(dot, dot.Height / 2, color);
        gui.Renderer.DrawText(_bold, text, new Vector2(rect.X + 62 * scale, rect.Y + rect.Height / 2 - 16 * scale), 32 * scale, 3 * scale, color);
    }

    // One metric of the strip: caption, value and unit in a column.
    private void DrawColumn(ImmediateGui gui, int column, float scale, Vector2 origin, string caption, string value, string unit)
    {
        var x = origin.X + (ColumnsLeft + column * ColumnWidth) * scale;
        var top = origin.Y + StripTop * scale;
        if (column > 0)
            gui.Box(new RectF(x - 18 * scale, top + 28 * scale, 1.5f * scale, 150 * scale), Card);
        gui.Renderer.DrawText(_regular, caption, new Vector2(x, top + 24 * scale), 20 * scale, 2.5f * scale, Caption);
        gui.Renderer.DrawText(_black, value, new Vector2(x - 2 * scale, top + 54 * scale), 54 * scale, 0, Value);
        gui.Renderer.DrawText(_regular, unit, new Vector2(x, top + 122 * scale), 24 * scale, 0, Caption);
    }

    private void DrawBurnRateBar(ImmediateGui gui, RectF rect, float scale)
    {
        var state = Assets.IntervalState.Value;
        gui.Renderer.DrawText(_regular, "BURN RATE TARGET", new Vector2(rect.X, rect.Y - 36 * scale), 20 * scale, 2.5f * scale, Caption);
        var zone = _zone.For(Math.Max(0, Assets.ZoneTimer.Value), Clock);
        // The right-hand texts are placed from the right edge inwards, so the timer is measured
        // first and the interval name ends 24 units to its left.
        var zoneWidth = gui.Measure(_bold, zone, 26 * scale).X;
        gui.Renderer.DrawText(_bold, zone, new Vector2(rect.Right - zoneWidth, rect.Y - 40 * scale), 26 * scale, 0, Value);
        var name = IntervalName(state);
        var nameWidth = gui.Measure(_regular, name, 24 * scale).X;
        gui.Renderer.DrawText(_regular, name, new Vector2(rect.Right - zoneWidth - 24 * scale - nameWidth, rect.Y - 37 * scale), 24 * scale, 3 * scale, Caption);

        var track = new RectF(rect.X, rect.Y, rect.Width, rect.Height);
        gui.Panel(track, track.Height / 2, Track);
        var band = Assets.BurnRateTargetRange.Value;
        // A negative minimum or an empty range draws no band. Both ends are clamped to the scale:
        // a target of 50 to 80 is drawn from 50 to the track's end.
        if (band.min >= 0 && band.max > band.min)
        {
            var x0 = track.X + track.Width * Math.Clamp(band.min / BurnRateScaleMax, 0, 1);
            var x1 = track.X + track.Width * Math.Clamp(band.max / BurnRateScaleMax, 0, 1);
            // Reaches 6 units above and below the track, so the band can still be seen where the
            // opaque fill, drawn next, runs over it.
            gui.Panel(new RectF(x0, track.Y - 6 * scale, x1 - x0, track.Height + 12 * scale), 8 * scale, Band);
        }
        var burn = (float)(KinetConnection?.CaloriesPerMinute ?? 0);
        var fill = track.Width * Math.Clamp(burn / BurnRateScaleMax, 0, 1);
        // A fill no wider than the track's height has no room for its two rounded ends and is left
        // out. With a track of 1808 x 24 that hides rates up to about 0.8.
        if (fill > track.Height)
            gui.Panel(track with { Width = fill }, track.Height / 2, Accent);
        // The end of this loop, the Marks array and BurnRateScaleMax all assume a scale of 0 to 60
        // and must change together.
        for (var mark = 0; mark <= 60; mark += 10)
        {
            var x = track.X + track.Width * mark / BurnRateScaleMax;
            gui.Renderer.DrawText(_regular, Marks[mark / 10], new Vector2(x - 8 * scale, track.Bottom + 8 * scale), 18 * scale, 0, Caption);
        }
    }

    private static readonly string[] Marks = ["0", "10", "20", "30", "40", "50", "60"];

    private static string IntervalName(IntervalState state) => state switch
    {
        IntervalState.Sprint => "SPRINT",
        IntervalState.Recover => "RECOVER",
        IntervalState.WarmUp => "WARM UP",
        IntervalState.CoolDown => "COOL DOWN",
        IntervalState.SprintLow => "SPRINT LOW",
        IntervalState.SprintMed => "SPRINT MEDIUM",
        IntervalState.WarmUpOrCoolDown => "EASY",
        _ => "ACTIVE",
    };

    /// <summary>
    /// Negative input counts as zero and fractions are cut off. Hours appear only from 3600
    /// seconds: 125 gives "02:05" and 3725 gives "1:02:05".
    /// </summary>
    private static string Clock(double seconds)
    {
        var total = (long)Math.Max(0, seconds);
        return total >= 3600
            ? $"{total / 3600}:{total / 60 % 60:00}:{total % 60:00}"
            : $"{total / 60:00}:{total % 60:00}";
    }

    /// <summary>
    /// The invariant culture keeps a point as the decimal sign whatever the system's language.
    /// </summary>
    private static string One(double value) => value.ToString("0.0", CultureInfo.InvariantCulture);

    private static string Whole(double value) => value.ToString("0", CultureInfo.InvariantCulture);
}

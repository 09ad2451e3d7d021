using System.Globalization;
using System.Numerics;
using Trailcast.Platform.Rendering;
using Trailcast.Platform.Scene;
using Trailcast.Platform.Text;
using Trailcast.Workout;

namespace Trailcast.Screen;

/// <summary>
/// A full-window read-out of the live workout, drawn in the immediate-mode pass from the shared
/// values: elapsed time and distance, the eight live metrics, and the burn rate against the
/// current interval's target band. Laid out for 1920x1080 and scaled to the window.
/// </summary>
public sealed class LiveWorkoutPanel : Component, IImmediateGui
{
    // Design-time references.
    public WorkoutAssets Assets = null!;
    public KinetConnection? KinetConnection;

    private static readonly Color Background = Color.FromHex("#0d141c");
    private static readonly Color Card = Color.FromHex("#ffffff12");
    private static readonly Color Caption = Color.FromHex("#9fb0c0");
    private static readonly Color Value = Color.FromHex("#f4f7fa");
    private static readonly Color Accent = Color.FromHex("#31c48d");
    private static readonly Color Band = Color.FromHex("#31c48d55");
    private static readonly Color Track = Color.FromHex("#ffffff1f");
    private static readonly Color Amber = Color.FromHex("#f5a524");
    private const float BurnRateScaleMax = 60f;

    private FontLibrary? _fonts;
    private FontId _regular, _bold, _boldLarge, _black, _blackLarge, _blackDisplay;
    private TextCache _elapsed, _remaining, _distance, _speed, _incline, _cadence, _resistance, _heartRate, _calories, _burnRate, _watts, _pace, _zone;

    public void OnImmediateGui(ImmediateGui gui)
    {
        if (_fonts is null)
        {
            _fonts = new FontLibrary(Engine.Resources, gui.Renderer);
            _regular = _fonts.Get("Lato-Regular.ttf");
            _bold = _fonts.Get("Lato-Bold.ttf");
            _boldLarge = _fonts.Get("Lato-Bold.ttf", 100);
            _black = _fonts.Get("Lato-Black.ttf");
            _blackLarge = _fonts.Get("Lato-Black.ttf", 100);
            _blackDisplay = _fonts.Get("Lato-Black.ttf", 200);
        }
        var scale = Math.Min(gui.ScreenWidth / 1920f, gui.ScreenHeight / 1080f);
        var origin = new Vector2((gui.ScreenWidth - 1920 * scale) / 2, (gui.ScreenHeight - 1080 * scale) / 2);
        RectF At(float x, float y, float w, float h) => new(origin.X + x * scale, origin.Y + y * scale, w * scale, h * scale);
        Vector2 Point(float x, float y) => new(origin.X + x * scale, origin.Y + y * scale);

        gui.Box(new RectF(0, 0, gui.ScreenWidth, gui.ScreenHeight), Background);
        var metric = KinetConnection?.UsesMetricSystem ?? false;

        gui.Renderer.DrawText(_black, "TRAILCAST", Point(96, 64), 34 * scale, 6 * scale, Value);
        DrawState(gui, At(1464, 52, 360, 64), scale);

        gui.Renderer.DrawText(_regular, "ELAPSED", Point(96, 168), 28 * scale, 3 * scale, Caption);
        gui.Renderer.DrawText(_blackDisplay, _elapsed.For(Math.Floor(Assets.TotalTime.Value), Clock), Point(90, 200), 200 * scale, 0, Value);
        gui.Renderer.DrawText(_regular, "REMAINING", Point(1000, 168), 28 * scale, 3 * scale, Caption);
        gui.Renderer.DrawText(_boldLarge, _remaining.For(Math.Floor(Assets.TimeRemaining.Value), Clock), Point(1000, 204), 84 * scale, 0, Value);
        gui.Renderer.DrawText(_regular, "DISTANCE", Point(1440, 168), 28 * scale, 3 * scale, Caption);
        gui.Renderer.DrawText(_boldLarge, _distance.For(Assets.Distance.Value, d => d.ToString("0.00", CultureInfo.InvariantCulture)), Point(1440, 204), 84 * scale, 0, Value);
        gui.Renderer.DrawText(_regular, metric ? "km" : "mi", Point(1440, 300), 30 * scale, 0, Caption);

        var paceText = _pace.For(Assets.Pace.Value, p => p <= 0 || p > 3599 ? "--:--" : Clock(Math.Round(p)));
        gui.Renderer.DrawText(_regular, "PACE", Point(1000, 330), 24 * scale, 3 * scale, Caption);
        gui.Renderer.DrawText(_bold, paceText, Point(1000, 360), 44 * scale, 0, Value);
        var paceWidth = gui.Measure(_bold, paceText, 44 * scale).X;
        gui.Renderer.DrawText(_regular, metric ? "/km" : "/mi", new Vector2(Point(1000, 0).X + paceWidth + 10 * scale, Point(0, 372).Y), 30 * scale, 0, Caption);

        var tileW = (1728f - 3 * 24) / 4;
        var tileH = 176f;
        DrawTile(gui, At(96, 470, tileW, tileH), scale, "SPEED", _speed.For(Assets.Speed.Value, One), metric ? "km/h" : "mph");
        DrawTile(gui, At(96 + 1 * (tileW + 24), 470, tileW, tileH), scale, "INCLINE", _incline.For(Assets.Incline.Value, One), "%");
        DrawTile(gui, At(96 + 2 * (tileW + 24), 470, tileW, tileH), scale, "CADENCE", _cadence.For(Math.Round(Assets.Cadence.Value), Whole), "rpm");
        DrawTile(gui, At(96 + 3 * (tileW + 24), 470, tileW, tileH), scale, "RESISTANCE", _resistance.For(Assets.Resistance.Value, Whole), "level");
        DrawTile(gui, At(96, 470 + tileH + 24, tileW, tileH), scale, "HEART RATE", _heartRate.For(Assets.HeartRate.Value, h => h > 0 ? Whole(h) : "--"), "bpm");
        DrawTile(gui, At(96 + 1 * (tileW + 24), 470 + tileH + 24, tileW, tileH), scale, "CALORIES", _calories.For(Assets.TotalCalories.Value, Whole), "kcal");
        DrawTile(gui, At(96 + 2 * (tileW + 24), 470 + tileH + 24, tileW, tileH), scale, "BURN RATE", _burnRate.For(Assets.BurnRate.Value, Whole), "kcal/min");
        DrawTile(gui, At(96 + 3 * (tileW + 24), 470 + tileH + 24, tileW, tileH), scale, "POWER", _watts.For(Assets.Watts.Value, Whole), "W");

        DrawBurnRateBar(gui, At(96, 912, 1728, 96), scale);
    }

    private void DrawState(ImmediateGui gui, RectF rect, float scale)
    {
        var (text, color) = (KinetConnection?.Connected ?? false, KinetConnection?.State) switch
        {
            (false, _) => ("NO CONSOLE", Caption),
            (_, WorkoutState.Running) => ("RUNNING", Accent),
            (_, WorkoutState.Paused) => ("PAUSED", Amber),
            (_, WorkoutState.Complete) => ("COMPLETE", Value),
            _ => ("READY", Caption),
        };
        gui.Panel(rect, rect.Height / 2, Card);
        var dot = new RectF(rect.X + 28 * scale, rect.Y + rect.Height / 2 - 8 * scale, 16 * scale, 16 * scale);
        gui.Panel(dot, dot.Height / 2, color);
        gui.Renderer.DrawText(_bold, text, new Vector2(rect.X + 62 * scale, rect.Y + rect.Height / 2 - 17 * scale), 34 * scale, 3 * scale, color);
    }

    private void DrawTile(ImmediateGui gui, RectF rect, float scale, string caption, string value, string unit)
    {
        gui.Panel(rect, 18 * scale, Card);
        gui.Renderer.DrawText(_regular, caption, new Vector2(rect.X + 28 * scale, rect.Y + 24 * scale), 24 * scale, 3 * scale, Caption);
        gui.Renderer.DrawText(_blackLarge, value, new Vector2(rect.X + 26 * scale, rect.Y + 64 * scale), 84 * scale, 0, Value);
        var width = gui.Measure(_blackLarge, value, 84 * scale).X;
        gui.Renderer.DrawText(_regular, unit, new Vector2(rect.X + 38 * scale + width, rect.Y + 110 * scale), 30 * scale, 0, Caption);
    }

    private void DrawBurnRateBar(ImmediateGui gui, RectF rect, float scale)
    {
        var state = Assets.IntervalState.Value;
        gui.Renderer.DrawText(_regular, "BURN RATE TARGET", new Vector2(rect.X, rect.Y - 40 * scale), 24 * scale, 3 * scale, Caption);
        var zone = _zone.For(Math.Max(0, Assets.ZoneTimer.Value), Clock);
        var zoneWidth = gui.Measure(_bold, zone, 30 * scale).X;
        gui.Renderer.DrawText(_bold, zone, new Vector2(rect.Right - zoneWidth, rect.Y - 44 * scale), 30 * scale, 0, Value);
        var name = IntervalName(state);
        var nameWidth = gui.Measure(_regular, name, 30 * scale).X;
        gui.Renderer.DrawText(_regular, name, new Vector2(rect.Right - zoneWidth - 24 * scale - nameWidth, rect.Y - 44 * scale), 30 * scale, 3 * scale, Caption);

        var track = new RectF(rect.X, rect.Y + 10 * scale, rect.Width, 36 * scale);
        gui.Panel(track, track.Height / 2, Track);
        var band = Assets.BurnRateTargetRange.Value;
        if (band.min >= 0 && band.max > band.min)
        {
            var x0 = track.X + track.Width * Math.Clamp(band.min / BurnRateScaleMax, 0, 1);
            var x1 = track.X + track.Width * Math.Clamp(band.max / BurnRateScaleMax, 0, 1);
            gui.Panel(new RectF(x0, track.Y - 8 * scale, x1 - x0, track.Height + 16 * scale), 10 * scale, Band);
        }
        var burn = (float)(KinetConnection?.CaloriesPerMinute ?? 0);
        var fill = track.Width * Math.Clamp(burn / BurnRateScaleMax, 0, 1);
        if (fill > track.Height)
            gui.Panel(track with { Width = fill }, track.Height / 2, Accent);
        for (var mark = 0; mark <= 60; mark += 10)
        {
            var x = track.X + track.Width * mark / BurnRateScaleMax;
            gui.Renderer.DrawText(_regular, Marks[mark / 10], new Vector2(x - 10 * scale, track.Bottom + 10 * scale), 22 * scale, 0, Caption);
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

    private static string Clock(double seconds)
    {
        var total = (long)Math.Max(0, seconds);
        return total >= 3600
            ? $"{total / 3600}:{total / 60 % 60:00}:{total % 60:00}"
            : $"{total / 60:00}:{total % 60:00}";
    }

    private static string One(double value) => value.ToString("0.0", CultureInfo.InvariantCulture);

    private static string Whole(double value) => value.ToString("0", CultureInfo.InvariantCulture);
}

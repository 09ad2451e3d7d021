using System.Numerics;
using Trailcast.Platform.Rendering;
using Trailcast.Platform.Scene;

namespace Trailcast.Screen;

/// <summary>
/// The video's loading indicator: a ring of dots turning in the middle of the window, drawn while
/// its object is active (the player view shows it while the video loads or buffers).
/// </summary>
public sealed class LoadingIndicator : Component, IImmediateGui
{
    private const int Dots = 10;
    private const float TurnsPerSecond = 0.8f;
    private static readonly Color Dot = Color.FromHex("#f4f7fa");
    private static readonly Color Backdrop = Color.FromHex("#0d141c99");

    public void OnImmediateGui(ImmediateGui gui)
    {
        var scale = Math.Min(gui.ScreenWidth / 1920f, gui.ScreenHeight / 1080f);
        var centre = new Vector2(gui.ScreenWidth / 2f, gui.ScreenHeight / 2f);
        var radius = 44 * scale;
        var dot = 14 * scale;
        gui.Panel(new RectF(centre.X - 80 * scale, centre.Y - 80 * scale, 160 * scale, 160 * scale), 80 * scale, Backdrop);
        // The brightest dot leads; the others fade behind it.
        var lead = Time.Time * TurnsPerSecond * Dots;
        for (var i = 0; i < Dots; i++)
        {
            var angle = i * MathF.Tau / Dots;
            var behind = ((lead - i) % Dots + Dots) % Dots;
            var at = centre + new Vector2(MathF.Sin(angle), -MathF.Cos(angle)) * radius;
            gui.Panel(new RectF(at.X - dot / 2, at.Y - dot / 2, dot, dot), dot / 2, Dot.WithAlpha(1f - behind / Dots * 0.85f));
        }
    }
}

using Trailcast.Platform.Scene;

namespace Trailcast.Platform.UI;

/// <summary>
/// Scales a root canvas with the window: a layout made for <see cref="ReferenceResolution"/> keeps
/// its proportions at any window size. The factor blends, on a logarithmic scale, the width ratio
/// (match 0) and the height ratio (match 1), so a match of 0.5 treats a window twice as wide and
/// half as tall as neutral. <see cref="MinimumWidth"/> keeps a layout from being squeezed in a
/// window narrower than it was made for (4:3, portrait): the canvas grows taller instead.
/// </summary>
public sealed class CanvasScaler : Component
{
    /// <summary>The console's design resolution.</summary>
    public static readonly System.Numerics.Vector2 DesignResolution = new(1920, 1080);

    /// <summary>The resolution the layout was made for.</summary>
    public System.Numerics.Vector2 ReferenceResolution { get; set; } = DesignResolution;

    /// <summary>0 follows the window's width, 1 its height, values between blend the two.</summary>
    public float MatchWidthOrHeight { get; set; }

    /// <summary>
    /// The fewest units the canvas is wide (0: no minimum). Where the blended factor would leave
    /// fewer, the factor is the window's width over this instead.
    /// </summary>
    public float MinimumWidth { get; set; }

    /// <summary>The factor for the current window size.</summary>
    public float ComputeScaleFactor()
    {
        var window = Engine.Backend.Window;
        if (window.Width <= 0 || window.Height <= 0 || ReferenceResolution.X <= 0 || ReferenceResolution.Y <= 0)
            return 1;
        var widthLog = MathF.Log2(window.Width / ReferenceResolution.X);
        var heightLog = MathF.Log2(window.Height / ReferenceResolution.Y);
        var match = Math.Clamp(MatchWidthOrHeight, 0, 1);
        var factor = MathF.Pow(2, widthLog + (heightLog - widthLog) * match);
        return MinimumWidth > 0 && window.Width / factor < MinimumWidth ? window.Width / MinimumWidth : factor;
    }
}

using System.Numerics;
using Trailcast.Platform.Scene;
using Trailcast.Platform.UI;

namespace Trailcast.Widgets;

/// <summary>
/// Shrinks a tall panel that stands on its canvas's bottom edge (anchored and pivoted at its bottom
/// left) just enough that its top stays <see cref="topClearance"/> below the canvas's top. A canvas
/// that scales with the window's width is short on screens wider than 16:9 (1800 x 810 leaves
/// 576 of 720 units), and the panel would run off the top there. The panel never grows past the
/// scale it had when the component first ran (the small-screen fit may have set one). Follows
/// window size changes; does nothing while the size stays.
/// </summary>
public sealed class KeepBelowCanvasTop : Component
{
    // Design-time: the panel, and the room left above it in canvas units.
    public RectElement? panel;
    public float topClearance;

    private float _designScale = -1;
    private float _fittedCanvasHeight = -1;

    protected override void OnUpdate()
    {
        if (panel is null || Canvas.RootOf(panel.SceneObject) is not { } canvas)
            return;
        if (_designScale < 0)
            _designScale = panel.LocalScale.Y;
        var canvasHeight = canvas.Rect.Rect.Height;
        if (canvasHeight == _fittedCanvasHeight || panel.Rect.Height <= 0)
            return;
        _fittedCanvasHeight = canvasHeight;
        var room = MathF.Max(0, canvasHeight - panel.AnchoredPosition.Y - topClearance);
        var scale = MathF.Min(_designScale, room / panel.Rect.Height);
        panel.LocalScale = new Vector2(scale, scale);
    }
}

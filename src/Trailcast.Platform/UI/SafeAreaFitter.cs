using System.Numerics;
using Trailcast.Platform.Rendering;
using Trailcast.Platform.Scene;

namespace Trailcast.Platform.UI;

/// <summary>
/// Keeps its element (a full-screen panel under a root canvas) inside the screen's safe area:
/// its anchors follow the safe area's share of the window, with no offsets. Refreshes when it
/// starts and whenever the window size or the safe area changes.
/// </summary>
public sealed class SafeAreaFitter : Component
{
    private RectF _appliedArea;
    private Vector2 _appliedScreen;

    protected override void OnStart() => Refresh(force: true);

    protected override void OnUpdate() => Refresh(force: false);

    private void Refresh(bool force)
    {
        var window = Engine.Backend.Window;
        var screen = new Vector2(window.Width, window.Height);
        var area = Engine.Ui.CurrentSafeArea;
        if (!force && area == _appliedArea && screen == _appliedScreen)
            return;
        _appliedArea = area;
        _appliedScreen = screen;
        if (screen.X <= 0 || screen.Y <= 0 || GetComponent<RectElement>() is not { } rect)
            return;
        // The safe area is in window pixels from the top left; anchors count from the bottom left.
        rect.AnchorMin = new Vector2(area.X / screen.X, (screen.Y - area.Bottom) / screen.Y);
        rect.AnchorMax = new Vector2(area.Right / screen.X, (screen.Y - area.Y) / screen.Y);
        rect.OffsetMin = Vector2.Zero;
        rect.OffsetMax = Vector2.Zero;
    }
}

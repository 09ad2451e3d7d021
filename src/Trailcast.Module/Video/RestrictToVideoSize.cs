using System.Numerics;
using Trailcast.Platform.Logging;
using Trailcast.Platform.Scene;
using Trailcast.Platform.UI;

namespace Trailcast.Video;

/// <summary>
/// Keeps an interface rectangle over the picture: on screens wider than the video it shrinks the
/// rectangle it sits on to the video's aspect ratio at the screen's height; on narrower screens it
/// leaves it alone. Checks when it first becomes active and every frame, acting only when the screen
/// shape or the rectangle's size changed. Main thread only.
/// </summary>
public sealed class RestrictToVideoSize : Component, IRectSizeChangedHandler
{
    // Design-time setting.
    public float m_VideoAspectRatio = 1.7777778f;

    private RectElement? _rect;
    private float m_LastScreenAspectRatio = -1;
    private bool _sizeChanged;

    protected override void OnCreate()
    {
        _rect = GetComponent<RectElement>();
        if (_rect is null)
            Log.Error("[RestrictToVideoSize] No interface rectangle on " + Name + ".");
    }

    /// <summary>The layout pass reports that the rectangle's size changed.</summary>
    public void OnRectSizeChanged() => _sizeChanged = true;

    protected override void OnStart() => Restrict();

    protected override void OnUpdate() => Restrict();

    private void Restrict()
    {
        if (_rect is null)
            return;
        var window = Engine.Backend.Window;
        var aspect = window.Width / (float)window.Height;
        if (!_sizeChanged && Approximately(aspect, m_LastScreenAspectRatio))
            return;
        Log.Info("Screen size (" + window.Width + ", x" + window.Height + ") Local size: " + _rect.Size);
        m_LastScreenAspectRatio = aspect;
        _sizeChanged = false;
        if (aspect < m_VideoAspectRatio)
            return;
        // The local size of the screen box from (0, 0) to (video aspect x height, height).
        if (!_rect.ScreenPointToLocal(Vector2.Zero, out var from) ||
            !_rect.ScreenPointToLocal(new Vector2(m_VideoAspectRatio * window.Height, window.Height), out var to))
            return;
        _rect.SetSizeWithCurrentAnchors(Axis.Horizontal, MathF.Abs(to.X - from.X));
        _rect.SetSizeWithCurrentAnchors(Axis.Vertical, MathF.Abs(to.Y - from.Y));
    }

    // Equal within a millionth of the larger magnitude, or eight times the smallest positive float.
    private static bool Approximately(float a, float b) =>
        MathF.Abs(b - a) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8);
}

using Trailcast.Platform.Scene;
using Trailcast.Platform.UI;

namespace Trailcast.Widgets;

/// <summary>Keeps a separator line exactly one screen pixel thick, whatever the canvas's scale.</summary>
public sealed class LineSeparator : Component, IRectSizeChangedHandler
{
    private Canvas? m_Canvas;
    private float m_PrevCanvasScaleFactor = -1;

    protected override void OnStart()
    {
        m_Canvas = Canvas.RootOf(SceneObject);
        Apply();
    }

    public void OnRectSizeChanged()
    {
        if (m_Canvas is not null && !Approximately(m_Canvas.ScaleFactor, m_PrevCanvasScaleFactor))
            Apply();
    }

    private void Apply()
    {
        if (m_Canvas is null || GetComponent<RectElement>() is not { } rect)
            return;
        var factor = m_Canvas.ScaleFactor;
        rect.LocalScale = rect.LocalScale with { Y = 1 / factor };
        m_PrevCanvasScaleFactor = factor;
    }

    // Equal within a relative millionth, or within a few float steps near zero.
    internal static bool Approximately(float a, float b) =>
        MathF.Abs(b - a) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8);
}

using System.Numerics;
using Trailcast.Platform.Scene;
using Trailcast.Platform.UI;

namespace Trailcast.Widgets;

/// <summary>
/// On screens smaller than the design resolution (canvas scale below 1), shortens the reference
/// resolution so the interface keeps its on-screen height, and shrinks the burn-rate scale by
/// the same factor.
/// </summary>
public sealed class ScaleCanvasForSmallSBC : Component
{
    // Design-time references; the burn-rate scale is the large gauge's element.
    public Canvas? m_Canvas;
    public CanvasScaler? m_CanvasScaler;
    public RectElement? m_BurnRateScale;

    protected override void OnStart()
    {
        if (m_Canvas is null || m_CanvasScaler is null)
            return;
        var factor = m_Canvas.ScaleFactor;
        if (factor >= 1)
            return;
        var reference = m_CanvasScaler.ReferenceResolution;
        m_CanvasScaler.ReferenceResolution = new Vector2(reference.X, reference.Y * factor);
        if (m_BurnRateScale is not null)
            m_BurnRateScale.LocalScale = new Vector2(factor, factor);
    }
}

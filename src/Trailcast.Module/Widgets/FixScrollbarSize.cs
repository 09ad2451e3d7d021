/*
 * Reads the scrollbar's width when created and, at start, divides it by the ratio of window height
 * to reference height. This happens once, so later window resizes leave the width as it is.
 */
using System.Globalization;
using Trailcast.Platform.Logging;
using Trailcast.Platform.Scene;
using Trailcast.Platform.UI;

namespace Trailcast.Widgets;

/// <summary>Keeps a scrollbar's physical width on screens taller than the design resolution.</summary>
public sealed class FixScrollbarSize : Component
{
    // Design-time reference.
    public Scrollbar? m_Scrollbar;

    // Taken when created.
    private CanvasScaler? m_CanvasScaler;
    private RectElement? m_ScrollbarRect;
    private float m_InitialSize;

    protected override void OnCreate()
    {
        m_CanvasScaler = Canvas.RootOf(SceneObject)?.GetComponent<CanvasScaler>();
        m_ScrollbarRect = m_Scrollbar?.GetComponent<RectElement>();
        if (m_ScrollbarRect is null)
            return;
        // Read before OnStart changes the width, so it holds the design value.
        m_InitialSize = m_ScrollbarRect.Size.X;
        Log.Info("Initial scrollbar size: " + m_InitialSize.ToString(CultureInfo.InvariantCulture));
    }

    protected override void OnStart()
    {
        if (m_CanvasScaler is null || m_ScrollbarRect is null)
            return;
        var ratio = Engine.Backend.Window.Height / m_CanvasScaler.ReferenceResolution.Y;
        // At or below the design height the scrollbar keeps its design width.
        if (ratio <= 1)
            return;
        // At ratio 2, a width of 12 units becomes 6, which a canvas scaled by 2 draws 12 pixels
        // wide.
        var width = m_InitialSize / ratio;
        Log.Info("Changing scrollbar size: " + width.ToString(CultureInfo.InvariantCulture));
        m_ScrollbarRect.SetSizeWithCurrentAnchors(Axis.Horizontal, width);
    }
}

/*
 * Converts the spacing from canvas units to pixels, rounds it up and converts it back, at start
 * and after each size change of the element.
 */
using Trailcast.Platform.Scene;
using Trailcast.Platform.UI;

namespace Trailcast.Widgets;

/// <summary>Rounds a layout's spacing to whole screen pixels, so gaps stay crisp on screens of any height.</summary>
public sealed class FixLayoutGroupSpacing : Component, IRectSizeChangedHandler
{
    // Taken when created.
    private LayoutGroup? m_LayoutGroup;
    private CanvasScaler? m_CanvasScaler;
    /// <summary>
    /// Each pass starts from this value, so repeated rounding does not accumulate.
    /// </summary>
    private float m_InitialSpacing;

    protected override void OnCreate()
    {
        m_LayoutGroup = GetComponent<LayoutGroup>();
        m_CanvasScaler = Canvas.RootOf(SceneObject)?.GetComponent<CanvasScaler>();
        if (m_LayoutGroup is not null)
            m_InitialSpacing = m_LayoutGroup.Spacing;
    }

    protected override void OnStart() => Apply();

    public void OnRectSizeChanged() => Apply();

    private void Apply()
    {
        if (m_LayoutGroup is null || m_CanvasScaler is null)
            return;
        var ratio = Engine.Backend.Window.Height / m_CanvasScaler.ReferenceResolution.Y;
        // A window height of 0 would make the division below fail.
        if (ratio <= 0)
            return;
        // With spacing 5 and ratio 1.5, 7.5 pixels become 8, stored as about 5.33 units.
        m_LayoutGroup.Spacing = MathF.Ceiling(m_InitialSpacing * ratio) / ratio;
    }
}

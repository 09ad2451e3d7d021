using Trailcast.Platform.Scene;
using Trailcast.Platform.UI;

namespace Trailcast.Widgets;

/// <summary>
/// A label that scrolls sideways when its text is wider than its box: after a pause at the left it
/// moves at a steady speed, showing the text a second time behind it so that it wraps around, and
/// starts again after one text width plus one gap. A text that fits is centred and still. The
/// label sits in the content (a horizontal layout) of a scroll view on this element.
/// </summary>
public sealed class MarqueeLabel : Component
{
    // Design-time values and references.
    public TextLabel? m_Label;
    public float m_Speed = 30;
    public float m_LoopDelay = 1.2f;

    // Taken from the element when created.
    private ScrollView? m_ScrollRect;
    private HorizontalLayout? m_Layout;
    private TextLabel? m_Clone;

    // Run time.
    private bool m_TextChanged;
    private float m_LineWidth;
    private bool m_Marquee;
    private float m_Scroll;
    private float m_MaxScroll;
    private float m_DelayRemaining = -1;

    /// <summary>The label that scrolls.</summary>
    public TextLabel? Text => m_Label;

    /// <summary>True while the text scrolls.</summary>
    public bool IsScrolling => m_Marquee;

    /// <summary>The copy that follows the text.</summary>
    public TextLabel? Clone => m_Clone;

    protected override void OnCreate()
    {
        m_ScrollRect = GetComponent<ScrollView>();
        m_Layout = m_ScrollRect?.Content?.SceneObject.GetComponent<HorizontalLayout>();
    }

    protected override void OnStart()
    {
        if (m_Layout is not null && Viewport() is { } viewport)
            m_Layout.Spacing = viewport.Size.X / 3;
        if (m_Label is not null)
        {
            var parent = m_Label.SceneObject.Parent ?? m_Label.SceneObject;
            var cloneObject = parent.CreateChild(m_Label.Name + " (clone)");
            var cloneRect = cloneObject.AddComponent<RectElement>();
            var labelRect = m_Label.Rect;
            cloneRect.Place(labelRect.AnchorMin, labelRect.AnchorMax, labelRect.Pivot, labelRect.AnchoredPosition, labelRect.SizeDelta);
            m_Clone = cloneObject.AddComponent<TextLabel>();
            m_Label.CopyStyleTo(m_Clone);
            cloneObject.SetSiblingIndex(m_Label.SceneObject.SiblingIndex + 1);
            cloneObject.SetActive(false);
        }
        // The label's first layout counts as a change, so a text set before the start is measured too.
        m_TextChanged = true;
    }

    protected override void OnEnable() => Engine.Ui.TextChanged += OnTextChanged;

    protected override void OnDisable() => Engine.Ui.TextChanged -= OnTextChanged;

    protected override void OnDestroy() => Engine.Ui.TextChanged -= OnTextChanged;

    protected override void OnUpdate()
    {
        if (m_TextChanged)
            Measure();
        if (m_Marquee)
            Scroll();
    }

    private void OnTextChanged(TextLabel label)
    {
        if (label == m_Label)
            m_TextChanged = true;
    }

    private void Measure()
    {
        m_TextChanged = false;
        if (m_Label is null || m_ScrollRect is null || Viewport() is not { } viewport)
            return;
        if (m_Clone is not null)
        {
            m_Clone.Text = m_Label.Text;
            m_Clone.ForceMeshUpdate();
        }
        m_Label.ForceMeshUpdate();
        m_LineWidth = m_Label.PreferredWidth;
        if (m_LineWidth > viewport.Size.X)
        {
            m_Clone?.SceneObject.SetActive(true);
            m_Marquee = true;
            m_Scroll = 0;
            m_MaxScroll = m_LineWidth + (m_Layout?.Spacing ?? 0);
            Engine.Ui.Layout();
            m_ScrollRect.HorizontalNormalizedPosition = 0;
            m_DelayRemaining = m_LoopDelay;
        }
        else
        {
            m_Clone?.SceneObject.SetActive(false);
            m_Marquee = false;
            Engine.Ui.Layout();
            m_ScrollRect.HorizontalNormalizedPosition = 0.5f;
        }
    }

    private void Scroll()
    {
        if (m_ScrollRect?.Content is not { } content || Viewport() is not { } viewport)
            return;
        if (m_DelayRemaining > 0)
        {
            m_DelayRemaining -= Time.DeltaTime;
            m_ScrollRect.HorizontalNormalizedPosition = 0;
            return;
        }
        m_Scroll += m_Speed * Time.DeltaTime;
        if (m_Scroll > m_MaxScroll)
        {
            m_Scroll = 0;
            m_DelayRemaining = m_LoopDelay;
        }
        var hidden = content.Size.X - viewport.Size.X;
        if (hidden > 0)
            m_ScrollRect.HorizontalNormalizedPosition = m_Scroll / hidden;
    }

    private RectElement? Viewport() => m_ScrollRect?.Viewport ?? m_ScrollRect?.SceneObject.GetComponent<RectElement>();
}

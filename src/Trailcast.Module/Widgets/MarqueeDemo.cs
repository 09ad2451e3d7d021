using Trailcast.Platform.Scene;
using Trailcast.Platform.UI;

namespace Trailcast.Widgets;

/// <summary>Shows a marquee label with texts of growing length: each button press puts up the next sample text.</summary>
public sealed class MarqueeDemo : Component
{
    public static readonly string[] SampleTexts =
    [
        "Hello world!",
        "I am a little longer text.",
        "And I am even longer than that one.",
        "But hey I am the longest in the world!",
    ];

    // Design-time references.
    public TextLabel? m_Label;
    public Button? m_Button;

    private int m_Index;

    protected override void OnStart() => m_Button?.OnClick.AddListener(ShowNext);

    /// <summary>Puts up the next sample text; after the last comes the first.</summary>
    public void ShowNext()
    {
        if (m_Label is not null)
            m_Label.Text = SampleTexts[m_Index];
        m_Index = (m_Index + 1) % SampleTexts.Length;
    }
}

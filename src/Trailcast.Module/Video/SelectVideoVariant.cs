using Trailcast.Platform.Scene;
using Trailcast.Platform.UI;

namespace Trailcast.Video;

/// <summary>Three buttons that pick the video's stream variant 0, 1 or 2. Main thread only.</summary>
public sealed class SelectVideoVariant : Component
{
    // Design-time references; any may be missing.
    public Button? m_Button0;
    public Button? m_Button1;
    public Button? m_Button2;
    public VideoPlayerView? m_VideoPlayer;

    /// <summary>When first active: each present button selects its variant on the view's decoder.</summary>
    protected override void OnStart()
    {
        m_Button0?.OnClick.AddListener(() => Select(0));
        m_Button1?.OnClick.AddListener(() => Select(1));
        m_Button2?.OnClick.AddListener(() => Select(2));
    }

    private void Select(int index) => m_VideoPlayer?.SelectVariantAtIndex(index);
}

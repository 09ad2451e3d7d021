using Trailcast.Platform.Scene;

namespace Trailcast.Overlay;

/// <summary>
/// The layer of workout controls over the video. For now it holds what the host sets through the
/// bridge (the countdown's visibility and value) and the radio player it owns; the buttons, the
/// fades and the touch handling are added with the overlay shell. Main thread only.
/// </summary>
public sealed class OverlayControls : Component
{
    // Design-time references.

    /// <summary>The radio player this overlay shows and hides.</summary>
    public RadioPlayer? radioPlayer;

    // Written by the host's countdown requests.
    private bool m_CountdownVisible;
    private int m_CountdownValue;

    /// <summary>The radio player, as the bridge reaches it.</summary>
    public RadioPlayer? RadioPlayer => radioPlayer;

    /// <summary>The countdown display is up.</summary>
    public bool CountdownVisible => m_CountdownVisible;

    /// <summary>The number the countdown display shows.</summary>
    public int CountdownValue => m_CountdownValue;

    /// <summary>Shows the countdown (and hides the pause display).</summary>
    public void ShowCountdown() => m_CountdownVisible = true;

    /// <summary>Hides the countdown (and shows the pause display).</summary>
    public void HideCountdown() => m_CountdownVisible = false;

    public void SetCountdownValue(int value) => m_CountdownValue = value;
}

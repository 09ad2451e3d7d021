using Trailcast.Platform.Scene;
using Trailcast.Platform.UI;

namespace Trailcast.Overlay;

/// <summary>
/// The card that asks before a paired headphone is forgotten: a forget and a cancel button, each
/// raising its event; the caller (the connect tab) decides what the events do and shows the card
/// through the modal manager. Main thread only.
/// </summary>
public sealed class HeadphoneForgetDeviceConfirmationModal : Component
{
    // Design-time references.
    public Button? m_ForgetButton;
    public Button? m_CancelButton;

    /// <summary>Raised when forget is pressed.</summary>
    public PersistentEvent OnForget { get; } = new();

    /// <summary>Raised when cancel is pressed.</summary>
    public PersistentEvent OnCancel { get; } = new();

    /// <summary>When created: wires each configured button to its event.</summary>
    protected override void OnCreate()
    {
        m_ForgetButton?.OnClick.AddListener(OnForget.Invoke);
        m_CancelButton?.OnClick.AddListener(OnCancel.Invoke);
    }
}

using Movra;
using Trailcast.Platform.Scene;
using Trailcast.Workout;

namespace Trailcast.Overlay;

/// <summary>
/// Shows a card that the console is not connected while the link to the host is lost, in the
/// current language, and takes it down when the host is back. The card does not ask for a pause:
/// without a host the console already counts as stopped. Main thread only.
/// </summary>
public sealed class HostLinkAlert : Component
{
    /// <summary>The id of the alert's card, apart from the host's ids and the network alert's.</summary>
    public const int ErrorId = 20000;

    public const string TitleKey = "CONSOLE NOT CONNECTED TITLE";
    public const string MessageKey = "CONSOLE NOT CONNECTED MESSAGE";

    // Design-time references.
    public ModalManager? modalManager;
    public KinetConnection? kinetConnection;

    // Written by the per-frame check.
    private bool _cardRaised;

    /// <summary>True while the alert's card is up.</summary>
    public bool CardRaised => _cardRaised;

    /// <summary>Every frame: acts when the link was lost or came back.</summary>
    protected override void OnUpdate()
    {
        var lost = kinetConnection is { HostLinkLost: true };
        if (lost == _cardRaised || modalManager is null)
            return;
        _cardRaised = lost;
        if (lost)
        {
            var language = LanguageManager.Instance;
            modalManager.ShowError(ErrorId, language.GetLocalizedText(TitleKey), language.GetLocalizedText(MessageKey), (int)IconType.Default, pauseWorkout: false);
        }
        else
        {
            modalManager.DismissError(ErrorId);
        }
    }
}

using Movra;
using Trailcast.Platform.Scene;
using Trailcast.Video;

namespace Trailcast.Overlay;

/// <summary>
/// Says so when the route video cannot be opened (a missing, unreadable or unsupported file, or no
/// decoder at all): it raises the player's own error card with the texts of the chosen language,
/// once per failed attempt, instead of leaving a spinner over a black screen. The card holds
/// nothing: the workout and its controls go on without the picture once it is dismissed. When a
/// retry brings the video after all, a card still up goes. The view logs the reason. Main thread only.
/// </summary>
public sealed class RouteVideoAlert : Component
{
    /// <summary>The id of the card; a host that is told of its dismissal never raised it.</summary>
    public const int ErrorId = 20000;

    /// <summary>The localization keys of the card's texts.</summary>
    public const string TitleKey = "ROUTE VIDEO FAILED TITLE";
    public const string MessageKey = "ROUTE VIDEO FAILED MESSAGE";

    // Design-time references.
    public ModalManager? modalManager;
    public VideoPlayerView? videoPlayer;

    private bool _failureAnswered;
    private bool _cardRaised;

    /// <summary>Every frame: raises the card for a new failure to open, takes it down when the video shows after all.</summary>
    protected override void OnUpdate()
    {
        if (modalManager is null || videoPlayer is null)
            return;
        if (videoPlayer.CannotOpenVideo)
        {
            // The texts wait for the language, so the card never shows bare keys.
            if (_failureAnswered || !LanguageManager.IsInitialized)
                return;
            _failureAnswered = true;
            if (_cardRaised && modalManager.IsShowingError(ErrorId))
                return;
            var language = LanguageManager.Instance;
            modalManager.ShowError(ErrorId, language.GetLocalizedText(TitleKey), language.GetLocalizedText(MessageKey),
                (int)IconType.Default, pauseWorkout: false);
            _cardRaised = true;
            return;
        }
        // A retry is under way or has opened the video; a later failure is a new one.
        _failureAnswered = false;
        if (_cardRaised && videoPlayer.decoder is { FirstFrameAvailable: true })
        {
            modalManager.DismissError(ErrorId);
            _cardRaised = false;
        }
    }
}

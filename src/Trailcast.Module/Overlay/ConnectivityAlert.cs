using Movra;
using Trailcast.Platform.Scene;
using Trailcast.Video;

namespace Trailcast.Overlay;

/// <summary>
/// Watches the device's network reachability and raises an error card by itself when the network
/// goes (no network at all, or only the carrier's data network), taking it down when the local
/// network returns. Its cards hold the workout and are numbered from 10000; their texts are
/// localization keys, shown in the chosen language. A new alert replaces the alert's own earlier
/// card, so at most one of them is up. Whenever some network comes back the video is asked to
/// retry loading. All of this only for a route that is streamed: a route played from a local file
/// needs no network, so it gets neither cards nor retries. Main thread only.
/// </summary>
public sealed class ConnectivityAlert : Component
{
    /// <summary>The id of the first card the alert raises.</summary>
    public const int FirstErrorId = 10000;

    /// <summary>The localization keys of the cards' texts.</summary>
    public const string NoConnectionTitleKey = "NO CONNECTION TITLE";
    public const string NoConnectionMessageKey = "NO CONNECTION MESSAGE";
    public const string NoWifiTitleKey = "NO WIFI TITLE";
    public const string NoWifiMessageKey = "NO WIFI MESSAGE";

    // Design-time references and values; the texts are localization keys (a text without a
    // translation is shown as it is).
    public ModalManager? modalManager;
    public bool showsErrorMessage = true;
    public string noConnectionTitle = NoConnectionTitleKey;
    public string noConnectionMessage = NoConnectionMessageKey;
    public string noWifiTitle = NoWifiTitleKey;
    public string noWifiMessage = NoWifiMessageKey;
    public VideoPlayerView? videoPlayer;

    // Written by the per-frame check.
    private NetworkReachability _networkReachability = NetworkReachability.ReachableViaLocalAreaNetwork;
    private int _errorId = FirstErrorId;
    private bool _cardRaised;

    /// <summary>The reachability last observed.</summary>
    public NetworkReachability NetworkReachability => _networkReachability;

    /// <summary>Every frame: acts when the reachability changed, for a streamed route.</summary>
    protected override void OnUpdate()
    {
        var reachability = Application.InternetReachability;
        if (reachability == _networkReachability)
            return;
        // The cards speak the chosen language: a change waits for it (a frame or two at start-up).
        if (showsErrorMessage && !LanguageManager.IsInitialized)
            return;
        _networkReachability = reachability;
        if (videoPlayer is { StreamsRoute: false })
            return;
        if (showsErrorMessage)
        {
            switch (reachability)
            {
                case NetworkReachability.ReachableViaLocalAreaNetwork:
                    DismissRaisedCard();
                    break;
                case NetworkReachability.ReachableViaCarrierDataNetwork:
                    Raise(noWifiTitle, noWifiMessage);
                    break;
                default:
                    Raise(noConnectionTitle, noConnectionMessage);
                    break;
            }
        }
        if (videoPlayer is not null && reachability != NetworkReachability.NotReachable)
            videoPlayer.Retry();
    }

    private void Raise(string title, string message)
    {
        DismissRaisedCard();
        var language = LanguageManager.Instance;
        modalManager?.ShowError(_errorId, language.GetLocalizedText(title), language.GetLocalizedText(message), (int)IconType.Default, pauseWorkout: true);
        _cardRaised = true;
        _errorId++;
    }

    // The card the alert raised last, by the id it used for it.
    private void DismissRaisedCard()
    {
        if (!_cardRaised)
            return;
        modalManager?.DismissError(_errorId - 1);
        _cardRaised = false;
    }
}

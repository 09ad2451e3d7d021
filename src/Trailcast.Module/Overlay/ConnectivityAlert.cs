using Trailcast.Platform.Scene;
using Trailcast.Video;

namespace Trailcast.Overlay;

/// <summary>
/// Watches the device's network reachability and raises an error card by itself when the network
/// goes (no network at all, or only the carrier's data network), taking it down when the local
/// network returns. Its cards hold the workout and are numbered from 10000. A new alert replaces
/// the alert's own earlier card, so at most one of them is up. Whenever some network comes back the
/// video is asked to retry loading. Main thread only.
/// </summary>
public sealed class ConnectivityAlert : Component
{
    /// <summary>The id of the first card the alert raises.</summary>
    public const int FirstErrorId = 10000;

    // Design-time references and values.
    public ModalManager? modalManager;
    public bool showsErrorMessage = true;
    public string noConnectionTitle = "";
    public string noConnectionMessage = "";
    public string noWifiTitle = "";
    public string noWifiMessage = "";
    public VideoPlayerView? videoPlayer;

    // Written by the per-frame check.
    private NetworkReachability networkReachability = NetworkReachability.ReachableViaLocalAreaNetwork;
    private int errorId = FirstErrorId;
    private bool _cardRaised;

    /// <summary>The reachability last observed.</summary>
    public NetworkReachability NetworkReachability => networkReachability;

    /// <summary>Every frame: acts when the reachability changed.</summary>
    protected override void OnUpdate()
    {
        var reachability = Application.InternetReachability;
        if (reachability == networkReachability)
            return;
        networkReachability = reachability;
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
        modalManager?.ShowError(errorId, title, message, (int)IconType.Default, pauseWorkout: true);
        _cardRaised = true;
        errorId++;
    }

    // The card the alert raised last, by the id it used for it.
    private void DismissRaisedCard()
    {
        if (!_cardRaised)
            return;
        modalManager?.DismissError(errorId - 1);
        _cardRaised = false;
    }
}

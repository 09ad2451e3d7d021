/*
 * Changes the simulated network under a full workout scene and checks the error cards, the host
 * calls and the video retries that follow. Each step goes through Network, which sets the
 * reachability and then lets the scene run before anything is asserted. Cards are told apart by
 * id: 10000 for no network, 10001 for mobile data only. Whether the alert acts at all depends on
 * the route's address, so the scene is created with either a streamed or a local one.
 */
using Trailcast.Module.Tests.Support;
using Trailcast.Platform.Scene;
using static Trailcast.Platform.Scene.NetworkReachability;

namespace Trailcast.Module.Tests.Overlay;

/// <summary>The network alert of the composed workout scene, on a simulated network, for a streamed route unless a test says otherwise.</summary>
public sealed class ConnectivityAlertTests
{
    private const string StreamedRoute = """video_info={"url": "https://routes.example/lake/index.m3u8"}""";

    /// <summary>
    /// Half a second of frames gives the alert time to notice the change and to raise or clear its
    /// card.
    /// </summary>
    private static void Network(OverlayScene scene, NetworkReachability reachability)
    {
        scene.Engine.Application.SimulateReachability(reachability);
        scene.Run(0.5f);
    }

    /// <summary>
    /// Counts add up over the scene's life, so the tests compare totals.
    /// </summary>
    private static int Retries(OverlayScene scene) => scene.Bridge.VideoPlugin.CallsTo("Retry").Count;

    [Fact]
    public void Losing_the_network_raises_a_card_that_holds_the_workout_and_its_return_clears_it_and_retries_the_video()
    {
        using var scene = new OverlayScene(StreamedRoute);
        // Drops the calls made while the scene started, so the single pauseWorkout below belongs
        // to the card.
        scene.Bridge.Host.ClearCalls();

        Network(scene, NotReachable);

        var card = scene.Modals.CurrentErrorModal!;
        Assert.Equal((10000, "No internet connection"), (card.ErrorId, card.Title));
        Assert.StartsWith("The route video needs the network.", card.Description);
        Assert.Single(scene.Bridge.Host.CallsTo("pauseWorkout"));
        Assert.Equal(0, Retries(scene));

        Network(scene, ReachableViaLocalAreaNetwork);

        Assert.False(scene.Modals.DisplayingErrorModal);
        Assert.Equal(1, Retries(scene));
        // Taken down by the alert itself, not by the user: the host is not told.
        Assert.Empty(scene.Bridge.Host.CallsTo("onDismissErrorModal"));
    }

    [Fact]
    public void Only_mobile_data_after_no_network_replaces_the_card_with_the_no_wifi_one_under_the_next_id_and_retries()
    {
        using var scene = new OverlayScene(StreamedRoute);
        Network(scene, NotReachable);

        Network(scene, ReachableViaCarrierDataNetwork);

        var card = scene.Modals.CurrentErrorModal!;
        Assert.Equal((10001, "Wi-Fi is not connected"), (card.ErrorId, card.Title));
        Assert.StartsWith("Only mobile data is available.", card.Description);
        // The first card must be gone and not just covered, or it would reappear once the second
        // is cleared.
        Assert.False(scene.Modals.IsShowingError(10000));
        Assert.Equal(1, Retries(scene));
        Network(scene, ReachableViaLocalAreaNetwork);
        Assert.False(scene.Modals.DisplayingErrorModal);
    }

    [Fact]
    public void Without_its_message_the_alert_only_retries_the_video()
    {
        using var scene = new OverlayScene(StreamedRoute);
        // Switches off the cards only; watching the network and retrying go on.
        scene.Scene.Modals.ConnectivityAlert.showsErrorMessage = false;

        Network(scene, NotReachable);
        Network(scene, ReachableViaCarrierDataNetwork);
        Network(scene, ReachableViaLocalAreaNetwork);

        Assert.False(scene.Modals.DisplayingErrorModal);
        // Losing the network retries nothing, while reaching mobile data and then the local
        // network gives one retry each.
        Assert.Equal(2, Retries(scene));
    }

    [Fact]
    public void An_unchanged_network_does_nothing()
    {
        using var scene = new OverlayScene(StreamedRoute);

        // The scene already starts on this network, so setting it again is no change.
        Network(scene, ReachableViaLocalAreaNetwork);

        Assert.Equal((false, 0), (scene.Modals.DisplayingErrorModal, Retries(scene)));
    }

    /// <summary>
    /// The three forms are an absolute path, a file address and a relative path.
    /// </summary>
    [Theory]
    [InlineData("""video_info={"url": "/routes/lake.mp4"}""")]
    [InlineData("""video_info={"url": "file:///routes/lake.mp4"}""")]
    [InlineData("""video_info={"url": "routes/lake.mp4"}""")]
    public void A_route_played_from_a_local_file_gets_neither_cards_nor_retries(string route)
    {
        using var scene = new OverlayScene(route);

        Network(scene, NotReachable);
        Network(scene, ReachableViaCarrierDataNetwork);
        Network(scene, ReachableViaLocalAreaNetwork);

        Assert.False(scene.Modals.DisplayingErrorModal);
        Assert.Empty(scene.Bridge.Host.CallsTo("pauseWorkout"));
        Assert.Equal(0, Retries(scene));
    }

    [Fact]
    public void The_cards_speak_the_chosen_language()
    {
        // The language comes in with the launch settings, before the card's text is looked up.
        using var scene = new OverlayScene(StreamedRoute, "language_code=fr");

        Network(scene, NotReachable);

        var card = scene.Modals.CurrentErrorModal!;
        Assert.Equal("Pas de connexion internet", card.Title);
        Assert.StartsWith("La vidéo du parcours a besoin du réseau.", card.Description);
    }
}

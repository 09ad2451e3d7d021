/*
 * Takes the composed workout scene through a lost and a restored host link, once per language, and
 * checks that speed falls to zero without a pause request and that the card later goes without a
 * dismissal being reported to the host.
 */
using Trailcast.Module.Tests.Support;
using Trailcast.Overlay;
using Trailcast.Workout;

namespace Trailcast.Module.Tests.Overlay;

/// <summary>The card of the composed workout scene while the host is out of reach.</summary>
public sealed class HostLinkAlertTests
{
    [Theory]
    [InlineData("en", "Console not connected")]
    [InlineData("de", "Konsole nicht verbunden")]
    [InlineData("zh-Hans", "控制台未连接")]
    public void A_lost_host_raises_a_card_in_the_language_that_holds_nothing_and_its_return_takes_it_down(string language, string title)
    {
        using var scene = new OverlayScene("language_code=" + language);
        var kinet = scene.Scene.KinetConnection;
        scene.State(WorkoutState.Running);
        kinet.OnReceiveStreamData(new StreamRecordBuilder().Speed(9).ToBase64());
        scene.Run(0.2f);
        // The scene must be moving before the link drops; otherwise the zeros asserted below would
        // hold for a scene that never started.
        Assert.True(scene.Scene.PlaybackSpeed.rate > 0 && scene.Scene.SpeedController.SpeedInKMPH > 0);
        scene.Bridge.Host.ClearCalls();

        kinet.OnHostLinkLost();
        scene.Run(0.5f);

        var card = scene.Modals.CurrentErrorModal!;
        Assert.Equal((HostLinkAlert.ErrorId, title), (card.ErrorId, card.Title));
        Assert.False(string.IsNullOrEmpty(card.Description));
        // A lookup without a translation gives back its key, so a description equal to the key
        // would mean untranslated text.
        Assert.NotEqual(HostLinkAlert.MessageKey, card.Description);
        Assert.Empty(scene.Bridge.Host.CallsTo("pauseWorkout"));
        Assert.Equal((0f, 0.0), (scene.Scene.PlaybackSpeed.rate, scene.Scene.SpeedController.SpeedInKMPH));

        kinet.OnHostLinkRestored();
        scene.Run(0.5f);

        Assert.False(scene.Modals.IsShowingError(HostLinkAlert.ErrorId));
        Assert.Empty(scene.Bridge.Host.CallsTo("onDismissErrorModal"));
    }
}

/*
 * Makes the scripted video plug-in fail in different ways and moments, and checks what the
 * composed workout scene does about it. A failure held in the plug-in before Compose is delivered
 * while the decoder is being made; one raised after Compose arrives during running frames; silence
 * from the plug-in runs into the open timeout. Tests then step frames and read the current error
 * card, the loading indicator and the decoder failure lines in the log. Whatever must be there at
 * decoder creation has to be set before Compose is called.
 */
using Trailcast.Module.Tests.Support;
using Trailcast.Module.Tests.Video.Support;
using Trailcast.Overlay;
using Trailcast.Platform.Backend;
using Trailcast.Platform.Interop;
using Trailcast.Platform.Logging;
using Trailcast.Platform.UI;
using Trailcast.Video;
using Trailcast.Workout;
using ComposedScene = Trailcast.Screen.WorkoutScene;
using Trailcast.TestSupport;

namespace Trailcast.Module.Tests.Screen;

/// <summary>
/// A route video that cannot be opened (missing, unreadable, unsupported, or no plug-in) in the
/// composed workout scene: the player's own error card says so in the chosen language, the reason
/// is logged once, the spinner goes, and the workout controls keep working.
/// </summary>
public sealed class RouteVideoFailureTests : IDisposable
{
    /// <summary>
    /// The log line is expected to carry this text unchanged behind its prefix.
    /// </summary>
    private const string Missing = "Cannot open '/routes/lake.mp4': No such file or directory";

    /// <summary>
    /// Created without a scene, so a test can hold a failure or swap the plug-in library before
    /// Compose builds one.
    /// </summary>
    private readonly BridgeScene _bridge = new(compose: false);
    private ComposedScene _scene = null!;

    public void Dispose() => _bridge.Dispose();

    /// <summary>
    /// The ten frames at the end give a failure from decoder creation time to reach the card and
    /// the log before a test looks.
    /// </summary>
    private void Compose()
    {
        _bridge.Host.Answer("getWorkoutState", (int)WorkoutState.Running).Answer("stopWorkout", true);
        _scene = ComposedScene.Compose(_bridge.Engine, _bridge.Assets);
        _bridge.Engine.Step(10);
    }

    private ScriptedVideoPlugin Plugin => _bridge.VideoPlugin;

    /// <summary>
    /// Read afresh from the modal manager at each use, so it turns null once the error card has
    /// gone.
    /// </summary>
    private ErrorModal? Card => _scene.Modals.Manager.CurrentErrorModal;

    /// <summary>
    /// Counts just the error lines with the decoder prefix, so other errors in the log do not
    /// disturb the "logged once" checks.
    /// </summary>
    private IReadOnlyList<string> FailureLines =>
        _bridge.Log.Messages(LogLevel.Error).Where(m => m.StartsWith("Failed to create decoder: ", StringComparison.Ordinal)).ToList();

    private void Tap(Button button) => new PointerDriver(_bridge.Engine).Tap(button);

    /// <summary>
    /// Each row is the plug-in's message and whether it arrives while the decoder is being created.
    /// </summary>
    public static TheoryData<string, bool> Failures() => new()
    {
        // While the decoder is being made: the plug-in delivers a held failure from inside the registration.
        { Missing, true },
        { "Cannot open '/routes/notes.txt': Invalid data found when processing input", true },
        // Later, from the plug-in's thread, before the video was ever opened.
        { "No decoder for codec 'theora' in '/routes/old.ogv'", false },
        { "No video URL given", false },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_video_that_cannot_be_opened_raises_the_card_logs_once_and_stops_the_spinner(string message, bool duringCreation)
    {
        // Has to precede Compose, since the held failure is handed over when the scene registers
        // with the plug-in.
        if (duringCreation)
            Plugin.HeldException = ("IOException", message);
        Compose();
        if (!duringCreation)
        {
            Plugin.RaiseException("NotSupportedException", message);
            _bridge.Engine.Step(10);
        }

        Assert.Equal(RouteVideoAlert.ErrorId, Card?.ErrorId);
        // The label's text includes its letter-spacing markup, so the tag is part of the
        // comparison.
        Assert.Equal("<cspace=0.81>The route video cannot be played</cspace>", Card!.titleText!.Text);
        Assert.StartsWith("<cspace=0.54>The video file is missing, unreadable", Card.descriptionText!.Text);
        Assert.False(_scene.Modals.Manager.PauseOnError, "the card holds nothing: the workout goes on");
        Assert.Empty(_bridge.Host.CallsTo("pauseWorkout"));
        Assert.False(_scene.Video.LoadingIndicator.ActiveSelf);
        // The line holds the prefix and the message; the exception's type name does not appear in
        // it.
        Assert.Equal(["Failed to create decoder: " + message], FailureLines);

        // Sixty more frames with the failure still standing must not write the line again.
        _bridge.Engine.Step(60);
        Assert.Single(FailureLines);
    }

    [Fact]
    public void After_OK_the_workout_controls_work_and_the_card_does_not_come_back()
    {
        Plugin.HeldException = ("IOException", Missing);
        Compose();

        // Compose has stepped far enough for the card to be up, so its button can be tapped
        // straight away.
        Tap(Card!.okButton!);
        _bridge.Engine.Step(20);
        Assert.Null(_scene.Modals.Manager.CurrentModal);

        // Scene messages carry text, so the state goes as its number in invariant digits. Pausing
        // brings the overlay up, and the stop button is tapped once the alpha has reached 1.
        _scene.Scripts.SendMessage("OnWorkoutStateChange", ((int)WorkoutState.Paused).ToString(System.Globalization.CultureInfo.InvariantCulture));
        _bridge.Engine.Step(20);
        Assert.Equal(1, _scene.OverlayControls.canvasGroup!.Alpha);
        Tap(_scene.OverlayControls.stopButton!);

        Assert.Single(_bridge.Host.CallsTo("stopWorkout"));
        Assert.True(_bridge.Engine.HasQuit);
        Assert.Single(FailureLines);
    }

    [Fact]
    public void A_plug_in_without_its_entry_points_is_a_video_that_cannot_be_opened()
    {
        // Registered under the plug-in's name before the scene is composed, so that creating the
        // decoder meets a library in which each function lookup throws.
        NativeLibraries.Register(new EmptyLibrary("VideoPlugin"));
        Compose();

        // Creation failed, so the view is left without a decoder, and the card and the log line
        // must come without one.
        Assert.Null(_scene.Video.View.decoder);
        Assert.Equal(RouteVideoAlert.ErrorId, Card?.ErrorId);
        Assert.False(_scene.Video.LoadingIndicator.ActiveSelf);
        Assert.Single(FailureLines);
    }

    [Fact]
    public void A_failure_after_the_video_opened_is_logged_but_raises_no_card()
    {
        Compose();
        // This event counts as the video having opened. The exception after it is therefore a
        // playback failure, which goes to the log but not to the card.
        Plugin.RaiseEvent((int)VideoEvents.PlaylistPrepared);
        Plugin.RaiseException("DecodeException", "Decoding '/routes/lake.mp4' failed: Invalid data found when processing input");
        _bridge.Engine.Step(10);

        Assert.Null(Card);
        Assert.Single(FailureLines);
    }

    [Fact]
    public void A_retry_that_opens_the_video_takes_the_card_down()
    {
        Plugin.HeldException = ("IOException", Missing);
        Compose();
        Assert.NotNull(Card);

        // Cleared before the retry, which registers again and would otherwise be handed the same
        // failure.
        Plugin.HeldException = null;
        _scene.Video.View.Retry();
        Plugin.RaiseEvent((int)VideoEvents.PlaylistPrepared);
        Plugin.Ready = Plugin.FirstFrameAvailable = true;
        Plugin.Texture = (3, 1920, 1080);
        _bridge.Engine.Step(20);

        // The card goes without a tap on OK, once the retried video has opened and has a picture.
        Assert.Null(_scene.Modals.Manager.CurrentModal);
        Assert.False(_scene.Video.View.CannotOpenVideo);
    }

    /// <summary>
    /// With false the plug-in stays silent; with true it reports the playlist as prepared and then
    /// stalls. Both must time out, so that event alone does not end the wait for a picture.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_route_that_never_brings_a_picture_raises_the_card_and_one_line_at_the_open_timeout(bool preparedThenStalled)
    {
        Compose();
        if (preparedThenStalled)
            Plugin.RaiseEvent((int)VideoEvents.PlaylistPrepared);
        // 30 s at 60 frames a second are 1800 frames.
        var frames = (int)(VideoPlayerView.OpenTimeoutSeconds * 60);

        // Compose has already run 10 frames, so this stops at frame 1790, just short of the
        // timeout. The next 20 frames pass it, at 1810.
        _bridge.Engine.Step(frames - 20);
        Assert.Null(Card);
        Assert.Empty(FailureLines);
        Assert.True(_scene.Video.LoadingIndicator.ActiveSelf);

        _bridge.Engine.Step(20);
        Assert.Equal(RouteVideoAlert.ErrorId, Card?.ErrorId);
        Assert.Equal(["Failed to create decoder: the route video brought no picture within 30 s (file:///routes/test.mp4)"], FailureLines);
        Assert.False(_scene.Video.LoadingIndicator.ActiveSelf);

        // Two more timeout lengths go by, and the failure is still logged a single time.
        _bridge.Engine.Step(frames * 2);
        Assert.Single(FailureLines);
    }

    [Fact]
    public void A_picture_after_the_timeout_takes_the_card_down_and_a_retry_gets_a_timeout_of_its_own()
    {
        Compose();
        _bridge.Engine.Step((int)(VideoPlayerView.OpenTimeoutSeconds * 60));
        Assert.NotNull(Card);

        // A late picture withdraws the card by itself, with no retry asked for.
        Plugin.Ready = Plugin.FirstFrameAvailable = true;
        Plugin.Texture = (3, 1920, 1080);
        _bridge.Engine.Step(20);
        Assert.Null(_scene.Modals.Manager.CurrentModal);
        Assert.False(_scene.Video.View.CannotOpenVideo);

        // A picture that goes away later is a stall of playback, not an open that failed.
        Plugin.Ready = Plugin.FirstFrameAvailable = false;
        // A whole timeout without a picture passes again, but the wait for an opening ended with
        // the first picture.
        _bridge.Engine.Step((int)(VideoPlayerView.OpenTimeoutSeconds * 60));
        Assert.False(_scene.Video.View.CannotOpenVideo);

        // The retry starts the wait from zero: after 1780 frames it has not run out, and at 1800
        // it has.
        _scene.Video.View.Retry();
        _bridge.Engine.Step((int)(VideoPlayerView.OpenTimeoutSeconds * 60) - 20);
        Assert.False(_scene.Video.View.CannotOpenVideo);
        _bridge.Engine.Step(20);
        Assert.True(_scene.Video.View.CannotOpenVideo);
        // One line for each opening that timed out, the first and the retried one.
        Assert.Equal(2, FailureLines.Count);
    }

    /// <summary>
    /// Stands for a library that loads but lacks its functions: a lookup throws the exception .NET
    /// uses for a missing entry point.
    /// </summary>
    private sealed class EmptyLibrary(string name) : NativeLibrary(name)
    {
        public override TDelegate GetFunction<TDelegate>(string function) =>
            throw new EntryPointNotFoundException($"{Name} has no function '{function}'.");
    }
}

using Movra;
using Trailcast.Platform.Input;
using Trailcast.Platform.Logging;
using Trailcast.Platform.Scene;
using Trailcast.Workout;

namespace Trailcast.Overlay;

/// <summary>
/// The player's keys. Space and the media play/pause key do what the play/pause button shows while
/// the workout runs or is paused, except under a card, which holds every control beneath it.
/// Escape closes the topmost thing open and nothing else, in the order they are drawn: a card
/// (an error card as its OK closes it, a confirmation as its cancel does), then the right drawer,
/// the metrics settings dialog, the radio player. Main thread only; reads the keys once a frame.
/// </summary>
public sealed class OverlayKeys : Component
{
    // Design-time references.
    public OverlayControls? overlayControls;
    public KinetConnection? kinetConnection;
    public ModalManager? modalManager;
    public RightDrawer? rightDrawer;
    public MetricsBar? metricsBar;
    public RadioPlayer? radioPlayer;

    protected override void OnUpdate()
    {
        var input = Engine.Backend.Input;
        if (input.IsKeyPressed(Key.Escape))
            CloseTop();
        if (input.IsKeyPressed(Key.Space) || input.IsKeyPressed(Key.MediaPlayPause))
            PlayOrPause();
    }

    /// <summary>Closes the topmost open card, drawer, dialog or radio player; false when none is open.</summary>
    public bool CloseTop()
    {
        if (modalManager is not null && modalManager.CloseTopCard())
            return true;
        if (rightDrawer is { Visible: true })
        {
            rightDrawer.Hide();
            return true;
        }
        if (metricsBar is not null && metricsBar.CloseSettingsDialog())
            return true;
        if (radioPlayer is not null && radioPlayer.SceneObject.ActiveSelf)
        {
            radioPlayer.Hide();
            return true;
        }
        return false;
    }

    private void PlayOrPause()
    {
        if (overlayControls is null || kinetConnection is null || modalManager is { DisplayingErrorModal: true })
            return;
        if (kinetConnection.State is not (WorkoutState.Running or WorkoutState.Paused))
            return;
        try
        {
            overlayControls.OnPlayPauseButtonClick();
        }
        catch (Exception exception)
        {
            // As a press on the button: the host's failure is logged and the player goes on.
            Log.Error("[OverlayKeys] The play/pause request failed: " + exception.Message);
        }
    }
}

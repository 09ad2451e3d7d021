using Trailcast.Platform.Logging;
using Trailcast.Platform.Scene;
using Trailcast.Platform.UI;
using Trailcast.Workout;

namespace Panora.UI;

/// <summary>The dashboard's end button: asks the console to stop the workout and quits, whatever the answer. Main thread only.</summary>
public sealed class EndWorkout : Component
{
    // Design-time references; the button is required, the console link may be missing.
    public Button? endButton;
    public KinetConnection? kinetConnection;

    protected override void OnStart()
    {
        if (endButton is null)
        {
            Log.Error("End button not configured for MenuBar.");
            return;
        }
        endButton.OnClick.AddListener(OnEndButtonClick);
    }

    private void OnEndButtonClick()
    {
        Log.Info("MenuBar.OnEndButtonClick()");
        try
        {
            kinetConnection?.StopWorkout();
        }
        catch (Exception exception)
        {
            // The user asked to leave: a host that fails or does not answer must not keep them here.
            Log.Error("[EndWorkout] The stop request failed, quitting anyway: " + exception.Message);
        }
        Application.Quit();
    }
}

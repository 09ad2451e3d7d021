using Trailcast.Host;
using Trailcast.Overlay;
using Trailcast.Platform.Logging;
using Trailcast.Platform.Scene;
using Trailcast.Platform.UI;

namespace Trailcast.Workout;

/// <summary>
/// The bring-your-own-bike mode on the scripts object: while the host asks for it, the instruction
/// to the rider ("Start Pedaling to Continue" or the host's text, with the user's name when there
/// is one), on the overlay controls when the bike can pause (which keeps the overlay up), or as a
/// full-screen instruction overlay when it cannot; and a stop button that ends the workout and the
/// embedded app. Nothing shows when the mode is off. The full-screen overlay says the ride is on
/// hold, so it stands only while it is: not while the workout runs and its time moves on (a bike
/// that cannot pause keeps its clock running once the rider pedals, whether or not the host takes
/// the instruction back), and again as soon as the time stands still for
/// <see cref="StillSeconds"/>. Main thread only.
/// </summary>
public sealed class ByodBike : Component
{
    /// <summary>The instruction when the host gives none.</summary>
    public const string DefaultResumeInstructionText = "Start Pedaling to Continue";

    /// <summary>A workout time that has not moved for this long (frame time) counts as standing still.</summary>
    public const float StillSeconds = 2;

    // Design-time references; the launch parameters and the stop button are required.
    public LaunchParameters? _launchParameters;
    public KinetConnection? kinetConnection;
    public OverlayControls? _overlayControls;
    public SceneObject? _instructionsOverlay;
    public TextLabel? _instructionsLabel;
    public Button? _stopButton;

    // Copied from the launch parameters when first active.
    private bool _isByodBike;
    private bool _supportsPausingByodBike;
    private string? _username;

    // When the workout's time last moved on.
    private double _lastElapsed = double.NaN;
    private float _sinceTimeMoved = float.MaxValue;

    /// <summary>Show the bike instructions: from the launch parameters at start, then as the host sets it through the bridge.</summary>
    public bool ShowsInstructions { get; set; }

    /// <summary>When first active: the mode, the instruction text in both places, their visibility, and the stop button.</summary>
    protected override void OnStart()
    {
        if (_launchParameters is not null)
        {
            _isByodBike = _launchParameters.IsByodBike;
            _supportsPausingByodBike = _launchParameters.SupportsPausingByodBike;
            _username = _launchParameters.Username;
            ShowsInstructions = _launchParameters.ShowsByodBikeInstructions;
        }
        else
        {
            Log.Error("[ByodBike] The launch parameters are not configured for ByodBike.");
        }

        var text = _launchParameters?.ByodBikeResumeInstructionText;
        if (string.IsNullOrEmpty(text))
            text = DefaultResumeInstructionText;
        var label = !_isByodBike ? ""
            : string.IsNullOrEmpty(_username) ? "<cspace=1>" + text + "</cspace>"
            : "<cspace=1>" + _username + ", " + text + "</cspace>";
        var overlayLabel = _overlayControls?.ByodBikeInstructionsLabel;
        if (_instructionsLabel is not null)
        {
            _instructionsLabel.Text = label;
            _instructionsLabel.SceneObject.SetActive(_isByodBike);
        }
        if (overlayLabel is not null)
        {
            overlayLabel.Text = label;
            overlayLabel.SceneObject.SetActive(_isByodBike && _supportsPausingByodBike);
        }

        if (_stopButton is null)
            Log.Error("[ByodBike] The stop button is not configured for ByodBike.");
        else
            _stopButton.OnClick.AddListener(OnStopButtonClicked);
    }

    /// <summary>Every frame: the instruction follows the host's wish, on the overlay controls or full screen.</summary>
    protected override void OnUpdate()
    {
        var shown = _isByodBike && ShowsInstructions;
        if (_overlayControls is not null)
        {
            _overlayControls.ShowsByodBikeInstructions = shown && _supportsPausingByodBike;
            _overlayControls.ByodBikeInstructionsLabel?.SceneObject.SetActive(_isByodBike && _supportsPausingByodBike && shown);
        }
        _instructionsOverlay?.SetActive(shown && !_supportsPausingByodBike && !TimeRuns());
    }

    // The workout runs and its elapsed time moved on within the last StillSeconds.
    private bool TimeRuns()
    {
        if (kinetConnection is null)
            return false;
        var elapsed = kinetConnection.ElapsedTimeSeconds;
        if (!double.IsNaN(_lastElapsed) && elapsed > _lastElapsed)
            _sinceTimeMoved = 0;
        else if (_sinceTimeMoved < StillSeconds)
            _sinceTimeMoved += Time.DeltaTime;
        _lastElapsed = elapsed;
        return kinetConnection.State == WorkoutState.Running && _sinceTimeMoved < StillSeconds;
    }

    private void OnStopButtonClicked()
    {
        Log.Info("ByodBike.OnStopButtonClicked()");
        try
        {
            kinetConnection?.StopWorkout();
        }
        catch (Exception exception)
        {
            // The rider asked to leave: a host that fails or does not answer must not keep them here.
            Log.Error("[ByodBike] The stop request failed, quitting anyway: " + exception.Message);
        }
        Application.Quit();
    }
}

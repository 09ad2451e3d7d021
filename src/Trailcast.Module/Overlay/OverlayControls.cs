using System.Collections;
using Trailcast.Host;
using Trailcast.Platform.Logging;
using Trailcast.Platform.Scene;
using Trailcast.Platform.Scene.Routines;
using Trailcast.Platform.UI;
using Trailcast.Workout;

namespace Trailcast.Overlay;

/// <summary>
/// The layer of workout controls over the video: a dimming background, play/pause, stop, the
/// countdown and pause displays, and the music, volume and Bluetooth buttons. It is invisible while
/// the workout runs and nobody touches the screen; a touch brings it up and it fades away 3 s after
/// the last touch; while the workout is not running it stays up. It owns the visibility, the 0.1 s
/// fades and the meaning of each button; the workout commands go to the console link. Presses on
/// the touch area reach it through <see cref="OverlayClickDetection"/>, the host's countdown
/// requests through the bridge. Main thread only.
/// </summary>
public sealed class OverlayControls : Component
{
    /// <summary>Duration of a full fade from alpha 0 to 1 or back, seconds.</summary>
    public const float AnimationDuration = 0.1f;

    /// <summary>Time after the last touch during which the overlay stays visible, seconds.</summary>
    public const float WaitBeforeFadeOut = 3.0f;

    // Design-time references; any may be missing, and what needs a missing one is left undone.
    public LaunchParameters? launchParameters;
    public CanvasGroup? canvasGroup;
    public Image? backgroundPanel;
    public TextLabel? byodBikeInstructionsLabel;
    public Button? playPauseButton;
    public Button? stopButton;
    public SceneObject? playIcon;
    public SceneObject? pauseIcon;
    public SceneObject? m_PauseUI;
    public CanvasGroup? m_CountdownUI;
    public TextLabel? m_CountdownValueLabel;
    public KinetConnection? kinetConnection;
    public Button? musicButton;
    public Button? volumeButton;
    public Button? bluetoothButton;
    public SceneObject? bluetoothButtonContainer;
    public RadioPlayer? radioPlayer;
    // The end screen; without it (or without the launch extra that offers it) Stop quits at once.
    public Summary.WorkoutEnd? workoutEnd;
    public RightDrawer? rightDrawer;

    // Run-time state, written by the per-frame update, the pointer handlers and the buttons.
    private float _timeSinceLastTouch = float.MaxValue;
    private bool _isPointerDown;
    private bool _showsOverlay;
    private bool _hideOverlayImmediately;
    private bool _showsOverlayOnPause = true;
    private bool _workoutStateButtonsEnabled = true;
    private WorkoutState _lastWorkoutState = WorkoutState.Stopped;
    private bool _workoutStateInitialized;

    // Written by the host's countdown requests.
    private bool m_CountdownVisible;
    private int m_CountdownValue;

    private Routine? _fade;

    /// <summary>Set every frame by the bring-your-own-bike mode; while true the overlay stays up.</summary>
    public bool ShowsByodBikeInstructions { get; set; }

    /// <summary>The radio player, as the bridge reaches it.</summary>
    public RadioPlayer? RadioPlayer => radioPlayer;

    /// <summary>The label the bring-your-own-bike mode writes its instruction into.</summary>
    public TextLabel? ByodBikeInstructionsLabel => byodBikeInstructionsLabel;

    /// <summary>The countdown display is up.</summary>
    public bool CountdownVisible => m_CountdownVisible;

    /// <summary>The number the countdown display shows.</summary>
    public int CountdownValue => m_CountdownValue;

    /// <summary>The overlay's target visibility: fading in or shown.</summary>
    public bool ShowsOverlay => _showsOverlay;

    /// <summary>Play/pause and stop are usable (false in equipment modes without workout control).</summary>
    public bool WorkoutStateButtonsEnabled => _workoutStateButtonsEnabled;

    /// <summary>Shows the countdown display and hides the pause display (host request).</summary>
    public void ShowCountdown()
    {
        m_CountdownVisible = true;
        if (m_CountdownUI is not null)
            m_CountdownUI.Alpha = 1;
        m_PauseUI?.SetActive(false);
    }

    /// <summary>Hides the countdown display and shows the pause display (host request).</summary>
    public void HideCountdown()
    {
        m_CountdownVisible = false;
        if (m_CountdownUI is not null)
            m_CountdownUI.Alpha = 0;
        m_PauseUI?.SetActive(true);
    }

    /// <summary>The number the countdown shows (host request).</summary>
    public void SetCountdownValue(int value)
    {
        m_CountdownValue = value;
        WriteCountdownLabel();
    }

    /// <summary>A press on the touch area: holds the overlay up, or pauses during the countdown, or dismisses a shown overlay.</summary>
    public void OnPointerDown(PointerEventData eventData)
    {
        Log.Info("OverlayControls.OnPointerDown() " + eventData.Position + " " + Engine.Ui.SelectedObject);
        _timeSinceLastTouch = 0;
        _isPointerDown = true;
        if (m_CountdownVisible)
            kinetConnection?.PauseWorkout();
        else if (_showsOverlay)
            SetHideImmediately();
        radioPlayer?.Hide();
    }

    /// <summary>The press on the touch area ended.</summary>
    public void OnPointerUp(PointerEventData eventData)
    {
        Log.Info("OverlayControls.OnPointerUp() " + eventData.Position);
        _isPointerDown = false;
    }

    public void OnPlayPauseButtonClick()
    {
        if (!_workoutStateButtonsEnabled)
            return;
        Log.Info("OverlayControls.OnPlayPauseButtonClick()");
        _timeSinceLastTouch = 0;
        if (kinetConnection is not null)
        {
            switch (kinetConnection.State)
            {
                case WorkoutState.Stopped:
                    Log.Warning("Kinet connection stats is WorkoutState.Stopped");
                    kinetConnection.StartWorkout();
                    SetHideImmediately();
                    break;
                case WorkoutState.Running:
                    // The overlay stays: the state will no longer be Running.
                    kinetConnection.PauseWorkout();
                    break;
                case WorkoutState.Paused:
                    kinetConnection.ResumeWorkout();
                    SetHideImmediately();
                    break;
                case WorkoutState.Complete:
                    Log.Warning("Kinet connection stats is WorkoutState.Complete");
                    break;
            }
        }
        radioPlayer?.Hide();
    }

    /// <summary>
    /// Stops the workout and quits, whatever the host answers; with the end screen offered, it asks
    /// first and shows the summary before it quits.
    /// </summary>
    public void OnStopButtonClick()
    {
        if (!_workoutStateButtonsEnabled)
            return;
        Log.Info("OverlayControls.OnStopButtonClick()");
        _timeSinceLastTouch = 0;
        if (workoutEnd is { IsOffered: true })
        {
            workoutEnd.AskToEnd(RequestStop);
            return;
        }
        RequestStop();
        Application.Quit();
    }

    /// <summary>Asks the host to stop the workout; a failure is logged, never in the way of leaving.</summary>
    public void RequestStop()
    {
        try
        {
            kinetConnection?.StopWorkout();
        }
        catch (Exception exception)
        {
            // The user asked to leave: a host that fails or does not answer must not keep them here.
            Log.Error("[OverlayControls] The stop request failed, quitting anyway: " + exception.Message);
        }
    }

    public void OnMusicButtonClick() => radioPlayer?.Show();

    public void OnVolumeButtonClick() => OpenRightDrawer(RightDrawerTabType.Volume);

    public void OnBluetoothButtonClick() => OpenRightDrawer(RightDrawerTabType.Connect);

    /// <summary>Opens the right drawer on a tab (the drawer tells the host) and hides the radio player.</summary>
    public void OpenRightDrawer(RightDrawerTabType tabType)
    {
        Log.Info("OverlayControls.OpenRightDrawer() " + tabType);
        if (rightDrawer is not null)
        {
            rightDrawer.SelectTab(tabType);
            rightDrawer.Show();
        }
        radioPlayer?.Hide();
    }

    /// <summary>When first active: reads the equipment modes and the launch settings, wires the buttons, starts hidden.</summary>
    protected override void OnStart()
    {
        if (launchParameters is not null)
        {
            if (launchParameters.IsByodTreadmill)
            {
                _showsOverlayOnPause = false;
                _workoutStateButtonsEnabled = false;
            }
            // A bike setting wins when both modes are flagged.
            if (launchParameters.IsByodBike)
            {
                _showsOverlayOnPause = launchParameters.SupportsPausingByodBike;
                _workoutStateButtonsEnabled = launchParameters.SupportsPausingByodBike;
            }
        }

        if (playPauseButton is not null)
            playPauseButton.OnClick.AddListener(OnPlayPauseButtonClick);
        else
            Log.Error("Play / Pause button not configured for OverlayControls.");
        if (stopButton is not null)
            stopButton.OnClick.AddListener(OnStopButtonClick);
        else
            Log.Error("Stop button not configured for OverlayControls.");

        var parameters = launchParameters ?? LaunchParameters.Instance;
        var radioEnabled = parameters?.RadioPlayerEnabled ?? false;
        var volumeEnabled = parameters?.VolumeButtonEnabled ?? false;
        if (musicButton is not null)
        {
            musicButton.OnClick.AddListener(OnMusicButtonClick);
            (musicButton.SceneObject.Parent ?? musicButton.SceneObject).SetActive(radioEnabled);
        }
        if (volumeButton is not null)
        {
            volumeButton.OnClick.AddListener(OnVolumeButtonClick);
            (volumeButton.SceneObject.Parent ?? volumeButton.SceneObject).SetActive(volumeEnabled);
        }
        if (bluetoothButton is not null)
        {
            bluetoothButton.OnClick.AddListener(OnBluetoothButtonClick);
            if (launchParameters is { IsConnectTabDisabled: true })
                bluetoothButtonContainer?.SetActive(false);
        }

        SetOverlayAlpha(0);
        WriteCountdownLabel();
    }

    /// <summary>Every frame: the touch timer, the visibility, and the buttons for the workout state.</summary>
    protected override void OnUpdate()
    {
        _timeSinceLastTouch = _isPointerDown ? 0 : _timeSinceLastTouch + Time.DeltaTime;
        UpdateOverlayVisibility();
        UpdateButtonsWithConnectionState();
    }

    protected override void OnDestroy() => StopAllRoutines();

    private void UpdateOverlayVisibility()
    {
        var wanted = (kinetConnection is not null && kinetConnection.State != WorkoutState.Running && _showsOverlayOnPause)
            || _isPointerDown
            || _timeSinceLastTouch < WaitBeforeFadeOut
            || ShowsByodBikeInstructions;
        if (wanted)
            ShowOverlay();
        else
            HideOverlay();
    }

    private void ShowOverlay()
    {
        if (_showsOverlay)
            return;
        _showsOverlay = true;
        StopRoutine(_fade);
        _fade = StartRoutine(FadeIn());
    }

    private void HideOverlay()
    {
        if (!_showsOverlay)
            return;
        _showsOverlay = false;
        if (_hideOverlayImmediately)
        {
            StopRoutine(_fade);
            SetOverlayAlpha(0);
            _hideOverlayImmediately = false;
            Log.Info("[Overlay] hidden");
            return;
        }
        StopRoutine(_fade);
        _fade = StartRoutine(FadeOut());
    }

    // The overlay disappears on the next frame unless the workout state or the bike instructions keep it.
    private void SetHideImmediately()
    {
        _isPointerDown = false;
        _timeSinceLastTouch = float.MaxValue;
        _hideOverlayImmediately = true;
    }

    private void UpdateButtonsWithConnectionState()
    {
        if (!_workoutStateButtonsEnabled || kinetConnection is null)
            return;
        var state = kinetConnection.State;
        if (state == _lastWorkoutState && _workoutStateInitialized)
            return;
        _lastWorkoutState = state;
        _workoutStateInitialized = true;
        var running = state == WorkoutState.Running;
        pauseIcon?.SetActive(running);
        playIcon?.SetActive(!running);
        stopButton?.SceneObject.SetActive(!running);
    }

    private IEnumerator FadeIn()
    {
        var alpha = CurrentAlpha;
        while (alpha <= 1)
        {
            SetOverlayAlpha(alpha);
            yield return null;
            alpha += Time.DeltaTime / AnimationDuration;
        }
        SetOverlayAlpha(1);
        Log.Info("[Overlay] shown");
    }

    private IEnumerator FadeOut()
    {
        var alpha = CurrentAlpha;
        while (alpha >= 0)
        {
            SetOverlayAlpha(alpha);
            yield return null;
            alpha -= Time.DeltaTime / AnimationDuration;
        }
        SetOverlayAlpha(0);
        Log.Info("[Overlay] hidden");
    }

    private float CurrentAlpha => canvasGroup?.Alpha ?? 0;

    private void SetOverlayAlpha(float alpha)
    {
        alpha = Math.Clamp(alpha, 0, 1);
        if (canvasGroup is not null)
        {
            canvasGroup.Alpha = alpha;
            // Hidden controls never react: a press on an invisible overlay only brings it up.
            canvasGroup.BlocksPointer = alpha != 0;
        }
        // Shown only at full alpha: hidden during every fade step, it appears as a fade-in ends.
        playPauseButton?.SceneObject.SetActive(alpha == 1 && _workoutStateButtonsEnabled);
        if (backgroundPanel is not null)
            backgroundPanel.CatchesPointer = alpha != 0;
        if (!_workoutStateButtonsEnabled)
        {
            stopButton?.SceneObject.SetActive(false);
            backgroundPanel?.SceneObject.SetActive(false);
        }
    }

    private void WriteCountdownLabel()
    {
        if (m_CountdownValueLabel is not null)
            m_CountdownValueLabel.Text = m_CountdownValue.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}

using Trailcast.Host;
using Trailcast.Platform.Logging;
using Trailcast.Platform.Scene;
using Trailcast.Platform.UI;

namespace Trailcast.Workout;

/// <summary>
/// The bring-your-own-treadmill mode: once, while the workout has not started, an instruction
/// overlay (the default design with the host's subtitle and second step, or the design for the
/// Tarn7 model) in the tablet or the phone layout, as the host's native library says; and a pause
/// overlay while the workout is paused. Its cancel action stops the music and the workout and
/// quits. Nothing shows when the mode is off. Main thread only.
/// </summary>
public sealed class ByodTreadmill : Component
{
    /// <summary>The second step when the host gives none.</summary>
    public const string s_DefaultInstructionsStep2DefaultText = "Select Manual Workout";

    // Design-time references; the launch parameters and the console link are required.
    public LaunchParameters? m_LaunchParameters;
    public KinetConnection? kinetConnection;
    public TrailcastBridge? m_Bridge;
    public SceneObject? m_DefaultInstructionsOverlay;
    public TextLabel? m_DefaultInstructionsSubtitle;
    public TextLabel? m_DefaultInstructionsStep2;
    public SceneObject? m_Tarn7InstructionsOverlay;
    public SceneObject? m_DefaultInstructionsOverlayForPhones;
    public TextLabel? m_DefaultInstructionsSubtitleForPhones;
    public TextLabel? m_DefaultInstructionsStep2ForPhones;
    public SceneObject? m_Tarn7InstructionsOverlayForPhones;
    public SceneObject? m_PauseOverlay;

    // Copied from the launch parameters when first active.
    private bool _isByodTreadmill;
    private bool _showsInstructionsWhenNotStarted;

    private bool _hasShownInstructions;
    private WorkoutState _lastWorkoutState;
    private bool m_IsTablet = true;

    /// <summary>The instruction overlay has been shown (it shows once).</summary>
    public bool HasShownInstructions => _hasShownInstructions;

    /// <summary>Whether the tablet layouts are used.</summary>
    public bool IsTablet => m_IsTablet;

    /// <summary>
    /// When first active: the mode, the layout from the host's library, the overlays for the current
    /// state and the default design's texts. The library is asked only in this mode: a host without
    /// the mode need not offer the function (a player without a host has no library at all), and on
    /// the host link the question is a round trip.
    /// </summary>
    protected override void OnStart()
    {
        _isByodTreadmill = m_LaunchParameters?.IsByodTreadmill ?? false;
        _showsInstructionsWhenNotStarted = m_LaunchParameters?.ShowsByodTreadmillInstructionsWhenNotStarted ?? false;
        if (_isByodTreadmill)
            m_IsTablet = TrailcastBridgeAndroidImpl.IsTablet();
        UpdateOverlayVisibilities();

        var subtitle = m_LaunchParameters?.ByodTreadmillDefaultInstructionSubtitle ?? "";
        var step2 = m_LaunchParameters?.ByodTreadmillDefaultInstructionStep2;
        if (string.IsNullOrEmpty(step2))
            step2 = s_DefaultInstructionsStep2DefaultText;
        SetText(m_DefaultInstructionsSubtitle, "<cspace=0.65>" + subtitle + "</cspace>");
        SetText(m_DefaultInstructionsStep2, "<cspace=0.65>" + step2 + "</cspace>");
        SetText(m_DefaultInstructionsSubtitleForPhones, "<cspace=0.33>" + subtitle + "</cspace>");
        SetText(m_DefaultInstructionsStep2ForPhones, "<cspace=0.33>" + step2 + "</cspace>");
        _lastWorkoutState = kinetConnection?.State ?? WorkoutState.Stopped;
    }

    /// <summary>Every frame: the overlays follow a change of the workout state.</summary>
    protected override void OnUpdate()
    {
        if (kinetConnection is null || kinetConnection.State == _lastWorkoutState)
            return;
        UpdateOverlayVisibilities();
        _lastWorkoutState = kinetConnection.State;
    }

    /// <summary>The instruction overlays' cancel control: stops the music and the workout, then quits, whatever the host answers.</summary>
    public void OnCancelInstructions()
    {
        Log.Info("ByodTreadmill.OnCancel()");
        try
        {
            m_Bridge?.StopMusic();
        }
        catch (Exception exception)
        {
            Log.Error("[ByodTreadmill] Stopping the music failed: " + exception.Message);
        }
        try
        {
            kinetConnection?.StopWorkout();
        }
        catch (Exception exception)
        {
            Log.Error("[ByodTreadmill] The stop request failed, quitting anyway: " + exception.Message);
        }
        Application.Quit();
    }

    private void UpdateOverlayVisibilities()
    {
        if (!_isByodTreadmill)
            return;
        var state = kinetConnection?.State ?? WorkoutState.Stopped;
        m_PauseOverlay?.SetActive(state == WorkoutState.Paused);
        var show = _showsInstructionsWhenNotStarted && state == WorkoutState.Stopped && !_hasShownInstructions;
        var tarn7 = m_LaunchParameters is { ByodTreadmillInstructionType: ByodTreadmillInstructionType.Tarn7 };
        var overlay = (tarn7, m_IsTablet) switch
        {
            (true, true) => m_Tarn7InstructionsOverlay,
            (true, false) => m_Tarn7InstructionsOverlayForPhones,
            (false, true) => m_DefaultInstructionsOverlay,
            (false, false) => m_DefaultInstructionsOverlayForPhones,
        };
        overlay?.SetActive(show);
        if (show)
            _hasShownInstructions = true;
    }

    private static void SetText(TextLabel? label, string text)
    {
        if (label is not null)
            label.Text = text;
    }
}

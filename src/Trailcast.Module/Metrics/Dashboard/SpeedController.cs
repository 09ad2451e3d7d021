using Panora.UI;
using Trailcast.Host;
using Trailcast.Overlay;
using Trailcast.Platform.Scene;
using Trailcast.Video;
using Trailcast.Workout;

namespace Panora.Input;

/// <summary>
/// Decides the exerciser's speed each frame, from the console link or, when the host asks for
/// manual input, from the manual speed controls, and turns it into the route video's playback rate
/// for the decoder. The rate arithmetic is in 32-bit floating point; the speed is kept in 64 bits.
/// Main thread only.
/// </summary>
public sealed class SpeedController : Component, ISpeedSource
{
    private const double KilometresPerMile = 1.60934;
    private const float FullRateCadence = 100f;

    // Design-time references and settings; the console link is needed in console mode, the rest may be missing.
    public VideoPlayerView? videoPlayerObject;
    public KinetConnection? kinetConnection;
    public ManualSpeedControls? manualSpeedControls;
    public ModalManager? modalManager;
    public float minRate;
    public float maxRate = 1.6f;

    /// <summary>The rate computed this frame.</summary>
    public float rate = 1f;

    /// <summary>The view's decoder, taken when this component starts (the view must have started first).</summary>
    public VideoDecoder? videoDecoder;

    // Read from the launch intent when first active.
    public bool usesManualInput;
    public bool isRiding;

    private bool _hasInitManualInput;

    /// <summary>The exerciser's speed this frame, km/h.</summary>
    public double SpeedInKMPH { get; private set; }

    /// <summary>The console link's unit system; imperial when there is no console link.</summary>
    public bool UsesMetricSystem => kinetConnection?.UsesMetricSystem ?? false;

    /// <summary>When first active: the decoder, then whether the speed is entered by hand and whether the workout is ridden.</summary>
    protected override void OnStart()
    {
        videoDecoder = videoPlayerObject?.decoder;
        using var intent = LaunchIntentReader.Open();
        usesManualInput = intent.GetBooleanExtra("uses_manual_input", false);
        isRiding = intent.GetIntExtra("work_type", 1) == 2;
    }

    /// <summary>Every frame: configures the manual controls, decides the speed and rate, and sends the rate.</summary>
    protected override void OnUpdate()
    {
        if (manualSpeedControls is not null)
        {
            if (!_hasInitManualInput)
            {
                manualSpeedControls.SetUsesMetricSystem(UsesMetricSystem);
                manualSpeedControls.SetRiding(isRiding);
                _hasInitManualInput = true;
            }
            if (manualSpeedControls.SceneObject.ActiveSelf != usesManualInput)
            {
                manualSpeedControls.SceneObject.SetActive(usesManualInput);
                manualSpeedControls.SetUsesMetricSystem(UsesMetricSystem);
                manualSpeedControls.Reset();
            }
        }

        if (usesManualInput)
            UpdateFromManualInput();
        else
            UpdateFromConsole();
        videoDecoder?.SetRate(rate);
    }

    // The controls' speed, whatever the workout state; the previous speed stands when there are no controls.
    private void UpdateFromManualInput()
    {
        if (manualSpeedControls is not null)
            SpeedInKMPH = manualSpeedControls.SpeedInKMPH;
        var fullRateSpeed = isRiding ? 32f : 16f;
        rate = Limit((float)SpeedInKMPH * maxRate / fullRateSpeed);
    }

    // Cadence on the maker's consoles, else the belt or road speed; nothing moves unless the workout runs and no card holds it.
    private void UpdateFromConsole()
    {
        if (kinetConnection is null)
            return;
        var cadence = (float)kinetConnection.RPM;
        if (cadence > 0 && kinetConnection.Option == DeviceOption.KeldorQuorra)
        {
            rate = Limit(maxRate * cadence / FullRateCadence);
            SpeedInKMPH = kinetConnection.SpeedInKMPH;
        }
        else
        {
            var metric = kinetConnection.UsesMetricSystem;
            var speed = (float)kinetConnection.Speed;
            rate = Limit(maxRate * speed / ManualSpeedControls.MaxValueFor(metric, isRiding));
            SpeedInKMPH = metric ? kinetConnection.Speed : kinetConnection.Speed * KilometresPerMile;
        }
        if (kinetConnection.State != WorkoutState.Running
            || modalManager is { DisplayingErrorModal: true, PauseOnError: true })
        {
            rate = 0f;
            SpeedInKMPH = 0;
        }
    }

    private float Limit(float value) => value < minRate ? minRate : value > maxRate ? maxRate : value;
}

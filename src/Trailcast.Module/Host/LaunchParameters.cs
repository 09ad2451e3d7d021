using Movra;
using Trailcast.Platform.Scene;

namespace Trailcast.Host;

/// <summary>
/// The launch configuration: the extras of the launch intent, read once when the component is
/// created and offered read-only for the rest of the run. One instance; a later one destroys itself.
/// Main thread only.
/// </summary>
public sealed class LaunchParameters : Component
{
    // Design-time references; any may be missing.
    public TrailcastBridge? _bridge;
    public BoolVariable? _usesMetricSystemVariable;
    public MetricsListVariable? _metricsListVariable;
    public BoolVariable? _modularMetricsBarEnabledVariable;

    // Design-time values that the extras may replace.
    public bool m_ShowsHeadphonesSectionInConnectTab;
    public float m_FrameDistanceCallbackInterval = 0.2f;

    private static readonly Scoped<LaunchParameters?> s_instance = new(static () => null);

    /// <summary>The live component, or null before the first one is created. One for each state scope (a test's), else one for the process.</summary>
    public static LaunchParameters? Instance
    {
        get => s_instance.Value;
        private set => s_instance.Value = value;
    }

    public bool ShowsIntervalType { get; private set; }
    public bool ShowsIntervalCountdown { get; private set; }
    public bool ShowsAutoInclineButton { get; private set; }
    public bool ShowsAutoInclineTooltip { get; private set; }
    public bool AutoInclineIsOn { get; private set; }
    public bool ShowsAutoResistanceButton { get; private set; }
    public bool ShowsAutoResistanceTooltip { get; private set; }
    public bool AutoResistanceIsOn { get; private set; }
    public bool IsByodTreadmill { get; private set; }
    public bool ShowsByodTreadmillInstructionsWhenNotStarted { get; private set; }
    public ByodTreadmillInstructionType ByodTreadmillInstructionType { get; private set; }
    public string? ByodTreadmillDefaultInstructionSubtitle { get; private set; } = "";
    public string? ByodTreadmillDefaultInstructionStep2 { get; private set; } = "";
    public bool IsByodBike { get; private set; }
    public bool SupportsPausingByodBike { get; private set; }
    public bool ShowsByodBikeInstructions { get; private set; }
    public string? ByodBikeResumeInstructionText { get; private set; }
    public string? Username { get; private set; }
    public bool RadioPlayerEnabled { get; private set; }
    public bool RadioPlayerSkipButtonEnabled { get; private set; } = true;
    public bool VolumeButtonEnabled { get; private set; } = true;
    public bool IsConnectTabDisabled { get; private set; }
    public bool ShowsHeadphonesSectionInConnectTab => m_ShowsHeadphonesSectionInConnectTab;
    public float FrameDistanceCallbackInterval => m_FrameDistanceCallbackInterval;
    public double VideoStartTime { get; private set; }
    public double VideoStartPercent { get; private set; }

    /// <summary>
    /// When created: becomes the single instance, loads the host's metric list into the shared list,
    /// then reads every extra of the launch intent in order, publishes the shared flags and makes
    /// itself known to the bridge. A failing call leaves the values read so far and skips the
    /// publishing; the failure goes to the log.
    /// </summary>
    protected override void OnCreate()
    {
        // An instance left over from an engine that has gone (a finished run) counts as absent.
        if (Instance is { IsDestroyed: false } other && other != this && other.Engine == Engine)
        {
            SceneObject.Destroy();
            return;
        }
        Instance = this;
        SceneObject.SurvivesSceneChanges = true;
        var usesMetricSystemDefault = _usesMetricSystemVariable?.Value ?? false;
        if (_bridge is not null && _metricsListVariable is not null)
            _metricsListVariable.Value = _bridge.GetAllMetrics();

        bool usesMetricSystem, modularMetricsBarEnabled;
        using (var intent = LaunchIntentReader.Open())
        {
            usesMetricSystem = intent.GetBooleanExtra("uses_metric_system", usesMetricSystemDefault);
            ShowsIntervalType = intent.GetBooleanExtra("shows_interval_type", true);
            ShowsIntervalCountdown = intent.GetBooleanExtra("shows_interval_countdown", true);
            ShowsAutoInclineButton = intent.GetBooleanExtra("shows_auto_incline_button", false);
            ShowsAutoInclineTooltip = intent.GetBooleanExtra("shows_auto_incline_tooltip", false);
            AutoInclineIsOn = intent.GetBooleanExtra("auto_incline_is_on", false);
            ShowsAutoResistanceButton = intent.GetBooleanExtra("shows_auto_resistance_button", false);
            ShowsAutoResistanceTooltip = intent.GetBooleanExtra("shows_auto_resistance_tooltip", false);
            AutoResistanceIsOn = intent.GetBooleanExtra("auto_resistance_is_on", false);
            IsByodTreadmill = intent.GetBooleanExtra("is_byod_treadmill", false);
            ShowsByodTreadmillInstructionsWhenNotStarted = intent.GetBooleanExtra("shows_byod_treadmill_instructions_when_not_started", true);
            ByodTreadmillInstructionType = (ByodTreadmillInstructionType)intent.GetIntExtra("byod_treadmill_instructions_type", 0);
            ByodTreadmillDefaultInstructionSubtitle = intent.GetStringExtra("byod_treadmill_default_instructions_subtitle");
            ByodTreadmillDefaultInstructionStep2 = intent.GetStringExtra("byod_treadmill_default_instructions_step2");
            IsByodBike = intent.GetBooleanExtra("is_byod_bike", false);
            SupportsPausingByodBike = intent.GetBooleanExtra("supports_pausing_byod_bike", true);
            ShowsByodBikeInstructions = intent.GetBooleanExtra("shows_byod_bike_instructions", false);
            ByodBikeResumeInstructionText = intent.GetStringExtra("byod_bike_resume_instruction_text");
            Username = intent.GetStringExtra("username");
            RadioPlayerEnabled = intent.GetBooleanExtra("radio_player_enabled", false);
            RadioPlayerSkipButtonEnabled = intent.GetBooleanExtra("radio_player_skip_button_enabled", false);
            VolumeButtonEnabled = intent.GetBooleanExtra("volume_button_enabled", false);
            modularMetricsBarEnabled = intent.GetBooleanExtra("modular_metrics_bar_enabled", false);
            IsConnectTabDisabled = intent.GetBooleanExtra("disable_connect_tabs", false);
            m_ShowsHeadphonesSectionInConnectTab = intent.GetBooleanExtra("shows_headphones_section_in_connect_tab", m_ShowsHeadphonesSectionInConnectTab);
            m_FrameDistanceCallbackInterval = intent.GetFloatExtra("frame_distance_callback_interval", m_FrameDistanceCallbackInterval);
            VideoStartTime = intent.GetDoubleExtra("video_start_time", -1.0);
            VideoStartPercent = intent.GetDoubleExtra("video_start_percent", -1.0);
        }

        if (_usesMetricSystemVariable is not null)
            _usesMetricSystemVariable.Value = usesMetricSystem;
        if (_modularMetricsBarEnabledVariable is not null)
            _modularMetricsBarEnabledVariable.Value = modularMetricsBarEnabled;
        if (_bridge is not null)
            _bridge.LaunchParameters = this;
    }

    /// <summary>When destroyed: the instance is gone.</summary>
    protected override void OnDestroy()
    {
        if (Instance == this)
            Instance = null;
    }
}

using Movra;
using Trailcast.Overlay;
using Trailcast.Platform.Assets;
using Trailcast.Platform.Logging;
using Trailcast.Platform.Scene;

namespace Trailcast.Host;

/// <summary>
/// The user interface's only way to the host: a shared asset that forwards each request to its
/// implementation (<see cref="TrailcastBridgeImpl"/>), and the link from the host's callbacks to
/// the running scene (<see cref="Helper"/>). One exists for the process. Main thread only.
/// </summary>
public sealed class TrailcastBridge : SharedAsset
{
    // Design-time references and choices.

    /// <summary>The shared flag: uses the metric system.</summary>
    public BoolVariable? _usesMetricSystemVariable;

    /// <summary>
    /// Makes the implementation: the host's bridge on the console. A build for a machine without
    /// a host may make the stand-alone demonstration bridge instead.
    /// </summary>
    public Func<TrailcastBridgeImpl> _createImplementation = static () => new TrailcastBridgeAndroidImpl();

    private TrailcastBridgeImpl? _impl;

    private static readonly Scoped<TrailcastBridge?> s_instance = new(static () => null);

    /// <summary>The asset loaded last; null after it is destroyed. One for each state scope (a test's), else one for the process.</summary>
    public static TrailcastBridge? Instance
    {
        get => s_instance.Value;
        private set => s_instance.Value = value;
    }

    /// <summary>The launch parameters, set by them when they are created.</summary>
    public LaunchParameters? LaunchParameters { get; set; }

    /// <summary>The running scene's helper, set and cleared by the helper.</summary>
    public TrailcastBridgeHelper? Helper { get; set; }

    /// <summary>The process-wide heart-rate device list.</summary>
    public HeartRateDeviceManager HeartRateDeviceManager => TrailcastBridgeImpl.HeartRateDeviceManager;

    /// <summary>The process-wide headphone device list.</summary>
    public HeadphoneDeviceManager HeadphoneDeviceManager => TrailcastBridgeImpl.HeadphoneDeviceManager;

    /// <summary>The implementation made so far, or null.</summary>
    internal TrailcastBridgeImpl? Implementation => _impl;

    /// <summary>When loaded: becomes the instance, names the language, makes the implementation.</summary>
    protected override void OnLoaded()
    {
        Instance = this;
        Log.Info("[TrailcastBridge] LanguageManager，LanguageCode: " + LanguageManager.Instance.LanguageCode);
        _impl = _createImplementation();
    }

    /// <summary>When destroyed: the instance is gone, if it is this one.</summary>
    protected override void OnDestroyed()
    {
        if (Instance == this)
            Instance = null;
    }

    // Made again on first use when it is missing (its creation failed).
    private TrailcastBridgeImpl Impl => _impl ??= _createImplementation();

    public List<VolumeChannel> GetVolumeChannels() => Impl.GetVolumeChannels();

    public void OnVolumeChange(int channelId, float value) => Impl.OnVolumeChange(channelId, value);

    public void OnVolumeChangeEnd(int channelId) => Impl.OnVolumeChangeEnd(channelId);

    public void OnDismissErrorModal(int id) => Impl.OnDismissErrorModal(id);

    public void OnToggleAutoIncline(bool enabled) => Impl.OnToggleAutoIncline(enabled);

    public void OnToggleAutoResistance(bool enabled) => Impl.OnToggleAutoResistance(enabled);

    public void OnShowRadioPlayer() => Impl.OnShowRadioPlayer();

    public void OnHideRadioPlayer() => Impl.OnHideRadioPlayer();

    public void OnRadioPlayerLikeButtonClicked() => Impl.OnRadioPlayerLikeButtonClicked();

    public void OnRadioPlayerDislikeButtonClicked() => Impl.OnRadioPlayerDislikeButtonClicked();

    public void OnRadioPlayerPlayPauseButtonClicked() => Impl.OnRadioPlayerPlayPauseButtonClicked();

    public void OnRadioPlayerSkipButtonClicked() => Impl.OnRadioPlayerSkipButtonClicked();

    public void OnRadioPlayerPreviousStationButtonClicked() => Impl.OnRadioPlayerPreviousStationButtonClicked();

    public void OnRadioPlayerNextStationButtonClicked() => Impl.OnRadioPlayerNextStationButtonClicked();

    public void StopMusic() => Impl.StopMusic();

    public void OnShowConnectTab() => Impl.OnShowConnectTab();

    public void OnHideConnectTab() => Impl.OnHideConnectTab();

    public void OnClickHeartRateDevice(string id) => Impl.OnClickHeartRateDevice(id);

    public void OnClickHeadphoneDevice(string id) => Impl.OnClickHeadphoneDevice(id);

    public void OnShowRightDrawer(int currentTabIndex) => Impl.OnShowRightDrawer(currentTabIndex);

    public void OnHideRightDrawer(int currentTabIndex) => Impl.OnHideRightDrawer(currentTabIndex);

    public void OnSelectRightDrawerTab(int tabIndex, int prevTabIndex) => Impl.OnSelectRightDrawerTab(tabIndex, prevTabIndex);

    public void OnShowMetricsSettingsDialog(int currentTabIndex) => Impl.OnShowMetricsSettingsDialog(currentTabIndex);

    public void OnHideMetricsSettingsDialog(int currentTabIndex) => Impl.OnHideMetricsSettingsDialog(currentTabIndex);

    public void OnSelectMetricsSettingsDialogTab(int tabIndex, int prevTabIndex) => Impl.OnSelectMetricsSettingsDialogTab(tabIndex, prevTabIndex);

    public IReadOnlyList<Metric> GetAllMetrics() => Impl.GetAllMetrics();

    public void OnSaveEnabledMetrics(MetricType[] metricTypes) => Impl.OnSaveEnabledMetrics(metricTypes);

    /// <summary>Sets the shared units flag; without one, logs a warning (every time) and does nothing.</summary>
    public void SetUsesMetricSystem(bool value)
    {
        if (_usesMetricSystemVariable is null)
        {
            Log.Warning("_usesMetricSystemVariable is not set for TrailcastBridge.");
            return;
        }
        _usesMetricSystemVariable.Value = value;
    }

    /// <summary>Hands a system volume change to the volume manager, when there is one.</summary>
    public void OnSystemVolumeChange(float value) => VolumeManager.Instance?.OnSystemVolumeChange(value);
}

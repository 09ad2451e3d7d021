using Movra;
using Trailcast.Platform.Scene;

namespace Trailcast.Host;

/// <summary>
/// What the bridge forwards to: one implementation per platform (the host's bridge on the console,
/// a demonstration bridge without a host). The operations run on the main thread. The host's
/// callbacks into the module are the static operations of this type (its other part), and the two
/// process-wide device lists live here.
/// </summary>
public abstract partial class TrailcastBridgeImpl
{
    private static readonly Scoped<HeartRateDeviceManager> s_heartRateDevices = new(static () => new HeartRateDeviceManager());
    private static readonly Scoped<HeadphoneDeviceManager> s_headphoneDevices = new(static () => new HeadphoneDeviceManager());

    /// <summary>The heart-rate sensors the host has found; one for the process (for each state scope, a test's).</summary>
    public static HeartRateDeviceManager HeartRateDeviceManager => s_heartRateDevices.Value;

    /// <summary>The headphones the host has found; one for the process (for each state scope, a test's).</summary>
    public static HeadphoneDeviceManager HeadphoneDeviceManager => s_headphoneDevices.Value;

    public abstract List<VolumeChannel> GetVolumeChannels();

    public abstract void OnVolumeChange(int channelId, float value);

    public abstract void OnVolumeChangeEnd(int channelId);

    public abstract void OnDismissErrorModal(int id);

    public abstract void OnToggleAutoIncline(bool enabled);

    public abstract void OnToggleAutoResistance(bool enabled);

    public abstract void OnShowRadioPlayer();

    public abstract void OnHideRadioPlayer();

    public abstract void OnRadioPlayerLikeButtonClicked();

    public abstract void OnRadioPlayerDislikeButtonClicked();

    public abstract void OnRadioPlayerPlayPauseButtonClicked();

    public abstract void OnRadioPlayerSkipButtonClicked();

    public abstract void OnRadioPlayerPreviousStationButtonClicked();

    public abstract void OnRadioPlayerNextStationButtonClicked();

    public abstract void StopMusic();

    public abstract void OnShowConnectTab();

    public abstract void OnHideConnectTab();

    public abstract void OnClickHeartRateDevice(string id);

    public abstract void OnClickHeadphoneDevice(string id);

    public abstract void OnShowRightDrawer(int currentTabIndex);

    public abstract void OnHideRightDrawer(int currentTabIndex);

    public abstract void OnSelectRightDrawerTab(int tabIndex, int prevTabIndex);

    public abstract void OnShowMetricsSettingsDialog(int currentTabIndex);

    public abstract void OnHideMetricsSettingsDialog(int currentTabIndex);

    public abstract void OnSelectMetricsSettingsDialogTab(int tabIndex, int prevTabIndex);

    public abstract IReadOnlyList<Metric> GetAllMetrics();

    public abstract void OnSaveEnabledMetrics(MetricType[] metricTypes);
}

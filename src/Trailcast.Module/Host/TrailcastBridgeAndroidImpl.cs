using System.Globalization;
using Movra;
using Trailcast.Contract;
using Trailcast.Platform.Interop;
using Trailcast.Platform.Logging;

namespace Trailcast.Host;

/// <summary>
/// The bridge on the console: each operation becomes a call, or a short series of calls, on the
/// host's bridge object, and creation registers the host's callbacks in its native library
/// "TrailcastBridge". Failing calls are not caught: they reach the calling user-interface code and
/// end in the log. With no bridge object from the host, every operation fails the same way.
/// Created and used on the main thread; the callbacks come on the host's threads.
/// </summary>
public sealed class TrailcastBridgeAndroidImpl : TrailcastBridgeImpl
{
    /// <summary>The host's native library.</summary>
    public const string DLL_NAME = HostContract.NativeLibraryName;

    // The callbacks handed to the host, kept for the process so that they stay valid.
    private static readonly OnSetUsesMetricSystemCallback s_usesMetricSystem = SetUsesMetricSystem;
    private static readonly OnSystemVolumeChangeCallback s_systemVolumeChange = HandleSystemVolumeChange;
    private static readonly OnShowErrorCallback s_showError = ShowError;
    private static readonly OnDismissErrorCallback s_dismissError = DismissError;
    private static readonly OnSetRadioPlayerTrackInfoCallback s_radioTrackInfo = SetRadioPlayerTrackInfo;
    private static readonly OnSetRadioPlayerLikedCallback s_radioLiked = SetRadioPlayerLiked;
    private static readonly OnSetRadioPlayerDislikedCallback s_radioDisliked = SetRadioPlayerDisliked;
    private static readonly OnSetRadioPlayerPlaybackStateCallback s_radioPlaybackState = SetRadioPlayerState;
    private static readonly OnSetRadioPlayerSkipEnabledCallback s_radioSkipEnabled = SetRadioPlayerSkipEnabled;
    private static readonly OnSetRadioPlayerProgressCallback s_radioProgress = SetRadioPlayerProgress;
    private static readonly OnSetRadioPlayerStationCallback s_radioStation = SetRadioPlayerStation;
    private static readonly OnSetTargetSpeed s_targetSpeed = SetTargetSpeed;
    private static readonly OnSetTargetIncline s_targetIncline = SetTargetIncline;
    private static readonly OnSetByodBikeInstructionsVisible s_byodBikeInstructions = SetByodBikeInstructionsVisible;
    private static readonly OnSetScanningHeartRateDevices s_scanningHeartRate = SetScanningHeartRateDevices;
    private static readonly OnSetHeartRateDevices s_heartRateDevices = SetHeartRateDevices;
    private static readonly OnSetShowsNoneForEmptyHeartRateDevicesList s_noneForEmptyHeartRate = SetShowsNoneForEmptyHeartRateDevicesList;
    private static readonly OnSetScanningHeadphoneDevices s_scanningHeadphones = SetScanningHeadphoneDevices;
    private static readonly OnSetHeadphoneDevices s_headphoneDevices = SetHeadphoneDevices;
    private static readonly OnSetShowsNoneForEmptyHeadphoneDevicesList s_noneForEmptyHeadphones = SetShowsNoneForEmptyHeadphoneDevicesList;
    private static readonly OnSetCountdownVisible s_countdownVisible = SetCountdownVisible;
    private static readonly OnSetCountdownValue s_countdownValue = SetCountdownValue;

    /// <summary>The host's bridge object; null when the host offers none.</summary>
    private readonly HostBridge? _bridge;

    /// <summary>Takes the host's bridge object, then registers the 22 callbacks in order. A failure propagates to the creator.</summary>
    public TrailcastBridgeAndroidImpl()
    {
        _bridge = HostBridge.Obtain();
        var library = NativeLibraries.Load(DLL_NAME);
        library.GetFunction<RegisterOnSetUsesMetricSystemCallback>(CallbackNames.UsesMetricSystem)(s_usesMetricSystem);
        library.GetFunction<RegisterOnSystemVolumeChangeCallback>(CallbackNames.SystemVolumeChange)(s_systemVolumeChange);
        library.GetFunction<RegisterOnShowErrorCallback>(CallbackNames.ShowError)(s_showError);
        library.GetFunction<RegisterOnDismissErrorCallback>(CallbackNames.DismissError)(s_dismissError);
        library.GetFunction<RegisterOnSetRadioPlayerTrackInfoCallback>(CallbackNames.RadioTrackInfo)(s_radioTrackInfo);
        library.GetFunction<RegisterOnSetRadioPlayerLikedCallback>(CallbackNames.RadioLiked)(s_radioLiked);
        library.GetFunction<RegisterOnSetRadioPlayerDislikedCallback>(CallbackNames.RadioDisliked)(s_radioDisliked);
        library.GetFunction<RegisterOnSetRadioPlayerPlaybackStateCallback>(CallbackNames.RadioPlaybackState)(s_radioPlaybackState);
        library.GetFunction<RegisterOnSetRadioPlayerSkipEnabledCallback>(CallbackNames.RadioSkipEnabled)(s_radioSkipEnabled);
        library.GetFunction<RegisterOnSetRadioPlayerProgressCallback>(CallbackNames.RadioProgress)(s_radioProgress);
        library.GetFunction<RegisterOnSetRadioPlayerStationCallback>(CallbackNames.RadioStation)(s_radioStation);
        library.GetFunction<RegisterOnSetTargetSpeed>(CallbackNames.TargetSpeed)(s_targetSpeed);
        library.GetFunction<RegisterOnSetTargetIncline>(CallbackNames.TargetIncline)(s_targetIncline);
        library.GetFunction<RegisterOnSetByodBikeInstructionsVisible>(CallbackNames.ByodBikeInstructionsVisible)(s_byodBikeInstructions);
        library.GetFunction<RegisterOnSetScanningHeartRateDevices>(CallbackNames.ScanningHeartRateDevices)(s_scanningHeartRate);
        library.GetFunction<RegisterOnSetHeartRateDevices>(CallbackNames.HeartRateDevices)(s_heartRateDevices);
        library.GetFunction<RegisterOnSetShowsNoneForEmptyHeartRateDevicesList>(CallbackNames.ShowsNoneForEmptyHeartRateDevices)(s_noneForEmptyHeartRate);
        library.GetFunction<RegisterOnSetScanningHeadphoneDevices>(CallbackNames.ScanningHeadphoneDevices)(s_scanningHeadphones);
        library.GetFunction<RegisterOnSetHeadphoneDevices>(CallbackNames.HeadphoneDevices)(s_headphoneDevices);
        library.GetFunction<RegisterOnSetShowsNoneForEmptyHeadphoneDevicesList>(CallbackNames.ShowsNoneForEmptyHeadphoneDevices)(s_noneForEmptyHeadphones);
        library.GetFunction<RegisterOnSetCountdownVisible>(CallbackNames.CountdownVisible)(s_countdownVisible);
        library.GetFunction<RegisterOnSetCountdownValue>(CallbackNames.CountdownValue)(s_countdownValue);
    }

    /// <summary>Asks the host's native library whether the device is a tablet.</summary>
    public static bool IsTablet() => NativeLibraries.Load(DLL_NAME).GetFunction<IsTabletFunction>(HostNames.IsTabletFunction)() != 0;

    /// <summary>The most volume channels taken from the host; the count beyond it is not asked for.</summary>
    public const int MaxVolumeChannels = 16;

    /// <summary>The most metrics taken from the host's list; the count beyond it is not asked for.</summary>
    public const int MaxMetrics = 32;

    private bool _toldVolumeChannelLimit;
    private bool _toldMetricLimit;

    /// <summary>
    /// A new list on every call: the channel count, then per index id, name, master flag, level and
    /// the hide flag; at most <see cref="MaxVolumeChannels"/> channels (logged once).
    /// </summary>
    public override List<VolumeChannel> GetVolumeChannels()
    {
        var host = Host();
        var count = Limited(host.GetVolumeChannelsCount(), MaxVolumeChannels, "getVolumeChannelsCount", "volume channels", ref _toldVolumeChannelLimit);
        var channels = new List<VolumeChannel>(Math.Max(count, 0));
        for (var i = 0; i < count; i++)
        {
            var id = host.GetVolumeChannelId(i);
            var name = host.GetVolumeChannelName(i);
            var isMaster = host.IsVolumeChannelMaster(i);
            var level = host.GetVolumeChannelLevel(i);
            var hide = host.HideVolumeChannelWhenNoRadio(i);
            channels.Add(new VolumeChannel(id, name, isMaster, level, hide));
        }
        return channels;
    }

    /// <summary>
    /// A new read-only list: the metric count, then per index type, excluding type (negative: none),
    /// required and enabled; at most <see cref="MaxMetrics"/> metrics (logged once).
    /// </summary>
    public override IReadOnlyList<Metric> GetAllMetrics()
    {
        var host = Host();
        var count = Limited(host.GetMetricsCount(), MaxMetrics, "getMetricsCount", "metrics", ref _toldMetricLimit);
        var metrics = new List<Metric>(Math.Max(count, 0));
        for (var i = 0; i < count; i++)
        {
            var type = (MetricType)host.GetMetricTypeForMetricAtIndex(i);
            var excluding = host.GetExcludingMetricTypeForMetricAtIndex(i);
            var required = host.IsRequiredForMetricAtIndex(i);
            var enabled = host.IsEnabledForMetricAtIndex(i);
            metrics.Add(new Metric(type, excluding >= 0 ? (MetricType)excluding : null, required, enabled));
        }
        return metrics.AsReadOnly();
    }

    /// <summary>Saves the selection as the text "[3, 0, 12]" (an empty one as "[]").</summary>
    public override void OnSaveEnabledMetrics(MetricType[] metricTypes) => Host().OnSaveEnabledMetricTypesJson(EnabledMetricsText(metricTypes));

    /// <summary>The enabled-metrics text: the kinds' numbers in order, joined with ", ", in brackets.</summary>
    public static string EnabledMetricsText(MetricType[] metricTypes) =>
        "[" + string.Join(", ", Array.ConvertAll(metricTypes, t => ((int)t).ToString(CultureInfo.InvariantCulture))) + "]";

    public override void OnVolumeChange(int channelId, float value) => Host().OnVolumeChange(channelId, value);

    public override void OnVolumeChangeEnd(int channelId) => Host().OnVolumeChangeEnd(channelId);

    public override void OnDismissErrorModal(int id) => Host().OnDismissErrorModal(id);

    public override void OnToggleAutoIncline(bool enabled) => Host().OnToggleAutoIncline(enabled);

    public override void OnToggleAutoResistance(bool enabled) => Host().OnToggleAutoResistance(enabled);

    public override void OnShowRadioPlayer() => Host().OnShowRadioPlayer();

    public override void OnHideRadioPlayer() => Host().OnHideRadioPlayer();

    public override void OnRadioPlayerLikeButtonClicked() => Host().OnClickRadioPlayerLikeButton();

    public override void OnRadioPlayerDislikeButtonClicked() => Host().OnClickRadioPlayerDislikeButton();

    public override void OnRadioPlayerPlayPauseButtonClicked() => Host().OnClickRadioPlayerPlayPauseButton();

    public override void OnRadioPlayerSkipButtonClicked() => Host().OnClickRadioPlayerSkipButton();

    public override void OnRadioPlayerPreviousStationButtonClicked() => Host().OnClickRadioPlayerPreviousStationButton();

    public override void OnRadioPlayerNextStationButtonClicked() => Host().OnClickRadioPlayerNextStationButton();

    public override void StopMusic() => Host().OnStopMusic();

    public override void OnShowConnectTab() => Host().OnShowConnectTab();

    public override void OnHideConnectTab() => Host().OnHideConnectTab();

    public override void OnClickHeartRateDevice(string id) => Host().OnClickHeartRateDevice(id);

    public override void OnClickHeadphoneDevice(string id) => Host().OnClickHeadphoneDevice(id);

    public override void OnShowRightDrawer(int currentTabIndex) => Host().OnShowRightDrawer(currentTabIndex);

    public override void OnHideRightDrawer(int currentTabIndex) => Host().OnHideRightDrawer(currentTabIndex);

    public override void OnSelectRightDrawerTab(int tabIndex, int prevTabIndex) => Host().OnSelectRightDrawerTab(tabIndex, prevTabIndex);

    public override void OnShowMetricsSettingsDialog(int currentTabIndex) => Host().OnShowMetricsSettingsDialog(currentTabIndex);

    public override void OnHideMetricsSettingsDialog(int currentTabIndex) => Host().OnHideMetricsSettingsDialog(currentTabIndex);

    public override void OnSelectMetricsSettingsDialogTab(int tabIndex, int prevTabIndex) => Host().OnSelectMetricsSettingsDialogTab(tabIndex, prevTabIndex);

    // A count from the host held to its limit: the first entries are asked for, the rest never.
    private static int Limited(int count, int limit, string method, string what, ref bool told)
    {
        if (count <= limit)
            return count;
        if (!told)
        {
            told = true;
            Log.Warning($"[TrailcastBridge] \"{method}\" answered {count}; the player takes the first {limit} {what} (logged once).");
        }
        return limit;
    }

    private HostBridge Host() =>
        _bridge ?? throw new JavaException("java.lang.NullPointerException", "the host offers no bridge object to call");
}

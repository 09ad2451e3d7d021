using Trailcast.Platform.Interop;

namespace Trailcast.Host;

/// <summary>
/// A handle on the host application's bridge object, with one typed method per host method: the
/// host contract's method names, argument order and types stand here and nowhere else. Each
/// component that talks to the host holds its own handle from start to destruction and disposes of
/// it then. Failing calls throw <see cref="JavaException"/> and are not caught here. Main thread only.
/// </summary>
public sealed class HostBridge : IDisposable
{
    private readonly JavaObject _bridge;

    private HostBridge(JavaObject bridge) => _bridge = bridge;

    /// <summary>
    /// Takes a handle on the host's bridge object from the static "getInstance" of
    /// <see cref="HostContract.BridgeClassName"/>; null when the host offers none. The class handle
    /// is released afterwards, also when the lookup or the call fails (the failure propagates).
    /// </summary>
    public static HostBridge? Obtain()
    {
        using var bridgeClass = new JavaClass(HostContract.BridgeClassName);
        return bridgeClass.CallStaticObject("getInstance") is { } bridge ? new HostBridge(bridge) : null;
    }

    /// <summary>True once the handle has been released.</summary>
    public bool IsReleased => _bridge.IsReleased;

    /// <summary>Releases the handle; releasing twice is harmless.</summary>
    public void Dispose() => _bridge.Dispose();

    // Console link and workout.

    /// <summary>Whether the console link is up.</summary>
    public bool IsConsoleConnected() => _bridge.Call<bool>("isConsoleConnected");

    /// <summary>The kind of equipment, a device option code.</summary>
    public int GetOption() => _bridge.Call<int>("getOption");

    /// <summary>The workout state code.</summary>
    public int GetWorkoutState() => _bridge.Call<int>("getWorkoutState");

    public float GetUserWeightInKilograms() => _bridge.Call<float>("getUserWeightInKilograms");

    /// <summary>Asks the host to start the workout; true when it accepted.</summary>
    public bool StartWorkout() => _bridge.Call<bool>("startWorkout");

    /// <summary>Asks the host to stop the workout; true when it accepted.</summary>
    public bool StopWorkout() => _bridge.Call<bool>("stopWorkout");

    /// <summary>Asks the host to pause the workout; true when it accepted.</summary>
    public bool PauseWorkout() => _bridge.Call<bool>("pauseWorkout");

    /// <summary>Asks the host to resume the workout; true when it accepted.</summary>
    public bool ResumeWorkout() => _bridge.Call<bool>("resumeWorkout");

    /// <summary>Asks the host to set the console resistance; true when it accepted.</summary>
    public bool SetResistance(int resistance) => _bridge.Call<bool>("setResistance", resistance);

    /// <summary>Tells the host the module is up and the name of the scene object its messages go to.</summary>
    public void OnTrailcastLoaded(string receivingObjectName) => _bridge.Call("onTrailcastLoaded", receivingObjectName);

    public void SendRunData(double distanceInMeters, double averageSpeedInKMPH) =>
        _bridge.Call("sendRunData", distanceInMeters, averageSpeedInKMPH);

    /// <summary>Hands the host the workout result and the recorded run file.</summary>
    public void SendWorkoutResult(string runFilePath, int averageResistance, int averageHeartRate, int maxHeartRate, int calories) =>
        _bridge.Call("sendWorkoutResult", runFilePath, averageResistance, averageHeartRate, maxHeartRate, calories);

    /// <summary>Tells the host the module is closing.</summary>
    public void OnTrailcastUnloading() => _bridge.Call("onTrailcastUnloading");

    // Progress reports.

    /// <summary>The current video position (s) and the route distance it corresponds to (m).</summary>
    public void SetFrameTimeAndDistance(double videoSeconds, double meters) =>
        _bridge.Call("setFrameTimeAndDistance", videoSeconds, meters);

    /// <summary>The video's length (s) and the route's distance (m), once the video is loaded.</summary>
    public void OnVideoLoaded(double seconds, double meters) => _bridge.Call("onVideoLoaded", seconds, meters);

    // Volume channels: the count, then the fields of each channel by index.

    public int GetVolumeChannelsCount() => _bridge.Call<int>("getVolumeChannelsCount");

    public int GetVolumeChannelId(int index) => _bridge.Call<int>("getVolumeChannelId", index);

    public string? GetVolumeChannelName(int index) => _bridge.Call<string>("getVolumeChannelName", index);

    public bool IsVolumeChannelMaster(int index) => _bridge.Call<bool>("isVolumeChannelMaster", index);

    public float GetVolumeChannelLevel(int index) => _bridge.Call<float>("getVolumeChannelLevel", index);

    public bool HideVolumeChannelWhenNoRadio(int index) => _bridge.Call<bool>("hideVolumeChannelWhenNoRadio", index);

    // Metric list: the count, then the fields of each metric by index.

    public int GetMetricsCount() => _bridge.Call<int>("getMetricsCount");

    public int GetMetricTypeForMetricAtIndex(int index) => _bridge.Call<int>("getMetricTypeForMetricAtIndex", index);

    /// <summary>The metric type that excludes this one; negative when none does.</summary>
    public int GetExcludingMetricTypeForMetricAtIndex(int index) =>
        _bridge.Call<int>("getExcludingMetricTypeForMetricAtIndex", index);

    public bool IsRequiredForMetricAtIndex(int index) => _bridge.Call<bool>("isRequiredForMetricAtIndex", index);

    public bool IsEnabledForMetricAtIndex(int index) => _bridge.Call<bool>("isEnabledForMetricAtIndex", index);

    // Notifications of the user interface.

    public void OnVolumeChange(int channelId, float level) => _bridge.Call("onVolumeChange", channelId, level);

    public void OnVolumeChangeEnd(int channelId) => _bridge.Call("onVolumeChangeEnd", channelId);

    public void OnDismissErrorModal(int id) => _bridge.Call("onDismissErrorModal", id);

    public void OnToggleAutoIncline(bool enabled) => _bridge.Call("onToggleAutoIncline", enabled);

    public void OnToggleAutoResistance(bool enabled) => _bridge.Call("onToggleAutoResistance", enabled);

    public void OnClickHeartRateDevice(string id) => _bridge.Call("onClickHeartRateDevice", id);

    public void OnClickHeadphoneDevice(string id) => _bridge.Call("onClickHeadphoneDevice", id);

    public void OnShowRightDrawer(int currentTabIndex) => _bridge.Call("onShowRightDrawer", currentTabIndex);

    public void OnHideRightDrawer(int currentTabIndex) => _bridge.Call("onHideRightDrawer", currentTabIndex);

    public void OnSelectRightDrawerTab(int tabIndex, int prevTabIndex) =>
        _bridge.Call("onSelectRightDrawerTab", tabIndex, prevTabIndex);

    public void OnShowMetricsSettingsDialog(int currentTabIndex) => _bridge.Call("onShowMetricsSettingsDialog", currentTabIndex);

    public void OnHideMetricsSettingsDialog(int currentTabIndex) => _bridge.Call("onHideMetricsSettingsDialog", currentTabIndex);

    public void OnSelectMetricsSettingsDialogTab(int tabIndex, int prevTabIndex) =>
        _bridge.Call("onSelectMetricsSettingsDialogTab", tabIndex, prevTabIndex);

    /// <summary>Saves the enabled metric types, as the text "[3, 0, 12]".</summary>
    public void OnSaveEnabledMetricTypesJson(string text) => _bridge.Call("onSaveEnabledMetricTypesJson", text);

    public void OnShowRadioPlayer() => _bridge.Call("onShowRadioPlayer");

    public void OnHideRadioPlayer() => _bridge.Call("onHideRadioPlayer");

    public void OnClickRadioPlayerLikeButton() => _bridge.Call("onClickRadioPlayerLikeButton");

    public void OnClickRadioPlayerDislikeButton() => _bridge.Call("onClickRadioPlayerDislikeButton");

    public void OnClickRadioPlayerPlayPauseButton() => _bridge.Call("onClickRadioPlayerPlayPauseButton");

    public void OnClickRadioPlayerSkipButton() => _bridge.Call("onClickRadioPlayerSkipButton");

    public void OnClickRadioPlayerPreviousStationButton() => _bridge.Call("onClickRadioPlayerPreviousStationButton");

    public void OnClickRadioPlayerNextStationButton() => _bridge.Call("onClickRadioPlayerNextStationButton");

    public void OnStopMusic() => _bridge.Call("onStopMusic");

    public void OnShowConnectTab() => _bridge.Call("onShowConnectTab");

    public void OnHideConnectTab() => _bridge.Call("onHideConnectTab");
}

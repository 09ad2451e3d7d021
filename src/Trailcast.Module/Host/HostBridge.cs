using Trailcast.Contract;
using Trailcast.Platform.Interop;

namespace Trailcast.Host;

/// <summary>
/// A handle on the host application's bridge object, with one typed method per host method: the
/// host contract's method names, argument order and types stand here and nowhere else. Each
/// component that talks to the host holds its own handle from start to destruction and disposes of
/// it then. Failing calls throw <see cref="JavaException"/> and are not caught here; a question
/// (the Ask methods) carries its failure instead. Main thread only.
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
        return bridgeClass.CallStaticObject(HostMethods.GetInstance) is { } bridge ? new HostBridge(bridge) : null;
    }

    /// <summary>True once the handle has been released.</summary>
    public bool IsReleased => _bridge.IsReleased;

    /// <summary>Releases the handle; releasing twice is harmless.</summary>
    public void Dispose() => _bridge.Dispose();

    // Console link and workout.

    /// <summary>Whether the console link is up.</summary>
    public bool IsConsoleConnected() => _bridge.Call<bool>(HostMethods.IsConsoleConnected);

    /// <summary>The kind of equipment, a device option code.</summary>
    public int GetOption() => _bridge.Call<int>(HostMethods.GetOption);

    /// <summary>The workout state code.</summary>
    public int GetWorkoutState() => _bridge.Call<int>(HostMethods.GetWorkoutState);

    public float GetUserWeightInKilograms() => _bridge.Call<float>(HostMethods.GetUserWeightInKilograms);

    /// <summary>Asks the host to start the workout; true when it accepted.</summary>
    public bool StartWorkout() => _bridge.Call<bool>(HostMethods.StartWorkout);

    /// <summary>Asks the host to stop the workout; true when it accepted.</summary>
    public bool StopWorkout() => _bridge.Call<bool>(HostMethods.StopWorkout);

    /// <summary>Asks the host to pause the workout; true when it accepted.</summary>
    public bool PauseWorkout() => _bridge.Call<bool>(HostMethods.PauseWorkout);

    /// <summary>Asks the host to resume the workout; true when it accepted.</summary>
    public bool ResumeWorkout() => _bridge.Call<bool>(HostMethods.ResumeWorkout);

    /// <summary>Asks the host to set the console resistance; true when it accepted.</summary>
    public bool SetResistance(int resistance) => _bridge.Call<bool>(HostMethods.SetResistance, resistance);

    /// <summary>Tells the host the module is up and the name of the scene object its messages go to.</summary>
    public void OnTrailcastLoaded(string receivingObjectName) => _bridge.Call(HostMethods.OnTrailcastLoaded, receivingObjectName);

    public void SendRunData(double distanceInMeters, double averageSpeedInKMPH) =>
        _bridge.Call(HostMethods.SendRunData, distanceInMeters, averageSpeedInKMPH);

    /// <summary>Hands the host the workout result and the recorded run file.</summary>
    public void SendWorkoutResult(string runFilePath, int averageResistance, int averageHeartRate, int maxHeartRate, int calories) =>
        _bridge.Call(HostMethods.SendWorkoutResult, runFilePath, averageResistance, averageHeartRate, maxHeartRate, calories);

    /// <summary>Tells the host the module is closing.</summary>
    public void OnTrailcastUnloading() => _bridge.Call(HostMethods.OnTrailcastUnloading);

    // The same questions asked without waiting for the answer: each question is looked at in later frames.

    /// <summary>Asks whether the console link is up.</summary>
    public JavaQuestion<bool> AskIsConsoleConnected() => _bridge.Ask<bool>(HostMethods.IsConsoleConnected);

    /// <summary>Asks the kind of equipment, a device option code.</summary>
    public JavaQuestion<int> AskOption() => _bridge.Ask<int>(HostMethods.GetOption);

    /// <summary>Asks the workout state code.</summary>
    public JavaQuestion<int> AskWorkoutState() => _bridge.Ask<int>(HostMethods.GetWorkoutState);

    public JavaQuestion<float> AskUserWeightInKilograms() => _bridge.Ask<float>(HostMethods.GetUserWeightInKilograms);

    /// <summary>Asks the host to start the workout; the answer is true when it accepted.</summary>
    public JavaQuestion<bool> AskStartWorkout() => _bridge.Ask<bool>(HostMethods.StartWorkout);

    // Progress reports.

    /// <summary>The current video position (s) and the route distance it corresponds to (m).</summary>
    public void SetFrameTimeAndDistance(double videoSeconds, double meters) =>
        _bridge.Call(HostMethods.SetFrameTimeAndDistance, videoSeconds, meters);

    /// <summary>The video's length (s) and the route's distance (m), once the video is loaded.</summary>
    public void OnVideoLoaded(double seconds, double meters) => _bridge.Call(HostMethods.OnVideoLoaded, seconds, meters);

    // Volume channels: the count, then the fields of each channel by index.

    public int GetVolumeChannelsCount() => _bridge.Call<int>(HostMethods.GetVolumeChannelsCount);

    public int GetVolumeChannelId(int index) => _bridge.Call<int>(HostMethods.GetVolumeChannelId, index);

    public string? GetVolumeChannelName(int index) => _bridge.Call<string>(HostMethods.GetVolumeChannelName, index);

    public bool IsVolumeChannelMaster(int index) => _bridge.Call<bool>(HostMethods.IsVolumeChannelMaster, index);

    public float GetVolumeChannelLevel(int index) => _bridge.Call<float>(HostMethods.GetVolumeChannelLevel, index);

    public bool HideVolumeChannelWhenNoRadio(int index) => _bridge.Call<bool>(HostMethods.HideVolumeChannelWhenNoRadio, index);

    // Metric list: the count, then the fields of each metric by index.

    public int GetMetricsCount() => _bridge.Call<int>(HostMethods.GetMetricsCount);

    public int GetMetricTypeForMetricAtIndex(int index) => _bridge.Call<int>(HostMethods.GetMetricTypeForMetricAtIndex, index);

    /// <summary>The metric type that excludes this one; negative when none does.</summary>
    public int GetExcludingMetricTypeForMetricAtIndex(int index) =>
        _bridge.Call<int>(HostMethods.GetExcludingMetricTypeForMetricAtIndex, index);

    public bool IsRequiredForMetricAtIndex(int index) => _bridge.Call<bool>(HostMethods.IsRequiredForMetricAtIndex, index);

    public bool IsEnabledForMetricAtIndex(int index) => _bridge.Call<bool>(HostMethods.IsEnabledForMetricAtIndex, index);

    // Notifications of the user interface.

    public void OnVolumeChange(int channelId, float level) => _bridge.Call(HostMethods.OnVolumeChange, channelId, level);

    public void OnVolumeChangeEnd(int channelId) => _bridge.Call(HostMethods.OnVolumeChangeEnd, channelId);

    public void OnDismissErrorModal(int id) => _bridge.Call(HostMethods.OnDismissErrorModal, id);

    public void OnToggleAutoIncline(bool enabled) => _bridge.Call(HostMethods.OnToggleAutoIncline, enabled);

    public void OnToggleAutoResistance(bool enabled) => _bridge.Call(HostMethods.OnToggleAutoResistance, enabled);

    public void OnClickHeartRateDevice(string id) => _bridge.Call(HostMethods.OnClickHeartRateDevice, id);

    public void OnClickHeadphoneDevice(string id) => _bridge.Call(HostMethods.OnClickHeadphoneDevice, id);

    public void OnShowRightDrawer(int currentTabIndex) => _bridge.Call(HostMethods.OnShowRightDrawer, currentTabIndex);

    public void OnHideRightDrawer(int currentTabIndex) => _bridge.Call(HostMethods.OnHideRightDrawer, currentTabIndex);

    public void OnSelectRightDrawerTab(int tabIndex, int prevTabIndex) =>
        _bridge.Call(HostMethods.OnSelectRightDrawerTab, tabIndex, prevTabIndex);

    public void OnShowMetricsSettingsDialog(int currentTabIndex) => _bridge.Call(HostMethods.OnShowMetricsSettingsDialog, currentTabIndex);

    public void OnHideMetricsSettingsDialog(int currentTabIndex) => _bridge.Call(HostMethods.OnHideMetricsSettingsDialog, currentTabIndex);

    public void OnSelectMetricsSettingsDialogTab(int tabIndex, int prevTabIndex) =>
        _bridge.Call(HostMethods.OnSelectMetricsSettingsDialogTab, tabIndex, prevTabIndex);

    /// <summary>Saves the enabled metric types, as the text "[3, 0, 12]".</summary>
    public void OnSaveEnabledMetricTypesJson(string text) => _bridge.Call(HostMethods.OnSaveEnabledMetricTypesJson, text);

    public void OnShowRadioPlayer() => _bridge.Call(HostMethods.OnShowRadioPlayer);

    public void OnHideRadioPlayer() => _bridge.Call(HostMethods.OnHideRadioPlayer);

    public void OnClickRadioPlayerLikeButton() => _bridge.Call(HostMethods.OnClickRadioPlayerLikeButton);

    public void OnClickRadioPlayerDislikeButton() => _bridge.Call(HostMethods.OnClickRadioPlayerDislikeButton);

    public void OnClickRadioPlayerPlayPauseButton() => _bridge.Call(HostMethods.OnClickRadioPlayerPlayPauseButton);

    public void OnClickRadioPlayerSkipButton() => _bridge.Call(HostMethods.OnClickRadioPlayerSkipButton);

    public void OnClickRadioPlayerPreviousStationButton() => _bridge.Call(HostMethods.OnClickRadioPlayerPreviousStationButton);

    public void OnClickRadioPlayerNextStationButton() => _bridge.Call(HostMethods.OnClickRadioPlayerNextStationButton);

    public void OnStopMusic() => _bridge.Call(HostMethods.OnStopMusic);

    public void OnShowConnectTab() => _bridge.Call(HostMethods.OnShowConnectTab);

    public void OnHideConnectTab() => _bridge.Call(HostMethods.OnHideConnectTab);
}

/*
 * Gives both ends of the host link one spelling for calls that go from the player to the host;
 * traffic the other way uses HostMessages and CallbackNames. A call starts from the class in
 * HostNames.BridgeClassName, whose static GetInstance yields the object that the other names are
 * called on. Each value is its constant's name with a small first letter, and Java method names
 * are case-sensitive, so nameof can't replace the strings. A misspelt value still compiles and
 * shows up only when the call is made.
 */
namespace Trailcast.Contract;

/// <summary>
/// The methods of the host's bridge object, by the names the host gives them. The player calls
/// them through its host bridge; the simulated console answers them under the same names.
/// </summary>
public static class HostMethods
{
    /// <summary>The static method of the bridge class that gives the bridge object.</summary>
    public const string GetInstance = "getInstance";

    public const string IsConsoleConnected = "isConsoleConnected";
    public const string GetOption = "getOption";
    /// <summary>
    /// Asks for the state at this moment; later changes reach the player as the
    /// HostMessages.WorkoutStateChange message.
    /// </summary>
    public const string GetWorkoutState = "getWorkoutState";
    public const string GetUserWeightInKilograms = "getUserWeightInKilograms";
    /// <summary>
    /// This and the next three calls are requests: the player takes its workout state from the
    /// host's report, so making the call doesn't itself change that state.
    /// </summary>
    public const string StartWorkout = "startWorkout";
    public const string StopWorkout = "stopWorkout";
    public const string PauseWorkout = "pauseWorkout";
    public const string ResumeWorkout = "resumeWorkout";
    public const string SetResistance = "setResistance";
    public const string GetVolumeChannelsCount = "getVolumeChannelsCount";
    public const string GetVolumeChannelId = "getVolumeChannelId";
    public const string GetVolumeChannelName = "getVolumeChannelName";
    public const string IsVolumeChannelMaster = "isVolumeChannelMaster";
    public const string GetVolumeChannelLevel = "getVolumeChannelLevel";
    public const string HideVolumeChannelWhenNoRadio = "hideVolumeChannelWhenNoRadio";
    /// <summary>
    /// The four names below end in AtIndex, so a walk over the metrics needs this count first.
    /// </summary>
    public const string GetMetricsCount = "getMetricsCount";
    public const string GetMetricTypeForMetricAtIndex = "getMetricTypeForMetricAtIndex";
    /// <summary>
    /// Differs from the name above by one word, and swapping the two would still compile.
    /// </summary>
    public const string GetExcludingMetricTypeForMetricAtIndex = "getExcludingMetricTypeForMetricAtIndex";
    public const string IsRequiredForMetricAtIndex = "isRequiredForMetricAtIndex";
    public const string IsEnabledForMetricAtIndex = "isEnabledForMetricAtIndex";
    public const string OnTrailcastLoaded = "onTrailcastLoaded";
    public const string SendRunData = "sendRunData";
    public const string SendWorkoutResult = "sendWorkoutResult";
    /// <summary>
    /// Player to host; the console's own wish to unload travels the other way, as
    /// HostMessages.UnloadRequest.
    /// </summary>
    public const string OnTrailcastUnloading = "onTrailcastUnloading";
    public const string SetFrameTimeAndDistance = "setFrameTimeAndDistance";
    public const string OnVideoLoaded = "onVideoLoaded";
    /// <summary>
    /// Tells the host of a change made in the player; a change on the host's side comes in through
    /// the callback registered under CallbackNames.SystemVolumeChange.
    /// </summary>
    public const string OnVolumeChange = "onVolumeChange";
    public const string OnVolumeChangeEnd = "onVolumeChangeEnd";
    public const string OnDismissErrorModal = "onDismissErrorModal";
    public const string OnToggleAutoIncline = "onToggleAutoIncline";
    public const string OnToggleAutoResistance = "onToggleAutoResistance";
    public const string OnClickHeartRateDevice = "onClickHeartRateDevice";
    public const string OnClickHeadphoneDevice = "onClickHeadphoneDevice";
    public const string OnShowRightDrawer = "onShowRightDrawer";
    public const string OnHideRightDrawer = "onHideRightDrawer";
    public const string OnShowMetricsSettingsDialog = "onShowMetricsSettingsDialog";
    public const string OnHideMetricsSettingsDialog = "onHideMetricsSettingsDialog";
    public const string OnSelectRightDrawerTab = "onSelectRightDrawerTab";
    public const string OnSelectMetricsSettingsDialogTab = "onSelectMetricsSettingsDialogTab";
    public const string OnSaveEnabledMetricTypesJson = "onSaveEnabledMetricTypesJson";
    public const string OnShowRadioPlayer = "onShowRadioPlayer";
    public const string OnHideRadioPlayer = "onHideRadioPlayer";
    public const string OnClickRadioPlayerLikeButton = "onClickRadioPlayerLikeButton";
    public const string OnClickRadioPlayerDislikeButton = "onClickRadioPlayerDislikeButton";
    public const string OnClickRadioPlayerPlayPauseButton = "onClickRadioPlayerPlayPauseButton";
    public const string OnClickRadioPlayerSkipButton = "onClickRadioPlayerSkipButton";
    public const string OnClickRadioPlayerPreviousStationButton = "onClickRadioPlayerPreviousStationButton";
    public const string OnClickRadioPlayerNextStationButton = "onClickRadioPlayerNextStationButton";
    public const string OnStopMusic = "onStopMusic";
    public const string OnShowConnectTab = "onShowConnectTab";
    public const string OnHideConnectTab = "onHideConnectTab";
}

/*
 * Holds the names by which the player and the console mean the same callback. The compiler can't
 * compare a value with what the native library exports, so a value may change only together with
 * that library. As constants, the strings are copied into each assembly that uses them, and those
 * must be rebuilt after a change.
 */
namespace Trailcast.Contract;

/// <summary>
/// The registration functions of the host's native library. The player registers one callback
/// with each, in this order; the console invokes a callback by its registration's name.
/// </summary>
public static class CallbackNames
{
    public const string UsesMetricSystem = "SetOnSetUsesMetricSystemCallback";
    public const string SystemVolumeChange = "SetOnSystemVolumeChangeCallback";
    public const string ShowError = "SetOnShowErrorCallback";
    public const string DismissError = "SetOnDismissErrorCallback";
    public const string RadioTrackInfo = "SetOnSetRadioPlayerTrackInfoCallback";
    public const string RadioLiked = "SetOnSetRadioPlayerLikedCallback";
    public const string RadioDisliked = "SetOnSetRadioPlayerDislikedCallback";
    public const string RadioPlaybackState = "SetOnSetRadioPlayerPlaybackStateCallback";
    public const string RadioSkipEnabled = "SetOnSetRadioPlayerSkipEnabledCallback";
    public const string RadioProgress = "SetOnSetRadioPlayerProgressCallback";
    public const string RadioStation = "SetOnSetRadioPlayerStationCallback";
    public const string TargetSpeed = "SetOnSetTargetSpeedCallback";
    public const string TargetIncline = "SetOnSetTargetInclineCallback";
    /// <summary>
    /// Has no Callback at its end, and neither do CountdownVisible and CountdownValue, unlike the
    /// other values here; evening out the spelling would name a different function.
    /// </summary>
    public const string ByodBikeInstructionsVisible = "SetOnSetByodBikeInstructionsVisible";
    public const string ScanningHeartRateDevices = "SetOnSetScanningHeartRateDevicesCallback";
    public const string HeartRateDevices = "SetOnSetHeartRateDevicesCallback";
    /// <summary>
    /// The value holds a List that the constant's name drops, as with the headphone one below, so
    /// values can't be derived from the constants' names.
    /// </summary>
    public const string ShowsNoneForEmptyHeartRateDevices = "SetOnSetShowsNoneForEmptyHeartRateDevicesListCallback";
    public const string ScanningHeadphoneDevices = "SetOnSetScanningHeadphoneDevicesCallback";
    public const string HeadphoneDevices = "SetOnSetHeadphoneDevicesCallback";
    public const string ShowsNoneForEmptyHeadphoneDevices = "SetOnSetShowsNoneForEmptyHeadphoneDevicesListCallback";
    public const string CountdownVisible = "SetOnSetCountdownVisible";
    public const string CountdownValue = "SetOnSetCountdownValue";
}

/*
 * Declares the unmanaged signatures by which the host's native library and the module call each
 * other. The constructor of TrailcastBridgeAndroidImpl looks up each registration function by
 * name, calls it with a delegate it holds, and the library later calls back through the stored
 * pointer. Signatures are matched with the native side by position and width alone. A changed
 * parameter order, type or calling convention therefore still compiles and shows itself only as
 * wrong values or a crash at run time.
 */
using System.Runtime.InteropServices;

namespace Trailcast.Host;

// The host native library's function types. A callback receives the native arguments: int is
// 32-bit signed, a boolean a 32-bit integer (non-zero true), float 32-bit, double 64-bit, a
// string a pointer to NUL-terminated UTF-8 text, copied into a module string on entry. Each
// registration function takes one callback and returns nothing.

[UnmanagedFunctionPointer(CallingConvention.Cdecl)]
public delegate void OnSetUsesMetricSystemCallback([MarshalAs(UnmanagedType.Bool)] bool value);

/// <summary>
/// The level arrives as a 32-bit float, unlike the 64-bit speed and incline below, so the two kinds
/// of signature are not interchangeable.
/// </summary>
[UnmanagedFunctionPointer(CallingConvention.Cdecl)]
public delegate void OnSystemVolumeChangeCallback(float value);

/// <summary>
/// The five arguments are read strictly in this order. The strings are nullable because a null
/// native pointer arrives as a null string, not as an empty one. The explicit UTF-8 marshalling
/// matters because the default for a delegate's string depends on the platform.
/// </summary>
[UnmanagedFunctionPointer(CallingConvention.Cdecl)]
public delegate void OnShowErrorCallback(int id, [MarshalAs(UnmanagedType.LPUTF8Str)] string? type,
    [MarshalAs(UnmanagedType.LPUTF8Str)] string? msg, int icon, [MarshalAs(UnmanagedType.Bool)] bool pauseWorkout);

/// <summary>
/// Carries nothing but the number, so the receiver has to find the error by its id. The bridge's
/// OnDismissErrorModal sends an id the other way, from the interface to the host.
/// </summary>
[UnmanagedFunctionPointer(CallingConvention.Cdecl)]
public delegate void OnDismissErrorCallback(int id);

/// <summary>
/// Both arguments are text pointers, so swapping song and artist would go unnoticed by the compiler
/// and the runtime alike.
/// </summary>
[UnmanagedFunctionPointer(CallingConvention.Cdecl)]
public delegate void OnSetRadioPlayerTrackInfoCallback([MarshalAs(UnmanagedType.LPUTF8Str)] string? song,
    [MarshalAs(UnmanagedType.LPUTF8Str)] string? artist);

/// <summary>
/// Four bytes are read for the flag and any non-zero value becomes true, so a native 2 arrives as
/// true just as 1 does.
/// </summary>
[UnmanagedFunctionPointer(CallingConvention.Cdecl)]
public delegate void OnSetRadioPlayerLikedCallback([MarshalAs(UnmanagedType.Bool)] bool liked);

[UnmanagedFunctionPointer(CallingConvention.Cdecl)]
public delegate void OnSetRadioPlayerDislikedCallback([MarshalAs(UnmanagedType.Bool)] bool disliked);

/// <summary>Exists with its callback; not registered.</summary>
[UnmanagedFunctionPointer(CallingConvention.Cdecl)]
public delegate void OnSetRadioPlayerIsPlayingCallback([MarshalAs(UnmanagedType.Bool)] bool playing);

/// <summary>
/// The state comes through as a plain number with no range check at this boundary, so a handler can
/// receive any 32-bit value.
/// </summary>
[UnmanagedFunctionPointer(CallingConvention.Cdecl)]
public delegate void OnSetRadioPlayerPlaybackStateCallback(int state);

[UnmanagedFunctionPointer(CallingConvention.Cdecl)]
public delegate void OnSetRadioPlayerSkipEnabledCallback([MarshalAs(UnmanagedType.Bool)] bool enabled);

/// <summary>
/// The two times arrive as finished text, while the progress travels as a number of its own, so a
/// receiver need not parse the texts to get it.
/// </summary>
[UnmanagedFunctionPointer(CallingConvention.Cdecl)]
public delegate void OnSetRadioPlayerProgressCallback([MarshalAs(UnmanagedType.LPUTF8Str)] string? elapsed,
    [MarshalAs(UnmanagedType.LPUTF8Str)] string? duration, float progress);

[UnmanagedFunctionPointer(CallingConvention.Cdecl)]
public delegate void OnSetRadioPlayerStationCallback([MarshalAs(UnmanagedType.LPUTF8Str)] string? station);

/// <summary>
/// Must stay double: declared as float, the same native argument would be misread rather than
/// converted.
/// </summary>
[UnmanagedFunctionPointer(CallingConvention.Cdecl)]
public delegate void OnSetTargetSpeed(double targetSpeed);

[UnmanagedFunctionPointer(CallingConvention.Cdecl)]
public delegate void OnSetTargetIncline(double targetIncline);

[UnmanagedFunctionPointer(CallingConvention.Cdecl)]
public delegate void OnSetByodBikeInstructionsVisible([MarshalAs(UnmanagedType.Bool)] bool visible);

[UnmanagedFunctionPointer(CallingConvention.Cdecl)]
public delegate void OnSetScanningHeartRateDevices([MarshalAs(UnmanagedType.Bool)] bool scanning);

/// <summary>
/// The whole list travels as one JSON text, which keeps arrays, counts and the ownership of native
/// memory out of the signature.
/// </summary>
[UnmanagedFunctionPointer(CallingConvention.Cdecl)]
public delegate void OnSetHeartRateDevices([MarshalAs(UnmanagedType.LPUTF8Str)] string? devicesJson);

/// <summary>
/// Sent apart from the device list, and nothing in these types fixes which of the two arrives
/// first.
/// </summary>
[UnmanagedFunctionPointer(CallingConvention.Cdecl)]
public delegate void OnSetShowsNoneForEmptyHeartRateDevicesList([MarshalAs(UnmanagedType.Bool)] bool flag);

[UnmanagedFunctionPointer(CallingConvention.Cdecl)]
public delegate void OnSetScanningHeadphoneDevices([MarshalAs(UnmanagedType.Bool)] bool scanning);

/// <summary>
/// TrailcastBridgeDefaultImpl.DemoHeadphonesJson is an example of a headphone list as JSON: an
/// array of objects with id, name and state.
/// </summary>
[UnmanagedFunctionPointer(CallingConvention.Cdecl)]
public delegate void OnSetHeadphoneDevices([MarshalAs(UnmanagedType.LPUTF8Str)] string? devicesJson);

[UnmanagedFunctionPointer(CallingConvention.Cdecl)]
public delegate void OnSetShowsNoneForEmptyHeadphoneDevicesList([MarshalAs(UnmanagedType.Bool)] bool flag);

/// <summary>Exists with its callback; not registered.</summary>
[UnmanagedFunctionPointer(CallingConvention.Cdecl)]
public delegate void OnSetShowsNoneIconForEmptyHeadphoneDevicesList([MarshalAs(UnmanagedType.Bool)] bool flag);

/// <summary>
/// Visibility and number are separate calls, so showing the countdown does not itself bring a
/// value.
/// </summary>
[UnmanagedFunctionPointer(CallingConvention.Cdecl)]
public delegate void OnSetCountdownVisible([MarshalAs(UnmanagedType.Bool)] bool visible);

[UnmanagedFunctionPointer(CallingConvention.Cdecl)]
public delegate void OnSetCountdownValue(int value);

// The registration functions, one type per callback type: the runtime marshals only delegate
// types that are not generic, and a native library receives each callback as a plain function
// pointer. Each stores one callback in the library.

[UnmanagedFunctionPointer(CallingConvention.Cdecl)]
public delegate void RegisterOnSetUsesMetricSystemCallback(OnSetUsesMetricSystemCallback callback);

/// <summary>
/// The library keeps only a raw function pointer, which the garbage collector cannot see. The
/// caller must keep the delegate reachable for as long as the library may call it, which is why
/// TrailcastBridgeAndroidImpl passes static fields and not temporary delegates.
/// </summary>
[UnmanagedFunctionPointer(CallingConvention.Cdecl)]
public delegate void RegisterOnSystemVolumeChangeCallback(OnSystemVolumeChangeCallback callback);

[UnmanagedFunctionPointer(CallingConvention.Cdecl)]
public delegate void RegisterOnShowErrorCallback(OnShowErrorCallback callback);

[UnmanagedFunctionPointer(CallingConvention.Cdecl)]
public delegate void RegisterOnDismissErrorCallback(OnDismissErrorCallback callback);

[UnmanagedFunctionPointer(CallingConvention.Cdecl)]
public delegate void RegisterOnSetRadioPlayerTrackInfoCallback(OnSetRadioPlayerTrackInfoCallback callback);

/// <summary>
/// The liked and disliked callbacks look identical to native code. The separate types let the
/// compiler reject the wrong delegate, but not a wrong function name given to GetFunction.
/// </summary>
[UnmanagedFunctionPointer(CallingConvention.Cdecl)]
public delegate void RegisterOnSetRadioPlayerLikedCallback(OnSetRadioPlayerLikedCallback callback);

[UnmanagedFunctionPointer(CallingConvention.Cdecl)]
public delegate void RegisterOnSetRadioPlayerDislikedCallback(OnSetRadioPlayerDislikedCallback callback);

[UnmanagedFunctionPointer(CallingConvention.Cdecl)]
public delegate void RegisterOnSetRadioPlayerPlaybackStateCallback(OnSetRadioPlayerPlaybackStateCallback callback);

[UnmanagedFunctionPointer(CallingConvention.Cdecl)]
public delegate void RegisterOnSetRadioPlayerSkipEnabledCallback(OnSetRadioPlayerSkipEnabledCallback callback);

[UnmanagedFunctionPointer(CallingConvention.Cdecl)]
public delegate void RegisterOnSetRadioPlayerProgressCallback(OnSetRadioPlayerProgressCallback callback);

[UnmanagedFunctionPointer(CallingConvention.Cdecl)]
public delegate void RegisterOnSetRadioPlayerStationCallback(OnSetRadioPlayerStationCallback callback);

[UnmanagedFunctionPointer(CallingConvention.Cdecl)]
public delegate void RegisterOnSetTargetSpeed(OnSetTargetSpeed callback);

[UnmanagedFunctionPointer(CallingConvention.Cdecl)]
public delegate void RegisterOnSetTargetIncline(OnSetTargetIncline callback);

[UnmanagedFunctionPointer(CallingConvention.Cdecl)]
public delegate void RegisterOnSetByodBikeInstructionsVisible(OnSetByodBikeInstructionsVisible callback);

[UnmanagedFunctionPointer(CallingConvention.Cdecl)]
public delegate void RegisterOnSetScanningHeartRateDevices(OnSetScanningHeartRateDevices callback);

[UnmanagedFunctionPointer(CallingConvention.Cdecl)]
public delegate void RegisterOnSetHeartRateDevices(OnSetHeartRateDevices callback);

[UnmanagedFunctionPointer(CallingConvention.Cdecl)]
public delegate void RegisterOnSetShowsNoneForEmptyHeartRateDevicesList(OnSetShowsNoneForEmptyHeartRateDevicesList callback);

[UnmanagedFunctionPointer(CallingConvention.Cdecl)]
public delegate void RegisterOnSetScanningHeadphoneDevices(OnSetScanningHeadphoneDevices callback);

[UnmanagedFunctionPointer(CallingConvention.Cdecl)]
public delegate void RegisterOnSetHeadphoneDevices(OnSetHeadphoneDevices callback);

[UnmanagedFunctionPointer(CallingConvention.Cdecl)]
public delegate void RegisterOnSetShowsNoneForEmptyHeadphoneDevicesList(OnSetShowsNoneForEmptyHeadphoneDevicesList callback);

[UnmanagedFunctionPointer(CallingConvention.Cdecl)]
public delegate void RegisterOnSetCountdownVisible(OnSetCountdownVisible callback);

/// <summary>
/// Registered last by the TrailcastBridgeAndroidImpl constructor. If an earlier step there throws,
/// this one is not reached, while the callbacks already handed over stay registered. A repeated
/// creation passes the same static delegates again.
/// </summary>
[UnmanagedFunctionPointer(CallingConvention.Cdecl)]
public delegate void RegisterOnSetCountdownValue(OnSetCountdownValue callback);

/// <summary>"IsTablet": no arguments, non-zero when the device is a tablet.</summary>
[UnmanagedFunctionPointer(CallingConvention.Cdecl)]
public delegate int IsTabletFunction();

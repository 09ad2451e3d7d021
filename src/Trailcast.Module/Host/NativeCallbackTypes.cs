using System.Runtime.InteropServices;

namespace Trailcast.Host;

// The host native library's function types. A callback receives the native arguments: int is
// 32-bit signed, a boolean a 32-bit integer (non-zero true), float 32-bit, double 64-bit, a
// string a pointer to NUL-terminated UTF-8 text, copied into a module string on entry. Each
// registration function takes one callback and returns nothing.

[UnmanagedFunctionPointer(CallingConvention.Cdecl)]
public delegate void OnSetUsesMetricSystemCallback([MarshalAs(UnmanagedType.Bool)] bool value);

[UnmanagedFunctionPointer(CallingConvention.Cdecl)]
public delegate void OnSystemVolumeChangeCallback(float value);

[UnmanagedFunctionPointer(CallingConvention.Cdecl)]
public delegate void OnShowErrorCallback(int id, [MarshalAs(UnmanagedType.LPUTF8Str)] string? type,
    [MarshalAs(UnmanagedType.LPUTF8Str)] string? msg, int icon, [MarshalAs(UnmanagedType.Bool)] bool pauseWorkout);

[UnmanagedFunctionPointer(CallingConvention.Cdecl)]
public delegate void OnDismissErrorCallback(int id);

[UnmanagedFunctionPointer(CallingConvention.Cdecl)]
public delegate void OnSetRadioPlayerTrackInfoCallback([MarshalAs(UnmanagedType.LPUTF8Str)] string? song,
    [MarshalAs(UnmanagedType.LPUTF8Str)] string? artist);

[UnmanagedFunctionPointer(CallingConvention.Cdecl)]
public delegate void OnSetRadioPlayerLikedCallback([MarshalAs(UnmanagedType.Bool)] bool liked);

[UnmanagedFunctionPointer(CallingConvention.Cdecl)]
public delegate void OnSetRadioPlayerDislikedCallback([MarshalAs(UnmanagedType.Bool)] bool disliked);

/// <summary>Exists with its callback; not registered.</summary>
[UnmanagedFunctionPointer(CallingConvention.Cdecl)]
public delegate void OnSetRadioPlayerIsPlayingCallback([MarshalAs(UnmanagedType.Bool)] bool playing);

[UnmanagedFunctionPointer(CallingConvention.Cdecl)]
public delegate void OnSetRadioPlayerPlaybackStateCallback(int state);

[UnmanagedFunctionPointer(CallingConvention.Cdecl)]
public delegate void OnSetRadioPlayerSkipEnabledCallback([MarshalAs(UnmanagedType.Bool)] bool enabled);

[UnmanagedFunctionPointer(CallingConvention.Cdecl)]
public delegate void OnSetRadioPlayerProgressCallback([MarshalAs(UnmanagedType.LPUTF8Str)] string? elapsed,
    [MarshalAs(UnmanagedType.LPUTF8Str)] string? duration, float progress);

[UnmanagedFunctionPointer(CallingConvention.Cdecl)]
public delegate void OnSetRadioPlayerStationCallback([MarshalAs(UnmanagedType.LPUTF8Str)] string? station);

[UnmanagedFunctionPointer(CallingConvention.Cdecl)]
public delegate void OnSetTargetSpeed(double targetSpeed);

[UnmanagedFunctionPointer(CallingConvention.Cdecl)]
public delegate void OnSetTargetIncline(double targetIncline);

[UnmanagedFunctionPointer(CallingConvention.Cdecl)]
public delegate void OnSetByodBikeInstructionsVisible([MarshalAs(UnmanagedType.Bool)] bool visible);

[UnmanagedFunctionPointer(CallingConvention.Cdecl)]
public delegate void OnSetScanningHeartRateDevices([MarshalAs(UnmanagedType.Bool)] bool scanning);

[UnmanagedFunctionPointer(CallingConvention.Cdecl)]
public delegate void OnSetHeartRateDevices([MarshalAs(UnmanagedType.LPUTF8Str)] string? devicesJson);

[UnmanagedFunctionPointer(CallingConvention.Cdecl)]
public delegate void OnSetShowsNoneForEmptyHeartRateDevicesList([MarshalAs(UnmanagedType.Bool)] bool flag);

[UnmanagedFunctionPointer(CallingConvention.Cdecl)]
public delegate void OnSetScanningHeadphoneDevices([MarshalAs(UnmanagedType.Bool)] bool scanning);

[UnmanagedFunctionPointer(CallingConvention.Cdecl)]
public delegate void OnSetHeadphoneDevices([MarshalAs(UnmanagedType.LPUTF8Str)] string? devicesJson);

[UnmanagedFunctionPointer(CallingConvention.Cdecl)]
public delegate void OnSetShowsNoneForEmptyHeadphoneDevicesList([MarshalAs(UnmanagedType.Bool)] bool flag);

/// <summary>Exists with its callback; not registered.</summary>
[UnmanagedFunctionPointer(CallingConvention.Cdecl)]
public delegate void OnSetShowsNoneIconForEmptyHeadphoneDevicesList([MarshalAs(UnmanagedType.Bool)] bool flag);

[UnmanagedFunctionPointer(CallingConvention.Cdecl)]
public delegate void OnSetCountdownVisible([MarshalAs(UnmanagedType.Bool)] bool visible);

[UnmanagedFunctionPointer(CallingConvention.Cdecl)]
public delegate void OnSetCountdownValue(int value);

/// <summary>A registration function: stores one callback in the library.</summary>
public delegate void RegisterCallback<TCallback>(TCallback callback) where TCallback : Delegate;

/// <summary>"IsTablet": no arguments, non-zero when the device is a tablet.</summary>
[UnmanagedFunctionPointer(CallingConvention.Cdecl)]
public delegate int IsTabletFunction();

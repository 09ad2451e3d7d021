using System.Runtime.InteropServices;

namespace Trailcast.Video;

// The entry points of the native library "VideoPlugin", with their exact native signatures: the C
// calling convention, the pointer-sized player handle (0: no player), booleans as 32-bit integers
// (non-zero: true), strings as zero-terminated UTF-8. Entry points of the same shape share a type.

/// <summary>CreateVideoPlayer(url, start seconds, interpolation) and CreateVideoPlayerWithStartPercent(url, start fraction, interpolation): the new player's handle.</summary>
[UnmanagedFunctionPointer(CallingConvention.Cdecl)]
internal delegate nint CreatePlayerEntry([MarshalAs(UnmanagedType.LPUTF8Str)] string? url, double start, int interpolation);

/// <summary>Entry points that take the player and answer a 32-bit integer or boolean.</summary>
[UnmanagedFunctionPointer(CallingConvention.Cdecl)]
internal delegate int PlayerIntEntry(nint player);

/// <summary>GetTotalDurationUs(player): microseconds.</summary>
[UnmanagedFunctionPointer(CallingConvention.Cdecl)]
internal delegate long PlayerLongEntry(nint player);

/// <summary>GetCurrentItemTime(player), GetLoopedItemTime(player) and GetInterpolationFraction(player).</summary>
[UnmanagedFunctionPointer(CallingConvention.Cdecl)]
internal delegate double PlayerDoubleEntry(nint player);

/// <summary>Retry(player).</summary>
[UnmanagedFunctionPointer(CallingConvention.Cdecl)]
internal delegate void PlayerActionEntry(nint player);

/// <summary>SetRate(player, rate).</summary>
[UnmanagedFunctionPointer(CallingConvention.Cdecl)]
internal delegate void SetRateEntry(nint player, double rate);

/// <summary>SetLooping(player, loop): non-zero makes the video start over at its end.</summary>
[UnmanagedFunctionPointer(CallingConvention.Cdecl)]
internal delegate void SetLoopingEntry(nint player, int looping);

/// <summary>SelectVariantAtIndex(player, index).</summary>
[UnmanagedFunctionPointer(CallingConvention.Cdecl)]
internal delegate void SelectVariantEntry(nint player, int index);

/// <summary>SetOnVideoEventCallback(player, callback, callback argument).</summary>
[UnmanagedFunctionPointer(CallingConvention.Cdecl)]
internal delegate void SetVideoEventCallbackEntry(nint player, OnVideoEventCallback callback, nint argument);

/// <summary>SetOnExceptionCallback(player, callback, callback argument).</summary>
[UnmanagedFunctionPointer(CallingConvention.Cdecl)]
internal delegate void SetExceptionCallbackEntry(nint player, OnExceptionCallback callback, nint argument);

/// <summary>GetRenderEventFunc(): the render-event function, void(int32 event id), shared by every player.</summary>
[UnmanagedFunctionPointer(CallingConvention.Cdecl)]
internal delegate nint GetRenderEventFuncEntry();

/// <summary>The event callback the module hands the plug-in: (callback argument, event id).</summary>
[UnmanagedFunctionPointer(CallingConvention.Cdecl)]
internal delegate void OnVideoEventCallback(nint argument, int eventId);

/// <summary>The exception callback the module hands the plug-in: (type text, message text, callback argument), UTF-8.</summary>
[UnmanagedFunctionPointer(CallingConvention.Cdecl)]
internal delegate void OnExceptionCallback(nint type, nint message, nint argument);

/*
 * Forwards typed C# calls to the native video player library. Each public method hands its own
 * delegate field and the exported name to Entry, which fills the field if it is still null, and
 * then invokes the delegate. A create call yields the player handle that the other calls take as
 * their first argument, except GetRenderEventFunc, which takes none. The handle is not stored
 * here, so one instance can serve several players. Booleans are converted to and from 32-bit
 * integers in these methods.
 */
using Trailcast.Platform.Interop;

namespace Trailcast.Video;

/// <summary>
/// The native library "VideoPlugin" as the decoder calls it: each entry point is looked up by name
/// on its first use and kept, so steady calls cost one delegate call and allocate nothing.
/// </summary>
internal sealed class VideoPlugin
{
    /// <summary>
    /// Handed in and not disposed here: its owner must keep the library loaded for as long as the
    /// cached delegates may be called.
    /// </summary>
    private readonly NativeLibrary _library;
    /// <summary>
    /// Entry points may share a delegate type but not a field: Entry looks only at the field, so a
    /// second name using the same one would silently call the first function.
    /// </summary>
    private CreatePlayerEntry? _createVideoPlayer, _createVideoPlayerWithStartPercent;
    private PlayerIntEntry? _getVideoPlayerEventBase, _isReady, _isFirstFrameAvailable, _isBuffering;
    private PlayerIntEntry? _getFrameRate, _getFrameWidth, _getFrameHeight;
    private PlayerIntEntry? _getTextureName, _getTextureWidth, _getTextureHeight;
    private PlayerIntEntry? _getTexture0Name, _getTexture0Width, _getTexture0Height;
    private PlayerIntEntry? _getTexture1Name, _getTexture1Width, _getTexture1Height;
    private PlayerLongEntry? _getTotalDurationUs;
    private PlayerDoubleEntry? _getCurrentItemTime, _getLoopedItemTime, _getInterpolationFraction;
    private SetLoopingEntry? _setLooping;
    private PlayerActionEntry? _retry;
    private SetRateEntry? _setRate;
    private SelectVariantEntry? _selectVariantAtIndex;
    private SetVideoEventCallbackEntry? _setOnVideoEventCallback;
    private SetExceptionCallbackEntry? _setOnExceptionCallback;
    private GetRenderEventFuncEntry? _getRenderEventFunc;

    public VideoPlugin(NativeLibrary library) => _library = library;

    /// <summary>
    /// Here startTime is in seconds. The handle is returned unchecked, so the caller has to test it
    /// for 0.
    /// </summary>
    public nint CreateVideoPlayer(string? url, double startTime, bool interpolation) =>
        Entry(ref _createVideoPlayer, "CreateVideoPlayer")(url, startTime, interpolation ? 1 : 0);

    /// <summary>
    /// Takes a fraction through the same delegate type, so the compiler cannot catch a mix-up: 0.5
    /// is half the video here but half a second in CreateVideoPlayer.
    /// </summary>
    public nint CreateVideoPlayerWithStartPercent(string? url, double startFraction, bool interpolation) =>
        Entry(ref _createVideoPlayerWithStartPercent, "CreateVideoPlayerWithStartPercent")(url, startFraction, interpolation ? 1 : 0);

    public int GetVideoPlayerEventBase(nint player) => Entry(ref _getVideoPlayerEventBase, "GetVideoPlayerEventBase")(player);

    /// <summary>
    /// The callback is passed on without being stored. The caller must keep the delegate referenced
    /// while the library may call it, because a native function pointer does not protect it from
    /// garbage collection.
    /// </summary>
    public void SetOnVideoEventCallback(nint player, OnVideoEventCallback callback, nint argument) =>
        Entry(ref _setOnVideoEventCallback, "SetOnVideoEventCallback")(player, callback, argument);

    /// <summary>
    /// The same lifetime rule holds for this delegate as for the video event callback.
    /// </summary>
    public void SetOnExceptionCallback(nint player, OnExceptionCallback callback, nint argument) =>
        Entry(ref _setOnExceptionCallback, "SetOnExceptionCallback")(player, callback, argument);

    public nint GetRenderEventFunc() => Entry(ref _getRenderEventFunc, "GetRenderEventFunc")();

    /// <summary>
    /// Tests against 0 rather than 1, because any non-zero answer means true.
    /// </summary>
    public bool IsReady(nint player) => Entry(ref _isReady, "IsReady")(player) != 0;

    public bool IsFirstFrameAvailable(nint player) => Entry(ref _isFirstFrameAvailable, "IsFirstFrameAvailable")(player) != 0;

    public bool IsBuffering(nint player) => Entry(ref _isBuffering, "IsBuffering")(player) != 0;

    public int GetFrameRate(nint player) => Entry(ref _getFrameRate, "GetFrameRate")(player);

    public int GetFrameWidth(nint player) => Entry(ref _getFrameWidth, "GetFrameWidth")(player);

    public int GetFrameHeight(nint player) => Entry(ref _getFrameHeight, "GetFrameHeight")(player);

    /// <summary>
    /// Needs 64 bits: a count of microseconds would overflow an int after about 2,147 seconds,
    /// roughly 36 minutes.
    /// </summary>
    public long GetTotalDurationUs(nint player) => Entry(ref _getTotalDurationUs, "GetTotalDurationUs")(player);

    public void SetRate(nint player, double rate) => Entry(ref _setRate, "SetRate")(player, rate);

    public double GetCurrentItemTime(nint player) => Entry(ref _getCurrentItemTime, "GetCurrentItemTime")(player);

    public double GetLoopedItemTime(nint player) => Entry(ref _getLoopedItemTime, "GetLoopedItemTime")(player);

    public void SetLooping(nint player, bool looping) => Entry(ref _setLooping, "SetLooping")(player, looping ? 1 : 0);

    public int GetTextureName(nint player) => Entry(ref _getTextureName, "GetTextureName")(player);

    public int GetTextureWidth(nint player) => Entry(ref _getTextureWidth, "GetTextureWidth")(player);

    public int GetTextureHeight(nint player) => Entry(ref _getTextureHeight, "GetTextureHeight")(player);

    /// <summary>
    /// The string must match the library's exported name exactly; the shorter field name plays no
    /// part in the lookup.
    /// </summary>
    public int GetInterpolatedTexture0Name(nint player) => Entry(ref _getTexture0Name, "GetInterpolatedTexture0Name")(player);

    public int GetInterpolatedTexture0Width(nint player) => Entry(ref _getTexture0Width, "GetInterpolatedTexture0Width")(player);

    public int GetInterpolatedTexture0Height(nint player) => Entry(ref _getTexture0Height, "GetInterpolatedTexture0Height")(player);

    public int GetInterpolatedTexture1Name(nint player) => Entry(ref _getTexture1Name, "GetInterpolatedTexture1Name")(player);

    public int GetInterpolatedTexture1Width(nint player) => Entry(ref _getTexture1Width, "GetInterpolatedTexture1Width")(player);

    public int GetInterpolatedTexture1Height(nint player) => Entry(ref _getTexture1Height, "GetInterpolatedTexture1Height")(player);

    public double GetInterpolationFraction(nint player) => Entry(ref _getInterpolationFraction, "GetInterpolationFraction")(player);

    public void SelectVariantAtIndex(nint player, int index) => Entry(ref _selectVariantAtIndex, "SelectVariantAtIndex")(player, index);

    public void Retry(nint player) => Entry(ref _retry, "Retry")(player);

    /// <summary>
    /// Passing the field by ref lets ??= store the delegate in the caller's own slot, and the
    /// slot's type also fixes T, the native signature. If the lookup throws, the slot stays null
    /// and the next call tries again.
    /// </summary>
    private T Entry<T>(ref T? slot, string name) where T : Delegate => slot ??= _library.GetFunction<T>(name);
}

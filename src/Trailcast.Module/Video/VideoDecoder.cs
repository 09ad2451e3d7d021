using Trailcast.Platform.Logging;
using Trailcast.Platform.Rendering;

namespace Trailcast.Video;

/// <summary>
/// The decoder the module plays route videos with: one native player for one video description,
/// pulled once per frame for its position and the textures of the current frame(s). Plain mode
/// shows one texture; interpolation mode (a video with a motion field at a rate below 1) gives the
/// two decoded frames around the position and the fraction between them.
/// </summary>
/// <remarks>
/// Threads: construction, every query, <see cref="SetRate"/>, <see cref="UpdateFrame"/> and
/// <see cref="Dispose"/> on the main thread. <see cref="Loaded"/> and <see cref="Failed"/> are
/// raised on the plug-in's callback thread and the stream facts are stored there, nothing locked:
/// <see cref="TotalDurationUs"/> is stored last with release ordering and read with acquire
/// ordering, so a reader that sees it positive sees the other three as well.
/// </remarks>
public abstract class VideoDecoder : IDisposable
{
    private long _totalDurationUs;
    private string? _lastFailure;
    private int _failureCount;
    private volatile bool _opened;
    private volatile bool _openFailed;

    protected VideoDecoder(VideoInfo? videoInfo) => this.videoInfo = videoInfo;

    /// <summary>The description the decoder was made for (shared).</summary>
    protected readonly VideoInfo? videoInfo;

    /// <summary>Raised when the plug-in reports that the video is loaded (plug-in thread; the stream facts are still 0 then).</summary>
    public event EventHandler? Loaded;

    /// <summary>Raised with the plug-in's message when it reports an exception (plug-in thread).</summary>
    public event EventHandler<Error>? Failed;

    /// <summary>Frames per second; 0 until loaded.</summary>
    public int FrameRate { get; protected set; }

    /// <summary>Width of the decoded frames in pixels; 0 until loaded.</summary>
    public int FrameWidth { get; protected set; }

    /// <summary>Height of the decoded frames in pixels, motion field included; 0 until loaded.</summary>
    public int FrameHeight { get; protected set; }

    /// <summary>Length of the video in microseconds; 0 until loaded. Published last (see remarks).</summary>
    public long TotalDurationUs
    {
        get => Volatile.Read(ref _totalDurationUs);
        protected set => Volatile.Write(ref _totalDurationUs, value);
    }

    /// <summary>
    /// How many failures the plug-in has reported (any thread); with <see cref="LastFailure"/> it lets
    /// the main thread see a failure it had no subscriber for yet, such as one delivered while the
    /// decoder was being made.
    /// </summary>
    public int FailureCount => Volatile.Read(ref _failureCount);

    /// <summary>The message of the latest failure; null while there has been none.</summary>
    public string? LastFailure => Volatile.Read(ref _lastFailure);

    /// <summary>
    /// The plug-in failed before it ever opened the video (missing, unreadable or unsupported, or no
    /// network for a streamed route): nothing will show until a retry opens it.
    /// </summary>
    public bool OpenFailed => _openFailed;

    /// <summary>Always makes the decoder over the native plug-in.</summary>
    public static VideoDecoder Create(VideoInfo info) => new VideoDecoderAndroid(info);

    public abstract bool Ready { get; }

    public abstract bool FirstFrameAvailable { get; }

    public abstract bool Buffering { get; }

    /// <summary>Playback position in seconds, as pulled by the last <see cref="UpdateFrame"/>.</summary>
    public abstract double CurrentTime { get; }

    /// <summary>
    /// Seconds of video played, counting every lap of a looping route (laps × duration + position),
    /// pulled together with <see cref="CurrentTime"/>; the same as it when the route does not loop.
    /// </summary>
    public abstract double LoopedTime { get; }

    /// <summary>Whether the video starts over from its first frame at its end instead of holding the last one.</summary>
    public abstract bool Looping { get; }

    /// <summary>Makes the video start over at its end (true) or hold its last frame (false, the default).</summary>
    public abstract void SetLooping(bool looping);

    /// <summary>Whether frames are interpolated; here: whether the description carries a motion field.</summary>
    public virtual bool Interpolation => videoInfo?.interpolation ?? false;

    /// <summary>The rate last given to <see cref="SetRate"/>; 0 before any.</summary>
    public abstract double Rate { get; }

    public abstract void SetRate(double rate);

    public abstract void Render();

    public abstract void RenderAndUpdate();

    /// <summary>Pulls the position and the current frame textures (main thread, after the frame's rendering).</summary>
    public abstract void UpdateFrame();

    public abstract Texture? GetTexture();

    public abstract Texture2D? GetInterpolatedTexture0();

    public abstract Texture2D? GetInterpolatedTexture1();

    public abstract double GetInterpolationFraction();

    public abstract void SelectVariantAtIndex(int index);

    public abstract void Retry();

    /// <summary>Tears the decoder down: <see cref="Teardown"/>.</summary>
    public void Dispose() => Teardown();

    protected abstract void Teardown();

    /// <summary>Raises <see cref="Loaded"/>; a failing subscriber is logged and the others still run.</summary>
    protected virtual void OnLoaded() => Raise(Loaded, EventArgs.Empty);

    /// <summary>
    /// Records the failure (the message before the count, so a reader that sees the count sees the
    /// message), then raises <see cref="Failed"/> with a new <see cref="Error"/>; a failing
    /// subscriber is logged.
    /// </summary>
    protected virtual void OnFailed(string message)
    {
        Volatile.Write(ref _lastFailure, message);
        if (!_opened)
            _openFailed = true;
        Interlocked.Increment(ref _failureCount);
        Raise(Failed, new Error(message));
    }

    /// <summary>The plug-in has opened the video (plug-in thread): later failures are no failures to open.</summary>
    protected void OnOpened()
    {
        _opened = true;
        _openFailed = false;
    }

    /// <summary>A retry or a new variant is a new attempt at opening (main thread).</summary>
    protected void ForgetOpenFailure() => _openFailed = false;

    private void Raise<T>(EventHandler<T>? handlers, T payload)
    {
        if (handlers is null)
            return;
        foreach (var handler in handlers.GetInvocationList())
        {
            try
            {
                ((EventHandler<T>)handler)(this, payload);
            }
            catch (Exception exception)
            {
                Log.Exception(exception);
            }
        }
    }

    private void Raise(EventHandler? handlers, EventArgs payload)
    {
        if (handlers is null)
            return;
        foreach (var handler in handlers.GetInvocationList())
        {
            try
            {
                ((EventHandler)handler)(this, payload);
            }
            catch (Exception exception)
            {
                Log.Exception(exception);
            }
        }
    }
}

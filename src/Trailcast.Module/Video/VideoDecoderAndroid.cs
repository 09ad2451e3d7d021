using System.Globalization;
using System.Runtime.InteropServices;
using Trailcast.Platform.Interop;
using Trailcast.Platform.Logging;
using Trailcast.Platform.Rendering;
using Trailcast.Platform.Scene;

namespace Trailcast.Video;

/// <summary>
/// The decoder over the native plug-in "VideoPlugin": creates one native player, queues its render
/// commands with the engine's render events, pulls position and texture names once per frame and
/// wraps the native textures (one wrapper per native name, rebuilt only when a name comes back at
/// another size). The plug-in owns the player and its textures; the decoder owns the wrappers.
/// </summary>
public sealed class VideoDecoderAndroid : VideoDecoder
{
    public const string DLL_NAME = "VideoPlugin";

    // Kept for the whole process: the plug-in may call them until it has let go of every player.
    private static readonly OnVideoEventCallback s_onVideoEvent = InternalOnVideoEventCallback;
    private static readonly OnExceptionCallback s_onException = InternalOnExceptionCallback;

    private readonly VideoPlugin _plugin;
    private readonly ExecutionContext? _creatorContext = ExecutionContext.Capture();
    private readonly RenderEventQueue _renderEvents;
    private readonly Graphics _graphics;

    // Main thread; videoPlayerPtr is also read on the callback thread when the video loads.
    private volatile nint _videoPlayerPtr;
    private int _videoPlayerEventBase;
    private nint _renderEventFunctionPtr;
    private readonly Dictionary<int, Texture2D> _textureCache;
    private Texture2D? _texture;
    private Texture2D? _texture0;
    private Texture2D? _texture1;
    private double _interpolationFraction;
    private double _currentItemTime;
    private double _loopedItemTime;
    private bool _looping;
    private double _rate;

    /// <summary>Creates the native player at once, for the engine running now.</summary>
    public VideoDecoderAndroid(VideoInfo info)
        : base(info ?? throw new ArgumentNullException(nameof(info)))
    {
        var engine = Engine.Current ?? throw new InvalidOperationException("A video decoder needs a running engine.");
        _renderEvents = engine.RenderEvents;
        _graphics = engine.Graphics;
        _plugin = new VideoPlugin(NativeLibraries.Load(DLL_NAME));
        _textureCache = new Dictionary<int, Texture2D>();
        SetupNativePlayer();
    }

    /// <summary>The plug-in's player handle; 0 when there is none.</summary>
    internal nint PlayerHandle => _videoPlayerPtr;

    public override bool Ready => _videoPlayerPtr != 0 && _plugin.IsReady(_videoPlayerPtr);

    public override bool FirstFrameAvailable => _videoPlayerPtr != 0 && _plugin.IsFirstFrameAvailable(_videoPlayerPtr);

    public override bool Buffering => _videoPlayerPtr != 0 && _plugin.IsBuffering(_videoPlayerPtr);

    public override double CurrentTime => _currentItemTime;

    public override double LoopedTime => _loopedItemTime;

    public override bool Looping => _looping;

    /// <summary>Records the choice (a player made later by <see cref="Retry"/> takes it too), then passes it on.</summary>
    public override void SetLooping(bool looping)
    {
        _looping = looping;
        if (_videoPlayerPtr != 0)
            _plugin.SetLooping(_videoPlayerPtr, looping);
    }

    /// <summary>A motion-field video below recorded speed (rate 0 included).</summary>
    public override bool Interpolation => videoInfo is not null && videoInfo.interpolation && _rate < 1.0;

    public override double Rate => _rate;

    /// <summary>Records the rate (also without a player, so that <see cref="Interpolation"/> follows it), then passes it on.</summary>
    public override void SetRate(double rate)
    {
        _rate = rate;
        if (_videoPlayerPtr != 0)
            _plugin.SetRate(_videoPlayerPtr, rate);
    }

    public override void Render() => IssuePlayerCommand(RenderCommand.Render);

    public override void RenderAndUpdate() => IssuePlayerCommand(RenderCommand.RenderAndUpdate);

    public override void UpdateFrame()
    {
        var player = _videoPlayerPtr;
        if (player == 0)
            return;
        if (_looping)
            PullLoopedTime(player);
        else
            _loopedItemTime = _currentItemTime = _plugin.GetCurrentItemTime(player);
        if (Interpolation)
        {
            _texture0 = GetTexture2DFromNative(_plugin.GetInterpolatedTexture0Name(player),
                _plugin.GetInterpolatedTexture0Width(player), _plugin.GetInterpolatedTexture0Height(player));
            _texture1 = GetTexture2DFromNative(_plugin.GetInterpolatedTexture1Name(player),
                _plugin.GetInterpolatedTexture1Width(player), _plugin.GetInterpolatedTexture1Height(player));
            _interpolationFraction = _plugin.GetInterpolationFraction(player);
        }
        else
        {
            _texture = GetTexture2DFromNative(_plugin.GetTextureName(player), _plugin.GetTextureWidth(player), _plugin.GetTextureHeight(player));
        }
    }

    // One reading gives both the lap and the position in it, so that the two never disagree at the seam.
    private void PullLoopedTime(nint player)
    {
        _loopedItemTime = _plugin.GetLoopedItemTime(player);
        var duration = TotalDurationUs / 1e6;
        _currentItemTime = duration > 0 ? _loopedItemTime - Math.Floor(_loopedItemTime / duration) * duration : _loopedItemTime;
    }

    public override Texture? GetTexture() => _texture;

    public override Texture2D? GetInterpolatedTexture0() => _texture0;

    public override Texture2D? GetInterpolatedTexture1() => _texture1;

    public override double GetInterpolationFraction() => _interpolationFraction;

    public override void SelectVariantAtIndex(int index)
    {
        if (_videoPlayerPtr == 0)
            return;
        ForgetOpenFailure();
        _plugin.SelectVariantAtIndex(_videoPlayerPtr, index);
    }

    /// <summary>With a player the plug-in reopens the input; without one a new player is made as at construction.</summary>
    public override void Retry()
    {
        ForgetOpenFailure();
        if (_videoPlayerPtr != 0)
            _plugin.Retry(_videoPlayerPtr);
        else
            SetupNativePlayer();
    }

    /// <summary>Raises <see cref="VideoDecoder.Loaded"/>, then stores the stream facts, the duration last.</summary>
    protected override void OnLoaded()
    {
        base.OnLoaded();
        var player = _videoPlayerPtr;
        if (player == 0)
        {
            Log.Error("[VideoDecoderAndroid] The player handle must not be zero when the video is loaded.");
            return;
        }
        FrameRate = _plugin.GetFrameRate(player);
        FrameWidth = _plugin.GetFrameWidth(player);
        FrameHeight = _plugin.GetFrameHeight(player);
        TotalDurationUs = _plugin.GetTotalDurationUs(player);
    }

    /// <summary>Destroys every wrapper, then queues the native player's destruction.</summary>
    protected override void Teardown()
    {
        foreach (var wrapper in _textureCache.Values)
            wrapper.Destroy();
        _textureCache.Clear();
        _texture = null;
        _texture0 = null;
        _texture1 = null;
        if (_videoPlayerPtr != 0)
        {
            IssuePlayerCommand(RenderCommand.Destroy);
            _videoPlayerPtr = 0;
        }
    }

    private void Init() => IssuePlayerCommand(RenderCommand.Init);

    // The render-event function is taken first: the plug-in may deliver PlaylistPrepared from inside
    // the callback registration, and its answer, Init, needs the function to be queued at all.
    private void SetupNativePlayer()
    {
        var info = videoInfo!; // set by the constructor, never null here
        _renderEventFunctionPtr = _plugin.GetRenderEventFunc();
        nint player;
        if (info.useStartPercent)
        {
            Log.Info("Creating video player with start percent: " + info.startPercent.ToString(CultureInfo.InvariantCulture));
            player = _plugin.CreateVideoPlayerWithStartPercent(info.url, info.startPercent, info.interpolation);
        }
        else
        {
            Log.Info("Creating video player with start time: " + info.startTime.ToString(CultureInfo.InvariantCulture));
            player = _plugin.CreateVideoPlayer(info.url, info.startTime, info.interpolation);
        }
        _videoPlayerPtr = player;
        _videoPlayerEventBase = _plugin.GetVideoPlayerEventBase(player);
        var argument = CallbackArguments.Register(this);
        _plugin.SetOnVideoEventCallback(player, s_onVideoEvent, argument);
        _plugin.SetOnExceptionCallback(player, s_onException, argument);
        if (_looping)
            _plugin.SetLooping(player, true);
    }

    // The plug-in tells players apart by their event bases: the id is the base plus the command.
    private void IssuePlayerCommand(RenderCommand command)
    {
        if (_renderEventFunctionPtr != 0)
            _renderEvents.Issue(_renderEventFunctionPtr, _videoPlayerEventBase + (int)command);
    }

    private Texture2D? GetTexture2DFromNative(int name, int width, int height)
    {
        if (name <= 0 || width <= 0 || height <= 0)
            return null;
        if (_textureCache.TryGetValue(name, out var wrapper) && (wrapper.Width != width || wrapper.Height != height))
        {
            _textureCache.Remove(name);
            wrapper.Destroy();
            wrapper = null;
        }
        if (wrapper is null)
        {
            wrapper = _graphics.WrapNativeTexture(name, width, height, TextureFormat.RGB24, hasMipChain: false, isLinear: false, TextureWrapMode.Clamp);
            _textureCache[name] = wrapper;
        }
        return wrapper;
    }

    // Plug-in thread. Nothing may escape into native code.
    private static void InternalOnVideoEventCallback(nint argument, int eventId)
    {
        try
        {
            if (Resolve(argument) is not { } decoder)
                return;
            if (eventId == (int)VideoEvents.Loaded)
                decoder.InCreatorContext(decoder.OnLoaded);
            else if (eventId == (int)VideoEvents.PlaylistPrepared)
            {
                decoder.InCreatorContext(() =>
                {
                    decoder.OnOpened();
                    decoder.Init();
                });
            }
        }
        catch (Exception exception)
        {
            Log.Exception(exception);
        }
    }

    // Plug-in thread. The exception type is not used.
    private static void InternalOnExceptionCallback(nint type, nint message, nint argument)
    {
        try
        {
            if (Resolve(argument) is { } decoder)
            {
                var text = Marshal.PtrToStringUTF8(message) ?? "";
                decoder.InCreatorContext(() => decoder.OnFailed(text));
            }
        }
        catch (Exception exception)
        {
            Log.Exception(exception);
        }
    }

    // The plug-in's threads carry nothing of the flow that made the decoder; its callbacks run in
    // that flow's context, so they reach the same main-thread queue and log (a test's own, where
    // tests run side by side in one process).
    private void InCreatorContext(Action callback)
    {
        if (_creatorContext is null)
            callback();
        else
            ExecutionContext.Run(_creatorContext, static state => ((Action)state!)(), callback);
    }

    private static VideoDecoderAndroid? Resolve(nint argument)
    {
        if (!CallbackArguments.TryResolve(argument, out var target) || target is null)
            return null;
        if (target is VideoDecoderAndroid decoder)
            return decoder;
        Log.Error($"[VideoDecoderAndroid] The callback argument refers to {target} ({target.GetType().FullName}), not to a {typeof(VideoDecoderAndroid).FullName}.");
        return null;
    }
}

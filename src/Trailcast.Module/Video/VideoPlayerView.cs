using System.Globalization;
using System.Collections;
using System.Numerics;
using Trailcast.Host;
using Trailcast.Platform.Logging;
using Trailcast.Platform.Rendering;
using Trailcast.Platform.Scene;
using Trailcast.Platform.Scene.Routines;

namespace Trailcast.Video;

/// <summary>
/// Shows the route video on the full-screen video surface it sits on. When it starts it reads the
/// video description the host handed over (or the built-in test description), creates the decoder
/// and owns it; every frame it puts the current frame on the surface's material. In interpolation
/// mode the surface draws with the motion-interpolation material instead, fed the two bracketing
/// frames and the fraction, so the in-between frame is drawn straight onto the window in one pass.
/// Other components reach the video through this view only.
/// Main thread only.
/// </summary>
public sealed class VideoPlayerView : Component
{
    /// <summary>The built-in description, used when the host hands over none.</summary>
    public const string TestVideoResource = "videos/testvideo.json";

    /// <summary>The motion-interpolation material's resource.</summary>
    public const string MotionInterpolationResource = "shaders/videoMotionInterpolation";

    /// <summary>
    /// Real seconds an attempt to open the route may take to bring its first frame: a route named by
    /// a FIFO, or a stream that stalls before its first frame, then counts as one that cannot be opened.
    /// </summary>
    public const double OpenTimeoutSeconds = 30;

    // A position this close to the route's length is its end, where no new frame is due.
    private const double EndOfRouteSeconds = 0.5;

    // Design-time references; either may be missing.
    public SceneObject? loadingIndicator;
    public LaunchParameters? launchParameters;

    /// <summary>The decoder, from the view's start on; owned by the view.</summary>
    public VideoDecoder? decoder;

    private SurfaceRenderer? _surface;
    private VideoScaler? _scaler;
    private VideoInfo? _info;
    private Material? _material;
    private Material? _videoMotionInterpolation;
    private int _mLastFrameWidth = -1, _mLastFrameHeight = -1;
    private readonly Dictionary<int, int> _mMotionflowMap = [];
    private Vector2 _mainTextureScale = Vector2.One;
    private Routine? _endOfFrame;
    private bool _decoderCreationFailed;
    private int _loggedFailures;
    private double _openStartedAt;
    private bool _openTimedOut;
    private bool _openBroughtPicture;
    private double _waitingSince;
    private bool _playbackStalled;

    /// <summary>Playback position in seconds, copied from the decoder every frame once a frame is available.</summary>
    public double CurrentTime { get; private set; }

    /// <summary>Seconds of video played counting every lap of a looping route, copied with <see cref="CurrentTime"/>.</summary>
    public double LoopedTime { get; private set; }

    /// <summary>Length of the video in seconds; 0 until it is loaded.</summary>
    public double Duration => decoder is { TotalDurationUs: > 0 } d ? d.TotalDurationUs / 1e6 : 0;

    /// <summary>The description the video plays from (with the launch's start overrides), from the view's start on.</summary>
    public VideoInfo? Info => _info;

    /// <summary>True while there is no decoder or it is not ready.</summary>
    public bool Loading => decoder is null || !decoder.Ready;

    /// <summary>
    /// The route video cannot be shown: the decoder could not be made, the plug-in could not open
    /// the video (missing, unreadable or unsupported), or no first frame came within
    /// <see cref="OpenTimeoutSeconds"/>, or, once it played, no new frame came for as long while the
    /// workout wanted it to move. A retry, or a frame after all, clears this.
    /// </summary>
    public bool CannotOpenVideo => _decoderCreationFailed || _openTimedOut || _playbackStalled || (decoder?.OpenFailed ?? false);

    /// <summary>The route video comes over the network (known from the view's start on).</summary>
    public bool StreamsRoute => _info is { IsStreamed: true };

    /// <summary>The decoder's buffering state; false without a decoder.</summary>
    public bool Buffering => decoder?.Buffering ?? false;

    /// <summary>Plays another variant: a new attempt at opening, with its own time-out.</summary>
    public void SelectVariantAtIndex(int index)
    {
        RestartOpenTimeout();
        decoder?.SelectVariantAtIndex(index);
    }

    /// <summary>Opens the video again: a new attempt, with its own time-out.</summary>
    public void Retry()
    {
        RestartOpenTimeout();
        decoder?.Retry();
    }

    /// <summary>
    /// When first active (before the rate controllers start, which take the decoder then): keeps the
    /// screen awake at 60 frames a second, reads the description, applies the launch start
    /// overrides (a start percent wins over a start time), creates the decoder and starts pulling
    /// frames at the end of every frame.
    /// </summary>
    protected override void OnStart()
    {
        Application.TargetFrameRate = 60;
        Application.SleepTimeout = SleepTimeout.NeverSleep;
        _surface = GetComponent<SurfaceRenderer>();
        if (_surface is null)
            Log.Error("[VideoPlayerView] The video surface (SurfaceRenderer) is not found on " + Name + ".");
        _material = _surface?.Material;
        _scaler = GetComponent<VideoScaler>();

        var info = ReadDescription();
        Log.Notice("[VideoPlayerView] Playing " + info.DisplayName + ".");
        if (launchParameters is not null)
        {
            if (launchParameters.VideoStartTime > 0)
            {
                info.startTime = launchParameters.VideoStartTime;
                info.useStartPercent = false;
            }
            if (launchParameters.VideoStartPercent > 0)
            {
                info.startPercent = launchParameters.VideoStartPercent;
                info.useStartPercent = true;
            }
        }

        _info = info;
        try
        {
            decoder = VideoDecoder.Create(info);
        }
        catch (Exception exception) when (exception is DllNotFoundException or EntryPointNotFoundException or InvalidOperationException)
        {
            _decoderCreationFailed = true;
            Log.Error("Failed to create decoder: " + exception.Message);
            return;
        }
        if (LaunchIntentReader.ReadBoolean("loops_route", false))
            decoder.SetLooping(true);
        decoder.Loaded += (_, _) => Log.Info("Decoder is loaded");
        RestartOpenTimeout();
        _endOfFrame = StartRoutine(PullFramesAtEndOfFrame());
    }

    /// <summary>
    /// Every frame, before rendering: a new failure of the decoder in the log, an open that took too
    /// long, the loading indicator (not for a video that cannot be opened), the frame on the surface,
    /// the position and the orientation.
    /// </summary>
    protected override void OnUpdate()
    {
        LogNewFailure();
        CheckOpenTimeout();
        CheckPlaybackStall();
        if (loadingIndicator is not null)
            loadingIndicator.SetActive(!CannotOpenVideo && (decoder is null || !decoder.Ready || decoder.Buffering));
        if (decoder is null || !decoder.FirstFrameAvailable)
            return;

        if (decoder.Interpolation)
        {
            if (decoder.FrameWidth > 0 && decoder.FrameHeight > 0 && !ShowInterpolatedFrame())
                return;
        }
        else if (!ShowPlainFrame())
            return;

        CurrentTime = decoder.CurrentTime;
        LoopedTime = decoder.LoopedTime;
        MirrorSurface();
    }

    /// <summary>When destroyed: stops pulling frames, disposes of the decoder and lets the screen sleep again.</summary>
    protected override void OnDestroy()
    {
        StopRoutine(_endOfFrame);
        decoder?.Dispose();
        decoder = null;
        _material?.Destroy();
        _material = null;
        _videoMotionInterpolation?.Destroy();
        _videoMotionInterpolation = null;
        Application.SleepTimeout = SleepTimeout.SystemSetting;
    }

    private void RestartOpenTimeout()
    {
        _openStartedAt = Time.RealTime;
        _openTimedOut = false;
        _openBroughtPicture = false;
        _playbackStalled = false;
    }

    // Real time, not the capped frame time: a frame held up by a blocking open still counts in full.
    // Once an attempt has brought a picture, what follows is playback, not opening.
    private void CheckOpenTimeout()
    {
        if (decoder is null || _openBroughtPicture)
            return;
        if (decoder.FirstFrameAvailable)
        {
            _openTimedOut = false;
            _openBroughtPicture = true;
            _waitingSince = Time.RealTime;
            return;
        }
        if (_openTimedOut || decoder.OpenFailed || Time.RealTime - _openStartedAt < OpenTimeoutSeconds)
            return;
        _openTimedOut = true;
        Log.Error(string.Create(CultureInfo.InvariantCulture,
            $"Failed to create decoder: the route video brought no picture within {OpenTimeoutSeconds} s ({_info?.url})"));
    }

    // The plug-in's clock runs on through a stall, so the position does not tell; buffering does: the
    // rate asks for motion and no frame covers the position. A paused workout (rate 0) or the end of
    // the route waits for nothing. Real time, as for the open.
    private void CheckPlaybackStall()
    {
        if (decoder is null || !_openBroughtPicture)
            return;
        if (!decoder.Buffering || decoder.Rate <= 0 || AtEndOfRoute())
        {
            _waitingSince = Time.RealTime;
            _playbackStalled = false;
            return;
        }
        if (_playbackStalled || Time.RealTime - _waitingSince < OpenTimeoutSeconds)
            return;
        _playbackStalled = true;
        Log.Error(string.Create(CultureInfo.InvariantCulture,
            $"Failed to create decoder: the route video brought no new picture within {OpenTimeoutSeconds} s ({_info?.url})"));
    }

    private bool AtEndOfRoute() =>
        decoder is { Looping: false } && Duration > 0 && decoder.CurrentTime >= Duration - EndOfRouteSeconds;

    // The failure is read here on the main thread rather than in the decoder's event: the plug-in
    // may deliver it while the decoder is still being made, before anyone could subscribe.
    private void LogNewFailure()
    {
        if (decoder is null)
            return;
        var failures = decoder.FailureCount;
        if (failures == _loggedFailures)
            return;
        _loggedFailures = failures;
        Log.Error("Failed to create decoder: " + decoder.LastFailure);
    }

    // The host's description, else the built-in one, whose video URL may be relative to its file.
    private VideoInfo ReadDescription()
    {
        string? text;
        using (var intent = LaunchIntentReader.Open())
            text = intent.GetStringExtra("video_info");
        if (!string.IsNullOrEmpty(text))
            return new VideoInfo(text);
        var info = new VideoInfo(Engine.Resources.LoadText(TestVideoResource));
        info.ResolveRelativeTo(Path.GetDirectoryName(Engine.Resources.PathOf(TestVideoResource))!);
        return info;
    }

    // After all rendering of each frame: render commands for the plug-in, then the new position and
    // textures, which the next frame's update shows. Ends for good once the view is disabled.
    private IEnumerator PullFramesAtEndOfFrame()
    {
        if (!IsActiveAndEnabled)
            yield break;
        yield return WaitForEndOfFrame.Instance;
        while (true)
        {
            if (decoder is null)
                yield break;
            decoder.Render();
            decoder.RenderAndUpdate();
            decoder.UpdateFrame();
            if (!IsActiveAndEnabled)
                yield break;
            yield return WaitForEndOfFrame.Instance;
        }
    }

    // The decoder's texture on the plain material; false for a motion-field video without one. The
    // motion field under the picture must not show, so only the picture's rows are sampled.
    private bool ShowPlainFrame()
    {
        var frame = decoder!.GetTexture();
        var scaleY = 1f;
        if (_info is { interpolation: true })
        {
            if (frame is null)
                return false;
            scaleY = (frame.Height - GetMotionflowHeight(frame.Height)) / (float)frame.Height;
        }
        if (frame is not null)
            KeepPictureAspect(frame.Width, frame.Height * scaleY);
        Show(_material, frame, scaleY);
        return true;
    }

    // The bracketing frames and the fraction on the interpolation material, which the surface then
    // draws with; false while there is nothing to draw from. The shader samples the picture rows
    // itself, so its texture coordinates span the whole frame. Values equal to those already set
    // change nothing: the same frames at the same fraction (a paused video) leave the frame clean.
    private bool ShowInterpolatedFrame()
    {
        var a = decoder!.GetInterpolatedTexture0();
        var b = decoder.GetInterpolatedTexture1();
        var f = (float)decoder.GetInterpolationFraction();
        if (a is null || b is null)
            return false;
        if (a.Width != b.Width || a.Height != b.Height)
        {
            if (f < 0.5f)
            {
                Log.Info("Texture size changed. Skipping interpolation. Using texture0.");
                b = a;
            }
            else
            {
                Log.Info("Texture size changed. Skipping interpolation. Using texture1.");
                a = b;
            }
            f = 0f;
        }
        SetupMotionflowIfNeeded(a.Width, a.Height);
        if (_videoMotionInterpolation is null)
            return false;
        KeepPictureAspect(a.Width, a.Height - GetMotionflowHeight(a.Height));
        _videoMotionInterpolation.SetTexture("_MainTex2", b);
        _videoMotionInterpolation.SetFloat("interpolate", f);
        _videoMotionInterpolation.SetFloat("interpolateI", 1f - f);
        Show(_videoMotionInterpolation, a, 1f);
        return true;
    }

    // The scaler keeps the surface in the picture's own shape (the rows above any motion field):
    // the in-between frames span the same surface, so both modes crop alike.
    private void KeepPictureAspect(int width, float pictureRows)
    {
        if (_scaler is null || width <= 0 || pictureRows <= 0)
            return;
        var aspect = width / pictureRows;
        if (aspect != _scaler.sourceAspectRatio)
            _scaler.sourceAspectRatio = aspect;
    }

    private void Show(Material? shown, Texture? frame, float scaleY)
    {
        if (shown is null || _surface is null)
            return;
        shown.MainTexture = frame;
        _mainTextureScale = new Vector2(_mainTextureScale.X, scaleY);
        shown.MainTextureScale = _mainTextureScale;
        if (!ReferenceEquals(_surface.Material, shown))
            _surface.Material = shown;
    }

    // Both modes draw the frame's first row (the picture's top) at the top: the decoder's texture
    // and the interpolation shader's texture coordinates both start there.
    private void MirrorSurface()
    {
        if (_surface is null)
            return;
        var scale = _surface.LocalScale;
        if (scale.Y > 0)
            _surface.LocalScale = scale with { Y = -scale.Y };
    }

    // The field's parameters follow the frame's size: its height sets the rows, its width the
    // horizontal unit of the vectors.
    private void SetupMotionflowIfNeeded(int width, int height)
    {
        _videoMotionInterpolation ??= Engine.Graphics.LoadMaterial(MotionInterpolationResource);
        if (_videoMotionInterpolation is null || (width, height) == (_mLastFrameWidth, _mLastFrameHeight))
            return;
        (_mLastFrameWidth, _mLastFrameHeight) = (width, height);
        SetupMotionflowParameters(width, height, GetMotionflowHeight(height));
    }

    private void SetupMotionflowMap()
    {
        _mMotionflowMap[1080] = 80;
        _mMotionflowMap[720] = 50;
        _mMotionflowMap[480] = 30;
        // Fine fields (docs/motion-field.md): the picture of a 1080, 720 or 480 frame with a grid
        // twice as fine each way in more rows under it. Their frame heights are their own, so the
        // heights above keep the rows they always had.
        _mMotionflowMap[1296] = 296;
        _mMotionflowMap[864] = 194;
        _mMotionflowMap[552] = 102;
    }

    private int GetMotionflowHeight(int frameHeight)
    {
        if (_mMotionflowMap.Count == 0)
            SetupMotionflowMap();
        if (_mMotionflowMap.TryGetValue(frameHeight, out var rows))
            return rows;
        Log.Warning("UNKNOWN MOTIONFLOW HEIGHT FOR frameHeight " + frameHeight + ". USING DEFAULT VALUE 80.");
        // Remembered, so that a video of that height warns once rather than every frame.
        _mMotionflowMap[frameHeight] = 80;
        return 80;
    }

    private void SetupMotionflowParameters(int frameWidth, int frameHeight, int motionflowHeight)
    {
        Log.Info("Seting up motionflow parameters. frameWidth: " + frameWidth + ", frameHeight: " + frameHeight + ", motionflowHeight: " + motionflowHeight);
        var share = motionflowHeight / (float)frameHeight;
        var interpolationMaterial = _videoMotionInterpolation!;
        interpolationMaterial.SetFloat("imageHeight", 1f - share);
        interpolationMaterial.SetFloat("motionFieldHeight", share);
        interpolationMaterial.SetFloat("dx", 64f / frameWidth);
        interpolationMaterial.SetFloat("dy", 64f / (frameHeight - motionflowHeight));
    }
}

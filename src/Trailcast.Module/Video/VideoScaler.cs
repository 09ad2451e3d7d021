using System.Numerics;
using Trailcast.Platform.Logging;
using Trailcast.Platform.Rendering;
using Trailcast.Platform.Scene;

namespace Trailcast.Video;

/// <summary>
/// Sizes the video surface it sits on so that it fills the main camera's view at the surface's
/// distance, in the screen's aspect ratio or in a fixed source aspect ratio. With
/// <see cref="cropsToFill"/> a surface in the source's aspect covers the whole view instead of
/// matching its height: the picture keeps its shape and what overflows the window is cut off (a
/// 16:9 picture on a 21:9 screen loses rows, on 4:3 or portrait it loses its sides). Rescales only
/// when the screen size, <see cref="keepAspectRatio"/> or the source's aspect changed, always in the first frame. The scale it
/// sets is upright; the player view mirrors the surface again when plain mode needs it. Add it before
/// the player view, so that both run in the same frame in that order. Main thread only.
/// </summary>
public sealed class VideoScaler : Component
{
    private const float DegreesToRadians = 0.017453292f;

    // Design-time settings; keepAspectRatio may change at run time.
    public bool keepAspectRatio;
    public float sourceAspectRatio = 1.7777778f;

    /// <summary>With <see cref="keepAspectRatio"/>: cover the view, cropping, rather than fit its height.</summary>
    public bool cropsToFill;

    // The last scaling.
    public int screenW;
    public int screenH;
    public bool oldAscpectRatio;
    private float _scaledSourceAspectRatio;

    private SurfaceRenderer? _surface;

    protected override void OnStart()
    {
        _surface = GetComponent<SurfaceRenderer>();
        if (_surface is null)
            Log.Error("[VideoScaler] The video surface (SurfaceRenderer) is not found on " + Name + ".");
    }

    /// <summary>Every frame: rescales the surface when the screen or the aspect choice changed.</summary>
    protected override void OnUpdate()
    {
        var window = Engine.Backend.Window;
        if (window.Width == screenW && window.Height == screenH && keepAspectRatio == oldAscpectRatio
            && (!keepAspectRatio || sourceAspectRatio == _scaledSourceAspectRatio))
            return;
        if (_surface is null || Engine.FindComponent<Camera>() is not { } camera)
            return;
        scaleFullscreen(_surface, camera.FieldOfView * DegreesToRadians, window.Width, window.Height);
        screenW = window.Width;
        screenH = window.Height;
        oldAscpectRatio = keepAspectRatio;
        _scaledSourceAspectRatio = sourceAspectRatio;
    }

    private void scaleFullscreen(SurfaceRenderer target, float fieldOfView, int width, int height)
    {
        var distance = target.LocalPosition.Length();
        var halfHeight = distance * MathF.Tan(fieldOfView / 2);
        var screenAspect = width / (float)height;
        var aspect = keepAspectRatio ? sourceAspectRatio : screenAspect;
        // A source narrower than the screen is widened to the view's width, and overflows it in height.
        var cover = keepAspectRatio && cropsToFill && aspect > 0 && aspect < screenAspect ? screenAspect / aspect : 1;
        target.LocalScale = new Vector3(aspect * 2 * halfHeight * cover, 2 * halfHeight * cover, 1);
    }
}

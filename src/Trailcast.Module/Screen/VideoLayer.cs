using System.Numerics;
using Trailcast.Host;
using Trailcast.Platform.Rendering;
using Trailcast.Platform.Scene;
using Trailcast.Video;

namespace Trailcast.Screen;

/// <summary>
/// The video behind a screen, wired as its design-time scene is: the main camera, the full-screen
/// video surface (scaler first, then the player view) and the loading indicator the view shows
/// while the video loads. Create it before the components that take the view's decoder at start.
/// </summary>
public sealed class VideoLayer
{
    /// <summary>How far in front of the camera the surface stands; the scaler sizes it to fill the view there.</summary>
    public const float SurfaceDistance = 10f;

    private VideoLayer(SurfaceRenderer surface, VideoPlayerView view, SceneObject loadingIndicator)
    {
        Surface = surface;
        View = view;
        LoadingIndicator = loadingIndicator;
    }

    public SurfaceRenderer Surface { get; }

    public VideoPlayerView View { get; }

    public SceneObject LoadingIndicator { get; }

    public static VideoLayer Compose(Engine engine, LaunchParameters? launchParameters)
    {
        engine.CreateObject("Main Camera").AddComponent(new Camera { FieldOfView = 60 });
        var surfaceObject = engine.CreateObject("VideoSurface");
        var surface = surfaceObject.AddComponent(new SurfaceRenderer { LocalPosition = new Vector3(0, 0, SurfaceDistance) });
        // The picture keeps its shape at any shape of window, cropped to cover it; the view tells the
        // scaler the picture's own aspect once it has a frame.
        surfaceObject.AddComponent(new VideoScaler { keepAspectRatio = true, cropsToFill = true });
        var loadingIndicator = engine.CreateObject("LoadingIndicator");
        loadingIndicator.AddComponent<LoadingIndicator>();
        var view = surfaceObject.AddComponent(new VideoPlayerView { loadingIndicator = loadingIndicator, launchParameters = launchParameters });
        return new VideoLayer(surface, view, loadingIndicator);
    }
}

using Trailcast.Platform.Backend;
using Trailcast.Platform.Logging;
using Trailcast.Platform.Rendering;
using Trailcast.Platform.Scene;
using Trailcast.TestSupport.Host;
using Trailcast.TestSupport;
using Trailcast.Video;

namespace Trailcast.Module.Tests.Video.Support;

/// <summary>
/// A headless engine for the video components: a recording graphics backend, the scripted plug-in,
/// a fake host and launch intent, and a resources folder of the test's own, on an
/// <see cref="EngineFixture"/>.
/// </summary>
internal sealed class VideoRig : IDisposable
{
    /// <summary>A fragment stage that declares the motion-interpolation material's inputs.</summary>
    public const string InterpolationShader = """
        #version 330 core
        uniform sampler2D texture0;
        uniform sampler2D _MainTex2;
        uniform float interpolate;
        uniform float interpolateI;
        uniform float imageHeight;
        uniform float motionFieldHeight;
        uniform float dx;
        uniform float dy;
        void main() { }
        """;

    private readonly EngineFixture _fixture;

    public VideoRig(double frameSeconds = 1.0 / 60.0, bool withInterpolationShader = true, string? testVideo = """{"url": "file:///routes/test.mp4"}""")
    {
        ResourcesFolder = Directory.CreateTempSubdirectory("trailcast-video-").FullName;
        if (withInterpolationShader)
            WriteResource(VideoPlayerView.MotionInterpolationResource + ".fs", InterpolationShader);
        if (testVideo is not null)
            WriteResource(VideoPlayerView.TestVideoResource, testVideo);
        Backend = new NullBackend();
        _fixture = new EngineFixture(frameSeconds, Backend, ResourcesFolder);
        Host = FakeHostBridge.Install();
        Plugin = ScriptedVideoPlugin.Install();
        FakeLaunchIntent.Install();
    }

    public Engine Engine => _fixture.Engine;

    public NullBackend Backend { get; }

    public HeadlessGraphics Graphics => Backend.Graphics;

    public ScriptedVideoPlugin Plugin { get; }

    public FakeHostBridge Host { get; }

    public LogCapture Log => _fixture.Log;

    public string ResourcesFolder { get; }

    /// <summary>Replaces the launch extras ("video_info=...", "work_type=2").</summary>
    public void Extras(params string[] pairs) => FakeLaunchIntent.Install(pairs);

    public void WriteResource(string path, string text)
    {
        var full = Path.Combine(ResourcesFolder, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
    }

    /// <summary>A video surface with the player view on it, upright, not yet started.</summary>
    public VideoPlayerView AddView(string name = "VideoSurface")
    {
        var surface = Engine.CreateObject(name);
        surface.AddComponent<SurfaceRenderer>();
        return surface.AddComponent(new VideoPlayerView());
    }

    /// <summary>The surface the view sits on.</summary>
    public static SurfaceRenderer SurfaceOf(VideoPlayerView view) => view.GetComponent<SurfaceRenderer>()!;

    /// <summary>Render-event ids of one command for the scripted player.</summary>
    public int EventId(RenderCommand command) => Plugin.EventBase + (int)command;

    /// <summary>Live wrappers: adopted minus released.</summary>
    public int LiveWrappers => Graphics.AdoptedTextures.Count(t => !t.IsDestroyed);

    /// <summary>Destroys the scene (every component's teardown runs), then resets the process state.</summary>
    public void Dispose()
    {
        _fixture.DestroyScene();
        _fixture.Dispose();
        Directory.Delete(ResourcesFolder, recursive: true);
    }
}

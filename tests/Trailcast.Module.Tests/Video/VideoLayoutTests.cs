/*
 * Checks how the video surface and the interface around it are sized for a screen, and how the
 * variant buttons reach the decoder. Each test builds a small scene, steps the engine so that the
 * component under test runs, then reads the scale, rectangle, log lines or plugin calls that
 * result. The scaler and variant tests keep their scene in fields, which xUnit sets up anew for
 * each test by making a new instance. ScreenRect is read after an explicit layout pass, since it
 * depends on sizes set during the steps.
 */
using System.Numerics;
using Trailcast.Module.Tests.Video.Support;
using Trailcast.Platform.Backend;
using Trailcast.Platform.Logging;
using Trailcast.Platform.Rendering;
using Trailcast.Platform.Scene;
using Trailcast.Platform.UI;
using Trailcast.TestSupport;
using Trailcast.Video;

namespace Trailcast.Module.Tests.Video;

public sealed class VideoScalerTests : IDisposable
{
    private readonly NullBackend _backend = new(1920, 1080);
    private readonly EngineFixture _fixture;
    private readonly Engine _engine;
    private readonly SurfaceRenderer _surface;
    private readonly VideoScaler _scaler;

    public VideoScalerTests()
    {
        _fixture = new EngineFixture(backend: _backend);
        _engine = _fixture.Engine;
        _engine.CreateObject("Main Camera").AddComponent(new Camera { FieldOfView = 60 });
        var surface = _engine.CreateObject("VideoSurface");
        // The offset (0, 3, 4) lies 5 from the unmoved camera but only 4 deep, so the expected
        // height also proves that straight-line distance is used: 10 x tan(30 degrees) is about
        // 5.77, where depth alone would give 4.62.
        _surface = surface.AddComponent(new SurfaceRenderer { LocalPosition = new Vector3(0, 3, 4) });
        _scaler = surface.AddComponent<VideoScaler>();
    }

    public void Dispose() => _fixture.Dispose();

    // At a distance of 5 a 60-degree view is 2 x 5 x tan(30 degrees) high.
    private static readonly float ViewHeight = 10 * MathF.Tan(MathF.PI / 6);

    /// <summary>
    /// The last two rows share a 4:3 screen: without keepAspectRatio the width is 4/3 x 5.77 =
    /// 7.70, and with it the scaler's initial source aspect of 16:9 gives 10.26. The height is the
    /// same in both.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, false, 16f / 9)]
    [InlineData(1024, 768, false, 4f / 3)]
    [InlineData(1024, 768, true, 1.7777778f)]
    public void The_surface_fills_the_view_at_its_distance_in_the_screens_or_the_sources_aspect(int width, int height, bool keep, float aspect)
    {
        (_backend.Width, _backend.Height) = (width, height);
        _scaler.keepAspectRatio = keep;

        _engine.Step();

        Assert.Equal(ViewHeight, _surface.LocalScale.Y, 4);
        Assert.Equal(aspect * ViewHeight, _surface.LocalScale.X, 4);
        Assert.Equal(1f, _surface.LocalScale.Z);
        Assert.Equal((width, height, keep), (_scaler.screenW, _scaler.screenH, _scaler.oldAscpectRatio));
    }

    /// <summary>
    /// The odd scale (1, -1, 1) is a marker: if it survives a step, the scaler did not write.
    /// Turning on keepAspectRatio with the screen unchanged then overwrites it, Y sign included,
    /// with twice the view height as the width.
    /// </summary>
    [Fact]
    public void It_rescales_only_on_a_change_of_screen_or_aspect_choice_even_without_a_screen_change()
    {
        _engine.Step();
        _surface.LocalScale = new Vector3(1, -1, 1);
        _engine.Step();
        var untouched = _surface.LocalScale;

        _scaler.keepAspectRatio = true;
        _scaler.sourceAspectRatio = 2;
        _engine.Step();

        Assert.Equal(new Vector3(1, -1, 1), untouched);
        Assert.Equal(new Vector3(2 * ViewHeight, ViewHeight, 1), _surface.LocalScale);
    }
}

public sealed class RestrictToVideoSizeTests
{
    private static (UiTestScene Scene, RectElement Rect) Start(int width, int height)
    {
        using var scene = new UiTestScene(width, height);
        var rect = scene.Root.CreateStretched("Interface");
        rect.SceneObject.AddComponent<RestrictToVideoSize>();
        scene.Engine.Step(3);
        scene.Engine.Ui.Layout();
        return (scene, rect);
    }

    /// <summary>
    /// A 2560x1080 screen is wider than 16:9, so the width is cut to 1080 x 16 / 9 = 1920. At
    /// 1920x1200 or 1280x1024 the screen is narrower than that and the rectangle keeps the full
    /// screen.
    /// </summary>
    [Theory]
    [InlineData(2560, 1080, 1920, 1080)]
    [InlineData(3440, 1440, 2560, 1440)]
    [InlineData(1920, 1080, 1920, 1080)]
    [InlineData(1920, 1200, 1920, 1200)]
    [InlineData(1280, 1024, 1280, 1024)]
    public void On_screens_wider_than_the_video_the_rectangle_takes_the_videos_shape_at_the_screens_height(int width, int height, float expectedWidth, float expectedHeight)
    {
        var (_, rect) = Start(width, height);

        Assert.Equal(expectedWidth, rect.ScreenRect.Width, 1);
        Assert.Equal(expectedHeight, rect.ScreenRect.Height, 1);
    }

    [Fact]
    public void A_check_acts_when_the_screen_shape_or_the_rectangles_size_changed_and_logs_then()
    {
        using var log = LogCapture.Start();
        var (scene, rect) = Start(2560, 1080);
        // Ten more steps with nothing changed must add no log line, so the count stays at the one
        // from start-up.
        scene.Engine.Step(10);
        var quietAfterFirst = log.Messages(LogLevel.Info).Count(m => m.StartsWith("Screen size (", StringComparison.Ordinal));

        // Stretching undoes the narrowed size, which has to trigger a new check without any change
        // of screen.
        rect.Stretch();
        scene.Engine.Step(3);
        var afterResize = log.Messages(LogLevel.Info).Count(m => m.StartsWith("Screen size (", StringComparison.Ordinal));
        scene.Engine.Step(10);
        scene.Engine.Ui.Layout();

        Assert.Equal(1, quietAfterFirst);
        // The logged size is in the rectangle's local units, not pixels: 2560 pixels divided by
        // about 1.1547, the square root of 2560/1920, is 2217.
        Assert.Contains(log.Messages(LogLevel.Info), m => m.StartsWith("Screen size (2560, x1080) Local size: <2217.", StringComparison.Ordinal));
        Assert.True(afterResize > quietAfterFirst);
        Assert.Equal(afterResize, log.Messages(LogLevel.Info).Count(m => m.StartsWith("Screen size (", StringComparison.Ordinal)));
        Assert.Equal(1920, rect.ScreenRect.Width, 1);
    }
}

public sealed class SelectVideoVariantTests : IDisposable
{
    private readonly VideoRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void Each_present_button_picks_its_variant_on_the_views_decoder()
    {
        var view = _rig.AddView();
        var buttons = new[] { new Button(), new Button() };
        var holder = _rig.Engine.CreateObject("Variants");
        holder.CreateChild("Zero").AddComponent(buttons[0]);
        holder.CreateChild("Two").AddComponent(buttons[1]);
        // m_Button1 stays unset, so a missing button must not stop the others from being wired.
        // The index sent comes from the field a button is assigned to: buttons[1] sends 2.
        holder.AddComponent(new SelectVideoVariant { m_Button0 = buttons[0], m_Button2 = buttons[1], m_VideoPlayer = view });
        _rig.Engine.Step();

        buttons[1].OnClick.Invoke();
        buttons[0].OnClick.Invoke();

        var handle = _rig.Plugin.LastHandle;
        Assert.Equal([$"SelectVariantAtIndex({handle}, 2)", $"SelectVariantAtIndex({handle}, 0)"], _rig.Plugin.CallsTo("SelectVariantAtIndex"));
    }

    [Fact]
    public void Without_a_view_a_click_does_nothing()
    {
        var button = _rig.Engine.CreateObject("One").AddComponent<Button>();
        // Neither m_VideoPlayer nor the other buttons are set; the click must reach no plugin call
        // and log no error.
        _rig.Engine.CreateObject("Variants").AddComponent(new SelectVideoVariant { m_Button1 = button });
        _rig.Engine.Step();

        button.OnClick.Invoke();

        Assert.Empty(_rig.Plugin.Calls);
        Assert.Empty(_rig.Log.Messages(LogLevel.Error));
    }
}

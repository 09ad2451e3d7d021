/*
 * Exercises the engine's graphics on a NullBackend with a 1280 x 720 window, which records what it
 * is asked to do and draws nothing. The tests load materials from a temporary resources folder,
 * wrap and destroy textures, or build a small scene and step the engine once. They then read the
 * recorded surfaces, blits, releases and clears. The projection tests rest on one scale: 36 pixels
 * per unit at depth 10 with a 90-degree view.
 */
using System.Numerics;
using Trailcast.Platform.Backend;
using Trailcast.Platform.Logging;
using Trailcast.Platform.Rendering;
using Trailcast.Platform.Scene;
using Trailcast.TestSupport;

namespace Trailcast.Platform.Tests.Rendering;

public sealed class GraphicsTests : IDisposable
{
    private readonly string _resources = Directory.CreateTempSubdirectory("trailcast-resources-").FullName;
    private readonly NullBackend _backend = new(1280, 720);
    private readonly EngineFixture _fixture;
    private readonly Engine _engine;

    public GraphicsTests()
    {
        // The tests write their shader files straight into this folder, and File.WriteAllText does
        // not create folders.
        Directory.CreateDirectory(Path.Combine(_resources, "shaders"));
        _fixture = new EngineFixture(backend: _backend, resourcesPath: _resources);
        _engine = _fixture.Engine;
    }

    public void Dispose()
    {
        // The engine goes first, so that it no longer uses the resources folder when that is
        // deleted.
        _fixture.Dispose();
        Directory.Delete(_resources, recursive: true);
    }

    private HeadlessGraphics Recorded => _backend.Graphics;

    [Fact]
    public void A_material_resource_is_its_fragment_stage_with_an_optional_vertex_stage_and_declares_its_inputs()
    {
        // Just the fragment stage is written, so VertexSource must be null. The trailing comment
        // and the highp qualifier check that neither ends up in an input's name or hides the
        // input.
        File.WriteAllText(Path.Combine(_resources, "shaders", "blend.fs"), """
            #version 330 core
            uniform sampler2D texture0;
            uniform sampler2D _MainTex2;
            uniform float interpolate;   // f
            uniform highp float dx;
            """);

        var first = _engine.Graphics.LoadMaterial("shaders/blend");
        var second = _engine.Graphics.LoadMaterial("shaders/blend");

        Assert.NotNull(first);
        Assert.NotSame(first, second);
        // The materials are separate, so their values can differ, but the shader is loaded once
        // and shared.
        Assert.Same(first.Shader, second!.Shader);
        Assert.Null(first.Shader!.VertexSource);
        Assert.Equal(["texture0", "_MainTex2", "interpolate", "dx"], first.Shader.Inputs);
        Assert.Equal("sampler2D", first.Shader.InputType("_MainTex2"));
        // A longer name that starts with the declared "interpolate" must not match it.
        Assert.False(first.Shader.HasInput("interpolateI"));
    }

    [Fact]
    public void A_missing_material_resource_is_null_and_logged_once()
    {
        using var log = LogCapture.Start();

        // Asked for twice, since a load repeated every frame would otherwise fill the log with the
        // same warning.
        Assert.Null(_engine.Graphics.LoadMaterial("shaders/none"));
        Assert.Null(_engine.Graphics.LoadMaterial("shaders/none"));

        Assert.Single(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("shaders/none"));
    }

    [Fact]
    public void A_wrapper_takes_the_native_name_and_size_and_destroying_it_releases_only_the_wrapper()
    {
        var wrapper = _engine.Graphics.WrapNativeTexture(7, 1920, 1080, TextureFormat.RGB24, hasMipChain: false, isLinear: false, TextureWrapMode.Clamp);
        wrapper.Destroy();
        // The second call must do nothing: below, Released holds the wrapper exactly once.
        wrapper.Destroy();

        // The name, size and wrap mode can still be read after the wrapper was destroyed.
        Assert.Equal((7, 1920, 1080, TextureWrapMode.Clamp), (wrapper.NativeName, wrapper.Width, wrapper.Height, wrapper.WrapMode));
        Assert.Same(wrapper, Assert.Single(Recorded.AdoptedTextures));
        Assert.Same(wrapper, Assert.Single(Recorded.Released));
        Assert.True(wrapper.IsDestroyed);
    }

    /// <summary>
    /// Each row spoils one argument: a name of 0, a width of 0, a height of -1.
    /// </summary>
    [Theory]
    [InlineData(0, 4, 4)]
    [InlineData(3, 0, 4)]
    [InlineData(3, 4, -1)]
    public void Only_a_positive_name_and_size_can_be_wrapped(int name, int width, int height) =>
        Assert.Throws<ArgumentOutOfRangeException>(() =>
            _engine.Graphics.WrapNativeTexture(name, width, height, TextureFormat.RGB24, false, false, TextureWrapMode.Clamp));

    [Fact]
    public void A_pass_refuses_a_destroyed_target()
    {
        var source = _engine.Graphics.CreateRenderTarget(8, 8);
        var target = _engine.Graphics.CreateRenderTarget(8, 8);
        target.Destroy();

        Assert.Throws<ObjectDisposedException>(() => _engine.Graphics.Blit(source, target, new Material()));
        // The refusal comes before the backend sees the pass, so no blit is recorded.
        Assert.Empty(Recorded.Blits);
    }

    [Fact]
    public void Without_a_camera_a_surface_fills_the_window_and_its_scale_signs_mirror_it()
    {
        var texture = _engine.Graphics.CreateRenderTarget(16, 9);
        var surface = _engine.CreateObject("Surface").AddComponent<SurfaceRenderer>();
        surface.Material.MainTexture = texture;
        surface.Material.MainTextureScale = new Vector2(1, 0.5f);
        // With no camera the sizes 3 and 2 have no effect and only the signs count. The negative x
        // mirrors the picture, and the negative y puts the first row at the top; with a positive
        // y, as in the next test, it is not at the top.
        surface.LocalScale = new Vector3(-3, -2, 1);

        _engine.Step();

        var draw = Assert.Single(Recorded.LastSurfaces);
        Assert.Equal(new RectF(0, 0, 1280, 720), draw.Destination);
        Assert.Same(texture, draw.Texture);
        Assert.Equal(new Vector2(1, 0.5f), draw.TextureScale);
        Assert.True(draw.FirstRowAtTop);
        Assert.True(draw.MirroredHorizontally);
    }

    [Fact]
    public void With_a_camera_a_surface_is_projected_at_its_depth()
    {
        _engine.CreateObject("Camera").AddComponent(new Camera { FieldOfView = 90 });
        var surface = _engine.CreateObject("Surface").AddComponent<SurfaceRenderer>();
        surface.Material.MainTexture = _engine.Graphics.CreateRenderTarget(4, 4);
        // At depth 10 a 90-degree view is 20 units high: 36 pixels per unit on a 720-pixel window.
        surface.LocalPosition = new Vector3(2, 1, 10);
        surface.LocalScale = new Vector3(10, 5, 1);

        _engine.Step();

        var draw = Assert.Single(Recorded.LastSurfaces);
        // The centre lies 2 units right of the middle, 640 + 2 * 36 = 712, and half the width of
        // 10 units is 180 pixels, so the left edge is at 532.
        Assert.Equal(640 + 72 - 180, draw.Destination.X, 3);
        // Window y grows downwards, so 1 unit up takes 36 pixels off 360. Half the height of 5
        // units is 90 pixels, which puts the top edge at 234.
        Assert.Equal(360 - 36 - 90, draw.Destination.Y, 3);
        Assert.Equal(360, draw.Destination.Width, 3);
        Assert.Equal(180, draw.Destination.Height, 3);
        Assert.False(draw.FirstRowAtTop);
    }

    [Fact]
    public void Surfaces_without_a_live_texture_or_behind_the_camera_and_inactive_ones_are_not_drawn()
    {
        _engine.CreateObject("Camera").AddComponent<Camera>();
        var empty = _engine.CreateObject("Empty").AddComponent<SurfaceRenderer>();
        // This surface has a live texture, so its depth of -1 is what keeps it from being drawn.
        var behind = _engine.CreateObject("Behind").AddComponent(new SurfaceRenderer { LocalPosition = new Vector3(0, 0, -1) });
        behind.Material.MainTexture = _engine.Graphics.CreateRenderTarget(4, 4);
        var hidden = _engine.CreateObject("Hidden").AddComponent<SurfaceRenderer>();
        hidden.Material.MainTexture = _engine.Graphics.CreateRenderTarget(4, 4);
        // Its texture is live as well, which leaves the inactive object as the reason it is
        // skipped.
        hidden.SceneObject.SetActive(false);
        var destroyed = _engine.CreateObject("Destroyed").AddComponent<SurfaceRenderer>();
        var texture = _engine.Graphics.CreateRenderTarget(4, 4);
        destroyed.Material.MainTexture = texture;
        // Destroyed while the material still refers to it, so the texture has to be checked when
        // drawing and not just when it is set.
        texture.Destroy();

        _engine.Step();

        Assert.Empty(Recorded.LastSurfaces);
        Assert.Null(empty.Material.MainTexture);
    }

    // At depth 10 a 90-degree view is 20 units high, 36 pixels a unit on a 720-pixel window: 1280 x 720
    // pixels is 35.56 x 20 units.
    [Theory]
    [InlineData(35.6f, 20f, 0f, true, false)]      // covers the window: the opaque surface replaces the clear
    [InlineData(35.6f, 20f, 0.1f, true, true)]     // 3.6 pixels short at the bottom
    [InlineData(35.6f, 19.99f, 0f, true, false)]   // under half a pixel short on each side: every pixel centre is covered
    [InlineData(35.6f, 20f, 0f, false, true)]      // nothing to show yet
    public void The_window_is_cleared_unless_a_surface_covers_every_pixel(float width, float height, float up, bool hasTexture, bool cleared)
    {
        var renderer = (NullRenderer)_backend.Renderer;
        _engine.CreateObject("Camera").AddComponent(new Camera { FieldOfView = 90 });
        // At 36 pixels per unit a width of 35.6 is 1281.6 pixels, 0.8 over on each side. A height
        // of 19.99 is 719.64 pixels, 0.18 short at the top and at the bottom.
        var surface = _engine.CreateObject("Surface").AddComponent(new SurfaceRenderer
        {
            LocalPosition = new Vector3(0, up, 10),
            LocalScale = new Vector3(width, height, 1),
        });
        if (hasTexture)
            surface.Material.MainTexture = _engine.Graphics.CreateRenderTarget(4, 4);

        _engine.Step();

        // The frame is presented in every row, so a clear count of 0 means that the clear was left
        // out, not that the frame was skipped.
        Assert.True(_engine.LastFramePresented);
        Assert.Equal(cleared ? 1 : 0, renderer.FramesCleared);
        Assert.Equal(hasTexture ? 1 : 0, Recorded.LastSurfaces.Count);
    }
}

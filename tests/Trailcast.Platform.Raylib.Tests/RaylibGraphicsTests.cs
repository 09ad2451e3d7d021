/*
 * Draws small scenes with the real Raylib backend and checks single pixels of the frame that comes
 * back. A test hands a closure to the window thread, where the OpenGL calls are made; the closure
 * builds an engine, wraps a native texture, captures a frame and returns plain values, which are
 * asserted on the test thread. The window and its backend are shared by the tests of the class, so
 * a test that changes backend state has to put it back. Engines that need shader files come from
 * EngineWithShader, the others from the window fixture.
 */
using Trailcast.TestSupport;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Trailcast.Platform.Rendering;
using Trailcast.Platform.Scene;
using Texture2D = Trailcast.Platform.Rendering.Texture2D;

namespace Trailcast.Platform.Raylib.Tests;

public sealed unsafe partial class RaylibGraphicsTests(TestWindow window) : IClassFixture<TestWindow>, IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so the shader files of one
    /// case can't be picked up by another.
    /// </summary>
    private readonly string _resources = Directory.CreateTempSubdirectory("trailcast-shaders-").FullName;

    /// <summary>
    /// Holds only the engines made by EngineWithShader; those from window.NewEngine belong to the
    /// window and are disposed with it.
    /// </summary>
    private readonly List<EngineFixture> _engines = [];

    public void Dispose()
    {
        // The engines go first because they were given this folder as their resources path.
        foreach (var engine in _engines)
            engine.Dispose();
        Directory.Delete(_resources, recursive: true);
    }

    // A native RGBA texture of 4x4, made outside the engine: rows red, green, blue, blue from the first.
    private static uint RedFirstRowsTexture()
    {
        // Sixteen pixels of four bytes each, without padding between rows.
        var pixels = new byte[4 * 4 * 4];
        for (var row = 0; row < 4; row++)
            for (var column = 0; column < 4; column++)
            {
                // Byte index of a pixel's red value: row 2, column 1 gives (2 * 4 + 1) * 4 = 36.
                var i = (row * 4 + column) * 4;
                (pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]) = row switch
                {
                    0 => ((byte)255, (byte)0, (byte)0, (byte)255),
                    1 => ((byte)0, (byte)255, (byte)0, (byte)255),
                    _ => ((byte)0, (byte)0, (byte)255, (byte)255),
                };
            }
        // The array is pinned only while the upload reads it; OpenGL keeps its own copy. The
        // caller owns the returned texture id and must unload it, and needs a current context, so
        // this is called inside window.Thread.Run.
        fixed (byte* data = pixels)
            return Rlgl.LoadTexture(data, 4, 4, PixelFormat.UncompressedR8G8B8A8, 1);
    }

    /// <summary>
    /// Writes the fragment source where the engine's resources path will find it, so that
    /// LoadMaterial("shaders/" + name) can load it. The file is written before the engine exists,
    /// and the engine is registered for disposal ahead of the folder's deletion.
    /// </summary>
    private Engine EngineWithShader(string name, string fragmentSource)
    {
        Directory.CreateDirectory(Path.Combine(_resources, "shaders"));
        File.WriteAllText(Path.Combine(_resources, "shaders", name + ".fs"), fragmentSource);
        var fixture = new EngineFixture(backend: window.Thread.Backend, resourcesPath: _resources);
        _engines.Add(fixture);
        return fixture.Engine;
    }

    /// <summary>
    /// The four texture rows spread over 240 pixels make bands of 60, so y 20 lies well inside the
    /// top band and y 220 inside the bottom one. With scale 1 the red first row is at the bottom
    /// and blue at the top; with scale -1 they change places.
    /// </summary>
    [Theory]
    [InlineData(1f, false)]
    [InlineData(-1f, true)]
    public void An_upright_surface_shows_the_first_row_at_the_bottom_and_a_mirrored_one_at_the_top(float verticalScale, bool redOnTop)
    {
        var (top, bottom) = window.Thread.Run(_ =>
        {
            var engine = window.NewEngine();
            var native = RedFirstRowsTexture();
            var surface = engine.CreateObject("Surface").AddComponent(new SurfaceRenderer { LocalScale = new Vector3(1, verticalScale, 1) });
            surface.Material.MainTexture = engine.Graphics.WrapNativeTexture((int)native, 4, 4, TextureFormat.RGB24, false, false, TextureWrapMode.Clamp);
            var image = window.Capture(engine, "orientation");
            // The texture is unloaded only after Capture has drawn and read the frame, because the
            // surface samples it during that step.
            Rlgl.UnloadTexture(native);
            return (image.At(160, 20), image.At(160, 220));
        });

        var red = (255, 0, 0);
        var blue = (0, 0, 255);
        Assert.Equal(redOnTop ? red : blue, top);
        Assert.Equal(redOnTop ? blue : red, bottom);
    }

    /// <summary>
    /// The red pixel of the first capture proves that the surface really covered the spot; without
    /// it, black in the later frames would also pass if nothing had ever been drawn.
    /// </summary>
    [Fact]
    public void A_window_no_longer_covered_by_a_surface_is_cleared_again()
    {
        var (covered, uncovered, again) = window.Thread.Run(_ =>
        {
            var engine = window.NewEngine();
            var native = RedFirstRowsTexture();
            var surface = engine.CreateObject("Surface").AddComponent(new SurfaceRenderer { LocalScale = new Vector3(1, -1, 1) });
            surface.Material.MainTexture = engine.Graphics.WrapNativeTexture((int)native, 4, 4, TextureFormat.RGB24, false, false, TextureWrapMode.Clamp);
            var first = window.Capture(engine, "covered").At(160, 20);
            surface.SceneObject.SetActive(false);
            // Both buffers of the swap chain: neither may keep the surface's old picture.
            var second = window.Capture(engine, "uncovered").At(160, 20);
            var third = window.Capture(engine, "uncovered-again").At(160, 20);
            Rlgl.UnloadTexture(native);
            return (first, second, third);
        });

        Assert.Equal((255, 0, 0), covered);
        Assert.Equal((0, 0, 0), uncovered);
        Assert.Equal((0, 0, 0), again);
    }

    /// <summary>
    /// A scale of 0.5 shows two of the four rows, each 120 pixels high. Offset 0 picks rows 0 and
    /// 1, so red is above green; offset 0.5 skips 0.5 * 4 = 2 rows and picks rows 2 and 3, both
    /// blue. The surface is mirrored to put the first picked row at the top.
    /// </summary>
    [Theory]
    [InlineData(0f, 255, 0, 0, 0, 255, 0)]
    [InlineData(0.5f, 0, 0, 255, 0, 0, 255)]
    public void The_main_texture_scale_and_offset_pick_rows_counted_from_the_first(float offset, int tr, int tg, int tb, int br, int bg, int bb)
    {
        var (top, bottom) = window.Thread.Run(_ =>
        {
            var engine = window.NewEngine();
            var native = RedFirstRowsTexture();
            var surface = engine.CreateObject("Surface").AddComponent(new SurfaceRenderer { LocalScale = new Vector3(1, -1, 1) });
            surface.Material.MainTexture = engine.Graphics.WrapNativeTexture((int)native, 4, 4, TextureFormat.RGB24, false, false, TextureWrapMode.Clamp);
            surface.Material.MainTextureScale = new Vector2(1, 0.5f);
            surface.Material.MainTextureOffset = new Vector2(0, offset);
            var image = window.Capture(engine, "scale");
            Rlgl.UnloadTexture(native);
            return (image.At(160, 20), image.At(160, 220));
        });

        Assert.Equal((tr, tg, tb), top);
        Assert.Equal((br, bg, bb), bottom);
    }

    // Red and green are the fragment's texture coordinates; blue is a level times the second texture's blue.
    private const string CoordinatesShader = """
        #version 330 core
        in vec2 fragTexCoord;
        out vec4 finalColor;
        uniform sampler2D texture0;
        uniform sampler2D _MainTex2;
        uniform float level;
        void main() { finalColor = vec4(fragTexCoord.x, fragTexCoord.y, level * texture(_MainTex2, vec2(0.5)).b, 1.0); }
        """;

    /// <summary>
    /// The shader writes its coordinates as colours, so a pixel tells which coordinate it was drawn
    /// with. The pass renders into a target as large as the window, and a surface with its own
    /// plain material then shows that target, so the colours can be read back pixel for pixel.
    /// </summary>
    [Fact]
    public void A_pass_puts_the_shaders_first_texture_coordinate_row_at_the_top_of_an_upright_surface_and_takes_its_inputs()
    {
        var (topLeft, bottomLeft, topRight) = window.Thread.Run(_ =>
        {
            var engine = EngineWithShader("coords", CoordinatesShader);
            var native = RedFirstRowsTexture();
            var source = engine.Graphics.WrapNativeTexture((int)native, 4, 4, TextureFormat.RGB24, false, false, TextureWrapMode.Clamp);
            var material = engine.Graphics.LoadMaterial("shaders/coords")!;
            material.SetFloat("level", 0.5f);
            material.SetTexture("_MainTex2", source);
            var target = engine.Graphics.CreateRenderTarget(TestWindow.Width, TestWindow.Height);
            // The level and the second texture are set on the material before the pass runs, since
            // the pass draws with them.
            engine.Graphics.Blit(source, target, material);
            var surface = engine.CreateObject("Surface").AddComponent<SurfaceRenderer>();
            surface.Material.MainTexture = target;
            var image = window.Capture(engine, "pass");
            target.Destroy();
            Rlgl.UnloadTexture(native);
            return (image.At(2, 2), image.At(2, 237), image.At(317, 2));
        });

        // Blue: half the level times the blue of the source's middle (the blue rows after the red ones).
        Assert.InRange(topLeft.G, 0, 4);
        // Pixel centres don't reach the very edge: row 237 of 240 gives 237.5 / 240 * 255, about
        // 252, and column 317 of 320 gives about 253, hence the lower bound of 250.
        Assert.InRange(bottomLeft.G, 250, 255);
        Assert.InRange(topRight.R, 250, 255);
        // The shader samples at 0.5, the edge between the green row 1 and the blue row 2. A read
        // of row 2 alone gives 0.5 * 255 = 127.5; a blend with the green row would give about 64
        // and fail.
        Assert.InRange(topLeft.B, 124, 131);
    }

    /// <summary>
    /// Here the shader draws the surface itself, with no pass in between, so the vertical scale
    /// decides which end gets coordinate 0. Mirrored, green runs from 0 at the top to 255 at the
    /// bottom; upright, it runs the other way.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0, 255)]
    [InlineData(1f, 255, 0)]
    public void A_surface_drawn_with_a_shader_gives_it_coordinates_from_the_top_when_mirrored_and_its_inputs(float verticalScale, int topGreen, int bottomGreen)
    {
        var (topLeft, bottomLeft, topRight) = window.Thread.Run(_ =>
        {
            var engine = EngineWithShader("coords", CoordinatesShader);
            var native = RedFirstRowsTexture();
            var frame = engine.Graphics.WrapNativeTexture((int)native, 4, 4, TextureFormat.RGB24, false, false, TextureWrapMode.Clamp);
            var material = engine.Graphics.LoadMaterial("shaders/coords")!;
            material.SetFloat("level", 0.5f);
            material.SetTexture("_MainTex2", frame);
            material.MainTexture = frame;
            engine.CreateObject("Surface").AddComponent(new SurfaceRenderer { LocalScale = new Vector3(1, verticalScale, 1), Material = material });
            var image = window.Capture(engine, "surface-shader");
            Rlgl.UnloadTexture(native);
            return (image.At(2, 2), image.At(2, 237), image.At(317, 2));
        });

        Assert.InRange(topLeft.G, topGreen - 4, topGreen + 4);
        // Row 237 lies 2.5 pixels from the edge, so its green is about 252 or 3 instead of 255 or
        // 0; the margins allow for that.
        Assert.InRange(bottomLeft.G, bottomGreen - 5, bottomGreen + 4);
        Assert.InRange(topRight.R, 250, 255);
        Assert.InRange(topLeft.B, 124, 131);
    }

    /// <summary>
    /// One plain and one shaded surface are drawn in a timed frame, then a second frame is drawn
    /// without timings. The results must hold the first frame only.
    /// </summary>
    [Fact]
    public void Pass_timings_charge_each_kind_of_drawing_of_a_frame_and_stop_when_unset()
    {
        var (passes, frames, afterUnset) = window.Thread.Run(_ =>
        {
            var backend = (RaylibBackend)window.Thread.Backend;
            var engine = EngineWithShader("coords", """
                #version 330 core
                in vec2 fragTexCoord;
                out vec4 finalColor;
                void main() { finalColor = vec4(fragTexCoord, 0.0, 1.0); }
                """);
            var native = RedFirstRowsTexture();
            var frame = engine.Graphics.WrapNativeTexture((int)native, 4, 4, TextureFormat.RGB24, false, false, TextureWrapMode.Clamp);
            var left = engine.CreateObject("Plain").AddComponent(new SurfaceRenderer { LocalScale = new Vector3(1, -1, 1) });
            left.Material.MainTexture = frame;
            var shaded = engine.Graphics.LoadMaterial("shaders/coords")!;
            shaded.MainTexture = frame;
            engine.CreateObject("Shaded").AddComponent(new SurfaceRenderer { Material = shaded });
            // The local variable keeps the timings readable after the backend has let go of them.
            var timings = backend.Timings = new PassTimings();
            try
            {
                window.Capture(engine, "timed");
            }
            finally
            {
                // The backend outlives this test, so the timings are unset even when the capture
                // throws; otherwise later tests would go on being timed.
                backend.Timings = null;
            }
            // Read before the untimed frame, to be compared with what the same object reports
            // after it.
            var timed = timings.Passes;
            left.LocalScale = new Vector3(1, 1, 1);
            window.Capture(engine, "untimed");
            Rlgl.UnloadTexture(native);
            return (timed, timings.FramesDrawn, timings.Passes);
        });

        Assert.Equal(1, frames);
        // Also fixes the order and the naming: plain surfaces, then the shaded ones under their
        // material's path, then the presenting of the frame.
        Assert.Equal([PassTimings.PlainSurfaces, "surfaces through shaders/coords", PassTimings.Present], passes.Select(p => p.Name));
        Assert.All(passes, p => Assert.Equal(1, p.Runs));
        Assert.All(passes, p => Assert.True(p.Milliseconds > 0, p.Name));
        Assert.Equal(passes, afterUnset);
    }

    /// <summary>
    /// The source declares a version but its body is not valid GLSL, so compiling fails;
    /// LoadMaterial must answer with null and not throw.
    /// </summary>
    [Fact]
    public void A_shader_that_does_not_compile_gives_no_material()
    {
        var material = window.Thread.Run(_ => EngineWithShader("broken", "#version 330 core\nvoid main() { this is not glsl }").Graphics.LoadMaterial("shaders/broken"));

        Assert.Null(material);
    }

    /// <summary>
    /// Checks ownership in two ways: OpenGL still knows the id after the wrapper is destroyed, and
    /// a second wrapper over the same id still draws the red first row.
    /// </summary>
    [Fact]
    public void Destroying_a_wrapper_leaves_the_native_texture_to_its_owner()
    {
        var (stillATexture, colour) = window.Thread.Run(_ =>
        {
            var engine = window.NewEngine();
            var native = RedFirstRowsTexture();
            engine.Graphics.WrapNativeTexture((int)native, 4, 4, TextureFormat.RGB24, false, false, TextureWrapMode.Clamp).Destroy();
            var surface = engine.CreateObject("Surface").AddComponent(new SurfaceRenderer { LocalScale = new Vector3(1, -1, 1) });
            surface.Material.MainTexture = engine.Graphics.WrapNativeTexture((int)native, 4, 4, TextureFormat.RGB24, false, false, TextureWrapMode.Clamp);
            var image = window.Capture(engine, "after-destroy");
            // Asked after a whole frame, so a deletion put off until the next frame would show
            // too, and before the unload below, which ends the texture's life.
            var alive = glIsTexture(native) != 0;
            Rlgl.UnloadTexture(native);
            return (alive, image.At(160, 20));
        });

        Assert.True(stillATexture);
        Assert.Equal((255, 0, 0), colour);
    }

    // What a render-event function saw: its id, whether a context was current, and its thread.
    private static readonly List<(int Id, bool Context, int Thread)> s_events = [];

    /// <summary>
    /// Reached only through its native function pointer, as C# code may not call such a method
    /// directly. It has to be static, which is why the list it fills is static as well.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void RenderEvent(int eventId) => s_events.Add((eventId, glXGetCurrentContext() != 0, Environment.CurrentManagedThreadId));

    /// <summary>
    /// Issues two events and steps once; the recorded ids show the order, the flag shows the
    /// context, and the thread id is compared with the one the closure ran on.
    /// </summary>
    [Fact]
    public void Render_events_run_in_order_on_the_window_thread_with_its_context_current()
    {
        // The list is static and would otherwise keep entries from an earlier run in the same
        // process.
        s_events.Clear();
        var windowThread = window.Thread.Run(_ =>
        {
            var engine = window.NewEngine();
            // The calling convention in the pointer type must match the one in the method's
            // attribute.
            var function = (nint)(delegate* unmanaged[Cdecl]<int, void>)&RenderEvent;
            engine.RenderEvents.Issue(function, 11);
            engine.RenderEvents.Issue(function, 12);
            engine.Step();
            return Environment.CurrentManagedThreadId;
        });

        // Read on the test thread, after Run has returned the closure's result and the step is
        // over.
        Assert.Equal([(11, true, windowThread), (12, true, windowThread)], s_events);
    }

    /// <summary>
    /// Returns zero when the calling thread has no current GLX context, so it must be asked from
    /// inside the event itself.
    /// </summary>
    [LibraryImport("libGL.so.1")]
    private static partial nint glXGetCurrentContext();

    /// <summary>
    /// The GL boolean is one byte, taken as such and compared with zero. The call needs a current
    /// context.
    /// </summary>
    [LibraryImport("libGL.so.1")]
    private static partial byte glIsTexture(uint texture);
}

using System.Numerics;
using Raylib_cs;
using Trailcast.Platform.Rendering;
using static Raylib_cs.Raylib;
using RlShader = Raylib_cs.Shader;
using RlTexture = Raylib_cs.Texture2D;
using Shader = Trailcast.Platform.Rendering.Shader;
using Texture = Trailcast.Platform.Rendering.Texture;
using Texture2D = Trailcast.Platform.Rendering.Texture2D;
using Material = Trailcast.Platform.Rendering.Material;

namespace Trailcast.Platform.Raylib;

/// <summary>
/// The engine's graphics over OpenGL through the native drawing library: shaders compiled from
/// source (the library's default vertex stage when a shader has none), render targets as
/// framebuffers with one RGBA8 colour texture, native textures adopted by name, passes and surfaces
/// drawn with blending off. Main thread, which holds the context.
/// </summary>
internal sealed unsafe class RaylibGraphics : IGraphicsBackend
{
    public bool CanRunNativeRenderEvents => true;

    /// <summary>Per-pass timing, when a benchmark asked for it.</summary>
    public PassTimings? Timings { get; set; }

    public bool CompileShader(Shader shader, out string? error)
    {
        var compiled = LoadShaderFromMemory(shader.VertexSource, shader.FragmentSource);
        // The library falls back to its default program when compiling or linking fails.
        if (compiled.Id == 0 || compiled.Id == Rlgl.GetShaderIdDefault())
        {
            error = "compiling or linking failed (the graphics log says why)";
            return false;
        }
        shader.BackendState = new CompiledShader(compiled) { TimingName = "surfaces through " + shader.Name };
        error = null;
        return true;
    }

    public void CreateRenderTarget(RenderTarget target)
    {
        var framebuffer = Rlgl.LoadFramebuffer();
        if (framebuffer == 0)
            throw new InvalidOperationException("The graphics driver could not make a framebuffer.");
        Rlgl.EnableFramebuffer(framebuffer);
        var colour = Rlgl.LoadTexture(null, target.Width, target.Height, PixelFormat.UncompressedR8G8B8A8, 1);
        Rlgl.FramebufferAttach(framebuffer, colour, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        var complete = Rlgl.FramebufferComplete(framebuffer);
        Rlgl.DisableFramebuffer();
        if (!complete)
        {
            Rlgl.UnloadTexture(colour);
            Rlgl.UnloadFramebuffer(framebuffer);
            throw new InvalidOperationException($"A {target.Width}x{target.Height} render target is not complete.");
        }
        var texture = new RlTexture { Id = colour, Width = target.Width, Height = target.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        SetTextureFilter(texture, TextureFilter.Bilinear);
        SetTextureWrap(texture, TextureWrap.Clamp);
        target.BackendState = new RenderTexture2D { Id = framebuffer, Texture = texture };
    }

    public void AdoptNativeTexture(Texture2D texture)
    {
        var native = new RlTexture
        {
            Id = (uint)texture.NativeName,
            Width = texture.Width,
            Height = texture.Height,
            Mipmaps = texture.HasMipChain ? 2 : 1,
            Format = texture.Format == TextureFormat.RGB24 ? PixelFormat.UncompressedR8G8B8 : PixelFormat.UncompressedR8G8B8A8,
        };
        SetTextureWrap(native, texture.WrapMode == TextureWrapMode.Clamp ? TextureWrap.Clamp : TextureWrap.Repeat);
        texture.BackendState = native;
    }

    public void Release(GraphicsResource resource)
    {
        switch (resource.BackendState)
        {
            case RenderTexture2D target:
                Rlgl.DrawRenderBatchActive();
                Rlgl.UnloadTexture(target.Texture.Id);
                Rlgl.UnloadFramebuffer(target.Id);
                break;
            case CompiledShader shader:
                UnloadShader(shader.Native);
                break;
            // A wrapper's texture belongs to whoever made it: nothing to free.
        }
        resource.BackendState = null;
    }

    public void Blit(Texture source, RenderTarget target, Material material)
    {
        var native = (RenderTexture2D)target.BackendState!;
        var from = NativeOf(source);
        BeginTextureMode(native);
        Rlgl.DisableColorBlend();
        var shader = Bind(material);
        // The library's texture mode puts its y = 0 on the target's last row, where an upright surface shows the top.
        DrawTexturePro(from, new Rectangle(0, 0, from.Width, from.Height), new Rectangle(0, 0, target.Width, target.Height), Vector2.Zero, 0, Raylib_cs.Color.White);
        if (shader)
            EndShaderMode();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        EndTextureMode();
    }

    public void DrawSurfaces(ReadOnlySpan<SurfaceDraw> draws)
    {
        if (draws.IsEmpty)
            return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        foreach (ref readonly var draw in draws)
        {
            var texture = NativeOf(draw.Texture);
            // The library draws a source region's first row at the top; a negative size flips that axis.
            var region = new Rectangle(
                draw.TextureOffset.X * texture.Width,
                draw.TextureOffset.Y * texture.Height,
                draw.TextureScale.X * texture.Width * (draw.MirroredHorizontally ? -1 : 1),
                draw.TextureScale.Y * texture.Height * (draw.FirstRowAtTop ? 1 : -1));
            var rect = draw.Destination;
            Timings?.Switch(TimingNameOf(draw.Material));
            var shader = Bind(draw.Material);
            DrawTexturePro(texture, region, new Rectangle(rect.X, rect.Y, rect.Width, rect.Height), Vector2.Zero, 0, Raylib_cs.Color.White);
            if (shader)
                EndShaderMode();
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        Timings?.Close();
    }

    public void BeginNativeRenderEvents()
    {
        Rlgl.DrawRenderBatchActive();
        Timings?.Switch(PassTimings.RenderEvents);
    }

    public void EndNativeRenderEvents() => Timings?.Close();

    private static string TimingNameOf(Material material) =>
        material.Shader?.BackendState is CompiledShader compiled ? compiled.TimingName : PassTimings.PlainSurfaces;

    // Makes the material's shader current with its floats and extra textures; false for plain texturing.
    private static bool Bind(Material material)
    {
        if (material.Shader?.BackendState is not CompiledShader compiled)
            return false;
        BeginShaderMode(compiled.Native);
        for (var i = 0; i < material.FloatCount; i++)
        {
            var (name, value) = material.FloatAt(i);
            var location = compiled.LocationOf(name);
            if (location >= 0)
                SetShaderValue(compiled.Native, location, &value, ShaderUniformDataType.Float);
        }
        for (var i = 0; i < material.TextureCount; i++)
        {
            var (name, texture) = material.TextureAt(i);
            if (texture is null || texture.IsDestroyed || name == Material.MainTextureName)
                continue;
            var location = compiled.LocationOf(name);
            if (location >= 0)
                SetShaderValueTexture(compiled.Native, location, NativeOf(texture));
        }
        return true;
    }

    private static RlTexture NativeOf(Texture texture) => texture.BackendState switch
    {
        RlTexture native => native,
        RenderTexture2D target => target.Texture,
        _ => throw new InvalidOperationException("The texture has no storage in this backend."),
    };

    // A compiled program and its input locations, looked up once per name.
    private sealed class CompiledShader(RlShader native)
    {
        private readonly Dictionary<string, int> _locations = new(StringComparer.Ordinal);

        public RlShader Native { get; } = native;

        /// <summary>The pass name its surfaces are timed under.</summary>
        public string TimingName { get; init; } = "surfaces";

        public int LocationOf(string name)
        {
            if (!_locations.TryGetValue(name, out var location))
                _locations[name] = location = GetShaderLocation(Native, name);
            return location;
        }
    }
}

namespace Trailcast.Platform.Rendering;

/// <summary>
/// What a backend does for <see cref="Graphics"/>: compile shaders, make and free render targets,
/// adopt native textures, run full-screen passes and draw the frame's surfaces. Every call comes on
/// the main thread, which holds the graphics context.
/// </summary>
public interface IGraphicsBackend
{
    /// <summary>
    /// Whether a graphics context exists that native plug-in code may draw with. When false, render
    /// events are dropped instead of run (a headless player has no context for a real plug-in).
    /// </summary>
    bool CanRunNativeRenderEvents { get; }

    /// <summary>Compiles a shader's sources; false with a reason when they do not compile.</summary>
    bool CompileShader(Shader shader, out string? error);

    /// <summary>Makes the storage of a new render target.</summary>
    void CreateRenderTarget(RenderTarget target);

    /// <summary>Adopts an existing native texture for a new wrapper (sets its wrap mode); never takes ownership.</summary>
    void AdoptNativeTexture(Texture2D texture);

    /// <summary>Frees what the backend holds for a resource; a wrapper's native texture stays.</summary>
    void Release(GraphicsResource resource);

    /// <summary>
    /// Draws <paramref name="source"/> over the whole target through the material's shader, the
    /// source bound as the main texture, blending off. The shader's fragTexCoord (0, 0) lands on the
    /// target's top-left as an upright surface shows it, that is at v = 1 of the target.
    /// </summary>
    void Blit(Texture source, RenderTarget target, Material material);

    /// <summary>Draws this frame's surfaces in order, opaque, behind everything else of the frame.</summary>
    void DrawSurfaces(ReadOnlySpan<SurfaceDraw> draws);

    /// <summary>Completes the engine's own pending drawing before native code draws.</summary>
    void BeginNativeRenderEvents();

    /// <summary>Takes the graphics state back after native code has drawn.</summary>
    void EndNativeRenderEvents();
}

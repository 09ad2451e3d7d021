namespace Trailcast.Platform.Rendering;

/// <summary>
/// The graphics backend of a headless engine: draws nothing and records what it was asked to do,
/// for tests. Render targets and shaders get no storage; the surfaces of the last frame, every
/// pass, every adopted native texture and every released resource are kept.
/// </summary>
public sealed class HeadlessGraphics : IGraphicsBackend
{
    private readonly List<SurfaceDraw> _lastSurfaces = [];
    private readonly List<BlitRecord> _blits = [];
    private readonly List<Texture2D> _adopted = [];
    private readonly List<RenderTarget> _targets = [];
    private readonly List<GraphicsResource> _released = [];

    /// <summary>
    /// Whether render events run. True by default, so that a test's stand-in plug-in sees its
    /// events; a headless player turns it off, since a real plug-in needs a graphics context.
    /// </summary>
    public bool CanRunNativeRenderEvents { get; set; } = true;

    /// <summary>The surfaces drawn in the last frame, in drawing order.</summary>
    public IReadOnlyList<SurfaceDraw> LastSurfaces => _lastSurfaces;

    /// <summary>Every full-screen pass so far, in order.</summary>
    public IReadOnlyList<BlitRecord> Blits => _blits;

    /// <summary>Every native texture a wrapper was made for, in order.</summary>
    public IReadOnlyList<Texture2D> AdoptedTextures => _adopted;

    /// <summary>Every render target created, in order.</summary>
    public IReadOnlyList<RenderTarget> CreatedTargets => _targets;

    /// <summary>Every resource released, in order.</summary>
    public IReadOnlyList<GraphicsResource> Released => _released;

    /// <summary>How many times native code was given the context (batches of render events).</summary>
    public int NativeRenderEventBatches { get; private set; }

    /// <summary>Forgets the records so far.</summary>
    public void ClearRecords()
    {
        _blits.Clear();
        _adopted.Clear();
        _targets.Clear();
        _released.Clear();
        NativeRenderEventBatches = 0;
    }

    public bool CompileShader(Shader shader, out string? error)
    {
        error = null;
        return true;
    }

    public void CreateRenderTarget(RenderTarget target) => _targets.Add(target);

    public void AdoptNativeTexture(Texture2D texture) => _adopted.Add(texture);

    public void Release(GraphicsResource resource) => _released.Add(resource);

    public void Blit(Texture source, RenderTarget target, Material material) => _blits.Add(new BlitRecord(source, target, material));

    public void DrawSurfaces(ReadOnlySpan<SurfaceDraw> draws)
    {
        _lastSurfaces.Clear();
        foreach (var draw in draws)
            _lastSurfaces.Add(draw);
    }

    public void BeginNativeRenderEvents() => NativeRenderEventBatches++;

    public void EndNativeRenderEvents()
    {
    }
}

/// <summary>One full-screen pass as the headless backend recorded it.</summary>
public readonly record struct BlitRecord(Texture Source, RenderTarget Target, Material Material);

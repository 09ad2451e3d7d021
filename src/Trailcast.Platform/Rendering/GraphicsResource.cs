namespace Trailcast.Platform.Rendering;

/// <summary>
/// Something the graphics backend holds for the engine (a texture, a render target, a shader).
/// Created through <see cref="Graphics"/>; destroyed once, explicitly. Main thread only.
/// </summary>
public abstract class GraphicsResource
{
    private readonly IGraphicsBackend? _backend;

    private protected GraphicsResource(IGraphicsBackend? backend) => _backend = backend;

    /// <summary>True once <see cref="Destroy"/> has run; a destroyed resource is never drawn.</summary>
    public bool IsDestroyed { get; private set; }

    /// <summary>What the backend keeps for this resource (its own handles); only the backend reads it.</summary>
    public object? BackendState { get; set; }

    /// <summary>Frees what the backend holds for it; destroying twice is harmless.</summary>
    public void Destroy()
    {
        if (IsDestroyed)
            return;
        IsDestroyed = true;
        _backend?.Release(this);
    }
}

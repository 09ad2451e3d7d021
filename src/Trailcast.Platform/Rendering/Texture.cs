namespace Trailcast.Platform.Rendering;

/// <summary>
/// A 2D image the engine can draw from. Texture coordinate v = 0 is the first row of its storage:
/// an upright surface shows that row at the bottom (see <see cref="SurfaceRenderer"/>).
/// </summary>
public abstract class Texture : GraphicsResource
{
    private protected Texture(IGraphicsBackend? backend, int width, int height, TextureFormat format, TextureWrapMode wrapMode)
        : base(backend)
    {
        Width = width;
        Height = height;
        Format = format;
        WrapMode = wrapMode;
    }

    /// <summary>Width in pixels.</summary>
    public int Width { get; }

    /// <summary>Height in pixels.</summary>
    public int Height { get; }

    public TextureFormat Format { get; }

    public TextureWrapMode WrapMode { get; }
}

namespace Trailcast.Platform.Rendering;

/// <summary>
/// An engine texture over a texture the graphics API already has (one a native plug-in made and
/// owns). Destroying the wrapper forgets it; the native texture itself is never deleted.
/// </summary>
public sealed class Texture2D : Texture
{
    internal Texture2D(IGraphicsBackend? backend, int nativeName, int width, int height, TextureFormat format,
        bool hasMipChain, bool isLinear, TextureWrapMode wrapMode)
        : base(backend, width, height, format, wrapMode)
    {
        NativeName = nativeName;
        HasMipChain = hasMipChain;
        IsLinear = isLinear;
    }

    /// <summary>The graphics API's name of the texture that holds the pixels.</summary>
    public int NativeName { get; }

    /// <summary>Whether the storage has a mipmap chain.</summary>
    public bool HasMipChain { get; }

    /// <summary>True for linear colour data, false for non-linear (sRGB) colour.</summary>
    public bool IsLinear { get; }
}

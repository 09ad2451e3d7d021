namespace Trailcast.Platform.Rendering;

/// <summary>How a texture's pixels are stored.</summary>
public enum TextureFormat
{
    /// <summary>8-bit red, green and blue (24 bits per pixel); any alpha the storage has is ignored.</summary>
    RGB24,

    /// <summary>8-bit red, green, blue and alpha (32 bits per pixel).</summary>
    RGBA32,
}

/// <summary>What sampling outside the 0..1 texture coordinates returns.</summary>
public enum TextureWrapMode
{
    Repeat,

    /// <summary>The edge texel.</summary>
    Clamp,
}

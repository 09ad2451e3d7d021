namespace Trailcast.Platform.Rendering;

/// <summary>
/// A texture that passes draw into (<see cref="Graphics.Blit"/>): 8-bit RGBA, no depth buffer,
/// bilinear sampling clamped at the edges. Owned by whoever created it; freed by
/// <see cref="GraphicsResource.Destroy"/>.
/// </summary>
public sealed class RenderTarget : Texture
{
    internal RenderTarget(IGraphicsBackend? backend, int width, int height)
        : base(backend, width, height, TextureFormat.RGBA32, TextureWrapMode.Clamp)
    {
    }
}

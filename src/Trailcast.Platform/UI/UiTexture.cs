using StbImageSharp;
using Trailcast.Platform.Rendering;

namespace Trailcast.Platform.UI;

/// <summary>
/// An image's pixels (decoded from PNG or JPEG in managed code, so that sizes are known headless),
/// sent to the renderer the first time they are drawn. Main thread only.
/// </summary>
public sealed class UiTexture
{
    private readonly byte[] _rgba;
    private IUiRenderer? _renderer;
    private TextureHandle _handle;

    public UiTexture(int width, int height, byte[] rgba)
    {
        if (width <= 0 || height <= 0 || rgba.Length != width * height * 4)
            throw new ArgumentException("The pixels do not match the size.", nameof(rgba));
        Width = width;
        Height = height;
        _rgba = rgba;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Decodes an image file.</summary>
    public static UiTexture FromFile(string path)
    {
        using var stream = File.OpenRead(path);
        var image = ImageResult.FromStream(stream, ColorComponents.RedGreenBlueAlpha);
        return new UiTexture(image.Width, image.Height, image.Data);
    }

    /// <summary>The renderer's texture, created on first use.</summary>
    public TextureHandle HandleFor(IUiRenderer renderer)
    {
        if (_renderer != renderer)
        {
            _renderer = renderer;
            _handle = renderer.CreateTexture(Width, Height, TexturePixelFormat.Rgba32, _rgba, mipmapped: true);
        }
        return _handle;
    }
}

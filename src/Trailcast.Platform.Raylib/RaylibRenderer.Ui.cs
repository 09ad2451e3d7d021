/*
 * Keeps native textures in a table keyed by integer handles, so callers hold a number and not the
 * native object. CreateTexture fills the table, DrawQuad and UpdateTexture look handles up in it,
 * and DeleteTexture and DisposeTextures free what it holds. Quads are only queued in the native
 * batch, so their order against texture updates and clip changes matters. An unknown handle is no
 * error: updates and deletes skip it, and quads use the default texture.
 */
using System.Numerics;
using Raylib_cs;
using Trailcast.Platform.Rendering;
using static Raylib_cs.Raylib;
using Color = Trailcast.Platform.Rendering.Color;
using Texture2D = Raylib_cs.Texture2D;

namespace Trailcast.Platform.Raylib;

// The interface canvases' operations: textures from the platform's pixels, textured quads through
// the batched immediate-mode geometry (consecutive quads of one texture go out in one draw call),
// and the scissor clip.
internal sealed unsafe partial class RaylibRenderer : IUiRenderer
{
    private readonly Dictionary<int, Texture2D> _textures = [];
    // Coverage textures without mipmaps: the glyph atlas's pages, told apart for the pass timings.
    private readonly HashSet<int> _glyphPages = [];
    /// <summary>
    /// Starts at 1 because DrawQuad takes handle 0 as no texture and fills with the plain color.
    /// Numbers are not reused after a delete, so a stale handle cannot reach a newer texture.
    /// </summary>
    private int _nextTexture = 1;
    /// <summary>
    /// The clip last set, null for none; SetClip compares with it because each native scissor
    /// change flushes the batch.
    /// </summary>
    private RectF? _clip;

    public TextureHandle CreateTexture(int width, int height, TexturePixelFormat format, ReadOnlySpan<byte> pixels, bool mipmapped)
    {
        Texture2D texture;
        fixed (byte* data = pixels)
        {
            // The image only borrows the caller's pinned pixels for the upload, so it must not go
            // to UnloadImage, which would free memory the native library does not own.
            var image = new Image
            {
                Data = data,
                Width = width,
                Height = height,
                Mipmaps = 1,
                Format = ToNative(format),
            };
            texture = LoadTextureFromImage(image);
        }
        if (texture.Id == 0)
            throw new InvalidOperationException($"A {width}x{height} texture could not be created.");
        if (mipmapped)
        {
            GenTextureMipmaps(ref texture);
            SetTextureFilter(texture, TextureFilter.Trilinear);
        }
        else
        {
            SetTextureFilter(texture, TextureFilter.Bilinear);
        }
        SetTextureWrap(texture, TextureWrap.Clamp);
        var handle = _nextTexture++;
        _textures[handle] = texture;
        if (format == TexturePixelFormat.GrayAlpha16 && !mipmapped)
            _glyphPages.Add(handle);
        return new TextureHandle(handle);
    }

    public void UpdateTexture(TextureHandle texture, int x, int y, int width, int height, ReadOnlySpan<byte> pixels)
    {
        if (!_textures.TryGetValue(texture.Value, out var native))
            return;
        // Quads already queued were meant to show the old pixels, so they go out before the upload
        // replaces them.
        Rlgl.DrawRenderBatchActive();
        fixed (byte* data = pixels)
            UpdateTextureRec(native, new Rectangle(x, y, width, height), data);
    }

    public void DeleteTexture(TextureHandle texture)
    {
        if (_textures.Remove(texture.Value, out var native))
            UnloadTexture(native);
        _glyphPages.Remove(texture.Value);
    }

    public void DrawQuad(TextureHandle texture, in Quad quad, RectF uv, Color color)
    {
        Timings?.Switch(_glyphPages.Contains(texture.Value) ? PassTimings.TextAndIcons : PassTimings.Canvases);
        var id = texture.Value == 0 || !_textures.TryGetValue(texture.Value, out var native) ? Rlgl.GetTextureIdDefault() : native.Id;
        Rlgl.SetTexture(id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.Normal3f(0, 0, 1);
        // Counter-clockwise, as the batch expects: top-left, bottom-left, bottom-right, top-right.
        Vertex(quad.TopLeft, uv.X, uv.Y);
        Vertex(quad.BottomLeft, uv.X, uv.Bottom);
        Vertex(quad.BottomRight, uv.Right, uv.Bottom);
        Vertex(quad.TopRight, uv.Right, uv.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    public void SetClip(RectF? clip)
    {
        if (clip == _clip)
            return;
        _clip = clip;
        if (clip is { } rect)
        {
            // Rounds outward to keep partly covered pixels: X 10.4 and Right 20.2 give x 10 and
            // width 21 - 10 = 11. An inverted rectangle gets size 0.
            var x = (int)MathF.Floor(rect.X);
            var y = (int)MathF.Floor(rect.Y);
            BeginScissorMode(x, y, Math.Max(0, (int)MathF.Ceiling(rect.Right) - x), Math.Max(0, (int)MathF.Ceiling(rect.Bottom) - y));
        }
        else
        {
            EndScissorMode();
        }
    }

    private void DisposeTextures()
    {
        foreach (var texture in _textures.Values)
            UnloadTexture(texture);
        _textures.Clear();
    }

    private static void Vertex(Vector2 position, float u, float v)
    {
        // The coordinate comes first because Vertex2f stores the current one with its position.
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(position.X, position.Y);
    }

    /// <summary>
    /// Formats other than GrayAlpha16 are read as four bytes a pixel, so a new format needs its own
    /// arm.
    /// </summary>
    private static PixelFormat ToNative(TexturePixelFormat format) => format switch
    {
        TexturePixelFormat.GrayAlpha16 => PixelFormat.UncompressedGrayAlpha,
        _ => PixelFormat.UncompressedR8G8B8A8,
    };
}

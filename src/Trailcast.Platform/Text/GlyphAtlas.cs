using Trailcast.Platform.Rendering;

namespace Trailcast.Platform.Text;

/// <summary>
/// Glyph images rasterised at the exact pixel size they are drawn at (to a quarter pixel), packed
/// on demand into texture pages of 1024 x 1024, so that every code point a text uses, CJK
/// included, is available without preloading and text stays crisp at any size. When the pages
/// reach their limit (after many different sizes, say window resizes) the atlas starts over and
/// <see cref="Generation"/> moves on, which tells the texts to fetch their glyphs again.
/// Main thread only.
/// </summary>
internal sealed class GlyphAtlas
{
    public const int PageSize = 1024;
    private const int MaxPages = 8;
    private const int Padding = 1;

    private readonly List<Page> _pages = [];
    private readonly Dictionary<GlyphKey, GlyphSlot> _slots = [];
    private IUiRenderer? _renderer;
    private bool _pending;

    /// <summary>Moves on each time the atlas is cleared.</summary>
    public int Generation { get; private set; }

    public int PageCount => _pages.Count;

    /// <summary>The slot of a glyph at a pixel size, rasterised now if needed.</summary>
    public GlyphSlot Get(FontFace face, int glyph, float pixelSize)
    {
        var key = new GlyphKey(face.Id, glyph, (int)MathF.Round(pixelSize * 4));
        if (_slots.TryGetValue(key, out var slot))
            return slot;
        var bitmap = face.Rasterise(glyph, key.QuarterPixels / 4f);
        slot = bitmap is null ? GlyphSlot.Empty : Pack(bitmap);
        _slots[key] = slot;
        return slot;
    }

    /// <summary>Sends what changed to the renderer's textures; call before drawing with the slots.</summary>
    public void Upload(IUiRenderer renderer)
    {
        if (!_pending && _renderer == renderer)
            return;
        _pending = false;
        if (_renderer != renderer)
        {
            _renderer = renderer;
            foreach (var page in _pages)
            {
                page.Texture = null;
                page.DirtyTop = 0;
                page.DirtyBottom = page.Used;
            }
        }
        foreach (var page in _pages)
        {
            if (page.Texture is null)
            {
                page.Texture = renderer.CreateTexture(PageSize, PageSize, TexturePixelFormat.GrayAlpha16, page.Pixels, mipmapped: false);
                page.DirtyTop = page.DirtyBottom = 0;
            }
            else if (page.DirtyBottom > page.DirtyTop)
            {
                var rows = page.DirtyBottom - page.DirtyTop;
                renderer.UpdateTexture(page.Texture.Value, 0, page.DirtyTop, PageSize, rows,
                    page.Pixels.AsSpan(page.DirtyTop * PageSize * 2, rows * PageSize * 2));
                page.DirtyTop = page.DirtyBottom = 0;
            }
        }
    }

    /// <summary>The texture of a page, once uploaded.</summary>
    public TextureHandle TextureOf(int page) => _pages[page].Texture ?? TextureHandle.White;

    private GlyphSlot Pack(GlyphBitmap bitmap)
    {
        var width = bitmap.Width + Padding;
        var height = bitmap.Height + Padding;
        if (width > PageSize || height > PageSize)
            return GlyphSlot.Empty;
        for (var i = 0; i < _pages.Count; i++)
            if (_pages[i].TryPlace(width, height, out var x, out var y))
                return Store(i, x, y, bitmap);
        if (_pages.Count == MaxPages)
            Reset();
        _pages.Add(new Page());
        _pending = true;
        _pages[^1].TryPlace(width, height, out var nx, out var ny);
        return Store(_pages.Count - 1, nx, ny, bitmap);
    }

    private GlyphSlot Store(int pageIndex, int x, int y, GlyphBitmap bitmap)
    {
        var page = _pages[pageIndex];
        for (var row = 0; row < bitmap.Height; row++)
        {
            var target = ((y + row) * PageSize + x) * 2;
            for (var column = 0; column < bitmap.Width; column++)
            {
                page.Pixels[target + column * 2] = 255;
                page.Pixels[target + column * 2 + 1] = bitmap.Coverage[row * bitmap.Width + column];
            }
        }
        page.MarkDirty(y, y + bitmap.Height);
        _pending = true;
        const float texel = 1f / PageSize;
        return new GlyphSlot(pageIndex, new RectF(x * texel, y * texel, bitmap.Width * texel, bitmap.Height * texel),
            bitmap.OffsetX, bitmap.OffsetY, bitmap.Width, bitmap.Height);
    }

    private void Reset()
    {
        if (_renderer is not null)
            foreach (var page in _pages)
                if (page.Texture is { } texture)
                    _renderer.DeleteTexture(texture);
        _pages.Clear();
        _slots.Clear();
        Generation++;
    }

    private readonly record struct GlyphKey(int Face, int Glyph, int QuarterPixels);

    // Shelves: glyphs fill a row left to right; a new row starts below the tallest glyph of the last.
    private sealed class Page
    {
        public readonly byte[] Pixels = new byte[PageSize * PageSize * 2];
        public TextureHandle? Texture;
        public int DirtyTop, DirtyBottom;
        public int Used => _shelfTop + _shelfHeight;
        private int _shelfTop, _shelfHeight, _cursor;

        public bool TryPlace(int width, int height, out int x, out int y)
        {
            if (_cursor + width > PageSize)
            {
                _shelfTop += _shelfHeight;
                _shelfHeight = 0;
                _cursor = 0;
            }
            if (_shelfTop + height > PageSize)
            {
                x = y = 0;
                return false;
            }
            x = _cursor;
            y = _shelfTop;
            _cursor += width;
            _shelfHeight = Math.Max(_shelfHeight, height);
            return true;
        }

        public void MarkDirty(int top, int bottom)
        {
            if (DirtyBottom <= DirtyTop)
            {
                DirtyTop = top;
                DirtyBottom = bottom;
                return;
            }
            DirtyTop = Math.Min(DirtyTop, top);
            DirtyBottom = Math.Max(DirtyBottom, bottom);
        }
    }
}

/// <summary>Where a glyph image lies in the atlas and how it sits relative to the pen (pixels, y down).</summary>
internal readonly record struct GlyphSlot(int Page, RectF Uv, int OffsetX, int OffsetY, int Width, int Height)
{
    public static readonly GlyphSlot Empty = new(-1, default, 0, 0, 0, 0);

    public bool IsEmpty => Page < 0;
}

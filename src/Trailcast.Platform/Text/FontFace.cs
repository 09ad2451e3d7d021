using StbTrueTypeSharp;

namespace Trailcast.Platform.Text;

/// <summary>
/// One face of a font file (TrueType, OpenType or the first face of a collection): its metrics in
/// em units and its glyphs. A face whose file is missing still lays text out, with a fixed advance
/// and no glyph images, so a screen without its fonts stays usable. Main thread only.
/// </summary>
public sealed class FontFace
{
    private readonly StbTrueType.stbtt_fontinfo? _info;
    private readonly float _emScale;
    private readonly Dictionary<int, int> _glyphOfCodepoint = [];
    private readonly Dictionary<int, float> _advanceOfGlyph = [];

    private FontFace(string name, int id, StbTrueType.stbtt_fontinfo? info, float emScale, float ascent, float descent, float lineGap)
    {
        Name = name;
        Id = id;
        _info = info;
        _emScale = emScale;
        Ascent = ascent;
        Descent = descent;
        LineGap = lineGap;
    }

    /// <summary>The name text asks for it by ("lato_regular SDF").</summary>
    public string Name { get; }

    internal int Id { get; }

    /// <summary>Height above the baseline, in em.</summary>
    public float Ascent { get; }

    /// <summary>Depth below the baseline, in em (negative).</summary>
    public float Descent { get; }

    /// <summary>Extra space between lines, in em.</summary>
    public float LineGap { get; }

    /// <summary>False for the stand-in of a face whose file could not be read.</summary>
    public bool IsLoaded => _info is not null;

    /// <summary>The face used for bold text (itself when there is none heavier).</summary>
    public FontFace Bold { get; internal set; } = null!;

    /// <summary>The face used for italic text (itself when there is none).</summary>
    public FontFace Italic { get; internal set; } = null!;

    internal static unsafe FontFace Load(string name, int id, byte[] data)
    {
        int offset;
        fixed (byte* bytes = data)
            offset = StbTrueType.stbtt_GetFontOffsetForIndex(bytes, 0);
        if (offset < 0)
            throw new InvalidDataException("Not a font file.");
        var info = StbTrueType.CreateFont(data, offset) ?? throw new InvalidDataException("Not a usable font file.");
        int ascent, descent, lineGap;
        StbTrueType.stbtt_GetFontVMetrics(info, &ascent, &descent, &lineGap);
        var emScale = StbTrueType.stbtt_ScaleForMappingEmToPixels(info, 1);
        var face = new FontFace(name, id, info, emScale, ascent * emScale, descent * emScale, lineGap * emScale);
        face.Bold = face.Italic = face;
        return face;
    }

    internal static FontFace Missing(string name, int id)
    {
        var face = new FontFace(name, id, null, 1, 0.8f, -0.2f, 0.2f);
        face.Bold = face.Italic = face;
        return face;
    }

    /// <summary>The glyph for a code point, or 0 when the face has none.</summary>
    public int GlyphOf(int codepoint)
    {
        if (_info is null)
            return codepoint <= 0xFFFF ? codepoint : 0;
        if (!_glyphOfCodepoint.TryGetValue(codepoint, out var glyph))
            _glyphOfCodepoint[codepoint] = glyph = StbTrueType.stbtt_FindGlyphIndex(_info, codepoint);
        return glyph;
    }

    /// <summary>How far a glyph moves the pen, in em.</summary>
    public unsafe float Advance(int glyph)
    {
        if (_info is null)
            return 0.5f;
        if (!_advanceOfGlyph.TryGetValue(glyph, out var advance))
        {
            int width, bearing;
            StbTrueType.stbtt_GetGlyphHMetrics(_info, glyph, &width, &bearing);
            _advanceOfGlyph[glyph] = advance = width * _emScale;
        }
        return advance;
    }

    /// <summary>The kerning between two glyphs, in em.</summary>
    public float Kerning(int left, int right) =>
        _info is null || left == 0 || right == 0 ? 0 : StbTrueType.stbtt_GetGlyphKernAdvance(_info, left, right) * _emScale;

    /// <summary>Rasterises a glyph at a pixel size (the em in pixels); null for an empty glyph.</summary>
    internal unsafe GlyphBitmap? Rasterise(int glyph, float pixelSize)
    {
        if (_info is null)
            return null;
        var scale = _emScale * pixelSize;
        int x0, y0, x1, y1;
        StbTrueType.stbtt_GetGlyphBitmapBox(_info, glyph, scale, scale, &x0, &y0, &x1, &y1);
        var width = x1 - x0;
        var height = y1 - y0;
        if (width <= 0 || height <= 0)
            return null;
        var coverage = new byte[width * height];
        fixed (byte* output = coverage)
            StbTrueType.stbtt_MakeGlyphBitmap(_info, output, width, height, width, scale, scale, glyph);
        return new GlyphBitmap(width, height, x0, y0, coverage);
    }

    public override string ToString() => Name;
}

/// <summary>A glyph's coverage image and its top-left offset from the pen on the baseline, in pixels (y down).</summary>
internal sealed record GlyphBitmap(int Width, int Height, int OffsetX, int OffsetY, byte[] Coverage);

using Trailcast.Platform.Rendering;

namespace Trailcast.Platform.Text;

/// <summary>How a text block is fitted into its box.</summary>
public readonly record struct TextLayoutSettings(
    float Width,
    float Height,
    bool Wrap,
    TextOverflow Overflow,
    HorizontalAlignment Horizontal,
    VerticalAlignment Vertical,
    float LineSpacing);

/// <summary>
/// Lines and glyph positions of a styled text in a box, in layout units from the box's top-left
/// corner (y down). Lines break at spaces and between CJK characters, or inside a word that is
/// wider than the box; with <see cref="TextOverflow.Ellipsis"/> the last line that fits ends in
/// "…". Built again only when asked; its lists are reused. Main thread only.
/// </summary>
public sealed class TextLayout
{
    private const int Ellipsis = 0x2026;
    private readonly List<Resolved> _resolved = [];
    private readonly List<RawLine> _raw = [];

    /// <summary>The glyphs in reading order, placed.</summary>
    public List<PlacedGlyph> Glyphs { get; } = [];

    /// <summary>The lines shown.</summary>
    public List<TextLine> Lines { get; } = [];

    /// <summary>The widest line's width.</summary>
    public float Width { get; private set; }

    /// <summary>The height of all lines shown.</summary>
    public float Height { get; private set; }

    /// <summary>True when lines or characters were left out (or replaced by the ellipsis) to fit.</summary>
    public bool Truncated { get; private set; }

    /// <summary>Lays <paramref name="chars"/> out in a box.</summary>
    public void Build(List<StyledChar> chars, FontRegistry fonts, in TextLayoutSettings settings)
    {
        Glyphs.Clear();
        Lines.Clear();
        Width = Height = 0;
        Truncated = false;
        Resolve(chars, fonts);
        BreakLines(chars, settings);
        var shown = FitLines(settings);
        Place(chars, fonts, settings, shown);
    }

    /// <summary>The characters of a shown line as text (tests and diagnostics).</summary>
    public string LineText(int line)
    {
        var builder = new System.Text.StringBuilder();
        var entry = Lines[line];
        for (var i = entry.FirstGlyph; i < entry.FirstGlyph + entry.GlyphCount; i++)
            builder.Append(char.ConvertFromUtf32(Glyphs[i].Codepoint));
        return builder.ToString();
    }

    private void Resolve(List<StyledChar> chars, FontRegistry fonts)
    {
        _resolved.Clear();
        for (var i = 0; i < chars.Count; i++)
        {
            var c = chars[i];
            if (c.Codepoint == '\n')
            {
                _resolved.Add(new Resolved(c.Face, 0, 0));
                continue;
            }
            var (face, glyph) = fonts.Resolve(c.Face, c.Codepoint);
            var advance = face.Advance(glyph) * c.Size + c.Spacing;
            if (i > 0 && _resolved[i - 1] is { Glyph: not 0 } previous && previous.Face == face && chars[i - 1].Size == c.Size)
                _resolved[i - 1] = previous with { Advance = previous.Advance + face.Kerning(previous.Glyph, glyph) * c.Size };
            _resolved.Add(new Resolved(face, glyph, advance));
        }
    }

    private void BreakLines(List<StyledChar> chars, in TextLayoutSettings settings)
    {
        _raw.Clear();
        var limit = settings.Wrap && settings.Width > 0 ? settings.Width + 0.01f : float.PositiveInfinity;
        var start = 0;
        var x = 0f;
        var lastBreak = -1; // a line may end before this index
        for (var i = 0; i < chars.Count; i++)
        {
            var codepoint = chars[i].Codepoint;
            if (codepoint == '\n')
            {
                AddLine(chars, start, i, hardBreak: true);
                start = i + 1;
                x = 0;
                lastBreak = -1;
                continue;
            }
            if (IsCjk(codepoint) && i > start)
                lastBreak = i;
            var advance = _resolved[i].Advance;
            if (x + advance - chars[i].Spacing > limit && i > start && !IsSpace(codepoint))
            {
                var end = lastBreak > start ? lastBreak : i;
                AddLine(chars, start, end, hardBreak: false);
                start = end;
                while (start < chars.Count && IsSpace(chars[start].Codepoint))
                    start++;
                x = 0;
                for (var j = start; j < i; j++)
                    x += _resolved[j].Advance;
                lastBreak = -1;
                if (start > i)
                    continue;
            }
            x += advance;
            if (IsSpace(codepoint))
                lastBreak = i + 1;
        }
        AddLine(chars, start, chars.Count, hardBreak: false);
    }

    private void AddLine(List<StyledChar> chars, int start, int end, bool hardBreak)
    {
        var visibleEnd = end;
        while (visibleEnd > start && IsSpace(chars[visibleEnd - 1].Codepoint))
            visibleEnd--;
        var width = 0f;
        for (var i = start; i < visibleEnd; i++)
            width += _resolved[i].Advance;
        if (visibleEnd > start)
            width -= chars[visibleEnd - 1].Spacing;
        float ascent = 0, descent = 0, gap = 0;
        if (end > start)
        {
            for (var i = start; i < end; i++)
                Grow(i);
        }
        else if (chars.Count > 0)
        {
            Grow(Math.Min(start, chars.Count - 1));
        }
        void Grow(int i)
        {
            var face = _resolved[i].Face;
            var size = chars[i].Size;
            ascent = Math.Max(ascent, face.Ascent * size);
            descent = Math.Max(descent, -face.Descent * size);
            gap = Math.Max(gap, face.LineGap * size);
        }
        _raw.Add(new RawLine(start, visibleEnd, width, ascent, descent, gap));
    }

    // How many lines fit the box's height; marks the last one for an ellipsis when some are left out.
    private int FitLines(in TextLayoutSettings settings)
    {
        var shown = _raw.Count;
        if (settings.Overflow != TextOverflow.Overflow && settings.Height > 0)
        {
            var height = 0f;
            for (var i = 0; i < _raw.Count; i++)
            {
                height += LineHeight(_raw[i], settings, i == 0);
                if (height > settings.Height + 0.01f && i > 0)
                {
                    shown = i;
                    Truncated = true;
                    break;
                }
            }
        }
        return shown;
    }

    private void Place(List<StyledChar> chars, FontRegistry fonts, in TextLayoutSettings settings, int shown)
    {
        var total = 0f;
        for (var i = 0; i < shown; i++)
            total += LineHeight(_raw[i], settings, i == 0);
        var top = settings.Vertical switch
        {
            VerticalAlignment.Middle => (settings.Height - total) / 2,
            VerticalAlignment.Bottom => settings.Height - total,
            _ => 0f,
        };
        Height = total;
        for (var l = 0; l < shown; l++)
        {
            var line = _raw[l];
            var height = LineHeight(line, settings, l == 0);
            var lineTop = top + (l == 0 ? 0 : line.Gap + settings.LineSpacing);
            var baseline = lineTop + line.Ascent;
            var end = line.End;
            var width = line.Width;
            var ellipsis = false;
            var tooWide = settings.Width > 0 && width > settings.Width + 0.01f;
            if (settings.Overflow == TextOverflow.Ellipsis && ((Truncated && l == shown - 1) || tooWide))
            {
                ellipsis = true;
                Truncated = true;
                var last = end > line.Start ? end - 1 : Math.Max(0, Math.Min(line.Start, chars.Count - 1));
                var ellipsisAdvance = chars.Count == 0 ? 0 : EllipsisAdvance(chars[last], fonts);
                while (end > line.Start && (width + ellipsisAdvance > settings.Width + 0.01f || IsSpace(chars[end - 1].Codepoint)))
                {
                    end--;
                    width -= _resolved[end].Advance;
                }
                width += ellipsisAdvance;
            }
            else if (settings.Overflow == TextOverflow.Truncate && tooWide)
            {
                Truncated = true;
                while (end > line.Start && width > settings.Width + 0.01f)
                {
                    end--;
                    width -= _resolved[end].Advance;
                }
            }
            var x = settings.Horizontal switch
            {
                HorizontalAlignment.Center => (settings.Width - width) / 2,
                HorizontalAlignment.Right => settings.Width - width,
                _ => 0f,
            };
            var first = Glyphs.Count;
            for (var i = line.Start; i < end; i++)
            {
                var c = chars[i];
                var r = _resolved[i];
                Glyphs.Add(new PlacedGlyph(c.Codepoint, r.Face, r.Glyph, c.Size, x, baseline, c.Color, c.HasColor));
                x += r.Advance;
            }
            if (ellipsis && chars.Count > 0)
            {
                var style = chars[end > line.Start ? end - 1 : Math.Min(line.Start, chars.Count - 1)];
                var (face, glyph) = fonts.Resolve(style.Face, Ellipsis);
                Glyphs.Add(new PlacedGlyph(Ellipsis, face, glyph, style.Size, x, baseline, style.Color, style.HasColor));
            }
            Lines.Add(new TextLine(first, Glyphs.Count - first, width, lineTop, line.Ascent + line.Descent, baseline));
            Width = Math.Max(Width, width);
            top += height;
        }
    }

    private float EllipsisAdvance(StyledChar style, FontRegistry fonts)
    {
        var (face, glyph) = fonts.Resolve(style.Face, Ellipsis);
        return face.Advance(glyph) * style.Size;
    }

    private static float LineHeight(in RawLine line, in TextLayoutSettings settings, bool first) =>
        line.Ascent + line.Descent + (first ? 0 : line.Gap + settings.LineSpacing);

    private static bool IsSpace(int codepoint) => codepoint is ' ' or '\t' or 0x3000;

    private static bool IsCjk(int c) =>
        c is >= 0x2E80 and <= 0x9FFF or >= 0xAC00 and <= 0xD7AF or >= 0xF900 and <= 0xFAFF or >= 0xFF00 and <= 0xFFEF or >= 0x20000 and <= 0x2FFFF;

    private readonly record struct Resolved(FontFace Face, int Glyph, float Advance);

    private readonly record struct RawLine(int Start, int End, float Width, float Ascent, float Descent, float Gap);
}

/// <summary>A glyph placed in a text box: its pen position on the baseline in layout units from the box's top left (y down).</summary>
public readonly record struct PlacedGlyph(int Codepoint, FontFace Face, int Glyph, float Size, float X, float Baseline, Color Color, bool HasColor);

/// <summary>A line of a laid-out text: its glyphs, width and vertical place (layout units, y down).</summary>
public readonly record struct TextLine(int FirstGlyph, int GlyphCount, float Width, float Top, float Height, float Baseline);

/// <summary>What a text does with what does not fit its box.</summary>
public enum TextOverflow
{
    /// <summary>Everything is shown, past the box if need be.</summary>
    Overflow,

    /// <summary>Lines below the box and characters past its right edge (unwrapped text) are left out.</summary>
    Truncate,

    /// <summary>As truncate, with "…" at the end of the last line shown.</summary>
    Ellipsis,
}

public enum HorizontalAlignment
{
    Left,
    Center,
    Right,
}

public enum VerticalAlignment
{
    Top,
    Middle,
    Bottom,
}

/*
 * Walks a string once, left to right, and writes a styled character for the code points that are
 * shown, carrying the face, size, spacing and colour in force there; TextLayout.Build takes such a
 * list. Parse holds the current style in locals, which its local functions TryApply and Close
 * change when a tag is read. The value that an opening tag replaces goes on a stack for its kind,
 * to be taken back on closing. Values are read by the static Try helpers, whose false result
 * leaves the tag in the text as plain characters.
 */
using System.Globalization;
using System.Text;
using Trailcast.Platform.Rendering;

namespace Trailcast.Platform.Text;

/// <summary>
/// Turns a rich text into styled characters. Tags: &lt;b&gt;, &lt;i&gt;, &lt;size=N&gt; (units,
/// N% of the base size, or +N / -N), &lt;cspace=N&gt; (units, or Nem), &lt;font="name"&gt;,
/// &lt;color=#rrggbb[aa]&gt; (or a colour name), &lt;alpha=#aa&gt;, each closed by its &lt;/tag&gt;,
/// and &lt;br&gt;. A closing tag restores the value before the matching opening one. Anything else
/// in angle brackets, and any tag whose value does not parse, is shown as written. Between
/// &lt;noparse&gt; and &lt;/noparse&gt; nothing is a tag: <see cref="Literal"/> wraps text from
/// outside in it, so that a composed text can carry it and keep its own tags.
/// Reuses its stacks; the output list is filled, not allocated.
/// </summary>
public sealed class RichTextParser
{
    private readonly FontRegistry _fonts;
    /// <summary>
    /// The stacks hold outer values, not the current one, which lives in a local of Parse. They are
    /// instance state, so one parser can run only one Parse at a time. With a stack for each kind,
    /// tags of different kinds may overlap: in &lt;size=30&gt;&lt;b&gt;x&lt;/size&gt;y&lt;/b&gt;, y
    /// is bold at the old size.
    /// </summary>
    private readonly Stack<float> _sizes = new();
    private readonly Stack<float> _spacings = new();
    private readonly Stack<FontFace> _faces = new();
    /// <summary>
    /// Has is kept beside the colour so that closing the outermost colour tag also restores "no
    /// colour from markup", which StyledChar.HasColor reports.
    /// </summary>
    private readonly Stack<(Color Color, bool Has)> _colors = new();

    private const string NoParse = "<noparse>";
    private const string NoParseEnd = "</noparse>";

    public RichTextParser(FontRegistry fonts) => _fonts = fonts;

    /// <summary>
    /// The text as it must be put into a rich text to be shown as written: every '&lt;' in it
    /// stands in a &lt;noparse&gt; of its own, so no tag in it is obeyed and it cannot end one.
    /// Null reads as empty; a text without '&lt;' is returned as it is.
    /// </summary>
    public static string Literal(string? text)
    {
        if (string.IsNullOrEmpty(text))
            return "";
        // Example: "a<b" becomes "a<noparse><</noparse>b". The result has to be parsed with
        // richText true; otherwise the wrappers appear as characters.
        return text.Contains('<') ? text.Replace("<", NoParse + "<" + NoParseEnd, StringComparison.Ordinal) : text;
    }

    /// <summary>Fills <paramref name="output"/> with the characters of <paramref name="text"/>.</summary>
    public void Parse(string text, TextStyle style, bool richText, List<StyledChar> output)
    {
        output.Clear();
        // Unclosed tags leave entries behind, which would otherwise be restored by a closing tag
        // in the next text.
        _sizes.Clear();
        _spacings.Clear();
        _faces.Clear();
        _colors.Clear();
        var size = style.Size;
        var spacing = style.Spacing;
        var face = style.Face;
        var color = style.Color;
        var hasColor = false;
        // Bold and italic are depths, not flags: in <b><b>x</b>y</b>, y is still bold.
        var bold = 0;
        var italic = 0;
        var alpha = (byte)255;
        var hasAlpha = false;

        // Index of the </noparse> that ends the current literal span, or -1 outside one.
        var literalEnd = -1;
        // The header has no increment because the branches move i on by different amounts.
        for (var i = 0; i < text.Length;)
        {
            // This test comes before decoding, so the end tag is skipped and not shown. i lands
            // exactly on the index, since decoding consumes two chars only for a valid surrogate
            // pair and so cannot step over a '<'.
            if (i == literalEnd)
            {
                i += NoParseEnd.Length;
                literalEnd = -1;
                continue;
            }
            if (richText && literalEnd < 0 && text[i] == '<' && text.AsSpan(i).StartsWith(NoParse, StringComparison.OrdinalIgnoreCase))
            {
                i += NoParse.Length;
                literalEnd = text.IndexOf(NoParseEnd, i, StringComparison.OrdinalIgnoreCase);
                // Without an end tag the rest of the text is literal, as i cannot reach this
                // value.
                if (literalEnd < 0)
                    literalEnd = int.MaxValue;
                continue;
            }
            if (richText && literalEnd < 0 && text[i] == '<')
            {
                var close = text.IndexOf('>', i + 1);
                // When the tag is refused, only its '<' is output and scanning goes on at the next
                // character. In "a < <b>x" the first '<' is shown and <b> still applies.
                if (close > i && TryApply(text.AsSpan(i + 1, close - i - 1)))
                {
                    i = close + 1;
                    continue;
                }
            }
            // A lone surrogate becomes U+FFFD; the minimum step of 1 keeps the loop moving.
            if (Rune.DecodeFromUtf16(text.AsSpan(i), out var rune, out var consumed) != System.Buffers.OperationStatus.Done)
                rune = Rune.ReplacementChar;
            i += Math.Max(1, consumed);
            var shown = face;
            // Bold and italic are derived from the face for each character, so they carry over
            // when a font tag changes the face inside them.
            if (bold > 0)
                shown = shown.Bold;
            if (italic > 0)
                shown = shown.Italic;
            var charColor = hasColor ? color : style.Color;
            // Applied last, so the alpha tag wins over the alpha of a colour tag, whichever was
            // opened first.
            if (hasAlpha)
                charColor = charColor with { A = alpha };
            output.Add(new StyledChar(rune.Value, shown, size, spacing, charColor, hasColor || hasAlpha));
        }

        bool TryApply(ReadOnlySpan<char> tag)
        {
            var closing = tag.Length > 0 && tag[0] == '/';
            if (closing)
                tag = tag[1..];
            var equals = tag.IndexOf('=');
            var name = (equals < 0 ? tag : tag[..equals]).Trim();
            var value = equals < 0 ? ReadOnlySpan<char>.Empty : Unquote(tag[(equals + 1)..].Trim());
            // A value in a closing tag is ignored: </size=3> closes like </size>.
            if (closing)
                return Close(name);
            if (name.Equals("b", StringComparison.OrdinalIgnoreCase) && equals < 0)
            {
                bold++;
                return true;
            }
            if (name.Equals("i", StringComparison.OrdinalIgnoreCase) && equals < 0)
            {
                italic++;
                return true;
            }
            if (name.Equals("br", StringComparison.OrdinalIgnoreCase) && equals < 0)
            {
                // The break carries the current face and size because TextLayout takes the height
                // of an empty line from them.
                output.Add(new StyledChar('\n', face, size, spacing, style.Color, false));
                return true;
            }
            if (name.Equals("size", StringComparison.OrdinalIgnoreCase) && TrySize(value, style.Size, size, out var newSize))
            {
                _sizes.Push(size);
                size = newSize;
                return true;
            }
            // An em here is the size in force at the tag; a later size tag does not rescale the
            // spacing.
            if (name.Equals("cspace", StringComparison.OrdinalIgnoreCase) && TryLength(value, size, out var newSpacing))
            {
                _spacings.Push(spacing);
                spacing = newSpacing;
                return true;
            }
            if (name.Equals("font", StringComparison.OrdinalIgnoreCase) && value.Length > 0 && _fonts.IsKnown(value.ToString()))
            {
                _faces.Push(face);
                face = _fonts.Face(value.ToString());
                return true;
            }
            if (name.Equals("color", StringComparison.OrdinalIgnoreCase) && TryColor(value, out var newColor))
            {
                _colors.Push((color, hasColor));
                color = newColor;
                hasColor = true;
                return true;
            }
            if (name.Equals("alpha", StringComparison.OrdinalIgnoreCase) && value.Length == 3 && value[0] == '#' &&
                byte.TryParse(value[1..], NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var newAlpha))
            {
                // Alpha has no stack: a second tag replaces the first, and </alpha> switches the
                // override off.
                alpha = newAlpha;
                hasAlpha = true;
                return true;
            }
            return false;
        }

        // A known closing tag without an opening one is still consumed and falls back to the
        // starting style.
        bool Close(ReadOnlySpan<char> name)
        {
            if (name.Equals("b", StringComparison.OrdinalIgnoreCase))
                bold = Math.Max(0, bold - 1);
            else if (name.Equals("i", StringComparison.OrdinalIgnoreCase))
                italic = Math.Max(0, italic - 1);
            else if (name.Equals("size", StringComparison.OrdinalIgnoreCase))
                size = _sizes.Count > 0 ? _sizes.Pop() : style.Size;
            else if (name.Equals("cspace", StringComparison.OrdinalIgnoreCase))
                spacing = _spacings.Count > 0 ? _spacings.Pop() : style.Spacing;
            else if (name.Equals("font", StringComparison.OrdinalIgnoreCase))
                face = _faces.Count > 0 ? _faces.Pop() : style.Face;
            else if (name.Equals("color", StringComparison.OrdinalIgnoreCase))
                (color, hasColor) = _colors.Count > 0 ? _colors.Pop() : (style.Color, false);
            else if (name.Equals("alpha", StringComparison.OrdinalIgnoreCase))
                hasAlpha = false;
            else
                return false;
            return true;
        }
    }

    private static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> value) =>
        value.Length >= 2 && (value[0] == '"' || value[0] == '\'') && value[^1] == value[0] ? value[1..^1] : value;

    /// <summary>
    /// Relative forms refer to the base size, so nested tags do not compound: at base 20, 50%
    /// inside 200% gives 10, and +4 gives 24. A result of zero or less is refused.
    /// </summary>
    private static bool TrySize(ReadOnlySpan<char> value, float baseSize, float current, out float size)
    {
        size = current;
        if (value.Length == 0)
            return false;
        // Tested before the sign, so "+50%" reads as 50%.
        if (value[^1] == '%')
        {
            if (!TryNumber(value[..^1], out var percent))
                return false;
            size = baseSize * percent / 100f;
            return size > 0;
        }
        if (value[0] is '+' or '-')
        {
            if (!TryNumber(value[1..], out var change))
                return false;
            size = value[0] == '+' ? baseSize + change : baseSize - change;
            return size > 0;
        }
        if (value.EndsWith("em", StringComparison.OrdinalIgnoreCase))
        {
            if (!TryNumber(value[..^2], out var ems))
                return false;
            size = baseSize * ems;
            return size > 0;
        }
        var plain = value.EndsWith("px", StringComparison.OrdinalIgnoreCase) ? value[..^2] : value;
        if (!TryNumber(plain, out size))
            return false;
        return size > 0;
    }

    /// <summary>
    /// Unlike a size, a length may be zero or negative.
    /// </summary>
    private static bool TryLength(ReadOnlySpan<char> value, float size, out float length)
    {
        if (value.EndsWith("em", StringComparison.OrdinalIgnoreCase) && TryNumber(value[..^2], out var ems))
        {
            length = ems * size;
            return true;
        }
        return TryNumber(value.EndsWith("px", StringComparison.OrdinalIgnoreCase) ? value[..^2] : value, out length);
    }

    /// <summary>
    /// The invariant culture keeps '.' as the decimal point on any system; the finite check refuses
    /// "NaN" and "Infinity", which TryParse accepts.
    /// </summary>
    private static bool TryNumber(ReadOnlySpan<char> text, out float value) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);

    private static bool TryColor(ReadOnlySpan<char> value, out Color color)
    {
        if (value.Length > 0 && value[0] == '#')
        {
            // Short forms double their digits: "#f80" has length 4 and becomes "#ff8800", 2 * 4 -
            // 1 = 7 characters. With alpha it is 9, the buffer's size.
            if (value.Length == 4 || value.Length == 5)
            {
                Span<char> wide = stackalloc char[9];
                wide[0] = '#';
                for (var i = 1; i < value.Length; i++)
                    wide[2 * i - 1] = wide[2 * i] = value[i];
                return Color.TryParseHex(wide[..(2 * value.Length - 1)], out color);
            }
            return Color.TryParseHex(value, out color);
        }
        foreach (var (name, named) in NamedColors)
        {
            if (value.Equals(name, StringComparison.OrdinalIgnoreCase))
            {
                color = named;
                return true;
            }
        }
        color = default;
        return false;
    }

    private static readonly (string Name, Color Color)[] NamedColors =
    [
        ("white", Color.White), ("black", Color.Black), ("red", new Color(255, 0, 0)), ("green", new Color(0, 255, 0)),
        ("blue", new Color(0, 0, 255)), ("yellow", new Color(255, 255, 0)), ("orange", new Color(255, 128, 0)),
        ("purple", new Color(160, 32, 240)),
    ];
}

/// <summary>The style a text starts in, before any markup.</summary>
public readonly record struct TextStyle(FontFace Face, float Size, float Spacing, Color Color);

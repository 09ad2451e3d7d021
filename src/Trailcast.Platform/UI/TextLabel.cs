using System.Numerics;
using Trailcast.Platform.Rendering;
using Trailcast.Platform.Text;

namespace Trailcast.Platform.UI;

/// <summary>
/// A rich-text label: the text with its markup (see <see cref="RichTextParser"/>), a font by name,
/// a size, a colour, alignment, wrapping and what happens to what does not fit. It is laid out
/// again only when its text, style or box changes; drawing it otherwise allocates nothing. Its
/// preferred size is what the text needs (width: the widest line unwrapped; height: the lines at
/// the current width, at most <see cref="MaxLines"/> of them). Main thread only.
/// </summary>
public sealed class TextLabel : Graphic, ILayoutSource
{
    private readonly List<StyledChar> _chars = [];
    private readonly TextLayout _layout = new();
    private readonly TextLayout _measure = new();
    private string _text = "";
    private string _fontName = FontRegistry.DefaultFontName;
    private float _fontSize = 36;
    private float _characterSpacing;
    private float _lineSpacing;
    private bool _richText = true;
    private bool _wrap = true;
    private TextOverflow _overflow;
    private int _maxLines;
    private HorizontalAlignment _horizontal;
    private VerticalAlignment _vertical;

    // What the current layout was made for; a difference means laying out again.
    private bool _parsed;
    private bool _laidOut;
    private Vector2 _laidOutSize;
    private float _preferredWidth = -1;
    private float _preferredHeightFor = float.NaN;
    private float _preferredHeight;

    /// <summary>The text, with its markup.</summary>
    public string Text
    {
        get => _text;
        set
        {
            value ??= "";
            if (string.Equals(_text, value, StringComparison.Ordinal))
                return;
            _text = value;
            Invalidate();
            if (Created)
                Engine.Ui.RaiseTextChanged(this);
        }
    }

    /// <summary>The font's name ("lato_regular SDF", "lato_bold SDF", ...).</summary>
    public string FontName { get => _fontName; set => Set(ref _fontName, value); }

    /// <summary>The size in layout units (the em).</summary>
    public float FontSize { get => _fontSize; set => Set(ref _fontSize, value); }

    /// <summary>Extra space after each character, in layout units.</summary>
    public float CharacterSpacing { get => _characterSpacing; set => Set(ref _characterSpacing, value); }

    /// <summary>Extra space between lines, in layout units.</summary>
    public float LineSpacing { get => _lineSpacing; set => Set(ref _lineSpacing, value); }

    /// <summary>Whether markup is read (otherwise it is shown as written).</summary>
    public bool RichText { get => _richText; set => Set(ref _richText, value); }

    /// <summary>Whether lines wrap at the box's width.</summary>
    public bool WordWrap { get => _wrap; set => Set(ref _wrap, value); }

    public TextOverflow Overflow { get => _overflow; set => Set(ref _overflow, value); }

    /// <summary>
    /// The most lines the preferred height makes room for (0: all of them). A longer text asks for
    /// no more, so a layout keeps what follows the label in place; <see cref="Overflow"/> decides
    /// how the rest is cut.
    /// </summary>
    public int MaxLines { get => _maxLines; set => Set(ref _maxLines, Math.Max(0, value)); }

    public HorizontalAlignment HorizontalAlignment { get => _horizontal; set => Set(ref _horizontal, value); }

    public VerticalAlignment VerticalAlignment { get => _vertical; set => Set(ref _vertical, value); }

    /// <summary>The width the text needs on one line per paragraph.</summary>
    public float PreferredWidth
    {
        get
        {
            if (_preferredWidth < 0)
            {
                Parse();
                _measure.Build(_chars, Engine.Ui.Fonts, new TextLayoutSettings(0, 0, false, TextOverflow.Overflow, HorizontalAlignment.Left, VerticalAlignment.Top, _lineSpacing));
                _preferredWidth = _measure.Width;
            }
            return _preferredWidth;
        }
    }

    /// <summary>The height the text needs at the box's current width.</summary>
    public float PreferredHeight
    {
        get
        {
            var width = Rect.Size.X;
            if (!_preferredHeightFor.Equals(width))
            {
                Parse();
                _measure.Build(_chars, Engine.Ui.Fonts, new TextLayoutSettings(width, 0, _wrap, TextOverflow.Overflow, HorizontalAlignment.Left, VerticalAlignment.Top, _lineSpacing));
                var lines = _measure.Lines;
                _preferredHeight = _maxLines > 0 && lines.Count > _maxLines
                    ? lines[_maxLines - 1].Top + lines[_maxLines - 1].Height
                    : _measure.Height;
                _preferredHeightFor = width;
            }
            return _preferredHeight;
        }
    }

    /// <summary>The layout as last drawn or forced (lines, glyphs, truncation).</summary>
    public TextLayout Layout
    {
        get
        {
            EnsureLayout(Rect.Size);
            return _layout;
        }
    }

    float ILayoutSource.PreferredWidth => PreferredWidth;

    float ILayoutSource.PreferredHeight => PreferredHeight;

    /// <summary>The whole text as it reads, without its markup (a line break for each "&lt;br&gt;"), however it fits its box.</summary>
    public string PlainText
    {
        get
        {
            Parse();
            var text = new System.Text.StringBuilder(_chars.Count);
            foreach (var c in _chars)
                text.Append(char.ConvertFromUtf32(c.Codepoint));
            return text.ToString();
        }
    }

    /// <summary>Lays the text out now (for a size read right after a change).</summary>
    public void ForceMeshUpdate() => EnsureLayout(Rect.Size);

    /// <summary>Copies the style (font, size, colour, spacing, alignment, wrapping) to another label.</summary>
    public void CopyStyleTo(TextLabel other)
    {
        other.FontName = _fontName;
        other.FontSize = _fontSize;
        other.CharacterSpacing = _characterSpacing;
        other.LineSpacing = _lineSpacing;
        other.RichText = _richText;
        other.WordWrap = _wrap;
        other.Overflow = _overflow;
        other.MaxLines = _maxLines;
        other.HorizontalAlignment = _horizontal;
        other.VerticalAlignment = _vertical;
        other.Color = Color;
        other.CatchesPointer = CatchesPointer;
    }

    /// <summary>Marks the layout for redoing (the letter-spacing effect calls it).</summary>
    internal void Invalidate()
    {
        _parsed = false;
        _laidOut = false;
        _preferredWidth = -1;
        _preferredHeightFor = float.NaN;
    }

    protected internal override void Draw(UiDrawContext context)
    {
        var color = DrawColor(context);
        if (color.A == 0)
            return;
        var rect = context.Rect;
        EnsureLayout(new Vector2(rect.Width, rect.Height));
        var glyphs = _layout.Glyphs;
        for (var i = 0; i < glyphs.Count; i++)
        {
            var glyph = glyphs[i];
            if (glyph.Glyph == 0 && glyph.Codepoint is ' ' or '\n')
                continue;
            var glyphColor = glyph.HasColor
                ? glyph.Color with { A = Math.Min(glyph.Color.A, Color.A) }
                : Color;
            glyphColor = (glyphColor * StateTint).WithAlpha(context.Alpha);
            if (glyphColor.A == 0)
                continue;
            var pen = new Vector2(rect.X + glyph.X, rect.Bottom - glyph.Baseline);
            context.Glyph(glyph.Face, glyph.Glyph, glyph.Size, pen, glyphColor);
        }
    }

    private void EnsureLayout(Vector2 size)
    {
        if (_laidOut && _laidOutSize == size)
            return;
        Parse();
        _layout.Build(_chars, Engine.Ui.Fonts, new TextLayoutSettings(size.X, size.Y, _wrap, _overflow, _horizontal, _vertical, _lineSpacing));
        _laidOut = true;
        _laidOutSize = size;
    }

    private void Parse()
    {
        if (_parsed)
            return;
        var fonts = Engine.Ui.Fonts;
        var spacing = _characterSpacing + (GetComponent<LetterSpacing>() is { IsActiveAndEnabled: true } effect ? effect.Spacing * _fontSize / 100f : 0);
        Engine.Ui.Parser.Parse(_text, new TextStyle(fonts.Face(_fontName), _fontSize, spacing, Color.White), _richText, _chars);
        _parsed = true;
        _laidOut = false;
    }

    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
            return;
        field = value;
        Invalidate();
    }
}

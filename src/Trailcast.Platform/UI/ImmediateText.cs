using System.Numerics;
using Trailcast.Platform.Rendering;
using Trailcast.Platform.Text;

namespace Trailcast.Platform.UI;

/// <summary>
/// Rich text for the immediate-mode pass. Each call of a frame is matched with the call in the same
/// place of the last frame; when its text, style and box are the same, the layout made then is
/// drawn again, so a pass whose texts do not change allocates nothing. Main thread only.
/// </summary>
internal sealed class ImmediateText
{
    private readonly UiSystem _ui;
    private readonly UiDrawContext _draw;
    private readonly List<Entry> _entries = [];
    private int _next;

    public ImmediateText(UiSystem ui)
    {
        _ui = ui;
        _draw = new UiDrawContext(ui);
    }

    public void BeginPass() => _next = 0;

    public void Draw(IUiRenderer renderer, RectF rect, string text, float size, Color color, HorizontalAlignment horizontal, VerticalAlignment vertical, string fontName)
    {
        if (_next == _entries.Count)
            _entries.Add(new Entry());
        var entry = _entries[_next++];
        var settings = new TextLayoutSettings(rect.Width, rect.Height, false, TextOverflow.Overflow, horizontal, vertical, 0);
        if (!string.Equals(entry.Text, text, StringComparison.Ordinal) || entry.Size != size || entry.Settings != settings || entry.FontName != fontName)
        {
            entry.Text = text;
            entry.Size = size;
            entry.Settings = settings;
            entry.FontName = fontName;
            _ui.Parser.Parse(text, new TextStyle(_ui.Fonts.Face(fontName), size, 0, Color.White), richText: true, entry.Chars);
            entry.Layout.Build(entry.Chars, _ui.Fonts, settings);
        }
        // Window pixels are y down; the glyph drawing works in a y-up local space.
        _draw.Renderer = renderer;
        _draw.ToScreen = Matrix3x2.CreateScale(1, -1);
        _draw.Alpha = 1;
        var glyphs = entry.Layout.Glyphs;
        for (var i = 0; i < glyphs.Count; i++)
        {
            var glyph = glyphs[i];
            if (glyph.Codepoint is ' ' or '\n')
                continue;
            var glyphColor = glyph.HasColor ? glyph.Color with { A = Math.Min(glyph.Color.A, color.A) } : color;
            _draw.Glyph(glyph.Face, glyph.Glyph, glyph.Size, new Vector2(rect.X + glyph.X, -(rect.Y + glyph.Baseline)), glyphColor);
        }
    }

    private sealed class Entry
    {
        public string? Text;
        public float Size;
        public TextLayoutSettings Settings;
        public string FontName = "";
        public readonly List<StyledChar> Chars = [];
        public readonly TextLayout Layout = new();
    }
}

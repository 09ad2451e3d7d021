using System.Numerics;
using Trailcast.Platform.Text;

namespace Trailcast.Platform.UI;

/// <summary>
/// A vector icon from the icon font, named ("play_arrow", "pause", "bluetooth", "volume_up",
/// "music_note", "settings", ...; see <see cref="IconGlyphs"/>), drawn as large as fits the
/// rectangle (its square em box centred) and rasterised at the size it is shown, so it is crisp at
/// any scale. Its colour is the tint. Main thread only.
/// </summary>
public sealed class Icon : Graphic
{
    private string _name = "";
    private int _codepoint;
    private bool _resolved;

    /// <summary>The glyph's name in the icon font ("play_arrow").</summary>
    public string Glyph
    {
        get => _name;
        set
        {
            if (_name == value)
                return;
            _name = value;
            _resolved = false;
        }
    }

    /// <summary>The icon's size as a fraction of the rectangle's shorter side.</summary>
    public float Scale { get; set; } = 1;

    /// <summary>The code point the name stands for, 0 when unknown.</summary>
    public int Codepoint
    {
        get
        {
            if (!_resolved)
            {
                _codepoint = Engine.Ui.Icons.CodepointOf(_name);
                _resolved = true;
            }
            return _codepoint;
        }
    }

    protected internal override void Draw(UiDrawContext context)
    {
        var codepoint = Codepoint;
        var color = DrawColor(context);
        if (codepoint == 0 || color.A == 0)
            return;
        var fonts = context.Ui.Fonts;
        var face = fonts.Face(FontRegistry.IconFontName);
        var glyph = face.GlyphOf(codepoint);
        var rect = context.Rect;
        var em = Math.Min(rect.Width, rect.Height) * Scale;
        var center = new Vector2(rect.X + rect.Width / 2, rect.Y + rect.Height / 2);
        var height = (face.Ascent - face.Descent) * em;
        // Pen on the baseline, in local space (y up): the em box's left, the box's top minus the ascent.
        var pen = new Vector2(center.X - face.Advance(glyph) * em / 2, center.Y + height / 2 - face.Ascent * em);
        context.Glyph(face, glyph, em, pen, color);
    }
}

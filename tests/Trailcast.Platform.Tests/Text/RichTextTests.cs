/*
 * Follows label text from markup to placed glyphs. RichTextParser turns a string into styled
 * characters, TextLayout breaks these into lines, and TextLabel offers the result as Layout and as
 * preferred sizes. Tests of tags call the parser through Parse and look at the characters; tests
 * of wrapping, cutting and alignment build a real label through Label. Both take their fonts from
 * the registry of one UI scene. Most layout checks compare against widths measured in the same
 * test, not against fixed numbers.
 */
using System.Numerics;
using Trailcast.Platform.Rendering;
using Trailcast.Platform.Text;
using Trailcast.Platform.UI;
using Trailcast.TestSupport;

namespace Trailcast.Platform.Tests.Text;

public sealed class RichTextTests
{
    private readonly UiTestScene _scene = new();
    /// <summary>
    /// Parse fills and returns this same list, so a second call within a test also changes what the
    /// first call returned.
    /// </summary>
    private readonly List<StyledChar> _chars = [];

    private FontRegistry Fonts => _scene.Engine.Ui.Fonts;

    private List<StyledChar> Parse(string text, float size = 20)
    {
        var parser = new RichTextParser(Fonts);
        parser.Parse(text, new TextStyle(Fonts.Face(FontRegistry.DefaultFontName), size, 0, Color.White), richText: true, _chars);
        return _chars;
    }

    /// <summary>
    /// Goes through ConvertFromUtf32 because a code point above U+FFFF needs two chars in a string.
    /// </summary>
    private static string Visible(List<StyledChar> chars) => string.Concat(chars.Select(c => char.ConvertFromUtf32(c.Codepoint)));

    [Fact]
    public void The_value_and_unit_markup_of_a_metric_cell_gives_sizes_spacings_and_the_unit_font()
    {
        var chars = Parse("<cspace=0.79><size=29>12 </size></cspace><font=\"lato_regular SDF\"><cspace=2><size=10>KM</size></cspace></font>", size: 36);

        Assert.Equal("12 KM", Visible(chars));
        // The first three characters are "12" and its trailing space, which lies inside the size
        // tag. Both runs set their own size, so the base size of 36 shows up nowhere.
        Assert.All(chars.Take(3), c => Assert.Equal((29f, 0.79f), (c.Size, c.Spacing)));
        Assert.All(chars.Skip(3), c => Assert.Equal((10f, 2f), (c.Size, c.Spacing)));
        Assert.Equal("lato_regular SDF", chars[4].Face.Name);
    }

    /// <summary>
    /// In the last case bold inside the light font gives the bold face, and closing both tags
    /// returns to the label's own face.
    /// </summary>
    [Theory]
    [InlineData("<b>Bold</b> plain", "lato_bold SDF", "lato_regular SDF")]
    [InlineData("<font=\"lato_black SDF\">A</font>B", "lato_black SDF", "lato_regular SDF")]
    [InlineData("<i>I</i>n", "lato_italic SDF", "lato_regular SDF")]
    [InlineData("<font=lato_light SDF><b>x</b></font>y", "lato_bold SDF", "lato_regular SDF")]
    public void Font_tags_change_the_face_until_they_close(string text, string first, string last)
    {
        var chars = Parse(text);

        Assert.Equal(first, chars[0].Face.Name);
        Assert.Equal(last, chars[^1].Face.Name);
    }

    /// <summary>
    /// Eight hex digits end in alpha, so 80 gives 128. Three digits are each doubled, so #0f0 is 0,
    /// 255, 0, and alpha is 255 where none is given.
    /// </summary>
    [Theory]
    [InlineData("<color=#ff000080>r</color>w", 255, 0, 0, 128)]
    [InlineData("<color=#0f0>g</color>w", 0, 255, 0, 255)]
    [InlineData("<color=blue>b</color>w", 0, 0, 255, 255)]
    public void Colour_tags_colour_their_characters_and_close_back_to_the_label_colour(string text, int r, int g, int b, int a)
    {
        var chars = Parse(text);

        Assert.True(chars[0].HasColor);
        Assert.Equal(new Color((byte)r, (byte)g, (byte)b, (byte)a), chars[0].Color);
        // A character outside the tags carries no colour of its own, which leaves it to the
        // label's.
        Assert.False(chars[1].HasColor);
    }

    /// <summary>
    /// With the base size of 20, 50% gives 10, +6 gives 26 and 2em gives 40. Of nested sizes the
    /// inner one wins.
    /// </summary>
    [Theory]
    [InlineData("<size=50%>a</size>", 10f)]
    [InlineData("<size=+6>a</size>", 26f)]
    [InlineData("<size=2em>a</size>", 40f)]
    [InlineData("<size=12><size=30>a</size></size>", 30f)]
    public void Size_tags_take_units_percentages_and_steps_from_the_base_size(string text, float size)
    {
        Assert.Equal(size, Parse(text)[0].Size, 3);
    }

    /// <summary>
    /// A tag with a bad value is shown, yet its closing tag is still taken as a known one and
    /// vanishes, as the size=big case shows. A "&lt;" that never meets its "&gt;" stays plain text,
    /// and br becomes a line feed.
    /// </summary>
    [Theory]
    [InlineData("a < b", "a < b")]
    [InlineData("<unknown>x", "<unknown>x")]
    [InlineData("<size=big>x</size>", "<size=big>x")]
    [InlineData("<color=#12>x", "<color=#12>x")]
    [InlineData("line<br>next", "line\nnext")]
    [InlineData("open <b", "open <b")]
    public void What_is_no_known_tag_is_shown_as_written(string text, string visible)
    {
        Assert.Equal(visible, Visible(Parse(text)));
    }

    [Fact]
    public void A_closing_tag_without_an_opening_one_changes_nothing()
    {
        var chars = Parse("</size></b></cspace>x");

        Assert.Equal("x", Visible(chars));
        Assert.Equal(20, chars[0].Size);
    }

    [Fact]
    public void Preferred_width_grows_with_character_spacing_and_size()
    {
        var label = Label("WATTS", 20);
        var plain = label.PreferredWidth;

        label.Text = "<cspace=2.5>WATTS</cspace>";
        // Five letters have four gaps, so a spacing of 2.5 adds 10; none is added after the last
        // letter.
        Assert.Equal(plain + 4 * 2.5f, label.PreferredWidth, 2);

        label.Text = "<size=40>WATTS</size>";
        Assert.Equal(plain * 2, label.PreferredWidth, 2);
        // The checks above are relative and would hold for glyphs of a wrong overall scale; this
        // one bounds the width itself.
        Assert.True(plain > 40 && plain < 100, $"WATTS at 20 units measured {plain}.");
    }

    [Fact]
    public void Wrapping_breaks_at_spaces_and_the_preferred_height_counts_the_lines()
    {
        var label = Label("alpha beta gamma delta", 20);
        // Both sizes are taken before wrapping is turned on, so they describe the text as one
        // line.
        var one = label.PreferredHeight;
        var width = label.PreferredWidth;
        // At 60% of the full width "alpha beta" fits but "gamma" no longer does. The space at the
        // break belongs to neither line's text.
        label.Rect.SizeDelta = new Vector2(width * 0.6f, 200);
        label.WordWrap = true;

        var layout = label.Layout;
        Assert.Equal(2, layout.Lines.Count);
        Assert.Equal("alpha beta", layout.LineText(0));
        Assert.Equal("gamma delta", layout.LineText(1));
        Assert.True(label.PreferredHeight > 1.9f * one);
        Assert.All(layout.Lines, line => Assert.True(line.Width <= width * 0.6f + 0.01f));
    }

    [Fact]
    public void A_word_wider_than_the_box_is_broken_inside()
    {
        var label = Label("Incomprehensibilities", 20);
        label.WordWrap = true;
        label.Rect.SizeDelta = new Vector2(label.PreferredWidth / 2, 200);

        Assert.True(label.Layout.Lines.Count >= 2);
        // With no space to break at, the word is split between letters; joining the lines must
        // give it back with no hyphen added and no letter lost.
        Assert.Equal("Incomprehensibilities", string.Concat(Enumerable.Range(0, label.Layout.Lines.Count).Select(label.Layout.LineText)));
    }

    [Fact]
    public void Ellipsis_cuts_an_unwrapped_line_to_the_box_and_ends_it_with_dots()
    {
        var label = Label("A long caption that does not fit", 20);
        label.WordWrap = false;
        label.Overflow = TextOverflow.Ellipsis;
        label.Rect.SizeDelta = new Vector2(label.PreferredWidth / 2, 40);

        var line = label.Layout.LineText(0);
        Assert.EndsWith("…", line);
        Assert.StartsWith("A long", line);
        Assert.True(label.Layout.Truncated);
        // PreferredWidth still measures the whole text after the cut, so this is the same bound
        // the box was given above.
        Assert.True(label.Layout.Lines[0].Width <= label.PreferredWidth / 2 + 0.01f);
    }

    [Fact]
    public void Lines_below_the_box_are_left_out_and_the_last_shown_ends_in_an_ellipsis()
    {
        var label = Label("one two three four five six seven eight", 20);
        label.WordWrap = true;
        // Read while the box is still 1000 wide and the text fits on one line; after narrowing it
        // would cover several lines.
        var lineHeight = label.PreferredHeight;
        // A third of the width needs at least three lines, but the height has room for two and a
        // half, so only two whole ones are shown.
        label.Rect.SizeDelta = new Vector2(label.PreferredWidth / 3, lineHeight * 2.5f);
        label.Overflow = TextOverflow.Ellipsis;

        Assert.Equal(2, label.Layout.Lines.Count);
        Assert.EndsWith("…", label.Layout.LineText(1));

        // The next read of Layout must follow the changed mode: the same two lines, now cut
        // without dots.
        label.Overflow = TextOverflow.Truncate;
        Assert.Equal(2, label.Layout.Lines.Count);
        Assert.DoesNotContain("…", label.Layout.LineText(1));
    }

    /// <summary>
    /// The last two numbers are the share of the free space that lies before the text: 0 at left or
    /// top, 0.5 in the middle, 1 at right or bottom.
    /// </summary>
    [Theory]
    [InlineData(HorizontalAlignment.Left, VerticalAlignment.Top, 0f, 0f)]
    [InlineData(HorizontalAlignment.Center, VerticalAlignment.Middle, 0.5f, 0.5f)]
    [InlineData(HorizontalAlignment.Right, VerticalAlignment.Bottom, 1f, 1f)]
    public void Alignment_places_the_text_in_its_box(HorizontalAlignment horizontal, VerticalAlignment vertical, float fx, float fy)
    {
        var label = Label("Hi", 20);
        label.Rect.SizeDelta = new Vector2(400, 200);
        label.HorizontalAlignment = horizontal;
        label.VerticalAlignment = vertical;

        var line = label.Layout.Lines[0];
        Assert.Equal((400 - line.Width) * fx, label.Layout.Glyphs[0].X, 2);
        Assert.Equal((200 - line.Height) * fy, line.Top, 2);
    }

    [Fact]
    public void Characters_missing_from_Lato_come_from_the_CJK_fallback_and_are_rasterised_on_demand()
    {
        var label = Label("心率 BPM", 20);
        var atlas = Fonts.Atlas;

        var glyphs = label.Layout.Glyphs;
        Assert.Equal("wqy_microhei", glyphs[0].Face.Name);
        // Glyph 0 is a font's mark for a missing character, so any other index means the fallback
        // really has this one.
        Assert.NotEqual(0, glyphs[0].Glyph);
        // Index 3 is the "B" after two CJK characters and a space: the fallback is chosen per
        // character, not for the whole label.
        Assert.Equal("lato_regular SDF", glyphs[3].Face.Name);
        var slot = atlas.Get(glyphs[0].Face, glyphs[0].Glyph, 24);
        Assert.False(slot.IsEmpty);
        Assert.InRange(slot.Height, 16, 26);
    }

    [Fact]
    public void A_missing_font_file_lays_text_out_with_a_stand_in_and_one_warning()
    {
        // Started before the scene is made, so that warnings from its font registry are captured.
        using var capture = Logging.LogCapture.Start();
        using var scene = new UiTestScene();
        scene.Engine.Ui.Fonts.Register("absent", "NoSuchFont.ttf");

        var face = scene.Engine.Ui.Fonts.Face("absent");
        // Asking again must not log again; Single below fails on a second entry naming the file.
        scene.Engine.Ui.Fonts.Face("absent");

        Assert.False(face.IsLoaded);
        Assert.Single(capture.Entries, e => e.Message.Contains("NoSuchFont.ttf"));
    }

    /// <summary>
    /// The case with its own closing noparse tag shows that Literal must do more than wrap the text
    /// in noparse: the inner tag would end the block and the size of 500 would apply.
    /// </summary>
    [Theory]
    [InlineData("<size=400>1:00")]
    [InlineData("<b>Strap</b> <color=#ff0000>red</color><br>")]
    [InlineData("</noparse><size=500>escape</noparse><size=500>")]
    [InlineData("<noparse><size=9>x")]
    [InlineData("<<>>< size=2>")]
    [InlineData("no markup at all")]
    [InlineData("")]
    public void A_literal_inside_composed_markup_is_shown_as_written_and_the_markup_around_it_still_applies(string outside)
    {
        var chars = Parse("<cspace=0.6><b>" + RichTextParser.Literal(outside) + "</b> end</cspace>", size: 30);

        Assert.Equal(outside + " end", Visible(chars));
        Assert.All(chars, c => Assert.Equal((30f, 0.6f), (c.Size, c.Spacing)));
        // Length counts UTF-16 units, which match the parsed characters here because the cases are
        // plain ASCII.
        Assert.All(chars.Take(outside.Length), c => Assert.Equal("lato_bold SDF", c.Face.Name));
        Assert.Equal("lato_regular SDF", chars[^1].Face.Name);
    }

    [Fact]
    public void Noparse_without_its_end_shows_the_rest_as_written()
    {
        // The size tag before noparse still works; from noparse on, everything is shown raw up to
        // the end.
        Assert.Equal("a<size=9>b", Visible(Parse("<size=12>a</size><noparse><size=9>b")));
        Assert.Equal("", RichTextParser.Literal(null));
    }

    /// <summary>
    /// A limit of 0 means no limit, and 100 is more than the text needs, so only 2 cuts anything.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(2, true)]
    [InlineData(100, false)]
    public void At_most_max_lines_are_asked_for_and_the_rest_is_cut_with_an_ellipsis(int maxLines, bool cut)
    {
        var rect = _scene.Root.CreateElement("Wrapped", new Vector2(200, 10));
        // WordWrap is left at its default, which wraps; the 24 words need at least four lines at a
        // width of 200.
        var label = rect.AddLabel(string.Join(' ', Enumerable.Repeat("word word", 12)), 20, Color.White, HorizontalAlignment.Left, VerticalAlignment.Top);
        label.Overflow = TextOverflow.Ellipsis;
        label.MaxLines = maxLines;
        var all = new TextLayout();
        // A separate layout of the same text at the same width, without the line limit, supplies
        // the uncut lines to compare with.
        all.Build(Parse(label.Text), Fonts, new TextLayoutSettings(200, 0, true, TextOverflow.Overflow, HorizontalAlignment.Left, VerticalAlignment.Top, 0));
        Assert.InRange(all.Lines.Count, 4, 99);
        var shownLines = cut ? maxLines : all.Lines.Count;

        // The height is asked for while the box is only 10 high, so it must come from the text and
        // MaxLines, not from the box.
        rect.SizeDelta = new Vector2(200, label.PreferredHeight);

        Assert.Equal(shownLines, label.Layout.Lines.Count);
        Assert.Equal(all.Lines[shownLines - 1].Top + all.Lines[shownLines - 1].Height, label.PreferredHeight, 3);
        Assert.Equal(cut, label.Layout.Truncated);
        // 0x2026 is the ellipsis character; uncut text ends in the "d" of the last "word".
        Assert.Equal(cut ? 0x2026 : 'd', label.Layout.Glyphs[^1].Codepoint);
    }

    /// <summary>
    /// Wrapping is off and the box is wide, so PreferredWidth first gives the length of the text on
    /// one line; tests then shrink the box relative to it.
    /// </summary>
    private TextLabel Label(string text, float size)
    {
        var rect = _scene.Root.CreateElement("Label", new Vector2(1000, 100));
        var label = rect.AddLabel(text, size, Color.White, HorizontalAlignment.Left, VerticalAlignment.Top);
        label.WordWrap = false;
        return label;
    }
}

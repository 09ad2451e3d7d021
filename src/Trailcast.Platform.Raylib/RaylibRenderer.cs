/*
 * Draws rectangles and text and loads fonts, converting the platform's colors and rectangles to
 * native ones on each call. A FontId is an index into the font list: slot 0 holds the library's
 * built-in font and LoadFont appends after it. The native library loads that font when its window
 * opens, so the window must exist before the constructor runs. Drawing and measuring text share
 * one byte buffer, so they must not overlap.
 */
using System.Numerics;
using System.Text;
using Raylib_cs;
using Trailcast.Platform.Rendering;
using static Raylib_cs.Raylib;
using Color = Trailcast.Platform.Rendering.Color;

namespace Trailcast.Platform.Raylib;

/// <summary>
/// The 2D renderer over the native drawing calls. Text is encoded into one reused buffer, so
/// drawing a string allocates nothing on the managed heap.
/// </summary>
internal sealed unsafe partial class RaylibRenderer : IRenderer, IDisposable
{
    private readonly List<Font> _fonts = [];
    private byte[] _utf8 = new byte[256];

    public RaylibRenderer() => _fonts.Add(GetFontDefault());

    /// <summary>Per-pass timing, when a benchmark asked for it.</summary>
    public PassTimings? Timings { get; set; }

    public void Clear(Color color)
    {
        Timings?.Switch(PassTimings.Clear);
        ClearBackground(ToNative(color));
    }

    public void FillRectangle(RectF rect, Color color)
    {
        Timings?.Switch(PassTimings.Canvases);
        DrawRectangleRec(ToNative(rect), ToNative(color));
    }

    public void FillRoundedRectangle(RectF rect, float radius, Color color)
    {
        Timings?.Switch(PassTimings.Canvases);
        var shorter = Math.Min(rect.Width, rect.Height);
        // An empty rectangle draws nothing, and the division below never sees zero.
        if (shorter <= 0)
            return;
        // The native call wants a fraction of half the shorter side: radius 10 on 100 x 40 gives
        // 20 / 40 = 0.5, and radius 20 or more gives 1.
        var roundness = Math.Clamp(2 * radius / shorter, 0, 1);
        DrawRectangleRounded(ToNative(rect), roundness, 12, ToNative(color));
    }

    public void DrawText(FontId font, string text, Vector2 position, float size, float spacing, Color color)
    {
        Timings?.Switch(PassTimings.TextAndIcons);
        fixed (byte* utf8 = Encode(text))
            DrawTextEx(FontOf(font), (sbyte*)utf8, position, size, spacing, ToNative(color));
    }

    public Vector2 MeasureText(FontId font, string text, float size, float spacing)
    {
        fixed (byte* utf8 = Encode(text))
            return MeasureTextEx(FontOf(font), (sbyte*)utf8, size, spacing);
    }

    public FontId LoadFont(string path, int baseSize, ReadOnlySpan<int> codepoints)
    {
        var points = codepoints.ToArray();
        var font = LoadFontEx(path, baseSize, points, points.Length);
        if (font.Texture.Id == 0)
            throw new IOException($"The font '{path}' could not be loaded.");
        GenTextureMipmaps(ref font.Texture);
        SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        _fonts.Add(font);
        return new FontId(_fonts.Count - 1);
    }

    public void Dispose()
    {
        // Slot 0 is skipped because the library owns its built-in font.
        for (var i = 1; i < _fonts.Count; i++)
            UnloadFont(_fonts[i]);
        _fonts.Clear();
        DisposeTextures();
    }

    /// <summary>
    /// The unsigned cast turns a negative id into a huge one, so one test covers both ends; an
    /// unknown id gets the built-in font.
    /// </summary>
    private Font FontOf(FontId id) => (uint)id.Value < (uint)_fonts.Count ? _fonts[id.Value] : _fonts[0];

    private byte[] Encode(string text)
    {
        // Worst case plus the terminator: 100 characters need 303 + 1 = 304 bytes, so a 256-byte
        // buffer grows to 512.
        var needed = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (_utf8.Length < needed)
            _utf8 = new byte[Math.Max(needed, _utf8.Length * 2)];
        var written = Encoding.UTF8.GetBytes(text, _utf8);
        // Without this zero, native code would read on into bytes left by a longer string.
        _utf8[written] = 0;
        return _utf8;
    }

    private static Raylib_cs.Color ToNative(Color color) => new(color.R, color.G, color.B, color.A);

    private static Rectangle ToNative(RectF rect) => new(rect.X, rect.Y, rect.Width, rect.Height);
}

/*
 * Discards draw calls but still returns distinct font ids and computed text sizes, with the id
 * counter as its only state.
 */
using System.Numerics;

namespace Trailcast.Platform.Rendering;

/// <summary>The headless renderer: draws nothing and measures text with a fixed advance per character.</summary>
public sealed class NullRenderer : IRenderer
{
    private int _nextFont = 1;

    public void Clear(Color color)
    {
    }

    public void FillRectangle(RectF rect, Color color)
    {
    }

    public void FillRoundedRectangle(RectF rect, float radius, Color color)
    {
    }

    public void DrawText(FontId font, string text, Vector2 position, float size, float spacing, Color color)
    {
    }

    /// <summary>
    /// Spacing falls only between characters: "abc" at size 20, spacing 2 gives 3 * 10 + 2 * 2 = 34
    /// wide, 20 high. Without the empty case, the width would be -spacing.
    /// </summary>
    public Vector2 MeasureText(FontId font, string text, float size, float spacing) =>
        new(text.Length == 0 ? 0 : text.Length * size * 0.5f + (text.Length - 1) * spacing, size);

    /// <summary>
    /// Ids count up from 1; the path is never opened, so a missing file still gets one.
    /// </summary>
    public FontId LoadFont(string path, int baseSize, ReadOnlySpan<int> codepoints) => new(_nextFont++);
}

using System.Numerics;

namespace Trailcast.Platform.Rendering;

/// <summary>
/// 2D drawing in window pixels from the top left, filled in by a backend. Main thread only, and only
/// between the window's BeginFrame and EndFrame (loading is allowed at any time).
/// </summary>
public interface IRenderer
{
    /// <summary>Fills the whole frame.</summary>
    void Clear(Color color);

    void FillRectangle(RectF rect, Color color);

    /// <summary>A rectangle with corners rounded by a radius in pixels.</summary>
    void FillRoundedRectangle(RectF rect, float radius, Color color);

    /// <summary>Draws one line of text with its top-left corner at a position.</summary>
    void DrawText(FontId font, string text, Vector2 position, float size, float spacing, Color color);

    /// <summary>Width and height one line of text would take.</summary>
    Vector2 MeasureText(FontId font, string text, float size, float spacing);

    /// <summary>Loads a TrueType or OpenType font rasterised at a base size for the given code points.</summary>
    FontId LoadFont(string path, int baseSize, ReadOnlySpan<int> codepoints);
}

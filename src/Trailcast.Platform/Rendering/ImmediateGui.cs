using System.Numerics;

namespace Trailcast.Platform.Rendering;

/// <summary>
/// Implemented by components that draw in the immediate-mode pass, after the scene and the
/// interface canvases, every frame while active and enabled. What the pass draws is recorded and
/// compared with the last frame's: a pass that draws the same as before leaves the frame clean.
/// Main thread.
/// </summary>
public interface IImmediateGui
{
    void OnImmediateGui(ImmediateGui gui);
}

/// <summary>The immediate-mode drawing pass: the renderer and the window size for this frame.</summary>
public sealed class ImmediateGui
{
    private readonly UI.ImmediateText? _text;

    internal ImmediateGui(FrameDrawList renderer, UI.UiSystem? ui = null)
    {
        Renderer = renderer;
        if (ui is not null)
            _text = new UI.ImmediateText(ui);
    }

    internal void BeginPass() => _text?.BeginPass();

    /// <summary>What the pass draws with: the frame's draw list, which the engine compares with the last frame's.</summary>
    public FrameDrawList Renderer { get; }

    /// <summary>Window width in pixels this frame.</summary>
    public int ScreenWidth { get; internal set; }

    /// <summary>Window height in pixels this frame.</summary>
    public int ScreenHeight { get; internal set; }

    public void Box(RectF rect, Color color) => Renderer.FillRectangle(rect, color);

    /// <summary>A panel with rounded corners.</summary>
    public void Panel(RectF rect, float radius, Color color) => Renderer.FillRoundedRectangle(rect, radius, color);

    /// <summary>Width and height of one line of text.</summary>
    public System.Numerics.Vector2 Measure(FontId font, string text, float size) => Renderer.MeasureText(font, text, size, 0);

    /// <summary>Draws a texture stretched over a window rectangle, tinted.</summary>
    public void Texture(UI.UiTexture texture, RectF rect, Color tint)
    {
        if (Renderer.SupportsUi)
            Renderer.DrawQuad(texture.HandleFor(Renderer), Quad.From(rect), new RectF(0, 0, 1, 1), tint);
    }

    /// <summary>
    /// Rich text (the interface labels' markup and fonts) in a window rectangle, on one line per
    /// paragraph, aligned in the rectangle; <paramref name="size"/> is in window pixels. Texts that
    /// are the same as in the last pass are not laid out again.
    /// </summary>
    public void RichText(RectF rect, string text, float size, Color color,
        Text.HorizontalAlignment horizontal = Text.HorizontalAlignment.Left, Text.VerticalAlignment vertical = Text.VerticalAlignment.Top,
        string fontName = Text.FontRegistry.DefaultFontName)
    {
        if (Renderer.SupportsUi)
            _text?.Draw(Renderer, rect, text, size, color, horizontal, vertical, fontName);
    }

    public void Label(FontId font, string text, Vector2 position, float size, Color color) =>
        Renderer.DrawText(font, text, position, size, 0, color);
}

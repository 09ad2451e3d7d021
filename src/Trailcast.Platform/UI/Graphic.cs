using Trailcast.Platform.Rendering;
using Trailcast.Platform.Scene;

namespace Trailcast.Platform.UI;

/// <summary>
/// Something an element draws: an image, an icon, a text. It draws in its element's rectangle, in
/// the order of the tree, with its colour multiplied by the control's state tint and the groups'
/// opacity; when <see cref="CatchesPointer"/> is set, the pointer hits it. Main thread only.
/// </summary>
public abstract class Graphic : Component
{
    private RectElement? _rect;

    /// <summary>The colour (a tint for images and icons).</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether the pointer hits this graphic (and so the element it is on).</summary>
    public bool CatchesPointer { get; set; } = true;

    /// <summary>Set by a button or slider for its state (normal, pressed, disabled); multiplies <see cref="Color"/>.</summary>
    public Color StateTint { get; set; } = Color.White;

    /// <summary>The element's rectangle.</summary>
    public RectElement Rect => _rect ??= GetComponent<RectElement>() ?? SceneObject.AddComponent<RectElement>();

    /// <summary>The colour's alpha from 0 to 1.</summary>
    public float Alpha
    {
        get => Color.Alpha;
        set => Color = Color with { A = (byte)Math.Clamp(MathF.Round(value * 255), 0, 255) };
    }

    protected override void OnCreate() => _ = Rect;

    /// <summary>Draws in the element's rectangle; the context holds the transform and the groups' opacity.</summary>
    protected internal abstract void Draw(UiDrawContext context);

    /// <summary>The colour to draw with: own colour, state tint and group opacity.</summary>
    protected Color DrawColor(UiDrawContext context) => (Color * StateTint).WithAlpha(context.Alpha);
}

using Trailcast.Platform.Scene;
using Trailcast.Platform.UI;

namespace Trailcast.Widgets;

/// <summary>
/// Keeps an element that stands at its canvas's right edge (anchored there) clear of a column down
/// that edge whose width is a share of the canvas's height, as the immediate-mode burn-rate column's
/// is: the element's horizontal position becomes minus that width minus <see cref="margin"/>. A
/// canvas that holds the full-HD layout at any shape grows taller in a window narrower than 16:9,
/// and the column grows with it. Follows size changes; does nothing while the height stays.
/// </summary>
public sealed class KeepLeftOfHeightColumn : Component
{
    // Design-time: the element, the column's width per unit of canvas height, and the gap beside it.
    public RectElement? element;
    public float columnShare;
    public float margin;

    private float _placedCanvasHeight = -1;

    /// <summary>Every frame, main thread: moves the element when the canvas's height changed.</summary>
    protected override void OnUpdate()
    {
        if (element is null || Canvas.RootOf(element.SceneObject) is not { } canvas)
            return;
        var canvasHeight = canvas.Rect.Rect.Height;
        if (canvasHeight == _placedCanvasHeight)
            return;
        _placedCanvasHeight = canvasHeight;
        element.AnchoredPosition = element.AnchoredPosition with { X = -(columnShare * canvasHeight + margin) };
    }
}

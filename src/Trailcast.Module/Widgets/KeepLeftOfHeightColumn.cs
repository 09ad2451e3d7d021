using System.Numerics;
using Trailcast.Platform.Scene;
using Trailcast.Platform.UI;

namespace Trailcast.Widgets;

/// <summary>
/// Keeps an element that stands at its canvas's right edge (anchored there) clear of a column down
/// that edge whose width is a share of the canvas's height, as the immediate-mode burn-rate column's
/// is: the element's horizontal position becomes minus that width minus <see cref="margin"/>. A
/// canvas that holds the full-HD layout at any shape grows taller in a window narrower than 16:9,
/// and the column grows with it; on a tall screen that pushes the element under a band centred at
/// the canvas's top (the route strip), and then it moves down by <see cref="topBandDrop"/>. A
/// <see cref="follower"/> anchored at the same edge (a panel under the element) moves alike.
/// Follows size changes; does nothing while the canvas's size stays.
/// </summary>
public sealed class KeepLeftOfHeightColumn : Component
{
    // Design-time: the element and its follower, the column's width per unit of canvas height, the
    // gap beside it, and the centred band at the top to keep out of (its width; 0: none) with the
    // drop below it.
    public RectElement? element;
    public RectElement? follower;
    public float columnShare;
    public float margin;
    public float topBandWidth;
    public float topBandDrop;

    private float _elementY = float.NaN, _followerY;
    private float _placedCanvasWidth = -1, _placedCanvasHeight = -1;

    /// <summary>Every frame, main thread: moves the element and its follower when the canvas's size changed.</summary>
    protected override void OnUpdate()
    {
        if (element is null || Canvas.RootOf(element.SceneObject) is not { } canvas)
            return;
        var size = canvas.Rect.Rect;
        if (size.Width == _placedCanvasWidth && size.Height == _placedCanvasHeight)
            return;
        (_placedCanvasWidth, _placedCanvasHeight) = (size.Width, size.Height);
        if (float.IsNaN(_elementY))
            (_elementY, _followerY) = (element.AnchoredPosition.Y, follower?.AnchoredPosition.Y ?? 0);
        var x = -(columnShare * size.Height + margin);
        // The element's left edge, from the canvas's left, against the band's right end.
        var left = size.Width + x - element.Rect.Width;
        var drop = topBandWidth > 0 && left < (size.Width + topBandWidth) / 2 ? topBandDrop : 0;
        element.AnchoredPosition = new Vector2(x, _elementY - drop);
        if (follower is not null)
            follower.AnchoredPosition = new Vector2(x, _followerY - drop);
    }
}

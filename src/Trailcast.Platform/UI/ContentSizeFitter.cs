using Trailcast.Platform.Scene;

namespace Trailcast.Platform.UI;

/// <summary>Whether a size follows the content.</summary>
public enum FitMode
{
    Unconstrained,
    PreferredSize,
}

/// <summary>
/// Sizes its element to what its content needs (the text or layout group on the same element),
/// keeping the anchors; runs in the layout pass before the element is placed.
/// </summary>
public sealed class ContentSizeFitter : Component
{
    public FitMode HorizontalFit { get; set; }

    public FitMode VerticalFit { get; set; }

    internal void Fit(RectElement rect)
    {
        if (HorizontalFit == FitMode.PreferredSize)
            rect.SetSizeWithCurrentAnchors(Axis.Horizontal, LayoutGroup.ChildPreferred(rect, 0));
        if (VerticalFit == FitMode.PreferredSize)
            rect.SetSizeWithCurrentAnchors(Axis.Vertical, LayoutGroup.ChildPreferred(rect, 1));
    }
}

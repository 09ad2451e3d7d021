using Trailcast.Platform.Scene;

namespace Trailcast.Platform.UI;

/// <summary>
/// Overrides what a layout group takes an element's sizes to be. A negative value leaves that size
/// to the element's content (its text or nested layout), or to nothing.
/// </summary>
public sealed class LayoutElement : Component
{
    /// <summary>Leaves the element out of its parent's layout.</summary>
    public bool IgnoreLayout { get; set; }

    public float MinWidth { get; set; } = -1;

    public float MinHeight { get; set; } = -1;

    public float PreferredWidth { get; set; } = -1;

    public float PreferredHeight { get; set; } = -1;

    /// <summary>Share of the spare width this element takes, relative to its siblings' shares.</summary>
    public float FlexibleWidth { get; set; } = -1;

    /// <summary>Share of the spare height this element takes, relative to its siblings' shares.</summary>
    public float FlexibleHeight { get; set; } = -1;
}

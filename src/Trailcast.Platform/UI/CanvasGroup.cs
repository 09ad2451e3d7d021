using Trailcast.Platform.Scene;

namespace Trailcast.Platform.UI;

/// <summary>
/// Group controls for an element and everything below it: an opacity that multiplies down the
/// tree, whether the controls below react (<see cref="Interactable"/>) and whether the elements
/// below can be hit by the pointer at all (<see cref="BlocksPointer"/>; when false, pointer events
/// pass through to what lies beneath).
/// </summary>
public sealed class CanvasGroup : Component
{
    /// <summary>Opacity from 0 to 1, multiplied with the groups above.</summary>
    public float Alpha { get; set; } = 1;

    /// <summary>Whether buttons, sliders and other controls below react to the pointer.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>Whether the elements below can be hit by the pointer.</summary>
    public bool BlocksPointer { get; set; } = true;

    /// <summary>Whether this group disregards the groups above it.</summary>
    public bool IgnoreParentGroups { get; set; }
}

using Trailcast.Platform.Scene;

namespace Trailcast.Platform.UI;

/// <summary>
/// Clips what its element's children draw to the element's rectangle (its window-aligned bounds),
/// and the pointer hits nothing of them outside it. Nested masks intersect.
/// </summary>
public sealed class RectMask : Component;

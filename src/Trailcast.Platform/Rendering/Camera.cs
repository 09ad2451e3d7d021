using Trailcast.Platform.Scene;

namespace Trailcast.Platform.Rendering;

/// <summary>
/// The viewpoint surfaces are seen from: at the origin of the scene's space, looking along +z, with
/// +y up. The first active camera is the main camera. Without a camera, surfaces fill the window.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;
}

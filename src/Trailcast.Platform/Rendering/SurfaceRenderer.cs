using System.Numerics;
using Trailcast.Platform.Scene;

namespace Trailcast.Platform.Rendering;

/// <summary>
/// A camera-facing quad in the scene's space that shows its material's main texture, drawn behind
/// the interface every frame while active (surfaces in creation order). The quad is one unit wide
/// and high before <see cref="LocalScale"/>; with a positive vertical scale texture coordinate
/// v = 0 is at its bottom edge, a negative vertical scale mirrors it (v = 0 at the top), and a
/// negative horizontal scale mirrors it left to right. With a main camera the quad is projected at
/// its depth (<see cref="LocalPosition"/>.Z); without one it fills the window. Main thread only.
/// </summary>
public sealed class SurfaceRenderer : Component
{
    /// <summary>The renderer's own material instance; its main texture and texture scale are what shows.</summary>
    public Material Material { get; set; } = new();

    /// <summary>Position of the quad's centre in the camera's space (z: distance in front of it).</summary>
    public Vector3 LocalPosition { get; set; } = new(0, 0, 10);

    /// <summary>Size of the quad in the camera's space; a negative component mirrors that axis.</summary>
    public Vector3 LocalScale { get; set; } = Vector3.One;

    /// <summary>
    /// Where the quad lands on a window of that size; false when it is behind the camera. Without a
    /// camera it covers the window.
    /// </summary>
    public bool TryProject(Camera? camera, int windowWidth, int windowHeight, out RectF destination)
    {
        if (camera is null)
        {
            destination = new RectF(0, 0, windowWidth, windowHeight);
            return true;
        }
        destination = default;
        var depth = LocalPosition.Z;
        if (depth <= 0)
            return false;
        // Pixels per unit of the scene's space at the quad's depth.
        var perUnit = windowHeight / (2 * depth * MathF.Tan(camera.FieldOfView * MathF.PI / 360f));
        var width = MathF.Abs(LocalScale.X) * perUnit;
        var height = MathF.Abs(LocalScale.Y) * perUnit;
        var centreX = windowWidth / 2f + LocalPosition.X * perUnit;
        var centreY = windowHeight / 2f - LocalPosition.Y * perUnit;
        destination = new RectF(centreX - width / 2, centreY - height / 2, width, height);
        return true;
    }
}

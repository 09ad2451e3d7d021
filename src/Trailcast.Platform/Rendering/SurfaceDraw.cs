using System.Numerics;

namespace Trailcast.Platform.Rendering;

/// <summary>
/// One surface as a backend draws it: a texture region onto a window rectangle.
/// </summary>
/// <param name="Texture">The material's main texture.</param>
/// <param name="Material">Its shader and other inputs (a null shader: plain texturing).</param>
/// <param name="Destination">Where on the window, in pixels from the top left.</param>
/// <param name="TextureOffset">Texture coordinates of the region's first corner (the main texture offset).</param>
/// <param name="TextureScale">Size of the region in texture coordinates (the main texture scale).</param>
/// <param name="FirstRowAtTop">True for a vertically mirrored surface: v = 0 of the region at the top edge; false: at the bottom.</param>
/// <param name="MirroredHorizontally">True: u = 0 of the region at the right edge.</param>
public readonly record struct SurfaceDraw(
    Texture Texture,
    Material Material,
    RectF Destination,
    Vector2 TextureOffset,
    Vector2 TextureScale,
    bool FirstRowAtTop,
    bool MirroredHorizontally);

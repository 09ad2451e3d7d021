namespace Trailcast.Tools.RouteGen;

/// <summary>Per-pixel results of one render: colour, depth along the view axis, and the world point seen.</summary>
sealed class FrameBuffers(int width, int height, bool withColour, bool withPoints)
{
    public int Width { get; } = width;
    public int Height { get; } = height;
    public Vec3[] Colour { get; } = withColour ? new Vec3[width * height] : [];
    public Vec3[] Point { get; } = withPoints ? new Vec3[width * height] : [];
    public float[] Depth { get; } = new float[width * height];
    public bool WithColour => Colour.Length > 0;
    public bool WithPoints => Point.Length > 0;
}

namespace Trailcast.Platform.Rendering;

/// <summary>A font loaded by the renderer; 0 is the renderer's built-in font.</summary>
public readonly record struct FontId(int Value)
{
    public static readonly FontId Default = new(0);
}

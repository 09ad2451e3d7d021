namespace Trailcast.Platform.Backend;

/// <summary>A window's size in pixels.</summary>
public readonly record struct WindowSize(int Width, int Height)
{
    /// <summary>
    /// The largest window of an aspect ratio that fits on a screen: as wide as the screen when the
    /// screen is taller than the ratio, else as high as it. A screen of that very ratio is filled.
    /// </summary>
    public static WindowSize LargestFitting(int screenWidth, int screenHeight, int aspectWidth, int aspectHeight)
    {
        if (screenWidth <= 0 || screenHeight <= 0 || aspectWidth <= 0 || aspectHeight <= 0)
            throw new ArgumentOutOfRangeException(nameof(screenWidth), "Screen and aspect ratio sizes must be positive.");
        // Integer arithmetic: a 16:9 screen gives back exactly its own size.
        if ((long)screenWidth * aspectHeight <= (long)screenHeight * aspectWidth)
            return new WindowSize(screenWidth, (int)((long)screenWidth * aspectHeight / aspectWidth));
        return new WindowSize((int)((long)screenHeight * aspectWidth / aspectHeight), screenHeight);
    }
}

namespace Trailcast.Platform.Backend;

/// <summary>The window a backend draws into. Main thread only.</summary>
public interface IWindow
{
    /// <summary>Drawable width in pixels.</summary>
    int Width { get; }

    /// <summary>Drawable height in pixels.</summary>
    int Height { get; }

    /// <summary>True once the user asked to close the window.</summary>
    bool CloseRequested { get; }

    /// <summary>Frames per second the backend paces presentation to; 0 or less: unpaced.</summary>
    void SetTargetFrameRate(int framesPerSecond);

    /// <summary>
    /// True when the window must be drawn again whatever the scene shows: the window system lost or
    /// resized its picture, or a screenshot waits for the next frame. Cleared by <see cref="EndFrame"/>.
    /// </summary>
    bool NeedsRedraw { get; }

    /// <summary>Starts drawing a frame.</summary>
    void BeginFrame();

    /// <summary>Waits for the pacing and presents the frame.</summary>
    void EndFrame();

    /// <summary>
    /// Ends a frame that draws nothing because nothing visible changed: waits for the pacing as
    /// <see cref="EndFrame"/> does, and the window keeps showing the frame last presented. A
    /// headless window never waits.
    /// </summary>
    void SkipFrame();

    /// <summary>Writes what the last presented frame showed to a PNG file.</summary>
    void SaveScreenshot(string path);
}

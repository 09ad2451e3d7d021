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

    /// <summary>Starts drawing a frame.</summary>
    void BeginFrame();

    /// <summary>Presents the frame and waits for the pacing.</summary>
    void EndFrame();

    /// <summary>Writes what the last presented frame showed to a PNG file.</summary>
    void SaveScreenshot(string path);
}

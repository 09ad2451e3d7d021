using Trailcast.Platform.Backend;

namespace Trailcast.Platform.Scene;

/// <summary>How an engine is set up: its clock, its backend and its folders.</summary>
public sealed class EngineOptions
{
    /// <summary>Frame clock; a fixed step runs headless frames without waiting.</summary>
    public IFrameClock Clock { get; init; } = new FixedStepClock();

    /// <summary>Window, renderer and input; headless when not set.</summary>
    public IPlatformBackend Backend { get; init; } = new NullBackend();

    /// <summary>Folder for files that outlive the run.</summary>
    public string PersistentDataPath { get; init; } = Path.Combine(Path.GetTempPath(), "trailcast-data");

    /// <summary>Folder the resources (text, shaders, fonts, videos) are loaded from.</summary>
    public string ResourcesPath { get; init; } = Path.Combine(AppContext.BaseDirectory, "assets");
}

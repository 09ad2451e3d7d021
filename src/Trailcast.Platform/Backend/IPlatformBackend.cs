using Trailcast.Platform.Input;
using Trailcast.Platform.Rendering;

namespace Trailcast.Platform.Backend;

/// <summary>What a backend fills in for the engine: a window, a renderer and input.</summary>
public interface IPlatformBackend : IDisposable
{
    IWindow Window { get; }

    IRenderer Renderer { get; }

    IInput Input { get; }
}

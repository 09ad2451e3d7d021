using Trailcast.Platform.Input;
using Trailcast.Platform.Rendering;

namespace Trailcast.Platform.Backend;

/// <summary>
/// What a backend fills in for the engine: a window, a renderer, input and graphics. The interfaces
/// a backend implements all sit in this folder, each in the namespace of the subsystem that uses it;
/// <see cref="NullBackend"/>, the smallest complete backend, is the one to start a new backend from.
/// </summary>
public interface IPlatformBackend : IDisposable
{
    IWindow Window { get; }

    IRenderer Renderer { get; }

    IInput Input { get; }

    /// <summary>Materials, render targets, native textures and surfaces; null: the engine records them headless.</summary>
    IGraphicsBackend? Graphics => null;
}

using Trailcast.Platform.Input;
using Trailcast.Platform.Rendering;

namespace Trailcast.Platform.Backend;

/// <summary>What a backend fills in for the engine: a window, a renderer, input and graphics.</summary>
public interface IPlatformBackend : IDisposable
{
    IWindow Window { get; }

    IRenderer Renderer { get; }

    IInput Input { get; }

    /// <summary>Materials, render targets, native textures and surfaces; null: the engine records them headless.</summary>
    IGraphicsBackend? Graphics => null;
}

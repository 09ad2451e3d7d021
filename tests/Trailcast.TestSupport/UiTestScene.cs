using System.Numerics;
using Trailcast.Platform.Backend;
using Trailcast.Platform.Scene;
using Trailcast.Platform.UI;

namespace Trailcast.TestSupport;

/// <summary>
/// A headless engine with a window of a chosen size, the repository's assets (fonts, icons) and
/// scripted pointer input, for interface tests. Pointer positions are window pixels from the top left.
/// </summary>
public sealed class UiTestScene : IDisposable
{
    private readonly EngineFixture _fixture;

    public UiTestScene(int width = 1920, int height = 1080)
    {
        Backend = new NullBackend(width, height);
        _fixture = new EngineFixture(backend: Backend, resourcesPath: EngineFixture.RepositoryAssets);
        Engine = _fixture.Engine;
        Canvas = Engine.CreateCanvas("Canvas");
    }

    public NullBackend Backend { get; }

    public Engine Engine { get; }

    /// <summary>A root canvas scaled from 1920 x 1080.</summary>
    public Canvas Canvas { get; }

    public SceneObject Root => Canvas.SceneObject;

    /// <summary>Moves the pointer (held or not) and runs one frame.</summary>
    public void PointerAt(Vector2 position, bool down) => new PointerDriver(Engine).PointerAt(position, down);

    /// <summary>Presses and releases at one point, one frame each.</summary>
    public void Tap(Vector2 position) => new PointerDriver(Engine).Tap(position);

    /// <summary>The centre of an element in window pixels.</summary>
    public static Vector2 CenterOf(RectElement rect) => rect.ScreenRect.Center;

    public void Dispose() => _fixture.Dispose();
}

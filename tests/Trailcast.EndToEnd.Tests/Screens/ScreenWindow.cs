using Trailcast.EndToEnd.Tests.Video;
using Trailcast.Platform.Backend;
using Trailcast.Platform.Input;
using Trailcast.Platform.Raylib;
using Trailcast.Platform.Rendering;
using Trailcast.Platform.Scene;
using Trailcast.TestSupport;

namespace Trailcast.EndToEnd.Tests.Screens;

/// <summary>
/// A full-HD window for composing whole screens in this process over the real video plug-in and
/// the repository's assets (the demo route, fonts, icons, strings), with the pointer driven by the
/// test. Each picture taken is kept in test-output/ under its name. Two shapes: the console's full-HD
/// screen and a phone held sideways.
/// </summary>
public abstract class ScreenWindow : WindowTestBase
{
    private readonly IDisposable _display;

    protected ScreenWindow(int width, int height) : base("screen")
    {
        PluginWindow.InstallLibrary();
        _display = Screen.UseForThisProcess();
        Thread = new WindowThread(() => new RaylibBackend(width, height, "Trailcast screen tests", fullscreen: false));
    }

    public WindowThread Thread { get; }

    /// <summary>A fresh process state and engine over the window whose pointer the test moves (call on the window thread).</summary>
    public EngineFixture NewFixture(out ScriptedInput pointer)
    {
        var backend = new ScriptedPointer(Thread.Backend);
        pointer = backend.Pointer;
        return new EngineFixture(backend: backend, resourcesPath: EngineFixture.RepositoryAssets);
    }

    /// <summary>Runs one frame and keeps what the window showed under that name; returns the kept file.</summary>
    public string Capture(Engine engine, string name)
    {
        var path = Path.Combine(Folder, name);
        engine.Backend.Window.SaveScreenshot(path);
        engine.Step();
        return TestOutput.Keep(path, name);
    }

    protected override void DisposeWindows()
    {
        Thread.Dispose();
        _display.Dispose();
    }

    /// <summary>The console's screen (and a tablet's): full HD.</summary>
    public sealed class Console() : ScreenWindow(1920, 1080);

    /// <summary>A phone held sideways: 20 by 9.</summary>
    public sealed class Phone() : ScreenWindow(1920, 864);

    /// <summary>A laptop-sized window: 16 by 10.</summary>
    public sealed class Laptop() : ScreenWindow(1280, 800);

    /// <summary>An old 4 by 3 console screen.</summary>
    public sealed class Square() : ScreenWindow(1024, 768);

    // The window's drawing and graphics with a pointer of the test's own; the window thread owns the window.
    private sealed class ScriptedPointer(IPlatformBackend window) : IPlatformBackend
    {
        public ScriptedInput Pointer { get; } = new();

        public IWindow Window => window.Window;

        public IRenderer Renderer => window.Renderer;

        public IInput Input => Pointer;

        public IGraphicsBackend? Graphics => window.Graphics;

        public void Dispose()
        {
        }
    }
}

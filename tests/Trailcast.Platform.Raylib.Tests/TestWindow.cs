using StbImageSharp;
using Trailcast.Platform.Raylib;
using Trailcast.Platform.Scene;
using Trailcast.TestSupport;

namespace Trailcast.Platform.Raylib.Tests;

/// <summary>A 320x240 window on the virtual screen, shared by a test class, with helpers to draw a frame and read it back.</summary>
public sealed class TestWindow : IDisposable
{
    public const int Width = 320;
    public const int Height = 240;

    private readonly string _folder = Directory.CreateTempSubdirectory("trailcast-raylib-").FullName;

    public TestWindow() => Thread = new WindowThread(() => new RaylibBackend(Width, Height, "Trailcast graphics tests", fullscreen: false));

    public WindowThread Thread { get; }

    private readonly List<EngineFixture> _engines = [];

    /// <summary>A fresh engine over the window (on the window thread), headless clock; it goes with the window.</summary>
    public Engine NewEngine()
    {
        var fixture = new EngineFixture(backend: Thread.Backend);
        _engines.Add(fixture);
        return fixture.Engine;
    }

    /// <summary>Runs one frame of the engine and returns what the window showed (on the window thread).</summary>
    public ImageResult Capture(Engine engine, string name)
    {
        var path = Path.Combine(_folder, name + ".png");
        engine.Backend.Window.SaveScreenshot(path);
        engine.Step();
        return ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlue);
    }

    public void Dispose()
    {
        foreach (var engine in _engines)
            engine.Dispose();
        Thread.Dispose();
        Directory.Delete(_folder, recursive: true);
    }
}

/// <summary>Pixel reads of a captured frame.</summary>
public static class Pixels
{
    public static (int R, int G, int B) At(this ImageResult image, int x, int y)
    {
        var i = (y * image.Width + x) * 3;
        return (image.Data[i], image.Data[i + 1], image.Data[i + 2]);
    }
}

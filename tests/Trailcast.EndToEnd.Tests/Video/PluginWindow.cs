using System.Diagnostics;
using StbImageSharp;
using Trailcast.Platform.Raylib;
using Trailcast.Platform.Scene;
using Trailcast.TestSupport;

namespace Trailcast.EndToEnd.Tests.Video;

/// <summary>
/// The real video plug-in in this process: its library next to the tests, a 320x240 window whose
/// context it draws with, test clips made by ffmpeg, and resources with a plain blending shader
/// under the motion-interpolation material's name (the pass's mechanics, not the field's warp).
/// </summary>
public sealed class PluginWindow : WindowTestBase
{
    public const int Width = 320;
    public const int Height = 240;

    /// <summary>Blends the two frames by the fraction over the picture rows (texture row 0 is the picture's top).</summary>
    public const string BlendShader = """
        #version 330 core
        in vec2 fragTexCoord;
        out vec4 finalColor;
        uniform sampler2D texture0;
        uniform sampler2D _MainTex2;
        uniform float interpolate;
        uniform float imageHeight;
        void main()
        {
            vec2 uv = vec2(fragTexCoord.x, fragTexCoord.y * imageHeight);
            finalColor = mix(texture(texture0, uv), texture(_MainTex2, uv), interpolate);
        }
        """;

    private readonly IDisposable _display;

    public PluginWindow() : base("plugin")
    {
        InstallLibrary();
        Resources = Path.Combine(Folder, "resources");
        Directory.CreateDirectory(Path.Combine(Resources, "shaders"));
        File.WriteAllText(Path.Combine(Resources, "shaders", "videoMotionInterpolation.fs"), BlendShader);
        // 6 s at 30 fps, red over blue; 2 s at 10 fps of grey steps of 10 luma levels.
        RedOverBlue = Clips.RedOverBlue(Path.Combine(Folder, "red-over-blue.mp4"), Width, Height, 6, 30);
        GreyRamp = Clips.GreyRamp(Path.Combine(Folder, "grey-ramp.mp4"), Width, Height, 2, 10, 10);
        _display = Screen.UseForThisProcess();
        Thread = new WindowThread(() => new RaylibBackend(Width, Height, "Trailcast plug-in tests", fullscreen: false));
    }

    public string Resources { get; }

    public string RedOverBlue { get; }

    public string GreyRamp { get; }

    public WindowThread Thread { get; }

    /// <summary>A fresh process state and engine over the window with the test resources (call on the window thread).</summary>
    public EngineFixture NewFixture() => new(backend: Thread.Backend, resourcesPath: Resources);

    /// <summary>Runs frames until a condition holds or real time runs out (the plug-in decodes on its own threads).</summary>
    public static bool StepUntil(Engine engine, Func<bool> condition, double seconds = 20)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            if (condition())
                return true;
            engine.Step();
        }
        return condition();
    }

    /// <summary>Runs one frame and returns what the window showed; the picture is kept in test-output/ under that name.</summary>
    public ImageResult Capture(Engine engine, string name)
    {
        var path = Path.Combine(Folder, name);
        engine.Backend.Window.SaveScreenshot(path);
        engine.Step();
        TestOutput.Keep(path, name);
        return ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlue);
    }

    protected override void DisposeWindows()
    {
        Thread.Dispose();
        _display.Dispose();
    }

    private static readonly object s_installGate = new();
    private static bool s_installed;

    // The plug-in is built by set-up into its own build folder; the loader looks next to the tests.
    // Once per process: a second window must not write over the library the first one loaded.
    internal static void InstallLibrary()
    {
        lock (s_installGate)
        {
            if (s_installed)
                return;
            CopyLibrary();
            s_installed = true;
        }
    }

    private static void CopyLibrary()
    {
        var built = Path.Combine(PlayerProcess.RepositoryRoot, "native", "videoplugin", "build", "libVideoPlugin.so");
        if (!File.Exists(built))
            throw new FileNotFoundException("The video plug-in is not built; run ./test or native/videoplugin/build.sh.", built);
        var local = Path.Combine(AppContext.BaseDirectory, "libVideoPlugin.so");
        if (!File.Exists(local) || File.GetLastWriteTimeUtc(local) < File.GetLastWriteTimeUtc(built))
            File.Copy(built, local, overwrite: true);
    }
}

using Trailcast.Platform.Backend;
using Trailcast.Platform.Interop;
using Trailcast.Platform.Logging;
using Trailcast.Platform.Raylib;
using Trailcast.Platform.Scene;
using Trailcast.Platform.Scene.MainThread;
using Trailcast.Platform.UI;
using Trailcast.Screen;
using Trailcast.Workout;

namespace Trailcast.App;

/// <summary>One run of the player: host, window, scene and frame loop, from start to teardown.</summary>
public static class PlayerSession
{
    /// <summary>
    /// Runs the player until it quits; throws <see cref="UsageException"/> when the data folder cannot
    /// serve and <see cref="HostUnreachableException"/> when the host cannot be reached.
    /// </summary>
    public static int Run(PlayerOptions options)
    {
        using var dataFolder = DataFolder.Claim(options.DataDirectory);
        PlayerActivity.Install(HostSelection.LaunchExtrasFor(options));
        using var host = HostSelection.Install(options);

        IPlatformBackend backend;
        try
        {
            backend = options.Headless
                ? HeadlessBackend(options)
                : options.Fullscreen ? new RaylibBackend(0, 0, "Trailcast", fullscreen: true)
                : options.WindowSize is { } size ? new RaylibBackend(size.Width, size.Height, "Trailcast", fullscreen: false)
                : RaylibBackend.FittingScreen(16, 9, "Trailcast");
        }
        catch (InvalidOperationException exception)
        {
            Log.Error(exception.Message + " ./run opens a virtual screen when there is no display; --headless runs without a window.");
            return 1;
        }
        using (backend)
        {
            var engine = new Engine(new EngineOptions
            {
                Clock = new RealClock(),
                Backend = backend,
                PersistentDataPath = options.DataDirectory,
                ResourcesPath = Path.Combine(AppContext.BaseDirectory, "assets"),
            })
            {
                ScreenshotOnQuit = options.ScreenshotPath,
            };
            using var signals = new TerminationSignals(engine.Application);
            engine.Application.SimulateReachability(options.Network);
            if (options.DumpUiPath is { } dumpPath)
                engine.BeforeTeardown += () => UiDump.Write(engine, dumpPath);
            KinetConnection? console = null;
            engine.BeforeTeardown += () => console = ConsoleOf(engine);
            PlayerScene.Compose(engine, options, host);
            host.LinkLost += () => MainThreadQueue.SafeEnqueue(() => ConsoleOf(engine)?.OnHostLinkLost());
            host.LinkRestored += () => MainThreadQueue.SafeEnqueue(() => ConsoleOf(engine)?.OnHostLinkRestored());
            if (options.FrameRateLogSeconds is { } span)
                engine.CreateObject("FrameRateLog").AddComponent(new FrameRateLog { Seconds = span });
            if (options.QuitAfterSeconds is { } seconds)
                engine.CreateObject("QuitTimer").AddComponent(new QuitTimer { Seconds = seconds });
            if (options.Headless)
                RunPaced(engine);
            else
                engine.Run();
            if (console is not null)
                Log.Notice(WorkoutSummaryLine.For(console));
        }
        return 0;
    }

    // The console component of the scene, found at the time the link changes (main thread).
    private static KinetConnection? ConsoleOf(Engine engine) =>
        engine.FindObject(WorkoutScene.ScriptsObjectName)?.GetComponent<KinetConnection>();

    // Without a window there is no graphics context for the video plug-in to draw with: its render
    // events are dropped, so the video stays unloaded while everything else runs.
    private static NullBackend HeadlessBackend(PlayerOptions options)
    {
        var size = options.WindowSize ?? new WindowSize(1920, 1080);
        var backend = new NullBackend(size.Width, size.Height);
        backend.Graphics.CanRunNativeRenderEvents = false;
        return backend;
    }

    // Without a window nothing paces the loop; hold it to about 60 frames a second.
    private static void RunPaced(Engine engine)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var frame = 0L;
        while (!engine.HasQuit)
        {
            engine.Step();
            var due = TimeSpan.FromSeconds(++frame / 60.0) - clock.Elapsed;
            if (due > TimeSpan.Zero)
                Thread.Sleep(due);
        }
    }
}

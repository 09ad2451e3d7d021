using Trailcast.Platform.Backend;
using Trailcast.TestSupport.Host;
using Trailcast.Platform.Logging;
using Trailcast.Platform.Scene;
using Trailcast.Workout;

namespace Trailcast.TestSupport;

/// <summary>
/// An engine on the fixed-step clock in a fresh process: the interop registries (Java classes,
/// native libraries, launch intent) and the program cache are cleared when it is made and again when
/// it goes, the log is captured from the start, and the engine keeps its files in a data folder of
/// its own that goes with it. Headless unless a test hands it a window's backend. The rigs of the
/// test projects build on it.
/// </summary>
public sealed class EngineFixture : IDisposable
{
    private static readonly EngineOptions s_defaults = new();

    public EngineFixture(double frameSeconds = 1.0 / 60.0, IPlatformBackend? backend = null, string? resourcesPath = null)
    {
        ResetProcessState();
        Log = LogCapture.Start();
        DataFolder = Path.Combine(Path.GetTempPath(), "trailcast-tests", Guid.NewGuid().ToString("N"));
        Clock = new FixedStepClock(frameSeconds);
        Engine = new Engine(new EngineOptions
        {
            Clock = Clock,
            Backend = backend ?? new NullBackend(),
            PersistentDataPath = DataFolder,
            ResourcesPath = resourcesPath ?? s_defaults.ResourcesPath,
        });
    }

    public Engine Engine { get; }

    /// <summary>The engine's headless clock (a test stalls a frame with it).</summary>
    public FixedStepClock Clock { get; }

    public LogCapture Log { get; }

    public string DataFolder { get; }

    /// <summary>The repository's assets folder (fonts, icons, the demo route).</summary>
    public static string RepositoryAssets => Path.Combine(PlayerProcess.RepositoryRoot, "assets");

    /// <summary>A connected device whatever the machine has, so that the network alert raises no card of its own.</summary>
    public EngineFixture OnConnectedNetwork()
    {
        Engine.Application.SimulateReachability(NetworkReachability.ReachableViaLocalAreaNetwork);
        return this;
    }

    /// <summary>Ends the scene as the player does: quits and runs the frame in which every component is torn down.</summary>
    public void Quit()
    {
        Engine.Application.Quit();
        Engine.Step();
    }

    /// <summary>Ends the scene by destroying every root object, so single instances such as the launch parameters go.</summary>
    public void DestroyScene()
    {
        foreach (var root in Engine.RootObjects.ToArray())
            root.Destroy();
    }

    /// <summary>Stops capturing the log, clears the process state and removes the data folder.</summary>
    public void Dispose()
    {
        Log.Dispose();
        ResetProcessState();
        try
        {
            Directory.Delete(DataFolder, recursive: true);
        }
        catch (DirectoryNotFoundException)
        {
        }
    }

    private static void ResetProcessState()
    {
        InteropState.Reset();
        WorkoutProgramUtil.ClearCache();
    }
}

using Trailcast.Platform.Backend;
using Trailcast.TestSupport.Host;
using Trailcast.Platform.Logging;
using Trailcast.Platform.Scene;
using Trailcast.Workout;

namespace Trailcast.TestSupport;

/// <summary>
/// An engine on the fixed-step clock in a fresh process: the test's flow gets process state of its
/// own (<see cref="StateScope"/>), so tests running side by side do not meet; the interop
/// registries (Java classes, native libraries, launch intent) and the program cache are cleared when
/// it is made and again when it goes, the log is captured from the start, and the engine keeps its
/// files in a data folder of its own that goes with it. Headless unless a test hands it a window's backend. The rigs of the
/// test projects build on it.
/// </summary>
public sealed class EngineFixture : IDisposable
{
    private static readonly EngineOptions s_defaults = new();

    private readonly bool _resetsProcessState;
    private readonly bool _ownsDataFolder;

    /// <param name="frameSeconds">The fixed step of each frame, unless a clock of its own is given.</param>
    /// <param name="clock">A clock for tests of the clock itself (stalls, jumps).</param>
    /// <param name="dataFolder">A data folder the test made itself (a test of the folder's own
    /// handling); the test removes it.</param>
    /// <param name="resetsProcessState">False for an engine made after the test has installed its
    /// host (a simulator, a launch intent) or beside another engine of the same test: that state is
    /// then left as it is, when the fixture is made and when it goes.</param>
    public EngineFixture(double frameSeconds = 1.0 / 60.0, IPlatformBackend? backend = null, string? resourcesPath = null,
        IFrameClock? clock = null, string? dataFolder = null, bool resetsProcessState = true)
    {
        _resetsProcessState = resetsProcessState;
        _ownsDataFolder = dataFolder is null;
        if (resetsProcessState)
            ResetProcessState();
        Log = LogCapture.Start();
        DataFolder = dataFolder ?? Directory.CreateDirectory(Path.Combine(Path.GetTempPath(), "trailcast-tests", Guid.NewGuid().ToString("N"))).FullName;
        FrameClock = clock ?? new FixedStepClock(frameSeconds);
        Engine = new Engine(new EngineOptions
        {
            Clock = FrameClock,
            Backend = backend ?? new NullBackend(),
            PersistentDataPath = DataFolder,
            ResourcesPath = resourcesPath ?? s_defaults.ResourcesPath,
        });
    }

    public Engine Engine { get; }

    /// <summary>The engine's clock: the fixed-step one unless the test gave its own.</summary>
    public IFrameClock FrameClock { get; }

    /// <summary>The engine's headless clock (a test stalls a frame with it); only when the fixture made it.</summary>
    public FixedStepClock Clock => (FixedStepClock)FrameClock;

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
        if (_resetsProcessState)
            ResetProcessState();
        if (!_ownsDataFolder)
            return;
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

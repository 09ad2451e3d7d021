using Trailcast.Platform.Interop;
using Trailcast.Platform.Scene;
using Trailcast.Screen;
using Trailcast.TestSupport.Host;

namespace Trailcast.Tools.Fuzz;

/// <summary>
/// The workout scene as the player composes it, headless on the fixed clock, over a scripted host
/// that answers the start-up queries; its native library takes the module's callbacks. A quit
/// (a "Complete" state, an unload request) composes it again.
/// </summary>
internal sealed class ComposedWorkout
{
    private readonly string _dataFolder = Directory.CreateTempSubdirectory("trailcast-fuzz-").FullName;

    public ComposedWorkout() => Compose();

    public Engine Engine { get; private set; } = null!;

    public WorkoutScene Scene { get; private set; } = null!;

    public HostNativeLibrary Library { get; private set; } = null!;

    public FakeHostBridge Host { get; private set; } = null!;

    /// <summary>Runs a frame, and composes the scene again when it quit.</summary>
    public void Step()
    {
        Engine.Step();
        if (Engine.HasQuit)
            Compose();
        ForgetCalls();
    }

    /// <summary>The scripted host keeps every call for tests to read; over millions of inputs that alone would fill the memory.</summary>
    public void ForgetCalls() => Host.ClearCalls();

    private void Compose()
    {
        InteropState.Reset();
        Engine = new Engine(new EngineOptions { Clock = new FixedStepClock(1.0 / 60), PersistentDataPath = _dataFolder });
        Engine.Application.SimulateReachability(NetworkReachability.ReachableViaLocalAreaNetwork);
        Host = FakeHostBridge.Install()
            .Answer("isConsoleConnected", true)
            .Answer("getOption", 0)
            .Answer("getWorkoutState", 1)
            .Answer("getUserWeightInKilograms", 70f)
            .Answer("startWorkout", true)
            .Answer("pauseWorkout", true)
            .Answer("resumeWorkout", true)
            .Answer("stopWorkout", true)
            .Answer("getMetricsCount", 0)
            .Answer("getVolumeChannelsCount", 0);
        Library = new HostNativeLibrary("TrailcastBridge");
        NativeLibraries.Register(Library);
        FakeLaunchIntent.Install();
        Scene = WorkoutScene.Compose(Engine, new WorkoutAssets());
        Engine.Step();
    }
}

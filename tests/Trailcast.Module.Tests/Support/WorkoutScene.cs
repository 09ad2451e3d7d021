using Trailcast.Platform.Interop;
using Trailcast.Platform.Logging;
using Trailcast.Platform.Scene;
using Trailcast.TestSupport.Host;
using Trailcast.Workout;

namespace Trailcast.Module.Tests.Support;

/// <summary>
/// A headless engine with a fake host and launch intent, for the workout core's components. Each
/// test gets a fresh process state; the log is captured from the start.
/// </summary>
public sealed class WorkoutScene : IDisposable
{
    public WorkoutScene(double frameSeconds = 1.0 / 60.0)
    {
        InteropState.Reset();
        WorkoutProgramUtil.ClearCache();
        Log = LogCapture.Start();
        DataFolder = Path.Combine(Path.GetTempPath(), "trailcast-module-tests", Guid.NewGuid().ToString("N"));
        Engine = new Engine(new EngineOptions { Clock = new FixedStepClock(frameSeconds), PersistentDataPath = DataFolder });
        // The network alert of a composed scene watches the machine's network; the tests run on a connected device whatever the machine has.
        Engine.Application.SimulateReachability(NetworkReachability.ReachableViaLocalAreaNetwork);
        Host = FakeHostBridge.Install();
        HandlesAtStart = JavaRuntime.OpenHandles;
    }

    public Engine Engine { get; }

    public FakeHostBridge Host { get; }

    public LogCapture Log { get; }

    public string DataFolder { get; }

    /// <summary>Open Java handles when the scene was set up, before any component ran.</summary>
    public int HandlesAtStart { get; }

    /// <summary>Scripts the host's answers to the start-up queries and the four commands.</summary>
    public WorkoutScene Console(bool connected = true, WorkoutState state = WorkoutState.Stopped,
        DeviceOption option = DeviceOption.KeldorQuorra, float weight = 72.5f, bool acceptsCommands = true)
    {
        Host.Answer("isConsoleConnected", connected)
            .Answer("getOption", (int)option)
            .Answer("getWorkoutState", (int)state)
            .Answer("getUserWeightInKilograms", weight);
        foreach (var command in new[] { "startWorkout", "stopWorkout", "pauseWorkout", "resumeWorkout", "setResistance" })
            Host.Answer(command, acceptsCommands);
        return this;
    }

    /// <summary>Adds the console link on a scene object of that name and runs its start-up (one frame).</summary>
    public KinetConnection StartKinet(KinetConnection? kinet = null, string objectName = "Scripts")
    {
        kinet = Engine.CreateObject(objectName).AddComponent(kinet ?? new KinetConnection());
        Engine.Step();
        return kinet;
    }

    /// <summary>Destroys the scene (so single instances such as the launch parameters go), then resets the process state.</summary>
    public void Dispose()
    {
        foreach (var root in Engine.RootObjects.ToArray())
            root.Destroy();
        Log.Dispose();
        InteropState.Reset();
        WorkoutProgramUtil.ClearCache();
        try
        {
            Directory.Delete(DataFolder, recursive: true);
        }
        catch (DirectoryNotFoundException)
        {
        }
    }
}

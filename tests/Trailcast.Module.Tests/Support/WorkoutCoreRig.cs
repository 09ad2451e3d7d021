using Trailcast.Platform.Interop;
using Trailcast.Platform.Logging;
using Trailcast.Platform.Scene;
using Trailcast.TestSupport;
using Trailcast.TestSupport.Host;
using Trailcast.Workout;

namespace Trailcast.Module.Tests.Support;

/// <summary>
/// A headless engine with a fake host and launch intent, for the workout core's components, on
/// <see cref="EngineFixture"/>: a fresh process state and the log captured from the start.
/// </summary>
public sealed class WorkoutCoreRig : IDisposable
{
    private readonly EngineFixture _fixture;

    public WorkoutCoreRig(double frameSeconds = 1.0 / 60.0)
    {
        _fixture = new EngineFixture(frameSeconds).OnConnectedNetwork();
        Host = FakeHostBridge.Install();
        HandlesAtStart = JavaRuntime.OpenHandles;
    }

    public Engine Engine => _fixture.Engine;

    public FixedStepClock Clock => _fixture.Clock;

    public FakeHostBridge Host { get; }

    public LogCapture Log => _fixture.Log;

    public string DataFolder => _fixture.DataFolder;

    /// <summary>Open Java handles when the scene was set up, before any component ran.</summary>
    public int HandlesAtStart { get; }

    /// <summary>Scripts the host's answers to the start-up queries and the four commands.</summary>
    public WorkoutCoreRig Console(bool connected = true, WorkoutState state = WorkoutState.Stopped,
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

    public void Dispose()
    {
        _fixture.DestroyScene();
        _fixture.Dispose();
    }
}

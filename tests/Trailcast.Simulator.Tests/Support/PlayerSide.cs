using Trailcast.TestSupport.Host;
using Trailcast.Platform.Interop;
using Trailcast.Platform.Scene;
using Trailcast.Platform.Scene.MainThread;
using Trailcast.TestSupport;

namespace Trailcast.Simulator.Tests.Support;

/// <summary>
/// A console simulator with the player's side stood in: a headless engine whose "Scripts" object
/// receives the host messages, recording callbacks registered in the host library, and a handle on
/// the bridge object. The simulator runs without its thread; <see cref="Run"/> steps it.
/// </summary>
public sealed class PlayerSide : IDisposable
{
    private readonly EngineFixture _fixture;

    public const string ReceiverName = "Scripts";

    public PlayerSide(MachineKind machine = MachineKind.Treadmill, bool usesMetricSystem = true, Workout.WorkoutPlan? plan = null,
        bool autoPilot = true, bool registerCallbacks = true, bool announce = true)
        : this(new SimulatorOptions { Machine = machine, UsesMetricSystem = usesMetricSystem, Plan = plan, AutoPilot = autoPilot, RunsOwnThread = false },
            registerCallbacks, announce)
    {
    }

    public PlayerSide(SimulatorOptions options, bool registerCallbacks = true, bool announce = true)
    {
        InteropState.Reset();
        _fixture = new EngineFixture(resetsProcessState: false);
        Engine = _fixture.Engine;
        Messages = Engine.CreateObject(ReceiverName).AddComponent<MessageRecorder>();
        Simulator = ConsoleSimulator.Install(options);
        if (registerCallbacks)
            Callbacks.Register(NativeLibraries.Load("TrailcastBridge"));
        using (var bridgeClass = new JavaClass("com.keldor.trailcast.TrailcastBridge"))
            Bridge = bridgeClass.CallStaticObject("getInstance")!;
        if (announce)
            Bridge.Call("onTrailcastLoaded", ReceiverName);
    }

    public Engine Engine { get; }

    public MessageRecorder Messages { get; }

    public PlayerCallbacks Callbacks { get; } = new();

    public ConsoleSimulator Simulator { get; }

    public JavaObject Bridge { get; }

    /// <summary>Runs the console for a time and lets the player's frame deliver the messages it sent.</summary>
    public void Run(double seconds)
    {
        Simulator.Advance(seconds);
        Engine.Step();
    }

    /// <summary>Runs in tenth-of-a-second ticks, delivering each, until a condition holds; false when the time ran out.</summary>
    public bool RunUntil(Func<bool> condition, double maxSeconds)
    {
        for (var t = 0.0; t < maxSeconds; t += 0.1)
        {
            if (condition())
                return true;
            Run(0.1);
        }
        return condition();
    }

    /// <summary>Starts a workout and runs through the countdown, to the first tick of running.</summary>
    public void StartAndRun()
    {
        Assert.True(Bridge.Call<bool>("startWorkout"));
        Run(3.0);
        Assert.Equal(1, Bridge.Call<int>("getWorkoutState"));
    }

    public DecodedRecord LastRecord() => DecodedRecord.FromBase64(Messages.PayloadsOf("OnReceiveStreamData").Last());

    public IReadOnlyList<string?> StateMessages => Messages.PayloadsOf("OnWorkoutStateChange").ToList();

    public void Dispose()
    {
        Bridge.Dispose();
        Simulator.Dispose();
        _fixture.Dispose();
        InteropState.Reset();
    }
}

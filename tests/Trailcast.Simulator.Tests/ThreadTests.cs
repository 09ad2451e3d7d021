/*
 * Runs the console on its own thread and checks what crosses between it and the test's thread:
 * callbacks, stream messages, bridge calls and shutdown. Nothing here steps the simulator, so
 * tests wait for results in real time through WaitFor. The interop registries are shared state,
 * and are therefore cleared before and after each test.
 */
using Trailcast.TestSupport;
using Trailcast.TestSupport.Host;
using System.Diagnostics;
using Trailcast.Platform.Interop;
using Trailcast.Platform.Scene.MainThread;
using Trailcast.Simulator.Tests.Support;

namespace Trailcast.Simulator.Tests;

public sealed class ThreadTests : IDisposable
{
    public ThreadTests()
    {
        InteropState.Reset();
    }

    public void Dispose()
    {
        InteropState.Reset();
    }

    /// <summary>
    /// Polls on the calling thread, so a condition may do work of its own, such as stepping an
    /// engine. It is tried at least once, and false means the time ran out.
    /// </summary>
    private static bool WaitFor(Func<bool> condition, double seconds = 5)
    {
        var deadline = new LoadScaledDeadline(TimeSpan.FromSeconds(seconds));
        while (!condition())
        {
            if (deadline.HasPassed)
                return false;
            Thread.Yield();
        }
        return true;
    }

    [Fact]
    public void On_its_own_thread_the_console_counts_down_and_calls_back_from_that_thread()
    {
        var callbacks = new PlayerCallbacks();
        using var simulator = ConsoleSimulator.Install(new SimulatorOptions { UsesMetricSystem = true });
        // Only the countdown callback is registered, so the first recorded call below must be a
        // countdown.
        callbacks.Register(NativeLibraries.Load("TrailcastBridge"), "SetOnSetCountdownValue");
        using var bridgeClass = new JavaClass("com.keldor.trailcast.TrailcastBridge");
        using var bridge = bridgeClass.CallStaticObject("getInstance")!;
        Assert.True(simulator.ThreadRunning);

        Assert.True(bridge.Call<bool>("startWorkout"));

        Assert.True(WaitFor(() => callbacks.Named("SetOnSetCountdownValue").Any()), "no countdown from the console's thread");
        Assert.NotEqual(Environment.CurrentManagedThreadId, callbacks.Calls[0].ThreadId);
    }

    [Fact]
    public void On_its_own_thread_the_console_streams_records_to_the_players_frames()
    {
        var engine = new Platform.Scene.Engine();
        var receiver = engine.CreateObject(PlayerSide.ReceiverName).AddComponent<MessageRecorder>();
        using var simulator = ConsoleSimulator.Install();
        using var bridgeClass = new JavaClass("com.keldor.trailcast.TrailcastBridge");
        using var bridge = bridgeClass.CallStaticObject("getInstance")!;
        bridge.Call("onTrailcastLoaded", PlayerSide.ReceiverName);

        Assert.True(WaitFor(() =>
        {
            // Messages from the console's thread reach the receiver only in an engine frame, so
            // each poll has to run one.
            engine.Step();
            return receiver.PayloadsOf("OnReceiveStreamData").Count() >= 3;
        }), "no stream records reached the player");
        // The workout program comes once for the announcement, however many records follow.
        Assert.Single(receiver.PayloadsOf("OnReceiveWorkoutProgram"));
    }

    [Fact]
    public void Dispose_stops_the_thread_and_withdraws_the_bridge()
    {
        // Disposed by hand rather than with using, because the checks concern the state
        // afterwards.
        var simulator = ConsoleSimulator.Install();
        Assert.True(simulator.ThreadRunning);

        simulator.Dispose();

        Assert.False(simulator.ThreadRunning);
        Assert.Null(JavaRuntime.FindClass("com.keldor.trailcast.TrailcastBridge"));
        Assert.Throws<DllNotFoundException>(() => NativeLibraries.Load("TrailcastBridge"));
        simulator.Dispose(); // a second time is harmless
    }

    [Fact]
    public void Bridge_calls_from_the_main_thread_and_the_console_thread_work_together()
    {
        // Capturing begins before the simulator is installed, so errors logged by its thread from
        // the very start are included.
        using var log = Platform.Logging.LogCapture.Start();
        using var simulator = ConsoleSimulator.Install(new SimulatorOptions { Machine = MachineKind.Bike });
        using var bridgeClass = new JavaClass("com.keldor.trailcast.TrailcastBridge");
        using var bridge = bridgeClass.CallStaticObject("getInstance")!;
        var clock = Stopwatch.StartNew();
        var calls = 0;
        while (clock.Elapsed.TotalSeconds < 0.5)
        {
            // The results are ignored: the console's thread changes the state meanwhile, so
            // whether a call is accepted depends on timing.
            bridge.Call<bool>("startWorkout");
            bridge.Call<bool>("pauseWorkout");
            bridge.Call<bool>("resumeWorkout");
            bridge.Call<bool>("stopWorkout");
            bridge.Call<int>("getWorkoutState");
            calls++;
        }
        // More than 100 rounds in half a second means under 5 ms for five calls, so callers are
        // not held up for long by the console's thread.
        Assert.True(calls > 100);
        Assert.True(simulator.ThreadRunning);
        Assert.Empty(log.Messages(Platform.Logging.LogLevel.Error));
    }
}

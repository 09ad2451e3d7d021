/*
 * Checks the order of KinetConnection's start-up and what remains when a step of it fails. The
 * console's answers and the launch intent have to be set before StartKinet, which gets the bridge,
 * announces the object, asks four questions, reads the unit system from the intent and, if
 * connected and stopped, requests a start. A failing step ends the sequence there, so later values
 * keep their defaults. Open Java handles are counted against HandlesAtStart, taken from the rig,
 * to show which ones are released and when.
 */
using Trailcast.Module.Tests.Support;
using Trailcast.Platform.Interop;
using Trailcast.Platform.Logging;
using Trailcast.TestSupport.Host;
using Trailcast.Workout;

namespace Trailcast.Module.Tests.Workout;

public sealed class KinetConnectionStartupTests : IDisposable
{
    private readonly WorkoutCoreRig _scene = new();

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// Quit only files the request; the step that follows runs the teardown, in which the bridge
    /// handle is released.
    /// </summary>
    private void Quit()
    {
        _scene.Engine.Application.Quit();
        _scene.Engine.Step();
    }

    /// <summary>
    /// The answers differ from what other tests use, so a value that was never read would show. The
    /// object's own name is passed to the host, which is why it is set to something other than
    /// "Scripts" here.
    /// </summary>
    [Fact]
    public void Start_up_announces_the_object_reads_the_console_and_asks_to_start()
    {
        _scene.Console(connected: true, state: WorkoutState.Stopped, option: DeviceOption.BluetoothEquipment, weight: 81.5f);
        FakeLaunchIntent.Install("uses_metric_system=true");

        var kinet = _scene.StartKinet(objectName: "KinetScripts");

        Assert.Equal(["onTrailcastLoaded", "isConsoleConnected", "getOption", "getWorkoutState", "getUserWeightInKilograms", "startWorkout"],
            _scene.Host.Methods);
        Assert.Equal(["KinetScripts"], _scene.Host.CallsTo("onTrailcastLoaded")[0].Args);
        Assert.Empty(_scene.Host.CallsTo("startWorkout")[0].Args);
        Assert.Equal((true, DeviceOption.BluetoothEquipment, WorkoutState.Stopped, 81.5f, true),
            (kinet.Connected, kinet.Option, kinet.State, kinet.UserWeightInKilograms, kinet.UsesMetricSystem));
        // Only this component's own handle on the host stays open.
        Assert.Equal(_scene.HandlesAtStart + 1, JavaRuntime.OpenHandles);
    }

    /// <summary>
    /// NaN, infinity and a negative weight end as 0, whereas a finite but huge one is limited to
    /// 500. Either way one warning names the value.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 0f)]
    [InlineData(-70f, 0f)]
    [InlineData(1e30f, 500f)]
    public void A_user_weight_that_makes_no_sense_is_kept_out(float answered, float kept)
    {
        _scene.Console(weight: answered);
        FakeLaunchIntent.Install();

        var kinet = _scene.StartKinet();

        Assert.Equal(kept, kinet.UserWeightInKilograms);
        Assert.Single(_scene.Log.Messages(LogLevel.Warning), m => m.StartsWith("[KinetConnection] host value: UserWeightInKilograms ", StringComparison.Ordinal));
    }

    /// <summary>
    /// Both conditions are needed. The last row is stopped but not connected, and the three before
    /// it are connected but not stopped.
    /// </summary>
    [Theory]
    [InlineData(true, WorkoutState.Stopped, true)]
    [InlineData(true, WorkoutState.Running, false)]
    [InlineData(true, WorkoutState.Paused, false)]
    [InlineData(true, WorkoutState.Complete, false)]
    [InlineData(false, WorkoutState.Stopped, false)]
    public void The_workout_is_started_by_itself_only_when_connected_and_stopped(bool connected, WorkoutState state, bool asksToStart)
    {
        _scene.Console(connected, state);
        FakeLaunchIntent.Install();

        _scene.StartKinet();

        Assert.Equal(asksToStart ? 1 : 0, _scene.Host.CallsTo("startWorkout").Count);
    }

    [Fact]
    public void Without_the_extra_the_unit_system_is_imperial()
    {
        _scene.Console();
        FakeLaunchIntent.Install();

        Assert.False(_scene.StartKinet().UsesMetricSystem);
    }

    /// <summary>
    /// A missing bridge, unlike a failing call, does not end start-up: the unit system is still
    /// read from the intent. Connection messages still set the link as well, but commands return
    /// false, SendRunData has no effect on the host, and the teardown sends no goodbye.
    /// </summary>
    [Fact]
    public void Without_a_bridge_nothing_reaches_the_host_and_every_command_is_refused()
    {
        _scene.Console().Host.OfferNoBridge();
        FakeLaunchIntent.Install("uses_metric_system=true");

        var kinet = _scene.StartKinet();
        kinet.OnConnectionStateChange("connected");

        Assert.True(kinet.UsesMetricSystem);
        Assert.True(kinet.Connected);
        Assert.Equal((false, false, false, false, false),
            (kinet.StartWorkout(), kinet.StopWorkout(), kinet.PauseWorkout(), kinet.ResumeWorkout(), kinet.SetResistance(3)));
        kinet.SendRunData(10, 10);
        Quit();

        Assert.Empty(_scene.Host.Calls);
        Assert.Equal(_scene.HandlesAtStart, JavaRuntime.OpenHandles);
    }

    [Fact]
    public void Without_a_bridge_the_link_stays_down_until_a_connection_message()
    {
        _scene.Host.OfferNoBridge();
        FakeLaunchIntent.Install();

        Assert.False(_scene.StartKinet().Connected);
    }

    /// <summary>
    /// The failing call is itself recorded, so the expected list includes it: for "getOption", at
    /// index 2, the slice takes the first three names. UsesMetricSystem stays false although the
    /// intent says true, because the intent is read after the last question.
    /// </summary>
    [Theory]
    [InlineData("onTrailcastLoaded")]
    [InlineData("isConsoleConnected")]
    [InlineData("getOption")]
    [InlineData("getWorkoutState")]
    [InlineData("getUserWeightInKilograms")]
    public void A_failing_host_call_stops_the_start_up_there(string failing)
    {
        _scene.Console(connected: true, state: WorkoutState.Stopped).Host.Fail(failing, message: "host is busy");
        FakeLaunchIntent.Install("uses_metric_system=true");
        string[] sequence = ["onTrailcastLoaded", "isConsoleConnected", "getOption", "getWorkoutState", "getUserWeightInKilograms"];

        var kinet = _scene.StartKinet();

        Assert.Equal(sequence[..(Array.IndexOf(sequence, failing) + 1)], _scene.Host.Methods);
        Assert.False(kinet.UsesMetricSystem);
        Assert.Contains("JavaException: java.lang.RuntimeException: host is busy", _scene.Log.Messages(LogLevel.Error));
        // The class handle and the intent's handles are not left open; the bridge handle is held to teardown.
        Assert.Equal(_scene.HandlesAtStart + 1, JavaRuntime.OpenHandles);

        // The error does not release the bridge early; one release, at teardown, brings the handle
        // count back to where it began.
        Quit();
        Assert.Equal(_scene.HandlesAtStart, JavaRuntime.OpenHandles);
        Assert.Equal(1, _scene.Host.Releases);
    }

    /// <summary>
    /// The failure comes before there is a bridge to hold, so the handle count is back at its start
    /// without waiting for teardown.
    /// </summary>
    [Fact]
    public void A_failing_getInstance_releases_the_class_handle_and_skips_the_rest()
    {
        _scene.Console().Host.FailGetInstance(message: "no bridge today");
        FakeLaunchIntent.Install("uses_metric_system=true");

        var kinet = _scene.StartKinet();

        Assert.Equal(1, _scene.Host.GetInstanceCalls);
        Assert.Empty(_scene.Host.Calls);
        Assert.False(kinet.UsesMetricSystem);
        Assert.Equal(_scene.HandlesAtStart, JavaRuntime.OpenHandles);
        Assert.Contains("JavaException: java.lang.RuntimeException: no bridge today", _scene.Log.Messages(LogLevel.Error));
    }

    /// <summary>
    /// The host's answers are already stored when the intent read fails, so Connected is true, yet
    /// the start request that would follow is never reached. The one extra handle is the bridge's.
    /// </summary>
    [Fact]
    public void A_failing_intent_read_releases_its_handles_and_skips_the_start_request()
    {
        _scene.Console(connected: true, state: WorkoutState.Stopped);
        FakeLaunchIntent.Uninstall();

        var kinet = _scene.StartKinet();

        Assert.DoesNotContain("startWorkout", _scene.Host.Methods);
        Assert.True(kinet.Connected);
        Assert.Equal(_scene.HandlesAtStart + 1, JavaRuntime.OpenHandles);
        Assert.Contains(_scene.Log.Messages(LogLevel.Error), m => m.Contains("ClassNotFoundException"));
    }

    [Fact]
    public void Being_created_clears_the_shared_program()
    {
        var shared = new WorkoutProgramVariable { Value = new WorkoutProgram([]) };
        _scene.Console();
        FakeLaunchIntent.Install();

        // Only AddComponent runs here, without StartKinet, so the clearing has to happen on
        // creation and a program left from before cannot be seen by readers of the shared
        // variable.
        _scene.Engine.CreateObject("Scripts").AddComponent(new KinetConnection { _workoutProgramVariable = shared });

        Assert.Null(shared.Value);
    }
}

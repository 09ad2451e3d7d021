/*
 * Checks what a KinetConnection tells the host when the player shuts down: the workout result if a
 * run was recorded, then the goodbye, then the release of the host handle. Start brings up a
 * console and a connection and clears the calls made so far, Send feeds it stream records, and
 * Quit runs the shutdown. The tests then compare the host's ordered calls and the count of open
 * Java handles with the value at the start, so a leaked handle fails them as well.
 */
using Trailcast.Module.Tests.Support;
using Trailcast.Platform.Interop;
using Trailcast.Platform.Logging;
using Trailcast.TestSupport.Host;
using Trailcast.Workout;

namespace Trailcast.Module.Tests.Workout;

public sealed class KinetConnectionTeardownTests : IDisposable
{
    private readonly WorkoutCoreRig _scene = new();
    private readonly FakeRunRecorder _recorder = new();

    public KinetConnectionTeardownTests() => FakeLaunchIntent.Install();

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// Clearing the calls comes last, so the calls made while connecting do not show up in the
    /// exact call lists compared after the teardown.
    /// </summary>
    private KinetConnection Start(IRunRecorder? recorder)
    {
        _scene.Console(state: WorkoutState.Running);
        var kinet = _scene.StartKinet(new KinetConnection { runRecorder = recorder });
        _scene.Host.ClearCalls();
        return kinet;
    }

    /// <summary>
    /// The quit is only a request until a frame runs; the step lets the teardown happen before the
    /// assertions.
    /// </summary>
    private void Quit()
    {
        _scene.Engine.Application.Quit();
        _scene.Engine.Step();
    }

    private static void Send(KinetConnection kinet, StreamRecordBuilder record) =>
        kinet.OnReceiveStreamData(record.ToBase64());

    [Fact]
    public void With_a_recorded_run_the_result_goes_first_then_the_goodbye_and_the_handle_is_released()
    {
        _recorder.HasData = true;
        var kinet = Start(_recorder);
        Send(kinet, new StreamRecordBuilder().HeartRate(120).Resistance(3));
        Send(kinet, new StreamRecordBuilder().HeartRate(141).Resistance(4));
        // A heart rate of 0 counts as no reading: the mean is (120 + 141) / 2 = 130.5, sent as
        // 130, where counting the zero would give 87. Resistance is (3 + 4 + 6) / 3 = 4.33, sent
        // as 4, and the calories are cut from 245.9 to 245.
        Send(kinet, new StreamRecordBuilder().HeartRate(0).Resistance(6).TotalCalories(245.9));

        Quit();

        Assert.Equal(
            [
                new HostCall("sendWorkoutResult", [_recorder.RunFilePath, 4, 130, 141, 245]),
                new HostCall("onTrailcastUnloading", []),
            ],
            _scene.Host.Calls);
        Assert.Equal(1, _scene.Host.Releases);
        Assert.Equal(_scene.HandlesAtStart, JavaRuntime.OpenHandles);
    }

    [Fact]
    public void Without_heart_rate_readings_the_result_carries_zero_heart_rates()
    {
        _recorder.HasData = true;
        var kinet = Start(_recorder);
        // With no usable reading the mean and the maximum heart rate are both 0. Calories of -0.7
        // must arrive as 0, where rounding down would give -1.
        Send(kinet, new StreamRecordBuilder().HeartRate(0).Resistance(2).TotalCalories(-0.7));

        Quit();

        var result = Assert.Single(_scene.Host.CallsTo("sendWorkoutResult"));
        Assert.Equal([2, 0, 0, 0], result.Args.Skip(1));
    }

    /// <summary>
    /// A missing recorder and a recorder without data lead to the same outcome: no result call, but
    /// still the goodbye and the release.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Without_a_recorded_run_only_the_goodbye_is_sent(bool recorderAssigned)
    {
        Start(recorderAssigned ? _recorder : null);

        Quit();

        Assert.Equal(["onTrailcastUnloading"], _scene.Host.Methods);
        Assert.Equal(_scene.HandlesAtStart, JavaRuntime.OpenHandles);
    }

    [Theory]
    [InlineData("java.lang.RuntimeException")]
    [InlineData("java.util.concurrent.TimeoutException")]
    public void A_failing_result_call_is_logged_and_the_goodbye_and_the_release_still_happen(string failure)
    {
        _recorder.HasData = true;
        Start(_recorder);
        // The failure is set after Start, so it concerns only the teardown's call. Its message has
        // to reach the end of the logged line.
        _scene.Host.Fail("sendWorkoutResult", failure, "disk full");

        Quit();

        Assert.Equal(["sendWorkoutResult", "onTrailcastUnloading"], _scene.Host.Methods);
        Assert.Equal(1, _scene.Host.Releases);
        Assert.Equal(_scene.HandlesAtStart, JavaRuntime.OpenHandles);
        Assert.Contains(_scene.Log.Messages(LogLevel.Error),
            line => line.StartsWith("[KinetConnection] Sending the workout result failed: ", StringComparison.Ordinal) && line.EndsWith("disk full", StringComparison.Ordinal));
    }

    [Fact]
    public void Destroying_the_component_alone_tears_down_once()
    {
        var kinet = Start(null);

        // Destroying the component already tears it down, so the quit that follows must not send a
        // second goodbye.
        kinet.Destroy();
        Quit();

        Assert.Equal(["onTrailcastUnloading"], _scene.Host.Methods);
        Assert.Equal(_scene.HandlesAtStart, JavaRuntime.OpenHandles);
    }
}

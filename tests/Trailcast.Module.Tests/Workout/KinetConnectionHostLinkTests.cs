using Trailcast.Module.Tests.Support;
using Trailcast.Platform.Logging;
using Trailcast.TestSupport.Host;
using Trailcast.Workout;

namespace Trailcast.Module.Tests.Workout;

/// <summary>The console view while the link to the host is lost, and when the host is back.</summary>
public sealed class KinetConnectionHostLinkTests : IDisposable
{
    private readonly WorkoutCoreRig _scene = new();

    public KinetConnectionHostLinkTests() => FakeLaunchIntent.Install();

    public void Dispose() => _scene.Dispose();

    private KinetConnection Running()
    {
        _scene.Console(state: WorkoutState.Running);
        var kinet = _scene.StartKinet();
        kinet.OnReceiveStreamData(new StreamRecordBuilder().ElapsedTime(300).Distance(1.2).TotalCalories(40)
            .Speed(9.5).Rpm(80).CaloriesPerMinute(11).Power(150).HeartRate(142).ToBase64());
        _scene.Host.ClearCalls();
        return kinet;
    }

    [Fact]
    public void A_lost_host_leaves_a_stopped_disconnected_console_without_live_rates_but_with_its_totals()
    {
        var kinet = Running();

        kinet.OnHostLinkLost();

        Assert.True(kinet.HostLinkLost);
        Assert.False(kinet.Connected);
        Assert.Equal(WorkoutState.Stopped, kinet.State);
        Assert.Equal((0.0, 0.0, 0.0, 0.0, 0), (kinet.Speed, kinet.RPM, kinet.CaloriesPerMinute, kinet.PowerInWatts, kinet.HeartRate));
        Assert.Equal((300.0, 1.2, 40.0), (kinet.ElapsedTimeSeconds, kinet.Distance, kinet.TotalCalories));
        Assert.Empty(_scene.Host.Calls);
        Assert.False(kinet.PauseWorkout());
    }

    [Fact]
    public void When_the_host_is_back_the_console_is_announced_again_and_takes_up_what_the_host_says()
    {
        var kinet = Running();
        kinet.OnHostLinkLost();
        _scene.Host.Answer("getWorkoutState", (int)WorkoutState.Paused).Answer("getOption", 1);

        kinet.OnHostLinkRestored();

        Assert.False(kinet.HostLinkLost);
        Assert.True(kinet.Connected);
        Assert.Equal((WorkoutState.Paused, DeviceOption.BluetoothEquipment), (kinet.State, kinet.Option));
        Assert.Equal(["onTrailcastLoaded", "isConsoleConnected", "getOption", "getWorkoutState", "getUserWeightInKilograms"], _scene.Host.Methods);
        Assert.Equal(new HostCall("onTrailcastLoaded", ["Scripts"]), _scene.Host.Calls[0]);
    }

    [Fact]
    public void A_console_the_host_reports_stopped_after_the_return_is_asked_to_start_as_at_start_up()
    {
        var kinet = Running();
        kinet.OnHostLinkLost();
        _scene.Host.Answer("getWorkoutState", (int)WorkoutState.Stopped);

        kinet.OnHostLinkRestored();

        Assert.Single(_scene.Host.CallsTo("startWorkout"));
    }

    [Fact]
    public void A_failing_question_after_the_return_is_logged_and_the_rest_is_left_to_the_hosts_messages()
    {
        var kinet = Running();
        kinet.OnHostLinkLost();
        _scene.Host.Fail("isConsoleConnected", message: "busy");

        kinet.OnHostLinkRestored();

        Assert.False(kinet.HostLinkLost);
        Assert.False(kinet.Connected);
        Assert.Empty(_scene.Host.CallsTo("getWorkoutState"));
        Assert.Contains(_scene.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("busy"));
        kinet.OnConnectionStateChange("connected");
        Assert.True(kinet.Connected);
    }
}

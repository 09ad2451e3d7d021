/*
 * Checks that the workout state on screen and the state of the treadmill stay in step, whichever
 * side makes the change. Machine-side changes are injected as status notifications; player-side
 * changes go through the bridge, and the resulting control point writes are read back with
 * WrittenAsync. The states are 0 for stopped, 1 for running and 2 for paused. Other tests cover
 * refused, unanswered and overtaken requests, and a host that shuts down mid-workout. The player's
 * first start shortly after connecting is treated as automatic, so tests that need a real press
 * first let AutomaticStartSeconds pass.
 */
using Trailcast.Equipment.Machine;
using Trailcast.Equipment.Tests.Support;

namespace Trailcast.Equipment.Tests.Host;

public sealed class WorkoutStateTests
{
    /// <summary>
    /// Leaves the treadmill connected and idle, with the host's clock still at the beginning of the
    /// automatic-start window.
    /// </summary>
    private static async Task<(EquipmentRig, FakeDevice)> ConnectedAsync(EquipmentOptions? options = null)
    {
        var rig = await EquipmentRig.PrepareAsync();
        var treadmill = await FakeMachines.AddTreadmillAsync(rig.Bluez);
        await rig.StartHostAsync(options);
        await rig.WaitUntilAsync(() => rig.Host.MachineConnected, "the treadmill to connect");
        return (rig, treadmill);
    }

    /// <summary>
    /// Returns each write with its parameters and in order, so an empty list proves that the host
    /// did not even request control.
    /// </summary>
    private static async Task<List<string>> WrittenAsync(EquipmentRig rig, FakeDevice machine) =>
        (await rig.Bluez.WrittenAsync(machine.ControlPoint!)).Select(b => Hex.Of(b)).ToList();

    [Fact]
    public async Task The_machines_own_buttons_start_pause_and_stop_the_workout_on_screen()
    {
        var (rig, treadmill) = await ConnectedAsync();
        await using (rig)
        {
            // Status 04 is started, 02 02 paused and 02 01 stopped. Neighbouring states differ, so
            // each wait can only be met by a new message.
            foreach (var (status, state) in new[] { ("04", "1"), ("02 02", "2"), ("04", "1"), ("02 01", "0") })
            {
                await rig.Bluez.NotifyAsync(treadmill.Status!, Hex.Bytes(status));
                await rig.WaitUntilAsync(() => rig.StateMessages.LastOrDefault() == state, $"state {state} after status {status}");
            }

            Assert.Equal(["1", "2", "1", "0"], rig.StateMessages);
            // The host only follows here: answering a button press with a request of its own would
            // command the machine a second time.
            Assert.Empty(await WrittenAsync(rig, treadmill));
        }
    }

    [Theory]
    // Manual mode (quick start): a workout already under way when the player connects runs on screen.
    [InlineData("00 0D", "1")]
    // Idle: nothing to show.
    [InlineData("00 01", null)]
    public async Task A_workout_begun_on_the_machine_before_the_player_connected_runs_on_screen(string trainingStatus, string? state)
    {
        await using var rig = await EquipmentRig.PrepareAsync();
        var treadmill = await FakeMachines.AddTreadmillAsync(rig.Bluez);
        // Sent before the host exists, so the host has to pick up the state when it connects and
        // cannot rely on a notification.
        await rig.Bluez.NotifyAsync(treadmill.TrainingStatus!, Hex.Bytes(trainingStatus));
        await rig.StartHostAsync();
        await rig.WaitUntilAsync(() => rig.Host.MachineConnected, "the treadmill");
        rig.Run(0.1);

        // A null here means that no state message was sent at all, not even a 0.
        Assert.Equal(state, rig.StateMessages.LastOrDefault());
        Assert.Empty(await WrittenAsync(rig, treadmill));
    }

    [Fact]
    public async Task The_players_start_and_pause_reach_the_control_point_after_control_is_requested()
    {
        var (rig, treadmill) = await ConnectedAsync();
        await using (rig)
        {
            // Moves past the automatic-start window, so the start below counts as the user's.
            rig.Run(EquipmentConsole.AutomaticStartSeconds + 0.1);
            Assert.True(rig.Bridge.Call<bool>("startWorkout"));
            // Each step waits for the state to arrive, since the bridge call only reports that the
            // request was accepted. Without the wait, a later request could replace one still
            // queued.
            await rig.WaitUntilAsync(() => rig.Bridge.Call<int>("getWorkoutState") == 1, "running");
            Assert.True(rig.Bridge.Call<bool>("pauseWorkout"));
            await rig.WaitUntilAsync(() => rig.Bridge.Call<int>("getWorkoutState") == 2, "paused");
            Assert.True(rig.Bridge.Call<bool>("resumeWorkout"));
            await rig.WaitUntilAsync(() => rig.Bridge.Call<int>("getWorkoutState") == 1, "running again");
            Assert.True(rig.Bridge.Call<bool>("stopWorkout"));
            await rig.WaitUntilAsync(() => rig.Bridge.Call<int>("getWorkoutState") == 0, "stopped");

            // 00 requests control, once for the whole session. 07 both starts and resumes, and 08
            // takes a parameter: 02 pauses, 01 stops.
            Assert.Equal(["00", "07", "08 02", "07", "08 01"], await WrittenAsync(rig, treadmill));
            Assert.Equal(["1", "2", "1", "0"], rig.StateMessages);
        }
    }

    [Fact]
    public async Task Quitting_leaves_the_machine_as_it_is()
    {
        var (rig, treadmill) = await ConnectedAsync();
        await using (rig)
        {
            await rig.Bluez.NotifyAsync(treadmill.Status!, Hex.Bytes("04"));
            await rig.WaitUntilAsync(() => rig.Host.WorkoutState == Trailcast.Workout.WorkoutState.Running, "running");

            // The rig disposes the host again at the end of the test, so Dispose has to tolerate a
            // second call.
            rig.Host.Dispose();

            Assert.Empty(await WrittenAsync(rig, treadmill));
            // The fake Bluetooth service outlives the host, so it can still be asked whether a
            // disconnect or a write reached it.
            Assert.Equal(0, await rig.Bluez.CallCountAsync(treadmill.Path, "Disconnect"));
        }
    }

    [Fact]
    public async Task The_start_the_player_asks_by_itself_on_connection_does_not_start_the_belt()
    {
        var (rig, treadmill) = await ConnectedAsync();
        await using (rig)
        {
            // No time has passed since the connection, so this start is swallowed and returns
            // false. Only the first one is: the next call is accepted although the window is still
            // open.
            Assert.False(rig.Bridge.Call<bool>("startWorkout"));
            rig.Run(0.1);

            Assert.Empty(await WrittenAsync(rig, treadmill));
            Assert.Equal(0, rig.Bridge.Call<int>("getWorkoutState"));
            // The user's press that follows starts it.
            Assert.True(rig.Bridge.Call<bool>("startWorkout"));
        }
    }

    [Theory]
    [InlineData(2, "not supported")]
    [InlineData(3, "invalid parameter")]
    [InlineData(4, "operation failed")]
    [InlineData(5, "control not permitted")]
    public async Task A_refused_request_is_logged_once_shown_as_a_card_and_the_state_follows_the_machine(byte result, string named)
    {
        var (rig, treadmill) = await ConnectedAsync();
        await using (rig)
        {
            // The machine answers with this result code from now on, so even the first request is
            // refused.
            await rig.Bluez.SetControlResultAsync(treadmill.ControlPoint!, result);
            rig.Run(EquipmentConsole.AutomaticStartSeconds + 0.1);
            // Two presses, each refused, must still give one log entry and one card. Waiting for
            // idle in between makes the second press a request of its own.
            for (var press = 0; press < 2; press++)
            {
                rig.Bridge.Call<bool>("startWorkout");
                await rig.WaitUntilAsync(() => rig.Host.ControlIdle, "the refusal");
            }
            rig.Run(0.1);

            Assert.Single(rig.Log.Entries, e => e.Message.StartsWith("[Equipment] The machine refused", StringComparison.Ordinal) && e.Message.Contains(named));
            Assert.Single(rig.Callbacks.Named("SetOnShowErrorCallback"), a => (int)a[0]! == EquipmentConsole.RefusedCard && ((string)a[2]!).Contains(named));
            Assert.Equal(0, rig.Bridge.Call<int>("getWorkoutState"));
            // The screen was never told that the workout runs, so there is nothing to take back
            // either.
            Assert.Empty(rig.StateMessages);
        }
    }

    [Fact]
    public async Task Stop_goes_out_even_while_other_requests_wait()
    {
        var (rig, treadmill) = await ConnectedAsync();
        await using (rig)
        {
            await rig.Bluez.NotifyAsync(treadmill.Status!, Hex.Bytes("04"));
            await rig.WaitUntilAsync(() => rig.Bridge.Call<int>("getWorkoutState") == 1, "running by the machine's own start");
            // Pause, resume and stop in one frame: the stop replaces what still waits.
            rig.Bridge.Call<bool>("pauseWorkout");
            rig.Bridge.Call<bool>("stopWorkout");
            // No frame runs between the pause and the stop, so both are pending together when this
            // wait begins.
            await rig.WaitUntilAsync(() => rig.Bridge.Call<int>("getWorkoutState") == 0, "stopped");

            // Only the last write is checked: whether the pause still went out before the stop is
            // left open.
            Assert.Equal("08 01", (await WrittenAsync(rig, treadmill)).Last());
        }
    }

    [Fact]
    public async Task A_request_the_machine_never_answers_fails_after_its_time_on_the_hosts_clock()
    {
        var (rig, treadmill) = await ConnectedAsync();
        await using (rig)
        {
            await rig.Bluez.SetControlResultAsync(treadmill.ControlPoint!, 1);
            rig.Run(EquipmentConsole.AutomaticStartSeconds + 0.1);
            // The machine answers an op code other than the one written: the answer is not this request's.
            await rig.Bluez.SilenceControlPointAsync(treadmill.ControlPoint!);
            rig.Bridge.Call<bool>("startWorkout");
            // The timeout counts on the host's clock, which only Run moves. The request must still
            // be open 0.2 s before the limit, and given up 0.2 s after it.
            rig.Run(ControlRequests.AnswerSeconds - 0.2);
            Assert.False(rig.Host.ControlIdle);

            rig.Run(0.4);

            Assert.True(rig.Host.ControlIdle);
            // Control is requested before the start itself, so that is the request named in the
            // log.
            Assert.Contains(rig.Log.Entries, e => e.Message.StartsWith("[Equipment] The machine did not answer Request Control", StringComparison.Ordinal));
        }
    }
}

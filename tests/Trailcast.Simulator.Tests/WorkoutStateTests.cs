/*
 * Checks the workout's states and what the player hears of them: countdown callbacks, state and
 * connection messages, stream records and the workout program. The simulator has no thread here;
 * time moves when a test calls Run, which advances the console and then steps the engine to
 * deliver messages. A bridge command returns its result at once, but its message is seen only
 * after the next Run. States travel as numbers: 0 stopped, 1 running, 2 paused, 3 complete, with
 * the countdown still reading 0.
 */
using Trailcast.Platform.Logging;
using Trailcast.Simulator.Tests.Support;
using Trailcast.Simulator.Workout;
using Trailcast.Workout;

namespace Trailcast.Simulator.Tests;

public sealed class WorkoutStateTests
{
    /// <summary>
    /// Subtracting the first half keeps the total exact for odd lengths: 21 seconds splits into 10
    /// and 11.
    /// </summary>
    private static WorkoutPlan ShortPlan(int seconds = 20) =>
        new([new PlannedInterval(IntervalState.WarmUp, seconds / 2, 0.2), new PlannedInterval(IntervalState.Sprint, seconds - seconds / 2, 0.9)]);

    [Fact]
    public void A_start_counts_down_3_2_1_a_second_apart_then_runs()
    {
        using var player = new PlayerSide();
        Assert.True(player.Bridge.Call<bool>("startWorkout"));
        // The first tick already brings the 3, so the numbers fall at 0, 1 and 2 seconds and
        // running begins at 3. The runs below stop just before and on those marks.
        player.Run(0.1);
        Assert.Equal(
            [("SetOnSetCountdownVisible", (object?)true), ("SetOnSetCountdownValue", 3)],
            player.Callbacks.Calls.Select(c => (c.Name, c.Arguments[0])).Where(c => c.Name.StartsWith("SetOnSetCountdown")));
        Assert.Equal(0, player.Bridge.Call<int>("getWorkoutState"));

        player.Run(0.8); // 0.9 s after the start: still 3
        Assert.Single(player.Callbacks.Named("SetOnSetCountdownValue"));
        player.Run(0.1);
        Assert.Equal([3, 2], player.Callbacks.Named("SetOnSetCountdownValue").Select(c => (int)c.Arguments[0]!));
        player.Run(1.0);
        Assert.Equal([3, 2, 1], player.Callbacks.Named("SetOnSetCountdownValue").Select(c => (int)c.Arguments[0]!));
        // The countdown is told through callbacks alone; the first state message comes when
        // running begins.
        Assert.Empty(player.StateMessages);

        player.Run(1.0);
        Assert.Equal([true, false], player.Callbacks.Named("SetOnSetCountdownVisible").Select(c => (bool)c.Arguments[0]!));
        Assert.Equal(["1"], player.StateMessages);
        Assert.Equal(1, player.Bridge.Call<int>("getWorkoutState"));
    }

    // The state reached through the bridge, by name: "counting" is an accepted start whose countdown runs.
    private static void Reach(PlayerSide player, string state)
    {
        switch (state)
        {
            case "stopped":
                break;
            case "counting":
                Assert.True(player.Bridge.Call<bool>("startWorkout"));
                // One second here and the tenth at the end make 1.1, well inside the three-second
                // countdown.
                player.Run(1.0);
                break;
            case "running":
                player.StartAndRun();
                break;
            case "paused":
                player.StartAndRun();
                Assert.True(player.Bridge.Call<bool>("pauseWorkout"));
                break;
            case "complete":
                player.StartAndRun();
                // Longer than the 20 seconds of ShortPlan, so this state needs a player made with
                // that plan; the default program would still be running.
                player.Run(25);
                Assert.Equal(3, player.Bridge.Call<int>("getWorkoutState"));
                break;
        }
        // Delivers messages still waiting, such as the one for the pause above. Otherwise the
        // caller's count would miss it, and a refused command would seem to have reported a state.
        player.Run(0.1);
    }

    [Theory]
    [InlineData("stopped", "startWorkout", true, WorkoutState.Stopped)] // the countdown begins; running comes later
    [InlineData("stopped", "pauseWorkout", false, WorkoutState.Stopped)]
    [InlineData("stopped", "resumeWorkout", false, WorkoutState.Stopped)]
    [InlineData("stopped", "stopWorkout", false, WorkoutState.Stopped)]
    [InlineData("counting", "startWorkout", false, WorkoutState.Stopped)]
    [InlineData("counting", "pauseWorkout", true, WorkoutState.Paused)]
    [InlineData("counting", "stopWorkout", true, WorkoutState.Stopped)]
    [InlineData("running", "startWorkout", false, WorkoutState.Running)]
    [InlineData("running", "pauseWorkout", true, WorkoutState.Paused)]
    [InlineData("running", "resumeWorkout", false, WorkoutState.Running)]
    [InlineData("running", "stopWorkout", true, WorkoutState.Stopped)]
    [InlineData("paused", "startWorkout", false, WorkoutState.Paused)]
    [InlineData("paused", "pauseWorkout", false, WorkoutState.Paused)]
    [InlineData("paused", "resumeWorkout", true, WorkoutState.Running)]
    [InlineData("paused", "stopWorkout", true, WorkoutState.Stopped)]
    [InlineData("complete", "startWorkout", false, WorkoutState.Complete)]
    [InlineData("complete", "pauseWorkout", false, WorkoutState.Complete)]
    [InlineData("complete", "resumeWorkout", false, WorkoutState.Complete)]
    [InlineData("complete", "stopWorkout", true, WorkoutState.Stopped)]
    public void Commands_are_accepted_only_where_they_make_sense(string from, string command, bool accepted, WorkoutState after)
    {
        using var player = new PlayerSide(plan: ShortPlan());
        Reach(player, from);
        var messagesBefore = player.StateMessages.Count;

        Assert.Equal(accepted, player.Bridge.Call<bool>(command));
        // Long enough to deliver a state message, yet short of the countdown, so an accepted start
        // still reads as stopped.
        player.Run(0.1);

        Assert.Equal((int)after, player.Bridge.Call<int>("getWorkoutState"));
        // Every accepted command but a start (whose countdown comes first) reports the new state.
        if (accepted && command != "startWorkout")
            Assert.Equal(((int)after).ToString(), player.StateMessages[^1]);
        else
            Assert.Equal(messagesBefore, player.StateMessages.Count);
    }

    [Fact]
    public void A_pause_during_the_countdown_hides_it_and_no_number_follows()
    {
        using var player = new PlayerSide();
        player.Bridge.Call<bool>("startWorkout");
        // At 1.5 seconds 3 and 2 have been shown and 1 is due at 2.0. The five seconds after the
        // pause pass that mark and the start of running, so a countdown left alive would show up.
        player.Run(1.5);
        Assert.True(player.Bridge.Call<bool>("pauseWorkout"));
        player.Run(5);

        Assert.Equal([true, false], player.Callbacks.Named("SetOnSetCountdownVisible").Select(c => (bool)c.Arguments[0]!));
        Assert.Equal([3, 2], player.Callbacks.Named("SetOnSetCountdownValue").Select(c => (int)c.Arguments[0]!));
        Assert.Equal(["2"], player.StateMessages);
        Assert.Equal(0, player.LastRecord().Elapsed);
    }

    [Fact]
    public void Workout_time_runs_only_while_running()
    {
        using var player = new PlayerSide();
        player.StartAndRun();
        player.Run(10);
        // Taken from the last record instead of assumed to be 10, since StartAndRun already ends
        // on the first tick of running.
        var atPause = player.LastRecord().Elapsed;
        player.Bridge.Call<bool>("pauseWorkout");
        player.Run(30);
        Assert.Equal(atPause, player.LastRecord().Elapsed, 6);
        player.Bridge.Call<bool>("resumeWorkout");
        player.Run(5);
        Assert.Equal(atPause + 5, player.LastRecord().Elapsed, 6);
    }

    [Fact]
    public void The_end_of_the_program_completes_the_workout_and_the_records_stop()
    {
        using var player = new PlayerSide(plan: ShortPlan(20));
        player.StartAndRun();
        // Stops just short of the 20-second program, so that completion can be pinned to the next
        // 0.2 seconds.
        player.Run(19.8);
        Assert.Equal(["1"], player.StateMessages);

        player.Run(0.2);
        Assert.Equal(["1", "3"], player.StateMessages);
        var last = player.LastRecord();
        Assert.Equal(20, last.Elapsed, 6);
        Assert.Equal(0, last.Remaining, 6);
        Assert.Equal(2, last.CompletedIntervals);

        // Counted after the completing run, so the final record belongs to the baseline and only
        // later ones would fail the test.
        var records = player.Messages.PayloadsOf("OnReceiveStreamData").Count();
        player.Run(2);
        Assert.Equal(records, player.Messages.PayloadsOf("OnReceiveStreamData").Count());
    }

    [Fact]
    public void The_default_program_lasts_half_an_hour()
    {
        using var player = new PlayerSide();
        player.StartAndRun();
        // The sum is the program's length at any moment of the workout, so the ticks already run
        // do not matter.
        Assert.Equal(1800, player.LastRecord().Remaining + player.LastRecord().Elapsed, 6);
    }

    [Fact]
    public void Commands_are_refused_while_the_console_link_is_down_and_the_player_hears_of_it()
    {
        using var player = new PlayerSide();
        player.Simulator.SetConnected(false);
        // Lets the disconnection take effect before the baseline is counted, so records already on
        // their way are not mistaken for new ones.
        player.Run(0.1);
        var records = player.Messages.PayloadsOf("OnReceiveStreamData").Count();

        Assert.False(player.Bridge.Call<bool>("isConsoleConnected"));
        Assert.False(player.Bridge.Call<bool>("startWorkout"));
        player.Run(1);
        Assert.Equal(records, player.Messages.PayloadsOf("OnReceiveStreamData").Count());

        player.Simulator.SetConnected(true);
        player.Run(0.1);
        // The exact list also shows that the link being up at the start is not announced; only the
        // two changes are.
        Assert.Equal(["disconnected", "connected"], player.Messages.PayloadsOf("OnConnectionStateChange"));
        Assert.True(player.Bridge.Call<bool>("startWorkout"));
    }

    [Fact]
    public void Callbacks_the_player_has_not_registered_are_skipped_without_a_word()
    {
        // Started before the player is made, so warnings from installing and registering would be
        // caught too.
        using var log = LogCapture.Start();
        using var player = new PlayerSide(registerCallbacks: false);
        player.Callbacks.Register(Platform.Interop.NativeLibraries.Load("TrailcastBridge"), "SetOnSetCountdownValue");

        player.StartAndRun();

        Assert.Equal([3, 2, 1], player.Callbacks.Named("SetOnSetCountdownValue").Select(c => (int)c.Arguments[0]!));
        Assert.Empty(player.Callbacks.Named("SetOnSetCountdownVisible"));
        Assert.Empty(log.Messages(LogLevel.Warning).Concat(log.Messages(LogLevel.Error)));
    }

    [Fact]
    public void A_callback_registered_with_the_wrong_argument_type_is_reported_once()
    {
        using var log = LogCapture.Start();
        using var player = new PlayerSide(registerCallbacks: false);
        // Countdown visibility registered as if it took a number.
        Platform.Interop.NativeLibraries.Load("TrailcastBridge").GetFunction<RegisterInt>("SetOnSetCountdownVisible")(_ => { });

        player.StartAndRun();

        // A countdown reports visibility twice, on and then off, so a single warning shows that
        // the second failure stays quiet.
        Assert.Single(log.Messages(LogLevel.Warning), m => m.Contains("SetOnSetCountdownVisible"));
    }

    [Fact]
    public void The_program_comes_once_after_the_player_announces_itself_and_again_for_a_workout_after_a_stop()
    {
        using var player = new PlayerSide(announce: false);
        // A whole second without an announcement: the console has no receiver name yet, and
        // nothing may arrive.
        player.Run(1);
        Assert.Empty(player.Messages.Received);

        player.Bridge.Call("onTrailcastLoaded", PlayerSide.ReceiverName);
        player.StartAndRun();
        Assert.Single(player.Messages.PayloadsOf("OnReceiveWorkoutProgram"));

        player.Bridge.Call<bool>("stopWorkout");
        // The stop ends the first workout, so this start is accepted and brings the program a
        // second time.
        player.StartAndRun();
        Assert.Equal(2, player.Messages.PayloadsOf("OnReceiveWorkoutProgram").Count());
    }

    [Fact]
    public void After_the_player_unloads_nothing_more_is_sent_to_it()
    {
        using var player = new PlayerSide();
        player.StartAndRun();
        player.Bridge.Call("onTrailcastUnloading");
        // Flushes what was sent before the unloading call took effect, so the count is a settled
        // baseline.
        player.Run(0.1);
        var count = player.Messages.Received.Count;

        player.Run(2);
        // This request would normally send OnUnloadRequest, which makes it a stronger check than
        // silence over time alone.
        player.Simulator.RequestUnload();
        player.Run(0.1);

        Assert.Equal(count, player.Messages.Received.Count);
    }

    [Fact]
    public void An_unload_request_reaches_the_player()
    {
        using var player = new PlayerSide();
        player.Simulator.RequestUnload();
        player.Run(0.1);
        Assert.Single(player.Messages.PayloadsOf("OnUnloadRequest"));
    }
}

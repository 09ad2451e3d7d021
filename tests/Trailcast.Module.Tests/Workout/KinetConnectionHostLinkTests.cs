/*
 * Checks how KinetConnection behaves when the link to the host drops and comes back. The tests
 * start from Running and report a loss; those that go on to restore the link first script the fake
 * host's answers. A return sends an announcement and then four questions. With HoldAnswers the
 * answers stay out until AnswerHeld or FailHeld, and an Engine.Step is then needed before the
 * console takes them up. Without it they are taken up inside OnHostLinkRestored itself, so they
 * must be scripted before that call.
 */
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

    /// <summary>
    /// Begins with a workout already running, so start-up asks for no start, and feeds in one
    /// record so that a loss has non-zero rates to clear and totals to keep.
    /// </summary>
    private KinetConnection Running()
    {
        _scene.Console(state: WorkoutState.Running);
        var kinet = _scene.StartKinet();
        kinet.OnReceiveStreamData(new StreamRecordBuilder().ElapsedTime(300).Distance(1.2).TotalCalories(40)
            .Speed(9.5).Rpm(80).CaloriesPerMinute(11).Power(150).HeartRate(142).ToBase64());
        // Start-up has already made its announcement and asked its questions. Left in the list,
        // those calls would break the exact call lists compared in the tests.
        _scene.Host.ClearCalls();
        return kinet;
    }

    /// <summary>
    /// The loss is handled without a call to the host. The call list is checked before
    /// PauseWorkout, which then returns false because commands are refused while the link is lost.
    /// </summary>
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

    /// <summary>
    /// No engine step follows the return, which shows that answers already at hand are applied
    /// within the call. The exact list also shows that a Paused workout is not asked to start.
    /// </summary>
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

    /// <summary>
    /// The workout was running before the loss, so the request comes from the host's new answer,
    /// Stopped, together with its answer that the console is connected.
    /// </summary>
    [Fact]
    public void A_console_the_host_reports_stopped_after_the_return_is_asked_to_start_as_at_start_up()
    {
        var kinet = Running();
        kinet.OnHostLinkLost();
        _scene.Host.Answer("getWorkoutState", (int)WorkoutState.Stopped);

        kinet.OnHostLinkRestored();

        Assert.Single(_scene.Host.CallsTo("startWorkout"));
    }

    /// <summary>
    /// The failed question leaves the console as the loss left it, disconnected and stopped, and
    /// still ends the taking-up. The startWorkout check has to come before the closing "connected"
    /// message, because a link that comes up while the workout is stopped asks for a start of its
    /// own.
    /// </summary>
    [Fact]
    public void A_failing_question_after_the_return_is_logged_and_the_rest_is_left_to_the_hosts_messages()
    {
        var kinet = Running();
        kinet.OnHostLinkLost();
        _scene.Host.Fail("isConsoleConnected", message: "busy");

        kinet.OnHostLinkRestored();
        _scene.Engine.Step();

        Assert.False(kinet.HostLinkLost);
        Assert.False(kinet.IsTakingUpHostReturn);
        Assert.Equal((false, WorkoutState.Stopped), (kinet.Connected, kinet.State));
        Assert.Empty(_scene.Host.CallsTo("startWorkout"));
        Assert.Contains(_scene.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("busy"));
        Assert.DoesNotContain(_scene.Log.Entries, e => e.Message.Contains("The host is back"));
        kinet.OnConnectionStateChange("connected");
        Assert.True(kinet.Connected);
    }

    /// <summary>
    /// Holding the answers separates asking from taking up. The announcement is not a question, so
    /// five calls go out but four are held. The 120 steps advance the clock by 2.0 seconds, that is
    /// 1/60 second a frame, which would not fit if the return blocked on an answer.
    /// </summary>
    [Fact]
    public void The_questions_after_the_return_go_out_at_once_and_frames_keep_coming_until_the_late_answers_are_taken_up()
    {
        var kinet = Running();
        kinet.OnHostLinkLost();
        _scene.Host.Answer("getWorkoutState", (int)WorkoutState.Stopped).HoldAnswers();
        var time = _scene.Engine.Time;
        var (frame, seconds) = (time.FrameCount, time.TimeAsDouble);

        kinet.OnHostLinkRestored();
        _scene.Engine.Step(120);

        // All four asked in the frame of the return, none waited for: two seconds of frames went by.
        Assert.Equal(["onTrailcastLoaded", "isConsoleConnected", "getOption", "getWorkoutState", "getUserWeightInKilograms"], _scene.Host.Methods);
        Assert.Equal(4, _scene.Host.HeldQuestions);
        Assert.Equal(frame + 120, time.FrameCount);
        Assert.Equal(seconds + 2.0, time.TimeAsDouble, 6);
        Assert.True(kinet.IsTakingUpHostReturn);
        Assert.Equal((false, WorkoutState.Stopped), (kinet.Connected, kinet.State));

        _scene.Host.AnswerHeld();
        // AnswerHeld by itself changes nothing on the console; the answers are picked up in this
        // frame.
        _scene.Engine.Step();

        Assert.False(kinet.IsTakingUpHostReturn);
        Assert.True(kinet.Connected);
        Assert.Equal((DeviceOption.KeldorQuorra, 72.5f), (kinet.Option, kinet.UserWeightInKilograms));
        Assert.Single(_scene.Host.CallsTo("startWorkout"));
        // The line names the state the host answered, Stopped, although a start has been requested
        // by then.
        Assert.Contains("[KinetConnection] The host is back: console connected, workout Stopped.", _scene.Log.Messages(LogLevel.Info));
    }

    /// <summary>
    /// FailHeld stands in for the call timeout, so the test need not run up to it. Four questions
    /// fail, yet one error line is expected.
    /// </summary>
    [Fact]
    public void Questions_the_host_never_answers_fail_at_the_call_timeout_and_leave_the_rest_to_the_hosts_messages()
    {
        var kinet = Running();
        kinet.OnHostLinkLost();
        _scene.Host.HoldAnswers();
        kinet.OnHostLinkRestored();
        _scene.Engine.Step(30);

        _scene.Host.FailHeld();
        _scene.Engine.Step();

        Assert.False(kinet.IsTakingUpHostReturn);
        Assert.False(kinet.Connected);
        Assert.Single(_scene.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("TimeoutException"));
        Assert.Empty(_scene.Host.CallsTo("startWorkout"));
        // The state goes first: with the workout already Running, the link coming up has no reason
        // to ask for a start.
        kinet.OnWorkoutStateChange("1");
        kinet.OnConnectionStateChange("connected");
        Assert.Equal((true, WorkoutState.Running), (kinet.Connected, kinet.State));
    }

    /// <summary>
    /// The held answers say connected and Stopped, the one pair that would trigger startWorkout. If
    /// they were taken up after the second loss, both the link and the call list would show it.
    /// </summary>
    [Fact]
    public void Answers_that_come_after_a_new_loss_are_never_taken_up()
    {
        var kinet = Running();
        kinet.OnHostLinkLost();
        _scene.Host.Answer("getWorkoutState", (int)WorkoutState.Stopped).HoldAnswers();
        kinet.OnHostLinkRestored();
        _scene.Engine.Step(10);

        kinet.OnHostLinkLost();
        _scene.Host.AnswerHeld();
        _scene.Engine.Step(10);

        Assert.True(kinet.HostLinkLost);
        Assert.False(kinet.IsTakingUpHostReturn);
        Assert.False(kinet.Connected);
        Assert.Empty(_scene.Host.CallsTo("startWorkout"));
        Assert.DoesNotContain(_scene.Log.Entries, e => e.Message.Contains("The host is back"));
    }

    /// <summary>
    /// The first round's failure is delivered but no frame runs before the second loss, so it is
    /// still waiting when the new round begins. It must then be dropped without even a log line,
    /// while the second round's Paused is applied.
    /// </summary>
    [Fact]
    public void A_second_return_while_the_first_ones_questions_are_out_takes_up_only_its_own_answers()
    {
        var kinet = Running();
        kinet.OnHostLinkLost();
        _scene.Host.HoldAnswers();
        kinet.OnHostLinkRestored();
        _scene.Engine.Step();
        // Read before FailHeld settles the questions, so that the count is of those still out.
        var firstRound = _scene.Host.HeldQuestions;
        _scene.Host.FailHeld(message: "answered for a connection that is gone");
        _scene.Host.Answer("getWorkoutState", (int)WorkoutState.Paused);

        kinet.OnHostLinkLost();
        kinet.OnHostLinkRestored();
        _scene.Engine.Step();

        Assert.Equal(4, firstRound);
        Assert.Equal((true, WorkoutState.Paused), (kinet.Connected, kinet.State));
        Assert.DoesNotContain(_scene.Log.Entries, e => e.Message.Contains("a connection that is gone"));
    }

    /// <summary>
    /// Only the answer of the same kind is dropped. In the first row Paused stays, yet the link
    /// still comes up from its own answer. In the second row the link was already down, so
    /// "disconnected" changes no value, but it still outranks the later answer that the console is
    /// connected. Neither row ends connected and stopped, so no start is requested.
    /// </summary>
    [Theory]
    // A message of the same kind that comes while the questions are out is newer than the answer.
    [InlineData("OnWorkoutStateChange", "2", true, WorkoutState.Paused)]
    [InlineData("OnConnectionStateChange", "disconnected", false, WorkoutState.Stopped)]
    public void A_host_message_that_comes_while_the_questions_are_out_is_not_overwritten_by_their_answers(
        string message, string payload, bool connected, WorkoutState state)
    {
        var kinet = Running();
        kinet.OnHostLinkLost();
        _scene.Host.Answer("getWorkoutState", (int)WorkoutState.Stopped).HoldAnswers();
        kinet.OnHostLinkRestored();
        _scene.Engine.Step();

        typeof(KinetConnection).GetMethod(message)!.Invoke(kinet, [payload]);
        _scene.Host.AnswerHeld();
        _scene.Engine.Step();

        Assert.Equal((connected, state), (kinet.Connected, kinet.State));
        Assert.Empty(_scene.Host.CallsTo("startWorkout"));
    }

    /// <summary>
    /// The 72.5 was read at start-up. NaN is turned away without spoiling the other answers, so the
    /// console still ends up connected.
    /// </summary>
    [Fact]
    public void A_weight_that_makes_no_sense_after_the_return_keeps_the_last_good_one()
    {
        var kinet = Running();
        kinet.OnHostLinkLost();
        _scene.Host.Answer("getUserWeightInKilograms", float.NaN);

        kinet.OnHostLinkRestored();

        Assert.Equal(72.5f, kinet.UserWeightInKilograms);
        Assert.True(kinet.Connected);
    }
}

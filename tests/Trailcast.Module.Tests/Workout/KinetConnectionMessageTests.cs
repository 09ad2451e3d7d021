/*
 * Drives KinetConnection with the messages the host sends and checks the state, program, log lines
 * and host calls that follow. Start sets up the rig's console before the component comes up,
 * because start-up reads it, and then wipes the recorded calls and log so that a test sees just
 * the effects of its own messages. Send delivers by method name through the scene object, so the
 * receivers' names and their single text parameter are part of the contract. Empty and null
 * payloads are ignored by the connection, state and program receivers, but an unload request acts
 * on them too.
 */
using Trailcast.Contract;
using Trailcast.Module.Tests.Support;
using Trailcast.Platform.Logging;
using Trailcast.TestSupport.Host;
using Trailcast.Workout;

namespace Trailcast.Module.Tests.Workout;

public sealed class KinetConnectionMessageTests : IDisposable
{
    private readonly WorkoutCoreRig _scene = new();

    public KinetConnectionMessageTests() => FakeLaunchIntent.Install();

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// With the default arguments, connected and Stopped, start-up itself requests a start.
    /// Clearing the calls afterwards keeps that request out of the counts in the tests.
    /// </summary>
    private KinetConnection Start(bool connected = true, WorkoutState state = WorkoutState.Stopped, WorkoutProgramVariable? shared = null)
    {
        _scene.Console(connected, state);
        var kinet = _scene.StartKinet(new KinetConnection { _workoutProgramVariable = shared });
        _scene.Host.ClearCalls();
        _scene.Log.Clear();
        return kinet;
    }

    private static void Send(KinetConnection kinet, string method, string? payload) => kinet.SceneObject.SendMessage(method, payload);

    /// <summary>
    /// Built by reflection over the public fields of HostMessages, so a constant added there
    /// becomes a new case by itself. GetRawConstantValue works on constants alone; any other public
    /// field there would make it throw.
    /// </summary>
    public static TheoryData<string> HostMessageNames =>
        new(typeof(HostMessages).GetFields().Select(f => (string)f.GetRawConstantValue()!));

    [Theory]
    [MemberData(nameof(HostMessageNames))]
    public void Every_message_the_host_sends_has_a_public_receiver_taking_its_text(string message)
    {
        // Without binding flags GetMethod searches public methods only, so a receiver that is
        // hidden, renamed or takes another parameter type gives null here.
        var receiver = typeof(KinetConnection).GetMethod(message, [typeof(string)]);
        Assert.NotNull(receiver);
        Assert.True(receiver.IsPublic);
    }

    /// <summary>
    /// A start is requested only on the step from down to up with the workout stopped, as in the
    /// first row. The text is matched exactly, case included: "Connected" does not raise the link
    /// and "DISCONNECTED" does not drop it. Empty and null leave it as it was.
    /// </summary>
    [Theory]
    [InlineData(false, WorkoutState.Stopped, "connected", true, 1)]
    [InlineData(false, WorkoutState.Running, "connected", true, 0)]
    [InlineData(true, WorkoutState.Stopped, "connected", true, 0)]
    [InlineData(true, WorkoutState.Stopped, "disconnected", false, 0)]
    [InlineData(false, WorkoutState.Stopped, "disconnected", false, 0)]
    [InlineData(false, WorkoutState.Stopped, "Connected", false, 0)]
    [InlineData(true, WorkoutState.Stopped, "DISCONNECTED", true, 0)]
    [InlineData(true, WorkoutState.Stopped, "", true, 0)]
    [InlineData(true, WorkoutState.Stopped, null, true, 0)]
    public void The_connection_message_sets_the_link_and_asks_to_start_when_it_comes_up(
        bool connectedBefore, WorkoutState state, string? payload, bool connectedAfter, int startRequests)
    {
        var kinet = Start(connectedBefore, state);

        Send(kinet, "OnConnectionStateChange", payload);

        Assert.Equal(connectedAfter, kinet.Connected);
        Assert.Equal(startRequests, _scene.Host.CallsTo("startWorkout").Count);
    }

    /// <summary>
    /// The workout state stays Stopped between the two messages, so what holds back a second
    /// request is that the link is already up.
    /// </summary>
    [Fact]
    public void Connected_twice_asks_to_start_once()
    {
        var kinet = Start(connected: false);

        Send(kinet, "OnConnectionStateChange", "connected");
        Send(kinet, "OnConnectionStateChange", "connected");

        Assert.Single(_scene.Host.CallsTo("startWorkout"));
    }

    /// <summary>
    /// Spaces around the number are accepted. A word, a fraction, or a number beyond the int range
    /// such as 99999999999 falls back to Stopped, while 42 is kept although it has no named state.
    /// The workout starts as Running so that the fallback is a visible change, and reaching Stopped
    /// this way while connected does not ask the host for a new start.
    /// </summary>
    [Theory]
    [InlineData("1", WorkoutState.Running)]
    [InlineData("2", WorkoutState.Paused)]
    [InlineData("0", WorkoutState.Stopped)]
    [InlineData("paused", WorkoutState.Stopped)]
    [InlineData("1.5", WorkoutState.Stopped)]
    [InlineData("99999999999", WorkoutState.Stopped)]
    [InlineData(" 2 ", WorkoutState.Paused)]
    [InlineData("42", (WorkoutState)42)]
    public void The_state_message_is_read_as_an_integer_and_anything_else_counts_as_stopped(string payload, WorkoutState expected)
    {
        var kinet = Start(state: WorkoutState.Running);

        Send(kinet, "OnWorkoutStateChange", payload);

        Assert.Equal(expected, kinet.State);
        Assert.False(_scene.Engine.Application.IsQuitting);
        Assert.Empty(_scene.Host.Calls);
    }

    /// <summary>
    /// Unlike unreadable text, an empty payload does not fall back to Stopped. Starting from Paused
    /// tells the two apart.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData(null)]
    public void An_empty_state_message_changes_nothing(string? payload)
    {
        var kinet = Start(state: WorkoutState.Paused);

        Send(kinet, "OnWorkoutStateChange", payload);

        Assert.Equal(WorkoutState.Paused, kinet.State);
    }

    /// <summary>
    /// Quitting takes two stages: the message only raises IsQuitting, and the next engine step
    /// carries out the quit and its teardown. The goodbye is the single call because Start cleared
    /// the earlier ones.
    /// </summary>
    [Fact]
    public void Complete_quits_the_app_and_the_teardown_says_goodbye()
    {
        var kinet = Start(state: WorkoutState.Running);

        Send(kinet, "OnWorkoutStateChange", "3");

        Assert.Equal(WorkoutState.Complete, kinet.State);
        Assert.True(_scene.Engine.Application.IsQuitting);
        _scene.Engine.Step();
        Assert.True(_scene.Engine.HasQuit);
        Assert.Equal(["onTrailcastUnloading"], _scene.Host.Methods);
    }

    [Theory]
    [InlineData("")]
    [InlineData(null)]
    [InlineData("whatever")]
    public void An_unload_request_quits_whatever_its_payload(string? payload)
    {
        var kinet = Start();

        Send(kinet, "OnUnloadRequest", payload);

        Assert.True(_scene.Engine.Application.IsQuitting);
    }

    /// <summary>
    /// The shared variable must hold the very same object as Program, not an equal one, hence the
    /// Same check.
    /// </summary>
    [Fact]
    public void A_program_message_sets_and_publishes_the_program_and_logs_it()
    {
        var shared = new WorkoutProgramVariable();
        var kinet = Start(shared: shared);

        Send(kinet, "OnReceiveWorkoutProgram", new ProgramBuilder().TimeTarget(60, 9, 8, 10).Time(30).ToBase64());

        Assert.NotNull(kinet.Program);
        Assert.Equal(2, kinet.Program.GetSubIntervals().Length);
        Assert.Same(kinet.Program, shared.Value);
        Assert.Equal(["[KinetConnection] OnReceiveWorkoutProgram: WorkoutProgram"], _scene.Log.Messages(LogLevel.Info));
    }

    /// <summary>
    /// Base64 padding depends on the byte count modulo 3: remainder 0 needs none, 2 needs one sign
    /// and 1 needs two. One, two and three intervals cover these cases in turn.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 1)]
    [InlineData(3, 2)]
    public void A_program_reads_alike_with_or_without_its_padding(int intervals, int padding)
    {
        var builder = new ProgramBuilder();
        for (var i = 0; i < intervals; i++)
            builder.Time(30 + i);
        var padded = builder.ToBase64();
        var unpadded = padded.TrimEnd('=');
        // Guards the rows themselves: if the record size of an interval changed, the theory could
        // otherwise stop covering the three paddings unnoticed.
        Assert.Equal(padding, padded.Length - unpadded.Length);
        var kinet = Start();

        Send(kinet, "OnReceiveWorkoutProgram", unpadded);

        Assert.Equal(intervals, kinet.Program?.GetSubIntervals().Length);
        Assert.Empty(_scene.Log.Messages(LogLevel.Error));
    }

    /// <summary>
    /// One payload fails at Base64 decoding. The others decode but cannot be parsed: two bytes in
    /// all, a count of 2 with one interval present, and a negative count.
    /// </summary>
    public static TheoryData<string> BadPrograms => new()
    {
        "%%% not base64 %%%",
        Convert.ToBase64String([1, 0]),
        new ProgramBuilder().DeclareCount(2).Time(30).ToBase64(),
        new ProgramBuilder().DeclareCount(-1).ToBase64(),
    };

    [Theory]
    [MemberData(nameof(BadPrograms))]
    public void A_program_that_does_not_decode_or_parse_keeps_the_previous_one(string payload)
    {
        var shared = new WorkoutProgramVariable();
        var kinet = Start(shared: shared);
        Send(kinet, "OnReceiveWorkoutProgram", new ProgramBuilder().Time(30).ToBase64());
        var previous = kinet.Program;
        // The good program has just logged its info line, which would fail the check for no info
        // lines at the end.
        _scene.Log.Clear();

        Send(kinet, "OnReceiveWorkoutProgram", payload);

        Assert.Same(previous, kinet.Program);
        Assert.Same(previous, shared.Value);
        var error = Assert.Single(_scene.Log.Messages(LogLevel.Error));
        Assert.StartsWith("[KinetConnection] OnReceiveWorkoutProgram: the program was rejected: ", error);
        Assert.Empty(_scene.Log.Messages(LogLevel.Info));
    }

    /// <summary>
    /// An empty payload is not treated as a rejected program: it leaves no error line, nor any
    /// other.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData(null)]
    public void An_empty_program_message_is_ignored(string? payload)
    {
        var kinet = Start();
        var program = new WorkoutProgram([]);
        kinet.Program = program;

        Send(kinet, "OnReceiveWorkoutProgram", payload);

        Assert.Same(program, kinet.Program);
        Assert.Empty(_scene.Log.Entries);
    }

    /// <summary>
    /// The value -1 stands for no target, so that 0 can remain a real speed or incline.
    /// </summary>
    [Fact]
    public void Target_speed_and_incline_start_at_none()
    {
        var kinet = Start();

        Assert.Equal((-1.0, -1.0), (kinet.TargetSpeed, kinet.TargetIncline));
    }
}

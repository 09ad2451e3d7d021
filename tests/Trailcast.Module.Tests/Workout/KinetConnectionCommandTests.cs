/*
 * Checks when KinetConnection passes a workout command to the host, when it refuses on its own,
 * and what happens to the loaded program. Start sets up a fake console with a link, a state and a
 * willingness to accept commands, starts the connection and clears the recorded calls. A test then
 * issues commands and compares the return value with the calls the host received. A false result
 * can come from the connection itself, with no call recorded, or from the host, with one call
 * recorded, and the tests keep the two apart.
 */
using Trailcast.Module.Tests.Support;
using Trailcast.TestSupport.Host;
using Trailcast.Workout;

namespace Trailcast.Module.Tests.Workout;

public sealed class KinetConnectionCommandTests : IDisposable
{
    private readonly WorkoutCoreRig _scene = new();

    /// <summary>
    /// The rig already exists at this point, as field initializers run before the constructor body.
    /// The launch intent is in place before any test starts a connection.
    /// </summary>
    public KinetConnectionCommandTests() => FakeLaunchIntent.Install();

    public void Dispose() => _scene.Dispose();

    private KinetConnection Start(WorkoutState state, bool connected = true, bool accepts = true, WorkoutProgramVariable? shared = null)
    {
        // The console must be configured before the connection starts, so that it starts up
        // against this link and state.
        _scene.Console(connected, state, acceptsCommands: accepts);
        var kinet = _scene.StartKinet(new KinetConnection { _workoutProgramVariable = shared });
        // Drops whatever calls start-up made, so the exact call lists in the tests contain just
        // what the commands caused.
        _scene.Host.ClearCalls();
        return kinet;
    }

    public enum Command { Start, Pause, Resume, Stop }

    private static readonly Dictionary<Command, string> HostMethods = new()
    {
        [Command.Start] = "startWorkout",
        [Command.Pause] = "pauseWorkout",
        [Command.Resume] = "resumeWorkout",
        [Command.Stop] = "stopWorkout",
    };

    /// <summary>
    /// Stop is the fallback arm: a new Command value without an arm of its own would run
    /// StopWorkout, and it would also need an entry in HostMethods.
    /// </summary>
    private static bool Run(KinetConnection kinet, Command command) => command switch
    {
        Command.Start => kinet.StartWorkout(),
        Command.Pause => kinet.PauseWorkout(),
        Command.Resume => kinet.ResumeWorkout(),
        _ => kinet.StopWorkout(),
    };

    /// <summary>
    /// Start passes only when stopped, Resume only when paused, Stop in any state but stopped, and
    /// Pause in all four.
    /// </summary>
    [Theory]
    [InlineData(WorkoutState.Stopped, Command.Start, true)]
    [InlineData(WorkoutState.Stopped, Command.Pause, true)]
    [InlineData(WorkoutState.Stopped, Command.Resume, false)]
    [InlineData(WorkoutState.Stopped, Command.Stop, false)]
    [InlineData(WorkoutState.Running, Command.Start, false)]
    [InlineData(WorkoutState.Running, Command.Pause, true)]
    [InlineData(WorkoutState.Running, Command.Resume, false)]
    [InlineData(WorkoutState.Running, Command.Stop, true)]
    [InlineData(WorkoutState.Paused, Command.Start, false)]
    [InlineData(WorkoutState.Paused, Command.Pause, true)]
    [InlineData(WorkoutState.Paused, Command.Resume, true)]
    [InlineData(WorkoutState.Paused, Command.Stop, true)]
    [InlineData(WorkoutState.Complete, Command.Start, false)]
    [InlineData(WorkoutState.Complete, Command.Pause, true)]
    [InlineData(WorkoutState.Complete, Command.Resume, false)]
    [InlineData(WorkoutState.Complete, Command.Stop, true)]
    public void A_command_asks_the_host_only_in_the_states_that_allow_it(WorkoutState state, Command command, bool asked)
    {
        var kinet = Start(state);

        var result = Run(kinet, command);

        // The console accepts commands here, so true means that the host was asked and false that
        // the connection refused by itself.
        Assert.Equal(asked, result);
        Assert.Equal(asked ? [HostMethods[command]] : [], _scene.Host.Methods);
        // Even an accepted command leaves State as it was; issuing the command does not move it
        // ahead of the host.
        Assert.Equal(state, kinet.State);
    }

    /// <summary>
    /// Each row pairs a command with a state that allows it, so the false result has to come from
    /// the host, as the recorded call confirms.
    /// </summary>
    [Theory]
    [InlineData(WorkoutState.Stopped, Command.Start)]
    [InlineData(WorkoutState.Running, Command.Pause)]
    [InlineData(WorkoutState.Paused, Command.Resume)]
    [InlineData(WorkoutState.Running, Command.Stop)]
    public void A_command_returns_the_host_answer(WorkoutState state, Command command)
    {
        var kinet = Start(state, accepts: false);

        Assert.False(Run(kinet, command));
        Assert.Equal([HostMethods[command]], _scene.Host.Methods);
    }

    [Theory]
    [InlineData(Command.Start)]
    [InlineData(Command.Pause)]
    [InlineData(Command.Resume)]
    [InlineData(Command.Stop)]
    public void Every_command_is_refused_while_the_link_is_down(Command command)
    {
        // Paused would let pause, resume and stop through if the link were up, so their refusal is
        // down to the link. The empty call list covers SetResistance as well.
        var kinet = Start(WorkoutState.Paused, connected: false);

        Assert.False(Run(kinet, command));
        Assert.False(kinet.SetResistance(4));
        Assert.Empty(_scene.Host.Calls);
    }

    [Fact]
    public void An_accepted_stop_clears_the_program_and_the_shared_program()
    {
        var shared = new WorkoutProgramVariable();
        var kinet = Start(WorkoutState.Running, shared: shared);
        kinet.Program = new WorkoutProgram([]);
        // Setting Program also fills the shared variable. Checking this first gives the null
        // checks after the stop their meaning.
        Assert.Same(kinet.Program, shared.Value);

        Assert.True(kinet.StopWorkout());

        Assert.Null(kinet.Program);
        Assert.Null(shared.Value);
    }

    [Fact]
    public void A_stop_the_host_refuses_keeps_the_program()
    {
        var shared = new WorkoutProgramVariable();
        var kinet = Start(WorkoutState.Running, accepts: false, shared: shared);
        var program = new WorkoutProgram([]);
        kinet.Program = program;

        // The host is asked and says no, so the program must survive in both places; clearing it
        // before the answer arrived would fail here.
        Assert.False(kinet.StopWorkout());

        Assert.Same(program, kinet.Program);
        Assert.Same(program, shared.Value);
    }

    [Fact]
    public void A_stop_while_stopped_keeps_the_program_without_asking()
    {
        var kinet = Start(WorkoutState.Stopped);
        var program = new WorkoutProgram([]);
        kinet.Program = program;

        // The console would accept the stop, but the connection turns it down first, so the
        // program stays and the host hears nothing.
        Assert.False(kinet.StopWorkout());

        Assert.Same(program, kinet.Program);
        Assert.Empty(_scene.Host.Calls);
    }

    [Fact]
    public void Resistance_and_run_data_reach_the_host_with_their_arguments_in_order()
    {
        var kinet = Start(WorkoutState.Running);

        Assert.True(kinet.SetResistance(7));
        kinet.SendRunData(1200.5, 14.25);

        // Comparing whole calls fixes the names, the order of the arguments and the order of the
        // two calls at once.
        Assert.Equal(
            [new HostCall("setResistance", [7]), new HostCall("sendRunData", [1200.5, 14.25])],
            _scene.Host.Calls);
    }

    [Fact]
    public void Run_data_is_sent_while_the_link_is_down_too()
    {
        // The link is down and no workout is running, yet the data still goes out: unlike
        // SetResistance, SendRunData does not depend on the link.
        var kinet = Start(WorkoutState.Stopped, connected: false);

        kinet.SendRunData(1, 2);

        Assert.Equal(["sendRunData"], _scene.Host.Methods);
    }
}

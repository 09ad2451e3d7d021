/*
 * Drives the simulator's keyboard controls from a key press to the command or machine change it
 * causes. A test installs a simulator without a thread, attaches SimulatorControls to an engine
 * object and scripts keys on the TestBackend; stepping the engine runs the frame in which the
 * controls read them. Commands then wait in simulator.Commands until the test takes them out
 * itself or calls Advance, which lets the console act on them. Both kinds of step are needed for a
 * key to reach the machine: first the engine, then the simulator.
 */
using Trailcast.TestSupport.Host;
using Trailcast.Platform.Input;
using Trailcast.Platform.Scene;
using Trailcast.Platform.Scene.MainThread;
using Trailcast.Simulator.Controls;
using Trailcast.Simulator.Machines;
using Trailcast.Simulator.Tests.Support;
using Trailcast.TestSupport;

namespace Trailcast.Simulator.Tests;

public sealed class KeyboardTests : IDisposable
{
    private readonly TestBackend _backend = new();
    private readonly EngineFixture _fixture;
    private readonly Engine _engine;

    /// <summary>
    /// The registries are cleared before anything is installed. The fixture is told to leave
    /// process state alone, so it neither clears them when made nor when it goes; this class does
    /// both itself.
    /// </summary>
    public KeyboardTests()
    {
        InteropState.Reset();
        _fixture = new EngineFixture(backend: _backend, resetsProcessState: false);
        _engine = _fixture.Engine;
    }

    public void Dispose()
    {
        _fixture.Dispose();
        Platform.Interop.JavaRuntime.Reset();
        Platform.Interop.NativeLibraries.Reset();
    }

    /// <summary>
    /// Without a thread of its own the simulator leaves posted commands in the box until a test
    /// advances it, so their number and order can be checked exactly.
    /// </summary>
    private ConsoleSimulator Install(MachineKind machine) =>
        ConsoleSimulator.Install(new SimulatorOptions { Machine = machine, UsesMetricSystem = true, RunsOwnThread = false });

    private SimulatorControls AddControls(ConsoleSimulator simulator) =>
        _engine.CreateObject("SimulatorControls").AddComponent(new SimulatorControls(simulator));

    /// <summary>
    /// Empties the box while reading it, so a second call returns only what was posted since. It
    /// has to run before any Advance, which would take the commands first.
    /// </summary>
    private static List<ControlCommand> Taken(SimulatorCommandBox box)
    {
        var taken = new List<ControlCommand>();
        while (box.TryTake(out var command))
            taken.Add(command);
        return taken;
    }

    /// <summary>
    /// Left and Right are listed for both machines because they mean incline on the treadmill and
    /// lean on the bike. The whole list is compared, so a tap that posted twice, or posted a second
    /// command beside the right one, fails too.
    /// </summary>
    [Theory]
    [InlineData(MachineKind.Treadmill, Key.Up, ControlCommand.Faster)]
    [InlineData(MachineKind.Treadmill, Key.Down, ControlCommand.Slower)]
    [InlineData(MachineKind.Treadmill, Key.Right, ControlCommand.InclineUp)]
    [InlineData(MachineKind.Treadmill, Key.Left, ControlCommand.InclineDown)]
    [InlineData(MachineKind.Treadmill, Key.A, ControlCommand.ToggleAutoPilot)]
    [InlineData(MachineKind.Bike, Key.Up, ControlCommand.Faster)]
    [InlineData(MachineKind.Bike, Key.Down, ControlCommand.Slower)]
    [InlineData(MachineKind.Bike, Key.PageUp, ControlCommand.ResistanceUp)]
    [InlineData(MachineKind.Bike, Key.PageDown, ControlCommand.ResistanceDown)]
    [InlineData(MachineKind.Bike, Key.Left, ControlCommand.LeanLeft)]
    [InlineData(MachineKind.Bike, Key.Right, ControlCommand.LeanRight)]
    [InlineData(MachineKind.Treadmill, Key.E, ControlCommand.RaisePausingError)]
    [InlineData(MachineKind.Bike, Key.W, ControlCommand.RaiseError)]
    [InlineData(MachineKind.Bike, Key.D, ControlCommand.DismissError)]
    [InlineData(MachineKind.Treadmill, Key.F2, ControlCommand.SystemVolumeDown)]
    [InlineData(MachineKind.Bike, Key.F3, ControlCommand.SystemVolumeUp)]
    public void Each_key_posts_its_command(MachineKind machine, Key key, ControlCommand command)
    {
        using var simulator = Install(machine);
        AddControls(simulator);
        _backend.Tap(key);
        _engine.Step();
        Assert.Equal([command], Taken(simulator.Commands));
    }

    [Theory]
    [InlineData(MachineKind.Treadmill, Key.PageUp)]
    [InlineData(MachineKind.Treadmill, Key.PageDown)]
    [InlineData(MachineKind.Bike, Key.Space)]
    public void Keys_without_a_control_on_the_machine_post_nothing(MachineKind machine, Key key)
    {
        using var simulator = Install(machine);
        AddControls(simulator);
        _backend.Tap(key);
        _engine.Step();
        Assert.Empty(Taken(simulator.Commands));
    }

    [Fact]
    public void N_steps_the_players_network_from_real_to_none_to_mobile_data_and_back_and_posts_nothing()
    {
        using var simulator = Install(MachineKind.Treadmill);
        var controls = AddControls(simulator);
        var seen = new List<NetworkReachability?>();
        // Null drops any simulated network, so the first press starts from the real one.
        _engine.Application.SimulateReachability(null);
        for (var i = 0; i < 3; i++)
        {
            _backend.Tap(Key.N);
            _engine.Step();
            seen.Add(controls.SimulatedNetwork);
            // After the third press the value is null and the engine reports the host's own
            // network, which differs between machines; only a simulated value can be compared.
            if (controls.SimulatedNetwork is { } simulated)
                Assert.Equal(simulated, _engine.Application.InternetReachability);
        }

        Assert.Equal([NetworkReachability.NotReachable, NetworkReachability.ReachableViaCarrierDataNetwork, null], seen);
        // The network belongs to the player's engine, not to the console, so the key is handled in
        // the controls and must leave the command box empty.
        Assert.Empty(Taken(simulator.Commands));
    }

    [Fact]
    public void A_held_key_repeats_after_a_delay()
    {
        using var simulator = Install(MachineKind.Treadmill);
        AddControls(simulator);
        _backend.Press(Key.Up);
        // The key goes down in the first of the 60 frames, so the last comes 59/60 s after the
        // press. Repeats at 0.4, 0.5, 0.6, 0.7, 0.8 and 0.9 s fit in, the one at 1.0 s does not:
        // six and the press make 7.
        _engine.Step(60); // one second at 60 frames a second
        _backend.Release(Key.Up);
        // Half a second more after the release would add about five commands if the repeat went
        // on.
        _engine.Step(30);

        // One at the press, then one every 0.1 s from 0.4 s on.
        Assert.Equal(7, Taken(simulator.Commands).Count(c => c == ControlCommand.Faster));
    }

    [Fact]
    public void A_manual_key_switches_the_auto_pilot_off_and_A_switches_it_back_on()
    {
        using var simulator = Install(MachineKind.Treadmill);
        AddControls(simulator);
        var treadmill = (TreadmillModel)simulator.Console.Machine;
        // One short run lets the auto-pilot set its own belt speed, the base for the comparison
        // below.
        simulator.Advance(0.1);
        var autoSpeed = treadmill.SetSpeedKmh;
        Assert.True(simulator.Commands.AutoPilotEnabled);

        _backend.Tap(Key.Up);
        _engine.Step();
        // Five seconds give an auto-pilot that was still working time to change the speed; exactly
        // one 0.5 km/h step above the old value shows that it kept its hands off.
        simulator.Advance(5);
        Assert.False(simulator.Commands.AutoPilotEnabled);
        Assert.Equal(autoSpeed + 0.5, treadmill.SetSpeedKmh, 9);

        _backend.Tap(Key.A);
        _engine.Step();
        simulator.Advance(0.1);
        Assert.True(simulator.Commands.AutoPilotEnabled);
        // The auto-pilot has put its own speed back, so the manual step is gone after a single
        // tenth of a second.
        Assert.NotEqual(autoSpeed + 0.5, treadmill.SetSpeedKmh, 3);
    }

    [Fact]
    public void Imperial_speed_keys_step_half_a_mile_an_hour()
    {
        using var simulator = ConsoleSimulator.Install(new SimulatorOptions { Machine = MachineKind.Treadmill, UsesMetricSystem = false, AutoPilot = false, RunsOwnThread = false });
        // Posts straight into the box, so neither an engine nor a key is involved. The belt's set
        // speed starts at 0 with the auto-pilot off, and one step of 0.5 mph gives 0.804672 km/h.
        simulator.Commands.Post(ControlCommand.Faster);
        simulator.Advance(0.1);
        Assert.Equal(0.5 * 1.609344, ((TreadmillModel)simulator.Console.Machine).SetSpeedKmh, 9);
    }

    [Fact]
    public void Resistance_keys_step_the_bike_within_its_levels()
    {
        using var simulator = ConsoleSimulator.Install(new SimulatorOptions { Machine = MachineKind.Bike, AutoPilot = false, RunsOwnThread = false });
        // More steps than the bike has levels, all taken in one Advance, so the level must stop at
        // the maximum.
        for (var i = 0; i < 30; i++)
            simulator.Commands.Post(ControlCommand.ResistanceUp);
        simulator.Advance(0.1);
        Assert.Equal(BikeModel.MaximumResistance, simulator.Console.Machine.ResistanceLevel);
        // One step down has to show at once: presses beyond the maximum are not saved up to be
        // undone first.
        simulator.Commands.Post(ControlCommand.ResistanceDown);
        simulator.Advance(0.1);
        Assert.Equal(BikeModel.MaximumResistance - 1, simulator.Console.Machine.ResistanceLevel);
    }

    [Fact]
    public void F1_shows_and_hides_the_keys_and_the_start_hint_goes_away()
    {
        using var simulator = Install(MachineKind.Bike);
        var controls = AddControls(simulator);
        _engine.Step();
        Assert.Equal(["F1: simulator keys"], _backend.TextsDrawn);

        _backend.Tap(Key.F1);
        _engine.Step();
        Assert.True(controls.HelpVisible);
        Assert.Contains("PgUp / PgDn", _backend.TextsDrawn);
        Assert.Contains("resistance up / down", _backend.TextsDrawn);
        Assert.Contains("error card that pauses / does not pause", _backend.TextsDrawn);
        Assert.Contains("system volume down / up", _backend.TextsDrawn);
        // The start hint, "F1: simulator keys", would also match; as the last match is the help's
        // own row, no hint was drawn after it.
        Assert.Equal("hide these keys", _backend.TextsDrawn.Last(t => t.Contains("keys", StringComparison.Ordinal)));
        Assert.Contains(_backend.TextsDrawn, t => t.StartsWith("Auto-pilot ON"));
        Assert.Single(_backend.BoxesDrawn);

        _backend.Tap(Key.F1);
        // The tap acts in the first of these frames; the rest outlast the hint's display time, so
        // the last frame draws neither help nor hint.
        _engine.Step((int)(SimulatorControls.HintSeconds * 60));
        Assert.False(controls.HelpVisible);
        Assert.Empty(_backend.TextsDrawn);
    }

    [Theory]
    [InlineData(1024, 576)]
    [InlineData(1920, 1080)]
    [InlineData(3840, 2160)]
    [InlineData(2560, 1080)]
    [InlineData(1024, 768)]
    [InlineData(1080, 1920)]
    public void The_help_stands_at_the_left_inside_the_window_below_the_route_strip_and_clear_of_the_middle(int width, int height)
    {
        (_backend.Width, _backend.Height) = (width, height);
        using var simulator = Install(MachineKind.Treadmill);
        AddControls(simulator);
        _backend.Tap(Key.F1);
        _engine.Step();

        var panel = Assert.Single(_backend.BoxesDrawn);
        // The player's route strip takes the top 80 of 1080 full-HD units, scaled by the shorter side.
        var stripBottom = 80 * MathF.Min(width / 1920f, height / 1080f);
        // The smaller ratio sets the strip's height. At 1080 x 1920 that is the width's, 0.5625,
        // so the help must start at 45 px or lower and end left of 540; at 2560 x 1080 it is the
        // height's, 1, which gives 80 px.
        Assert.True(panel.X >= 0 && panel.Right <= width && panel.Y >= stripBottom && panel.Bottom <= height, $"The help at {panel} in {width} x {height}.");
        Assert.True(panel.Right < width / 2f, $"The help at {panel} reaches the middle of {width} px.");
    }

    [Fact]
    public void The_help_shows_when_the_keys_have_the_machine()
    {
        using var simulator = Install(MachineKind.Treadmill);
        AddControls(simulator);
        // A manual command takes the machine from the auto-pilot, and the console runs briefly
        // before the help is drawn so that its status line reads OFF.
        simulator.Commands.Post(ControlCommand.Slower);
        simulator.Advance(0.1);
        _backend.Tap(Key.F1);
        _engine.Step();
        Assert.Contains("belt speed up / down", _backend.TextsDrawn);
        Assert.Contains(_backend.TextsDrawn, t => t.StartsWith("Auto-pilot OFF"));
    }

    [Fact]
    public void Steady_frames_with_the_help_shown_and_a_key_held_allocate_nothing()
    {
        using var simulator = Install(MachineKind.Bike);
        AddControls(simulator);
        _backend.Tap(Key.F1);
        _engine.Step(10);
        _backend.Press(Key.Down);
        // Frames run before the measurement, with help and key already active, keep one-time
        // allocations out of the count.
        _engine.Step(60);
        simulator.Advance(1); // drains the commands posted so far

        // Down is still held for these 120 frames, two seconds, so key repeats and the redrawn
        // help are part of what is measured.
        var allocated = SteadyFrames.AllocatedBy(_engine, 120);
        Assert.Equal(0, allocated);
    }
}

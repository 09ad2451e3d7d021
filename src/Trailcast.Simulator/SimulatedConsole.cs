using System.Globalization;
using Trailcast.Contract;
using Trailcast.Platform.Interop;
using Trailcast.Platform.Logging;
using Trailcast.Simulator.Controls;
using Trailcast.Simulator.Host;
using Trailcast.Simulator.Machines;
using Trailcast.Simulator.Workout;
using Trailcast.Workout;

namespace Trailcast.Simulator;

/// <summary>
/// The console itself, deterministic and stepped: the workout state machine, the machine's
/// physics, the exerciser (auto-pilot or hand controls), the heart-rate reading and the program.
/// <see cref="Advance"/> runs it in ticks of a tenth of a second, each of which sends one stream
/// record once the player has announced itself. Everything it sends goes to the outbox.
/// Not thread-safe: the simulator calls it under its lock.
/// </summary>
internal sealed class SimulatedConsole
{
    public const double TickSeconds = 1.0 / WorkoutSession.TicksPerSecond;

    private readonly HostOutbox _outbox;
    private readonly SimulatorCommandBox _commands;
    private readonly Action<ControlCommand> _consoleCommand;
    private readonly AutoPilot _autoPilot;
    private readonly HeartRateModel _heart = new();
    private double _unticked;
    private long _clockTicks;
    private bool _programSent;
    private double? _routeMetres;

    // The workout under way: reset by each accepted start.
    private int _intervalIndex = -1;
    private double _distanceKm;
    private double _totalCalories;
    private double _intervalCalories;
    private double _intervalMaxBurnRate;
    private double? _targetSpeedKmh;
    private double? _targetIncline;
    private double _sentTargetSpeed = -1;
    private double _sentTargetIncline = -1;

    /// <param name="consoleCommand">Carries out the commands that are the console's own (error cards, system volume), not the machine's.</param>
    public SimulatedConsole(MachineModel machine, WorkoutPlan plan, bool usesMetricSystem, bool autoPilot, HostOutbox outbox,
        SimulatorCommandBox commands, Action<ControlCommand> consoleCommand)
    {
        _consoleCommand = consoleCommand;
        Machine = machine;
        Plan = plan;
        UsesMetricSystem = usesMetricSystem;
        _outbox = outbox;
        _commands = commands;
        _autoPilot = new AutoPilot(autoPilot);
        Session = new WorkoutSession(outbox, plan.TotalSeconds);
    }

    public MachineModel Machine { get; }

    /// <summary>The bring-your-own-bike mode's watch on the rider; null in the other modes.</summary>
    public PedalWatch? PedalWatch { get; init; }

    public WorkoutPlan Plan { get; }

    /// <summary>The route's grade in percent at a distance in metres; null: a level route.</summary>
    public Func<double, double>? GradeAtDistance { get; init; }

    /// <summary>The player's auto incline switch (the treadmill follows the route's hills while it is on).</summary>
    public bool AutoIncline { get; set; }

    /// <summary>The player's auto resistance switch (the bike follows the route's hills while it is on).</summary>
    public bool AutoResistance { get; set; }

    public WorkoutSession Session { get; }

    public bool UsesMetricSystem { get; private set; }

    public bool Connected { get; private set; } = true;

    /// <summary>The scene object the player's messages go to; null until it announces itself and after it unloads.</summary>
    public string? ReceiverName { get; private set; }

    /// <summary>Seconds the console has run, workout or not.</summary>
    public double ClockSeconds => _clockTicks * TickSeconds;

    /// <summary>Runs whole ticks for the time given; a remainder waits for the next call.</summary>
    public void Advance(double seconds)
    {
        _unticked += seconds;
        while (_unticked >= TickSeconds - 1e-9)
        {
            _unticked -= TickSeconds;
            Tick();
        }
    }

    public void OnPlayerLoaded(string receiverName)
    {
        ReceiverName = receiverName;
        if (!_programSent)
            SendProgram();
    }

    public void OnPlayerUnloading() => ReceiverName = null;

    /// <summary>Where on the route the player is, as it reports it with the video position.</summary>
    public void OnFrameDistance(double metres)
    {
        if (double.IsFinite(metres) && metres >= 0)
            _routeMetres = metres;
    }

    public bool StartWorkout()
    {
        if (!Connected || !Session.Start())
            return false;
        _intervalIndex = -1;
        _distanceKm = 0;
        _totalCalories = 0;
        _intervalCalories = 0;
        _intervalMaxBurnRate = 0;
        if (!_programSent)
            SendProgram();
        return true;
    }

    public bool PauseWorkout() => Connected && Session.Pause();

    public bool ResumeWorkout() => Connected && Session.Resume();

    public bool StopWorkout()
    {
        if (!Connected || !Session.Stop())
            return false;
        _intervalIndex = -1;
        _targetSpeedKmh = null;
        _targetIncline = null;
        AnnounceTargets();
        // The player forgets the program on a stop; a new workout brings it again.
        _programSent = false;
        return true;
    }

    public bool SetResistance(int level) => Connected && Machine.TrySetResistance(level);

    /// <summary>The console link goes up or down; the player hears of it, and commands are refused while it is down.</summary>
    public void SetConnected(bool connected)
    {
        if (Connected == connected)
            return;
        Connected = connected;
        _outbox.Message(HostMessages.ConnectionStateChange, connected ? "connected" : "disconnected");
        Log.Info($"[Simulator] Console {(connected ? "connected" : "disconnected")}");
    }

    /// <summary>The user switches units on the console: records and targets follow, and the player is told.</summary>
    public void SetUsesMetricSystem(bool usesMetricSystem)
    {
        UsesMetricSystem = usesMetricSystem;
        _outbox.Callback(CallbackNames.UsesMetricSystem, usesMetricSystem);
        AnnounceTargets();
    }

    /// <summary>The record the console would send now.</summary>
    public StreamRecord CurrentRecord()
    {
        var running = Session.State == WorkoutState.Running;
        var elapsed = Session.ElapsedSeconds;
        var index = Plan.IndexAt(elapsed);
        var complete = Session.State == WorkoutState.Complete;
        return new StreamRecord
        {
            ElapsedTimeSeconds = elapsed,
            RemainingTimeSeconds = Math.Max(0, Plan.TotalSeconds - elapsed),
            Distance = Units.ToUserUnits(_distanceKm, UsesMetricSystem),
            TotalCalories = _totalCalories,
            CaloriesPerMinute = running ? Machine.BurnRate : 0,
            Speed = Units.ToUserUnits(Machine.SpeedKmh, UsesMetricSystem),
            Incline = Machine.InclinePercent,
            Rpm = Machine.Cadence,
            PowerInWatts = running ? Machine.Watts : 0,
            IntervalCalorieSum = _intervalCalories,
            IntervalMaxCaloriesPerMinute = _intervalMaxBurnRate,
            UserIndex = 0,
            HeartRate = _heart.Bpm,
            ResistanceLevel = Machine.ResistanceLevel,
            NumberOfCompletedIntervals = complete ? Plan.Intervals.Count : index,
            IntervalRemainingTimeSeconds = complete ? 0 : (int)Math.Ceiling(Plan.StartOf(index) + Plan.Intervals[index].DurationSeconds - elapsed - 1e-9),
            CurrentIntervalState = Plan.Intervals[index].State,
            TiltDirection = Machine.Lean.Direction,
            LeftTiltProgressPercentage = Machine.Lean.LeftProgressPercentage,
            RightTiltProgressPercentage = Machine.Lean.RightProgressPercentage,
        };
    }

    private void Tick()
    {
        TakeCommands();
        var wasComplete = Session.State == WorkoutState.Complete;
        Session.Tick();
        var running = Session.State == WorkoutState.Running;
        var elapsed = Session.ElapsedSeconds;
        var index = Plan.IndexAt(elapsed);
        var interval = Plan.Intervals[index];
        if (running && index != _intervalIndex)
            BeginInterval(index);
        _autoPilot.Drive(Machine, interval, index, elapsed - Plan.StartOf(index), ClockSeconds);
        // The route's hills come after the exerciser's own settings, as a console's auto terrain overrides them.
        if (GradeAtDistance is { } gradeAt && _routeMetres is { } metres
            && (Machine.Kind == MachineKind.Treadmill ? AutoIncline : AutoResistance))
            Machine.FollowGrade(gradeAt(metres));
        Machine.Step(TickSeconds, running);
        PedalWatch?.Step(TickSeconds, running, Machine.Cadence);
        _heart.Step(TickSeconds, Machine.Vo2);
        if (running)
        {
            var burnRate = Machine.BurnRate;
            _distanceKm += Machine.SpeedKmh * TickSeconds / 3600;
            _totalCalories += burnRate * TickSeconds / 60;
            _intervalCalories += burnRate * TickSeconds / 60;
            _intervalMaxBurnRate = Math.Max(_intervalMaxBurnRate, burnRate);
        }
        _clockTicks++;
        if (ReceiverName is not null && Connected && !wasComplete)
            _outbox.Message(HostMessages.StreamData, CurrentRecord().ToBase64());
    }

    private void TakeCommands()
    {
        while (_commands.TryTake(out var command))
        {
            if (command is ControlCommand.RaisePausingError or ControlCommand.RaiseError or ControlCommand.DismissError
                or ControlCommand.SystemVolumeDown or ControlCommand.SystemVolumeUp)
            {
                _consoleCommand(command);
            }
            else if (command == ControlCommand.ToggleAutoPilot)
            {
                _autoPilot.Enabled = !_autoPilot.Enabled;
                Log.Info($"[Simulator] Auto-pilot {(_autoPilot.Enabled ? "on" : "off")}");
            }
            else if (Machine.Apply(command, UsesMetricSystem) && _autoPilot.Enabled)
            {
                _autoPilot.Enabled = false;
                Log.Info("[Simulator] Auto-pilot off: manual control");
            }
        }
        _commands.ReportAutoPilot(_autoPilot.Enabled);
    }

    private void BeginInterval(int index)
    {
        _intervalIndex = index;
        _intervalCalories = 0;
        _intervalMaxBurnRate = 0;
        var interval = Plan.Intervals[index];
        _targetSpeedKmh = interval.State is IntervalState.Sprint or IntervalState.SprintLow ? Machine.TargetSpeedKmh(interval.Intensity) : null;
        _targetIncline = interval.State is IntervalState.SprintMed ? Machine.TargetIncline(interval.Intensity) : null;
        AnnounceTargets();
    }

    // Sends the target speed and incline when they differ from what the player was last told (-1 = none).
    private void AnnounceTargets()
    {
        var speed = _targetSpeedKmh is { } kmh ? Math.Round(Units.ToUserUnits(kmh, UsesMetricSystem), 1) : -1;
        var incline = _targetIncline ?? -1;
        if (speed != _sentTargetSpeed)
        {
            _sentTargetSpeed = speed;
            _outbox.Callback(CallbackNames.TargetSpeed, speed);
        }
        if (incline != _sentTargetIncline)
        {
            _sentTargetIncline = incline;
            _outbox.Callback(CallbackNames.TargetIncline, incline);
        }
    }

    private void SendProgram()
    {
        _programSent = true;
        _outbox.Message(HostMessages.WorkoutProgram, Convert.ToBase64String(ProgramEncoder.Encode(Plan, Machine)));
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"[Simulator] Sent the workout program: {Plan.Intervals.Count} intervals, {Plan.TotalSeconds / 60.0:0.#} min"));
    }
}

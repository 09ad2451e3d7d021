using System.Globalization;
using Trailcast.Contract;
using Trailcast.Equipment.Ftms;
using Trailcast.Equipment.Host;
using Trailcast.Platform.Interop;
using Trailcast.Platform.Logging;
using Trailcast.Workout;

namespace Trailcast.Equipment.Machine;

/// <summary>
/// The console as the player sees it when a real machine is the console: the workout state the
/// machine reports, its live values turned into stream records ten times a second, the player's
/// commands on their way to the control point, and the workout program's targets or the route's
/// terrain on the deck or the brake.
/// Everything it sends goes to the outbox. Stepped by <see cref="Tick"/> on the host's clock;
/// not thread-safe: the host calls it under its lock.
/// </summary>
internal sealed class EquipmentConsole
{
    public const double TickSeconds = 0.1;

    /// <summary>A reading older than this is no longer shown as live.</summary>
    public const double StaleSeconds = 3;

    /// <summary>How long after the player learns of a connection a start counts as its own automatic start, not a press.</summary>
    public const double AutomaticStartSeconds = 1;

    /// <summary>The least time between two targets (the program's or the terrain's), so the machine is not flooded.</summary>
    public const double TargetPeriodSeconds = 1;

    /// <summary>The ids of the host's own cards.</summary>
    public const int ConsoleLostCard = 30001, RefusedCard = 30002, AdapterCard = 30003, MachineCard = 30004;

    /// <summary>How long the card that names the machine just connected stays up before the host takes it down.</summary>
    public const double MachineCardSeconds = 5;

    /// <summary>The cards' icon: the player's Bluetooth icon.</summary>
    private const int BluetoothIcon = 1;

    private readonly HostOutbox _outbox;
    private readonly ControlRequests _control;
    private readonly TerrainFollower _terrain;
    private readonly RecordAssembler _assembler = new();
    private readonly Func<string, string> _localize;
    private readonly HashSet<(byte, ControlResult)> _refusalsLogged = [];
    private readonly HashSet<int> _unknownFlagsLogged = [];
    private readonly Func<MachineKind, ConsoleProgram>? _programFor;
    // The cards up, so a player that announces itself after they went out still gets them.
    private readonly SortedDictionary<int, (string Title, string Message)> _cards = [];
    private MachineData? _data;
    private double _dataAt = double.NegativeInfinity;
    private int? _strapBpm;
    private double _strapAt = double.NegativeInfinity;
    private double _ownElapsed;
    private double _ownDistanceKm;
    private double _automaticStartUntil = double.NegativeInfinity;
    private double _lastTargetAt = double.NegativeInfinity;
    // The last target sent: its op code, so a switch between program and terrain is seen, and its value.
    private (byte Op, double Value)? _sentTarget;
    private ConsoleProgram? _program;
    private MachineKind? _programKind;
    private bool _programSent;
    // A workout begun on the machine's own quick start is the machine's: the program does not take it over.
    private bool _programDrives;
    private bool _pausedByDrop;
    private bool _consoleLostCardUp;
    private double _machineCardUntil = double.PositiveInfinity;
    private int? _battery;
    private StreamValues? _lastSent;

    public EquipmentConsole(HostOutbox outbox, Action<byte[]> writeControl, Func<double, double>? gradeAtDistance,
        bool usesMetricSystem, Func<string, string> localize, Func<MachineKind, ConsoleProgram>? programFor = null)
    {
        _programFor = programFor;
        _outbox = outbox;
        _localize = localize;
        UsesMetricSystem = usesMetricSystem;
        _terrain = new TerrainFollower(gradeAtDistance);
        _control = new ControlRequests(writeControl, OnAnswered);
    }

    public double Clock { get; private set; }

    public bool UsesMetricSystem { get; }

    public WorkoutState State { get; private set; } = WorkoutState.Stopped;

    /// <summary>The machine is connected and its data characteristics are set up.</summary>
    public bool Connected { get; private set; }

    public MachineKind Kind { get; private set; }

    public string? MachineName { get; private set; }

    /// <summary>The connected machine's battery in percent, where it reports one.</summary>
    public int? MachineBattery
    {
        get => _battery;
        set
        {
            if (_battery == value)
                return;
            _battery = value;
            // A card still up tells the battery as it is now.
            if (_cards.ContainsKey(MachineCard))
                ShowMachineCard();
        }
    }

    public MachineFeatures Features { get; set; } = MachineFeatures.None;

    public SupportedRange? InclinationRange { get; set; }

    public SupportedRange? ResistanceRange { get; set; }

    public bool AutoIncline { get; set; }

    public bool AutoResistance { get; set; }

    /// <summary>The scene object the player's messages go to; null until it announces itself.</summary>
    public string? ReceiverName { get; private set; }

    public ControlRequests Control => _control;

    // ---- The player ----

    public void OnPlayerLoaded(string receiver)
    {
        ReceiverName = receiver;
        _automaticStartUntil = Clock + AutomaticStartSeconds;
        // What went out before reached no registered callback; what stands goes out again, once.
        _outbox.DropCallbacks();
        foreach (var (id, card) in _cards)
            _outbox.Callback(CallbackNames.ShowError, id, card.Title, card.Message, BluetoothIcon, false);
        _programSent = false;
        SendProgram();
    }

    public void OnPlayerUnloading() => ReceiverName = null;

    /// <summary>
    /// A start asked by the player. The belt starts only by a press: the start the player asks by
    /// itself right after it learns of a connected console is refused, and the user presses play.
    /// </summary>
    public bool StartWorkout()
    {
        if (!Connected || State != WorkoutState.Stopped)
            return false;
        if (Clock < _automaticStartUntil)
        {
            _automaticStartUntil = double.NegativeInfinity;
            Log.Info("[Equipment] The machine is ready: the workout starts with a press of play or of the machine's start.");
            return false;
        }
        _control.Send(ControlPoint.StartOrResume(), Clock);
        return true;
    }

    public bool ResumeWorkout()
    {
        if (!Connected || State != WorkoutState.Paused)
            return false;
        _control.Send(ControlPoint.StartOrResume(), Clock);
        return true;
    }

    public bool PauseWorkout()
    {
        if (!Connected)
            return false;
        _control.SendAtOnce(ControlPoint.Pause(), Clock);
        return true;
    }

    public bool StopWorkout()
    {
        if (!Connected || State == WorkoutState.Stopped)
            return false;
        _control.SendAtOnce(ControlPoint.Stop(), Clock);
        return true;
    }

    public void OnFrameDistance(double metres) => _terrain.SetDistance(metres);

    // ---- The machine ----

    public void OnMachineConnected(string name, MachineKind kind)
    {
        MachineName = name;
        Kind = kind;
        _assembler.Clear();
        if (_programKind != kind)
        {
            _programKind = kind;
            _program = _programFor?.Invoke(kind);
            _programSent = false;
        }
        SendProgram();
        if (Connected)
            return;
        Connected = true;
        Log.Info($"[Equipment] Machine connected: {name} ({kind.ToString().ToLowerInvariant()})");
        if (_consoleLostCardUp)
        {
            _consoleLostCardUp = false;
            DismissCard(ConsoleLostCard);
        }
        _outbox.Message(HostMessages.ConnectionStateChange, "connected");
        _automaticStartUntil = Clock + AutomaticStartSeconds;
        ShowMachineCard();
        _machineCardUntil = Clock + MachineCardSeconds;
    }

    /// <summary>
    /// The link to the machine dropped. The machine keeps its own state and safety; the workout
    /// shows as paused with the console-lost card until the machine is back, and no value of
    /// before the drop is shown as live.
    /// </summary>
    public void OnMachineLost(string why)
    {
        if (!Connected)
            return;
        Connected = false;
        _data = null;
        _assembler.Clear();
        _control.Clear();
        _sentTarget = null;
        Log.Warning($"[Equipment] Machine lost: {why}");
        if (State == WorkoutState.Running)
        {
            _pausedByDrop = true;
            SetState(WorkoutState.Paused);
        }
        _outbox.Message(HostMessages.ConnectionStateChange, "disconnected");
        ClearLiveValues();
        // The machine's card no longer tells the truth: the console-lost card, naming the machine, takes its place.
        DismissCard(MachineCard);
        _machineCardUntil = double.PositiveInfinity;
        _battery = null;
        if (!_consoleLostCardUp)
        {
            _consoleLostCardUp = true;
            ShowCard(ConsoleLostCard, _localize("CONSOLE NOT CONNECTED TITLE"),
                MachineName is { } name ? $"{name}: {_localize("CONSOLE NOT CONNECTED MESSAGE")}" : _localize("CONSOLE NOT CONNECTED MESSAGE"));
        }
    }

    /// <summary>No machine is connected and the host looks for one: the user is told, until the machine connects.</summary>
    public void OnLookingForMachine()
    {
        if (Connected || _consoleLostCardUp)
            return;
        _consoleLostCardUp = true;
        ShowCard(ConsoleLostCard, _localize("LOOKING FOR MACHINE TITLE"), _localize("LOOKING FOR MACHINE MESSAGE"));
    }

    public void OnMachineData(MachineData part)
    {
        if (part.UnknownFlags != 0 && _unknownFlagsLogged.Add(part.UnknownFlags))
            Log.Info(string.Create(CultureInfo.InvariantCulture, $"[Equipment] The machine's data has flags this player does not know (0x{part.UnknownFlags:X4}); their fields are skipped."));
        if (_assembler.Add(part) is not { } record)
            return;
        _data = record;
        _dataAt = Clock;
        // After a drop the machine went on by itself: a moving belt or crank is a running workout.
        if (_pausedByDrop && State == WorkoutState.Paused && ((record.SpeedKmh ?? 0) > 0 || (record.CadenceRpm ?? 0) > 0))
        {
            _pausedByDrop = false;
            SetState(WorkoutState.Running);
        }
    }

    public void OnStrap(int bpm)
    {
        _strapBpm = bpm;
        _strapAt = Clock;
    }

    public void OnStrapLost() => _strapBpm = null;

    public void OnMachineStatus(MachineStatus status)
    {
        switch (status.Kind)
        {
            case MachineStatusKind.StartedOrResumedByUser: SetState(WorkoutState.Running); break;
            case MachineStatusKind.PausedByUser: SetState(WorkoutState.Paused); break;
            case MachineStatusKind.StoppedByUser:
            case MachineStatusKind.StoppedBySafetyKey:
                SetState(WorkoutState.Stopped);
                break;
            case MachineStatusKind.Reset:
                _control.LoseControl();
                SetState(WorkoutState.Stopped);
                break;
            case MachineStatusKind.ControlPermissionLost:
                _control.LoseControl();
                break;
        }
    }

    public void OnTrainingStatus(TrainingStatus status)
    {
        if (status.InWorkout && State == WorkoutState.Stopped)
        {
            SetState(WorkoutState.Running);
            _programDrives = false;
        }
    }

    public void OnControlIndication(ReadOnlySpan<byte> value) => _control.OnIndication(value, Clock);

    /// <summary>A write that did not reach the machine counts as a failed request.</summary>
    public void OnControlWriteFailed(byte op, string why)
    {
        if (_control.InFlight == op)
        {
            Log.Warning($"[Equipment] {ControlPoint.Name(op)} could not be written: {why}");
            _control.Tick(double.PositiveInfinity);
        }
    }

    /// <summary>Shows a card of the host's own (the adapter missing or off), localized; null takes it down.</summary>
    public void ShowAdapterCard(string? titleKey, string? messageKey)
    {
        if (titleKey is null || messageKey is null)
            DismissCard(AdapterCard);
        else
            ShowCard(AdapterCard, _localize(titleKey), _localize(messageKey));
    }

    // ---- Time ----

    public void Tick(double seconds)
    {
        Clock += seconds;
        _control.Tick(Clock);
        if (Clock >= _machineCardUntil)
        {
            _machineCardUntil = double.PositiveInfinity;
            DismissCard(MachineCard);
        }
        _terrain.Step(seconds, Kind == MachineKind.Treadmill ? _data?.InclinePercent ?? 0 : 0);
        if (State == WorkoutState.Running)
        {
            _ownElapsed += seconds;
            _ownDistanceKm += LiveSpeedKmh() * seconds / 3600;
        }
        FollowTargets();
        if (ReceiverName is not null && Connected)
        {
            var record = CurrentRecord();
            _lastSent = record;
            _outbox.Message(HostMessages.StreamData, record.ToBase64());
        }
    }

    /// <summary>The record the host would send now: a value the machine does not send is 0, and a stale one is not shown.</summary>
    public StreamValues CurrentRecord()
    {
        var data = Clock - _dataAt <= StaleSeconds ? _data : null;
        var strap = Clock - _strapAt <= StaleSeconds ? _strapBpm : null;
        var elapsed = data?.ElapsedSeconds ?? _ownElapsed;
        var distanceKm = data?.TotalDistanceMeters is { } metres ? metres / 1000.0 : _ownDistanceKm;
        var running = State == WorkoutState.Running;
        return new StreamValues
        {
            ElapsedTimeSeconds = elapsed,
            RemainingTimeSeconds = data?.RemainingSeconds ?? 0,
            Distance = ToUserUnits(distanceKm),
            TotalCalories = data?.TotalEnergyKcal ?? 0,
            CaloriesPerMinute = running ? data?.EnergyPerMinuteKcal ?? (data?.EnergyPerHourKcal / 60.0) ?? 0 : 0,
            Speed = ToUserUnits(data?.SpeedKmh ?? 0),
            Incline = data?.InclinePercent ?? 0,
            Rpm = data?.CadenceRpm ?? 0,
            PowerInWatts = running ? data?.PowerWatts ?? 0 : 0,
            // A strap on the chest wins over the machine's grips.
            HeartRate = strap ?? data?.HeartRate ?? 0,
            ResistanceLevel = data?.ResistanceLevel ?? 0,
        };
    }

    // The player shows the last record it got until the next: after a drop the machine's live values
    // would stand there as if live, so one record takes them away and keeps the workout's totals.
    private void ClearLiveValues()
    {
        if (ReceiverName is null || _lastSent is not { } last)
            return;
        var strap = Clock - _strapAt <= StaleSeconds ? _strapBpm ?? 0 : 0;
        _lastSent = last with { Speed = 0, Incline = 0, Rpm = 0, PowerInWatts = 0, CaloriesPerMinute = 0, ResistanceLevel = 0, HeartRate = strap };
        _outbox.Message(HostMessages.StreamData, _lastSent.Value.ToBase64());
    }

    // The machine's name as the title, its state and battery as the message.
    private void ShowMachineCard()
    {
        var message = _localize("MACHINE CONNECTED MESSAGE");
        if (_battery is { } battery)
            message += " " + _localize("MACHINE BATTERY MESSAGE").Replace("{0}", battery.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
        ShowCard(MachineCard, MachineName ?? "", message);
    }

    private void ShowCard(int id, string title, string message)
    {
        _cards[id] = (title, message);
        _outbox.Callback(CallbackNames.ShowError, id, title, message, BluetoothIcon, false);
    }

    private void DismissCard(int id)
    {
        if (_cards.Remove(id))
            _outbox.Callback(CallbackNames.DismissError, id);
    }

    private double LiveSpeedKmh() => Clock - _dataAt <= StaleSeconds ? _data?.SpeedKmh ?? 0 : 0;

    private double ToUserUnits(double km) => UsesMetricSystem ? km : km / 1.609344;

    private void SetState(WorkoutState state)
    {
        if (State == state)
            return;
        if (State == WorkoutState.Stopped && state == WorkoutState.Running)
            _programDrives = true;
        State = state;
        if (state != WorkoutState.Paused)
            _pausedByDrop = false;
        Log.Info($"[Equipment] Workout {state.ToString().ToLowerInvariant()}");
        _outbox.Message(HostMessages.WorkoutStateChange, ((int)state).ToString(CultureInfo.InvariantCulture));
    }

    // The state follows what the machine carried out: a request it accepted, never one it refused.
    private void OnAnswered(byte[] request, ControlResult result)
    {
        var op = request[0];
        if (result == ControlResult.Success)
        {
            if (op == ControlPoint.StartOrResumeCode)
                SetState(WorkoutState.Running);
            else if (op == ControlPoint.StopOrPauseCode)
                SetState(request[1] == ControlPoint.Stop()[1] ? WorkoutState.Stopped : WorkoutState.Paused);
            return;
        }
        if (!_refusalsLogged.Add((op, result)))
            return;
        var what = $"{ControlPoint.Name(op)}: {ControlPoint.Describe(result)}";
        Log.Warning($"[Equipment] The machine refused {what}.");
        DismissCard(RefusedCard);
        ShowCard(RefusedCard, _localize("MACHINE REFUSED TITLE"), what);
    }

    // The program goes to the player once it is there and knows which machine the program is for.
    private void SendProgram()
    {
        if (_programSent || ReceiverName is null || _program is not { } program)
            return;
        _programSent = true;
        _outbox.Message(HostMessages.WorkoutProgram, Convert.ToBase64String(program.Encoded));
        Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"[Equipment] Sent the workout program: {program.Intervals.Count} intervals, {program.TotalSeconds / 60.0:0.#} min"));
    }

    private void FollowTargets()
    {
        if (!Connected || State != WorkoutState.Running || Clock - _lastTargetAt < TargetPeriodSeconds || NextTarget() is not { } next)
            return;
        var op = next.Request[0];
        // A machine that reports no step still gets a value only when it moves by a hundredth.
        if (_sentTarget is { } sent && sent.Op == op && Math.Abs(next.Value - sent.Value) < Math.Max(next.Step, 0.01) - 1e-9)
            return;
        _sentTarget = (op, next.Value);
        _lastTargetAt = Clock;
        _control.Send(next.Request, Clock);
    }

    // With auto incline (treadmill) or auto resistance (bike) on and a route with a terrain, the terrain wins over the program.
    private (byte[] Request, double Value, double Step)? NextTarget()
    {
        var followsTerrain = _terrain.HasTerrain && (Kind == MachineKind.Bike ? AutoResistance : AutoIncline);
        if (followsTerrain)
            return _terrain.Grade is { } grade ? TerrainTarget(grade) : null;
        return ProgramTarget();
    }

    private (byte[] Request, double Value, double Step)? ProgramTarget()
    {
        if (!_programDrives || _program is not { } program)
            return null;
        var interval = program.Intervals[program.IndexAt(CurrentRecord().ElapsedTimeSeconds)];
        if (Kind == MachineKind.Treadmill && Features.TakesInclinationTarget && interval.InclinePercent is { } incline)
        {
            var target = InclinationRange?.Hold(incline) ?? Math.Round(incline * 2) / 2;
            return (ControlPoint.SetTargetInclination(target), target, InclinationRange?.Increment ?? 0.5);
        }
        if (Kind == MachineKind.Bike && Features.TakesResistanceTarget && ResistanceRange is { } range && interval.ResistanceShare is { } share)
        {
            // The program's share of the brake, on this machine's own range and steps.
            var level = range.Hold(range.Minimum + (range.Maximum - range.Minimum) * Math.Clamp(share, 0, 1));
            return (ControlPoint.SetTargetResistance(level), level, range.Increment);
        }
        return null;
    }

    private (byte[] Request, double Value, double Step)? TerrainTarget(double grade)
    {
        if (Kind == MachineKind.Treadmill && Features.TakesInclinationTarget)
        {
            var target = InclinationRange?.Hold(grade) ?? Math.Round(grade * 2) / 2;
            return (ControlPoint.SetTargetInclination(target), target, InclinationRange?.Increment ?? 0.5);
        }
        if (Kind == MachineKind.Bike && Features.TakesIndoorBikeSimulation)
        {
            var target = Math.Round(grade, 1);
            return (ControlPoint.SetIndoorBikeSimulation(target), target, 0.1);
        }
        if (Kind == MachineKind.Bike && Features.TakesResistanceTarget && ResistanceRange is { } range)
        {
            // Without a simulation the grade maps onto the brake's range: -5 % at its lightest, +15 % at its heaviest.
            var target = range.Hold(range.Minimum + (range.Maximum - range.Minimum) * Math.Clamp((grade + 5) / 20, 0, 1));
            return (ControlPoint.SetTargetResistance(target), target, range.Increment);
        }
        return null;
    }
}

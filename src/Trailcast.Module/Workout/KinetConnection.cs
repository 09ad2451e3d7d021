using Trailcast.Host;
using Trailcast.Platform.Scene;
using Trailcast.Platform.Logging;

namespace Trailcast.Workout;

/// <summary>
/// The module's single view of the exercise console, which the host owns: mirrors the console's
/// live values, the workout state and the program, forwards workout commands to the host and hands
/// the run result over when the module closes. The host is authoritative for <see cref="State"/>:
/// commands only ask, and the state changes when the host reports it. Main thread only; the host's
/// string messages arrive as the public one-string methods of this component.
/// </summary>
public sealed partial class KinetConnection : Component
{
    /// <summary>Metres travelled per pedal or stride revolution.</summary>
    public const double BaseStrideLengthMeters = 5.43;

    // Design-time references, set by composition code; any may be missing.

    /// <summary>The run recorder, which the teardown finishes before it reports the run file.</summary>
    public IRunRecorder? runRecorder;

    /// <summary>Where the current program is published for other components.</summary>
    public WorkoutProgramVariable? _workoutProgramVariable;

    /// <summary>Raised after each stream record has been applied.</summary>
    public GameEvent? _onReceiveStreamDataEvent;

    // Run-time: this component's own handle on the host, held from start-up to teardown.
    private HostBridge? _bridge;

    // Every number from the console and the host's targets pass the one rule for outside values.
    private readonly OutsideValueRule _streamValues = new("[KinetConnection] stream record");
    private readonly OutsideValueRule _callbackValues = new("[KinetConnection] host value");
    // Records and programs that cannot be read: one line a second of each kind, however many arrive.
    // Its counts are written from its own frames, so none comes after its end.
    private readonly FaultLog _recordFaults = new(summariesOnTimer: false);
    // The workout result needs only the means of these series: each is kept as a count and a sum.
    private RunningMean _heartRates;
    private double _targetSpeed = -1;
    private double _targetIncline = -1;
    private RunningMean _resistances;
    private WorkoutProgram? _program;

    // Written at start-up and by host messages.

    /// <summary>Whether the console link is up.</summary>
    public bool Connected { get; private set; }

    /// <summary>The workout state as the host last reported it.</summary>
    public WorkoutState State { get; private set; }

    public DeviceOption Option { get; private set; }

    public float UserWeightInKilograms { get; private set; }

    /// <summary>Distances and speeds are in km and km/h rather than miles and mph.</summary>
    public bool UsesMetricSystem { get; private set; }

    /// <summary>The current workout program, or null. Setting it also publishes it in the shared program value.</summary>
    public WorkoutProgram? Program
    {
        get => _program;
        set
        {
            _program = value;
            if (_workoutProgramVariable is not null)
                _workoutProgramVariable.Value = value;
        }
    }

    // Written by each stream record.

    /// <summary>Seconds of workout time.</summary>
    public double ElapsedTimeSeconds { get; private set; }

    public double RemainingTimeSeconds { get; private set; }

    /// <summary>Distance in km or miles, following <see cref="UsesMetricSystem"/>.</summary>
    public double Distance { get; private set; }

    public double TotalCalories { get; private set; }

    /// <summary>The burn rate, kcal/min.</summary>
    public double CaloriesPerMinute { get; private set; }

    /// <summary>km/h or mph, following <see cref="UsesMetricSystem"/>.</summary>
    public double Speed { get; private set; }

    /// <summary>Incline in percent.</summary>
    public double Incline { get; private set; }

    /// <summary>Cadence, revolutions per minute.</summary>
    public double RPM { get; private set; }

    public double PowerInWatts { get; private set; }

    public double IntervalCalorieSum { get; private set; }

    public double IntervalMaxCaloriesPerMinute { get; private set; }

    public int UserIndex { get; private set; }

    /// <summary>Beats per minute; 0 or less means no reading.</summary>
    public int HeartRate { get; private set; }

    public int ResistanceLevel { get; private set; }

    public int NumberOfCompletedIntervals { get; private set; }

    public int IntervalRemainingTimeSeconds { get; private set; }

    public IntervalState CurrentIntervalState { get; private set; }

    public TiltDirection TiltDirection { get; private set; }

    /// <summary>0 to 100.</summary>
    public int LeftTiltProgressPercentage { get; private set; }

    /// <summary>0 to 100.</summary>
    public int RightTiltProgressPercentage { get; private set; }

    /// <summary>The highest heart rate received.</summary>
    public int MaxHeartRate { get; private set; }

    /// <summary>The positive heart rates received: how many and their sum.</summary>
    public RunningMean HeartRates => _heartRates;

    /// <summary>The resistance levels received (zeros too): how many and their sum.</summary>
    public RunningMean Resistances => _resistances;

    // Written by the host's callbacks, moved to the main thread by the bridge.

    /// <summary>The target speed the host set; -1 when none. A value that makes no sense is handled by <see cref="OutsideValueRule"/>.</summary>
    public double TargetSpeed
    {
        get => _targetSpeed;
        set => _targetSpeed = _callbackValues.Accept(OutsideQuantity.TargetSpeed, value, _targetSpeed);
    }

    /// <summary>The target incline the host set; -1 when none. A value that makes no sense is handled by <see cref="OutsideValueRule"/>.</summary>
    public double TargetIncline
    {
        get => _targetIncline;
        set => _targetIncline = _callbackValues.Accept(OutsideQuantity.TargetIncline, value, _targetIncline);
    }

    // Derived on each read.

    /// <summary>Speed derived from the cadence, km/h.</summary>
    public double SpeedInKMPH => RPM * BaseStrideLengthMeters / 60.0 * 3.6;

    /// <summary>Mean of the positive heart rates, truncated toward zero; 0 when there are none.</summary>
    public int AverageHeartRate => _heartRates.TruncatedMean;

    /// <summary>Mean of the resistance levels, truncated toward zero; 0 when there are none.</summary>
    public int AverageResistance => _resistances.TruncatedMean;

    /// <summary>What became of the workout result when the module closed (<see cref="WorkoutResultOutcome.NoHost"/> until then).</summary>
    public WorkoutResultOutcome ResultOutcome { get; private set; }

    /// <summary>Why handing the result to the host failed, when it did.</summary>
    public string? ResultFailure { get; private set; }

    // Commands: each asks the host and returns its answer, or false without asking when refused.

    /// <summary>Asks the host to start; only while connected and stopped.</summary>
    public bool StartWorkout() =>
        Connected && State == WorkoutState.Stopped && _bridge is not null && _bridge.StartWorkout();

    /// <summary>Asks the host to stop; only while connected and not stopped. An accepted stop clears the program.</summary>
    public bool StopWorkout()
    {
        if (!Connected || State == WorkoutState.Stopped || _bridge is null || !_bridge.StopWorkout())
            return false;
        Program = null;
        return true;
    }

    /// <summary>Asks the host to pause, in any state while connected.</summary>
    public bool PauseWorkout() => Connected && _bridge is not null && _bridge.PauseWorkout();

    /// <summary>Asks the host to resume; only while connected and paused.</summary>
    public bool ResumeWorkout() =>
        Connected && State == WorkoutState.Paused && _bridge is not null && _bridge.ResumeWorkout();

    /// <summary>Asks the host to set the console resistance, while connected.</summary>
    public bool SetResistance(int resistance) => Connected && _bridge is not null && _bridge.SetResistance(resistance);

    /// <summary>Sends the host a run's distance (m) and average speed (km/h).</summary>
    public void SendRunData(double distanceInMeters, double averageSpeedInKMPH) =>
        _bridge?.SendRunData(distanceInMeters, averageSpeedInKMPH);

    /// <summary>Main thread, when created: no program until the host sends one.</summary>
    protected override void OnCreate()
    {
        if (_workoutProgramVariable is not null)
            _workoutProgramVariable.Value = null;
    }

    /// <summary>
    /// Main thread, when first active: takes the host handle, announces this object to the host,
    /// reads the console's state, the unit system from the launch intent, and asks to start when
    /// the console is connected and stopped. A failing call stops the sequence: the temporary
    /// handles are released, the failure ends in the log, and the later steps do not run.
    /// </summary>
    protected override void OnStart()
    {
        _bridge = HostBridge.Obtain();
        if (_bridge is not null)
        {
            _bridge.OnTrailcastLoaded(Name);
            Connected = _bridge.IsConsoleConnected();
            Option = (DeviceOption)_bridge.GetOption();
            State = (WorkoutState)_bridge.GetWorkoutState();
            UserWeightInKilograms = _callbackValues.Accept(OutsideQuantity.UserWeightInKilograms, _bridge.GetUserWeightInKilograms(), 0f);
        }
        UsesMetricSystem = LaunchIntentReader.ReadBoolean("uses_metric_system", false);
        if (Connected && State == WorkoutState.Stopped)
            StartWorkout();
    }

    /// <summary>Main thread, every frame: the count of each kind of bad record held back in a second that ended.</summary>
    protected override void OnUpdate() => _recordFaults.WriteDueSummaries();

    /// <summary>
    /// Main thread, when destroyed (normally as the app quits): finishes the recorder, whichever of
    /// the two goes first, hands the host the result when a run was recorded and its file written,
    /// says goodbye, and releases the host handle. A failing result does not keep the goodbye back:
    /// the host learns that the module is closing either way.
    /// </summary>
    protected override void OnDestroy()
    {
        _recordFaults.Dispose();
        if (_bridge is null)
            return;
        var written = runRecorder is not null && runRecorder.Finish();
        ResultOutcome = runRecorder switch
        {
            { HasData: true } when written => WorkoutResultOutcome.Sent,
            { HasData: true } => WorkoutResultOutcome.RunFileNotWritten,
            _ => WorkoutResultOutcome.TooShort,
        };
        try
        {
            if (ResultOutcome == WorkoutResultOutcome.Sent)
                _bridge.SendWorkoutResult(runRecorder!.RunFilePath, AverageResistance, AverageHeartRate, MaxHeartRate, (int)TotalCalories);
        }
        catch (Exception exception)
        {
            ResultOutcome = WorkoutResultOutcome.Failed;
            ResultFailure = exception.Message;
            Log.Error("[KinetConnection] Sending the workout result failed: " + exception.Message);
        }
        try
        {
            _bridge.OnTrailcastUnloading();
        }
        catch (Exception exception)
        {
            Log.Error("[KinetConnection] Saying goodbye to the host failed: " + exception.Message);
        }
        finally
        {
            _bridge.Dispose();
            _bridge = null;
        }
    }
}

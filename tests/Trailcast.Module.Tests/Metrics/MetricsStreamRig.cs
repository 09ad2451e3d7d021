/*
 * Builds a metrics stream on a given WorkoutCoreRig and keeps the output assets that tests preset
 * and read. The constructor only wires things up and leaves the metrics object inactive, so a test
 * can still change fields or assets before Start activates it. After that, Send passes a record to
 * the connection, whose event reaches the stream through a listener, and the assets are read after
 * a later engine step.
 */
using Movra;
using Trailcast.Module.Tests.Support;
using Trailcast.Platform.Scene;
using Trailcast.Workout;

namespace Trailcast.Module.Tests.Metrics;

/// <summary>The console link and the metrics stream wired as the scene wires them, with every output asset.</summary>
public sealed class MetricsStreamRig
{
    /// <summary>
    /// With withKinet false, Kinet stays null and nothing raises the stream event, so such a rig
    /// must not call Send.
    /// </summary>
    public MetricsStreamRig(WorkoutCoreRig scene, bool withKinet = true)
    {
        Scene = scene;
        // Shared by both ends: the connection gets it as its event to raise and the listener below
        // as the one to follow.
        var streamEvent = new GameEvent();
        if (withKinet)
        {
            scene.Console(state: WorkoutState.Running);
            Kinet = scene.Engine.CreateObject("Scripts").AddComponent(new KinetConnection { _onReceiveStreamDataEvent = streamEvent });
        }
        // The asset properties have initialisers, which run before the constructor body, so the
        // stream receives the very instances that tests read.
        Stream = new MetricsDataStream
        {
            _kinetConnection = Kinet,
            _totalCaloriesVariable = TotalCalories,
            _burnRateVariable = BurnRate,
            _heartRateVariable = HeartRate,
            _inclineVariable = Incline,
            _targetInclineVariable = TargetIncline,
            _resistanceVariable = Resistance,
            _wattsVariable = Watts,
            _totalTimeVariable = TotalTime,
            _timeRemainingVariable = TimeRemaining,
            _zoneTimerVariable = ZoneTimer,
            _cadenceVariable = Cadence,
            _rpmVariable = Rpm,
            _distanceVariable = Distance,
            _speedVariable = Speed,
            _targetSpeedVariable = TargetSpeed,
            _paceVariable = Pace,
            _tiltDirectionVariable = Tilt,
            _leftTiltProgressVariable = LeftTilt,
            _rightTiltProgressVariable = RightTilt,
            _intervalStateVariable = IntervalState,
            _burnRateTargetRangeVariable = Band,
            _streamDataVaraible = History,
            _burnRateTachTypeVariable = TachType,
        };
        var metricsObject = scene.Engine.CreateObject("Metrics");
        // Must come before the components are added, or the stream would start up before a test
        // could prepare it.
        metricsObject.SetActive(false);
        metricsObject.AddComponent(Stream);
        var response = new PersistentEvent();
        response.AddListener(Stream.OnStreamDataReceived);
        metricsObject.AddComponent(new GameEventListener { Event = streamEvent, Response = response });
    }

    public WorkoutCoreRig Scene { get; }

    public KinetConnection? Kinet { get; }

    /// <summary>
    /// Exposed so that tests can set the sampling interval, before Start or between frames.
    /// </summary>
    public MetricsDataStream Stream { get; }

    public IntVariable TotalCalories { get; } = new();
    public IntVariable BurnRate { get; } = new();
    public IntVariable HeartRate { get; } = new();
    public DoubleVariable Incline { get; } = new();
    public DoubleVariable TargetIncline { get; } = new();
    public IntVariable Resistance { get; } = new();
    public IntVariable Watts { get; } = new();
    public DoubleVariable TotalTime { get; } = new();
    public DoubleVariable TimeRemaining { get; } = new();
    public DoubleVariable ZoneTimer { get; } = new();
    public DoubleVariable Cadence { get; } = new();
    public DoubleVariable Rpm { get; } = new();
    public DoubleVariable Distance { get; } = new();
    public DoubleVariable Speed { get; } = new();
    public DoubleVariable TargetSpeed { get; } = new();
    public DoubleVariable Pace { get; } = new();
    public TiltDirectionVariable Tilt { get; } = new();
    public FloatVariable LeftTilt { get; } = new();
    public FloatVariable RightTilt { get; } = new();
    public IntervalStateVariable IntervalState { get; } = new();
    public BurnRateTargetRangeVariable Band { get; } = new();
    public StreamDataVariable History { get; } = new();
    public BurnRateTachTypeVariable TachType { get; } = new();

    /// <summary>Creates the metrics stream (reading the launch intent) and runs the first frame.</summary>
    public MetricsStreamRig Start()
    {
        // Activation comes first so that the step after it is the stream's first frame, the one
        // that resets the outputs.
        Stream.SceneObject.SetActive(true);
        Scene.Engine.Step();
        return this;
    }

    /// <summary>
    /// The record travels as Base64 text, the form the connection takes. Throws on a rig built
    /// without a link.
    /// </summary>
    public void Send(StreamRecordBuilder record) => Kinet!.OnReceiveStreamData(record.ToBase64());
}

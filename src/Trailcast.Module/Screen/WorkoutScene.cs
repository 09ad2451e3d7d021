using Movra;
using Ostrel;
using Trailcast.Platform.Scene;
using Trailcast.Platform.Scene.MainThread;
using Trailcast.Workout;

namespace Trailcast.Screen;

/// <summary>
/// Builds the workout scene the way its design-time scene is wired: the frame driver of the
/// main-thread queue, the scripts object that the host addresses (the console link), the metrics
/// stream and the display. Objects are created in teardown order.
/// </summary>
public sealed class WorkoutScene
{
    /// <summary>The name of the scripts object, which the host learns at start-up.</summary>
    public const string ScriptsObjectName = "Scripts";

    private WorkoutScene(SceneObject scripts, KinetConnection kinetConnection, MetricsDataStream metricsDataStream, RunRecorder runRecorder)
    {
        RunRecorder = runRecorder;
        Scripts = scripts;
        KinetConnection = kinetConnection;
        MetricsDataStream = metricsDataStream;
    }

    public SceneObject Scripts { get; }

    public KinetConnection KinetConnection { get; }

    public MetricsDataStream MetricsDataStream { get; }

    public RunRecorder RunRecorder { get; }

    /// <summary>Loads the assets and builds the scene in the engine.</summary>
    public static WorkoutScene Compose(Engine engine, WorkoutAssets assets)
    {
        assets.Set.Load();
        engine.CreateObject("MainThreadDispatcher").AddComponent<MainThreadDispatcher>();

        // The recorder comes first, so that at teardown the run file is written before its path is reported.
        var runRecorder = engine.CreateObject("RunRecorder").AddComponent<RunRecorder>();
        var scripts = engine.CreateObject(ScriptsObjectName);
        var kinetConnection = scripts.AddComponent(new KinetConnection
        {
            runRecorder = runRecorder,
            _workoutProgramVariable = assets.WorkoutProgram,
            _onReceiveStreamDataEvent = assets.OnReceiveStreamData,
        });

        var metricsObject = engine.CreateObject("MetricsDataStream");
        var metricsDataStream = metricsObject.AddComponent(new MetricsDataStream
        {
            _kinetConnection = kinetConnection,
            _totalCaloriesVariable = assets.TotalCalories,
            _burnRateVariable = assets.BurnRate,
            _heartRateVariable = assets.HeartRate,
            _inclineVariable = assets.Incline,
            _targetInclineVariable = assets.TargetIncline,
            _resistanceVariable = assets.Resistance,
            _wattsVariable = assets.Watts,
            _totalTimeVariable = assets.TotalTime,
            _timeRemainingVariable = assets.TimeRemaining,
            _zoneTimerVariable = assets.ZoneTimer,
            _cadenceVariable = assets.Cadence,
            _rpmVariable = assets.Rpm,
            _distanceVariable = assets.Distance,
            _speedVariable = assets.Speed,
            _targetSpeedVariable = assets.TargetSpeed,
            _paceVariable = assets.Pace,
            _tiltDirectionVariable = assets.TiltDirection,
            _leftTiltProgressVariable = assets.LeftTiltProgress,
            _rightTiltProgressVariable = assets.RightTiltProgress,
            _intervalStateVariable = assets.IntervalState,
            _burnRateTargetRangeVariable = assets.BurnRateTargetRange,
            _streamDataVaraible = assets.StreamData,
            _burnRateTachTypeVariable = assets.BurnRateTachType,
        });
        var response = new PersistentEvent();
        response.AddListener(metricsDataStream.OnStreamDataReceived);
        metricsObject.AddComponent(new GameEventListener { Event = assets.OnReceiveStreamData, Response = response });

        engine.CreateObject("LiveWorkoutPanel").AddComponent(new LiveWorkoutPanel { Assets = assets, KinetConnection = kinetConnection });
        return new WorkoutScene(scripts, kinetConnection, metricsDataStream, runRecorder);
    }
}

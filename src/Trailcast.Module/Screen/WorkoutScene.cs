using Movra;
using Ostrel;
using Trailcast.Host;
using Trailcast.Platform.Scene;
using Trailcast.Platform.Scene.MainThread;
using Trailcast.Video;
using Trailcast.Workout;

namespace Trailcast.Screen;

/// <summary>
/// Builds the workout scene the way its design-time scene is wired: the frame driver of the
/// main-thread queue, the launch parameters, the scripts object that the host addresses (the console
/// link), the metrics stream, the video at the exerciser's pace with its progress reports, and the
/// live values over it. Objects are created in start and teardown order.
/// </summary>
public sealed class WorkoutScene
{
    /// <summary>The name of the scripts object, which the host learns at start-up.</summary>
    public const string ScriptsObjectName = "Scripts";

    private WorkoutScene(SceneObject scripts, KinetConnection kinetConnection, MetricsDataStream metricsDataStream, RunRecorder runRecorder,
        LaunchParameters launchParameters, VideoLayer video, PlaybackSpeed playbackSpeed)
    {
        LaunchParameters = launchParameters;
        Video = video;
        PlaybackSpeed = playbackSpeed;
        RunRecorder = runRecorder;
        Scripts = scripts;
        KinetConnection = kinetConnection;
        MetricsDataStream = metricsDataStream;
    }

    public SceneObject Scripts { get; }

    public KinetConnection KinetConnection { get; }

    public MetricsDataStream MetricsDataStream { get; }

    public RunRecorder RunRecorder { get; }

    public LaunchParameters LaunchParameters { get; }

    /// <summary>The video surface, its player view and loading indicator.</summary>
    public VideoLayer Video { get; }

    public PlaybackSpeed PlaybackSpeed { get; }

    /// <summary>Loads the assets and builds the scene in the engine.</summary>
    public static WorkoutScene Compose(Engine engine, WorkoutAssets assets)
    {
        assets.Set.Load();
        engine.CreateObject("MainThreadDispatcher").AddComponent<MainThreadDispatcher>();
        var launchParameters = engine.CreateObject("LaunchParameters").AddComponent(new LaunchParameters
        {
            _usesMetricSystemVariable = assets.UsesMetricSystem,
            _modularMetricsBarEnabledVariable = assets.ModularMetricsBarEnabled,
        });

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

        // The view starts before the rate controller and the reports, which take its decoder when they start.
        var video = VideoLayer.Compose(engine, launchParameters);
        var playbackSpeed = engine.CreateObject("PlaybackSpeed").AddComponent(new PlaybackSpeed
        {
            videoPlayerObject = video.View,
            kinetConnection = kinetConnection,
        });
        var reports = engine.CreateObject("ProgressReports");
        reports.AddComponent(new VideoLoadedCallback { m_VideoPlayer = video.View });
        reports.AddComponent(new FrameDistanceCallback { VideoPlayer = video.View, m_LaunchParameters = launchParameters });

        engine.CreateObject("LiveWorkoutPanel").AddComponent(new LiveWorkoutPanel { Assets = assets, KinetConnection = kinetConnection });
        return new WorkoutScene(scripts, kinetConnection, metricsDataStream, runRecorder, launchParameters, video, playbackSpeed);
    }
}

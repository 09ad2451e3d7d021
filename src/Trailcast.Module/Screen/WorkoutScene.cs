using Movra;
using Ostrel;
using Panora.Input;
using Trailcast.Host;
using Trailcast.Metrics;
using Trailcast.Overlay;
using Trailcast.Platform.Scene;
using Trailcast.Platform.Scene.MainThread;
using Trailcast.Video;
using Trailcast.Workout;

namespace Trailcast.Screen;

/// <summary>
/// Builds the workout scene the way its design-time scene is wired: the language manager, the
/// assets (the bridge among them, which reaches the host when it loads), the frame driver of the
/// main-thread queue, the launch parameters, the run recorder with its speed source, the scripts object that the host
/// addresses (the console link and the bike mode), the metrics stream, the video at the exerciser's
/// pace with its progress reports, the route strip when the launch asks for it
/// (<see cref="RouteProgressLayer"/>), the overlay of workout controls with the radio player beside it
/// (<see cref="OverlayLayer"/>), the modal layer with the network alert (<see cref="ModalLayer"/>),
/// the equipment modes' screens (<see cref="EquipmentModeLayer"/>), the right drawer with the
/// volume and connect tabs (<see cref="RightDrawerLayer"/>), the
/// bridge's helper and the classic display (the bottom bar with the auto terrain switches, the
/// burn-rate scale and the immediate-mode burn-rate column) with the modular metrics bar that can
/// take its place, and the player's keys (<see cref="OverlayKeys"/>). Objects are created in teardown order.
/// </summary>
public sealed class WorkoutScene
{
    /// <summary>The name of the scripts object, which the host learns at start-up.</summary>
    public const string ScriptsObjectName = "Scripts";

    private WorkoutScene() { }

    public SceneObject Scripts { get; private init; } = null!;

    public KinetConnection KinetConnection { get; private init; } = null!;

    public MetricsDataStream MetricsDataStream { get; private init; } = null!;

    public LaunchParameters LaunchParameters { get; private init; } = null!;

    public ByodBike ByodBike { get; private init; } = null!;

    public OverlayControls OverlayControls { get; private init; } = null!;

    public RadioPlayer RadioPlayer { get; private init; } = null!;

    public ModalManager ModalManager { get; private init; } = null!;

    public VolumeManager VolumeManager { get; private init; } = null!;

    /// <summary>The right drawer with its volume and connect tabs.</summary>
    public RightDrawerLayer RightDrawer { get; private init; } = null!;

    public TrailcastBridgeHelper BridgeHelper { get; private init; } = null!;

    public RunRecorder RunRecorder { get; private init; } = null!;

    /// <summary>The run recorder's speed source: the exerciser's speed by the dashboard's rules, sending no rate.</summary>
    public SpeedController SpeedController { get; private init; } = null!;

    /// <summary>The video surface, its player view and loading indicator.</summary>
    public VideoLayer Video { get; private init; } = null!;

    public PlaybackSpeed PlaybackSpeed { get; private init; } = null!;

    /// <summary>The route strip and the earlier run it races; null unless "shows_route_progress" or "ghost_run_path" is set.</summary>
    public RouteProgressLayer? RouteProgress { get; private init; }

    /// <summary>The overlay of workout controls: its canvas, controls, touch area and the radio player beside it.</summary>
    public OverlayLayer Overlay { get; private init; } = null!;

    /// <summary>The modal layer: its canvas, the modal manager and the network alert.</summary>
    public ModalLayer Modals { get; private init; } = null!;

    /// <summary>The bring-your-own-equipment modes' instruction and pause screens.</summary>
    public EquipmentModeLayer EquipmentModes { get; private init; } = null!;

    /// <summary>The classic bottom bar, its canvas and the auto terrain switches its cells carry.</summary>
    public BottomBarLayer BottomBar { get; private init; } = null!;

    public BurnRateScale BurnRateScale { get; private init; } = null!;

    /// <summary>The modular metrics bar, which replaces the bottom bar and the burn-rate scale when the launch asks for it.</summary>
    public MetricsBarLayer MetricsBar { get; private init; } = null!;

    /// <summary>The end of the workout: "End workout?" and the summary.</summary>
    public SummaryLayer Summary { get; private init; } = null!;

    /// <summary>The immediate-mode burn-rate column.</summary>
    public UserInterface BurnRateColumn { get; private init; } = null!;

    /// <summary>Space and the media key for play/pause, Escape for closing what is open.</summary>
    public OverlayKeys Keys { get; private init; } = null!;

    /// <summary>Loads the assets and builds the scene in the engine.</summary>
    public static WorkoutScene Compose(Engine engine, WorkoutAssets assets)
    {
        var launchParameters = SceneFoundation.Compose(engine, assets);

        // The recorder's speed source, a speed controller without a decoder (the rate is PlaybackSpeed's
        // here), comes just before it, so that each frame records that frame's speed. At teardown the
        // console link finishes the recorder before it reports the file, in whatever order they go.
        var speedController = engine.CreateObject(nameof(SpeedController)).AddComponent<SpeedController>();
        var runRecorder = engine.CreateObject("RunRecorder").AddComponent(new RunRecorder { speedController = speedController });
        var scripts = engine.CreateObject(ScriptsObjectName);
        var kinetConnection = scripts.AddComponent(new KinetConnection
        {
            runRecorder = runRecorder,
            _workoutProgramVariable = assets.WorkoutProgram,
            _onReceiveStreamDataEvent = assets.OnReceiveStreamData,
        });
        runRecorder.kinetConnection = kinetConnection;
        var byodBike = scripts.AddComponent<ByodBike>();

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
        runRecorder.videoPlayer = video.View;
        var playbackSpeed = engine.CreateObject(nameof(PlaybackSpeed)).AddComponent(new PlaybackSpeed
        {
            videoPlayerObject = video.View,
            kinetConnection = kinetConnection,
        });
        var reports = engine.CreateObject("ProgressReports");
        reports.AddComponent(new VideoLoadedCallback { m_VideoPlayer = video.View });
        reports.AddComponent(new FrameDistanceCallback { VideoPlayer = video.View, m_LaunchParameters = launchParameters });
        var routeProgress = RouteProgressLayer.IsRequested() ? RouteProgressLayer.Compose(engine, kinetConnection, video.View, runRecorder) : null;

        var overlay = OverlayLayer.Compose(engine, assets, launchParameters, kinetConnection);
        var overlayControls = overlay.Controls;
        var radioPlayer = overlay.RadioPlayer;
        var modals = ModalLayer.Compose(engine, assets, kinetConnection, video.View);
        var modalManager = modals.Manager;
        speedController.kinetConnection = kinetConnection;
        speedController.modalManager = modalManager;
        var equipmentModes = EquipmentModeLayer.Compose(engine, assets, launchParameters, kinetConnection, byodBike, overlayControls);
        var drawer = RightDrawerLayer.Compose(engine, assets, modals);
        overlayControls.rightDrawer = drawer.Drawer;
        overlay.VolumeButton.volumeManager = drawer.VolumeManager;
        var volumeManager = drawer.VolumeManager;
        var helper = engine.CreateObject(nameof(TrailcastBridgeHelper)).AddComponent(new TrailcastBridgeHelper
        {
            m_Bridge = assets.Bridge,
            m_ScriptsObject = scripts,
            m_ModalManager = modalManager,
            m_OverlayControls = overlayControls,
        });

        var bottomBar = BottomBarLayer.Compose(engine, assets, kinetConnection, launchParameters);
        var burnRateScale = BurnRateLayer.Compose(bottomBar, assets, kinetConnection, launchParameters);
        var metricsBar = MetricsBarLayer.Compose(bottomBar, burnRateScale, assets, launchParameters, modals);
        var burnRateColumn = ImmediateColumnLayer.Compose(engine, kinetConnection);
        var summary = SummaryLayer.Compose(engine, runRecorder, kinetConnection, routeProgress?.GhostPacer);
        overlayControls.workoutEnd = summary.WorkoutEnd;
        var keys = engine.CreateObject(nameof(OverlayKeys)).AddComponent(new OverlayKeys
        {
            overlayControls = overlayControls,
            kinetConnection = kinetConnection,
            modalManager = modalManager,
            rightDrawer = drawer.Drawer,
            metricsBar = metricsBar.MetricsBar,
            radioPlayer = radioPlayer,
        });
        return new WorkoutScene
        {
            RunRecorder = runRecorder,
            Summary = summary,
            SpeedController = speedController,
            Scripts = scripts,
            KinetConnection = kinetConnection,
            MetricsDataStream = metricsDataStream,
            LaunchParameters = launchParameters,
            ByodBike = byodBike,
            OverlayControls = overlayControls,
            RadioPlayer = radioPlayer,
            ModalManager = modalManager,
            VolumeManager = volumeManager,
            RightDrawer = drawer,
            BridgeHelper = helper,
            Video = video,
            PlaybackSpeed = playbackSpeed,
            RouteProgress = routeProgress,
            Overlay = overlay,
            Modals = modals,
            EquipmentModes = equipmentModes,
            BottomBar = bottomBar,
            BurnRateScale = burnRateScale,
            MetricsBar = metricsBar,
            BurnRateColumn = burnRateColumn,
            Keys = keys,
        };
    }
}

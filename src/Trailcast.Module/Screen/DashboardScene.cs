using Movra;
using Ostrel;
using Panora.Input;
using Trailcast.Host;
using Trailcast.Overlay;
using Trailcast.Platform.Scene;
using Trailcast.Platform.Scene.MainThread;
using Trailcast.Workout;

namespace Trailcast.Screen;

/// <summary>
/// The dashboard screen (--screen dashboard): the route video at the speed the speed controller
/// decides, from the console or entered by hand, with the dashboard over it; the run recorder
/// records that speed and the console link hands the result to the host at the end, as in the
/// workout screen; the host's cards and the network alert show on the modal layer, and a card that
/// holds the workout holds the video. Built as its design-time scene is wired, objects in teardown order.
/// </summary>
public sealed class DashboardScene
{
    private DashboardScene() { }

    public KinetConnection KinetConnection { get; private init; } = null!;

    public SpeedController SpeedController { get; private init; } = null!;

    public RunRecorder RunRecorder { get; private init; } = null!;

    public VideoLayer Video { get; private init; } = null!;

    public ModalManager ModalManager { get; private init; } = null!;

    public DashboardLayer Dashboard { get; private init; } = null!;

    /// <summary>Loads the assets and builds the screen in the engine.</summary>
    public static DashboardScene Compose(Engine engine, WorkoutAssets assets)
    {
        var launchParameters = SceneFoundation.Compose(engine, assets);

        // The view starts before the speed controller, which takes its decoder; the recorder reads the
        // controller's speed of the frame. At teardown the console link finishes the recorder before it reports the file.
        var video = VideoLayer.Compose(engine, launchParameters);
        var speedController = engine.CreateObject(nameof(SpeedController)).AddComponent(new SpeedController { videoPlayerObject = video.View });
        var runRecorder = engine.CreateObject("RunRecorder").AddComponent(new RunRecorder { speedController = speedController, videoPlayer = video.View });
        var scripts = engine.CreateObject(WorkoutScene.ScriptsObjectName);
        var kinetConnection = scripts.AddComponent(new KinetConnection
        {
            runRecorder = runRecorder,
            _workoutProgramVariable = assets.WorkoutProgram,
            _onReceiveStreamDataEvent = assets.OnReceiveStreamData,
        });
        runRecorder.kinetConnection = kinetConnection;
        var modals = ModalLayer.Compose(engine, assets, kinetConnection, video.View);
        var modalManager = modals.Manager;
        speedController.kinetConnection = kinetConnection;
        speedController.modalManager = modalManager;
        engine.CreateObject(nameof(TrailcastBridgeHelper)).AddComponent(new TrailcastBridgeHelper
        {
            m_Bridge = assets.Bridge,
            m_ScriptsObject = scripts,
            m_ModalManager = modalManager,
        });

        var dashboard = DashboardLayer.Compose(engine, speedController, kinetConnection);
        // Without the overlay, Escape closes the cards.
        engine.CreateObject(nameof(OverlayKeys)).AddComponent(new OverlayKeys { modalManager = modalManager });
        return new DashboardScene
        {
            KinetConnection = kinetConnection,
            SpeedController = speedController,
            RunRecorder = runRecorder,
            Video = video,
            ModalManager = modalManager,
            Dashboard = dashboard,
        };
    }
}

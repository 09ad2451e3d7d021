using Trailcast.Platform.Scene;
using Trailcast.Screen;
using Trailcast.Simulator.Controls;

namespace Trailcast.App;

/// <summary>Builds the scene the player shows, wired as the design-time scene would be.</summary>
public static class PlayerScene
{
    /// <summary>The workout scene or the dashboard (each with the simulator's controls when the simulator is the host), the decoder's test screen, or the hidden gallery screen.</summary>
    public static WorkoutScene? Compose(Engine engine, PlayerOptions options, HostSelection host)
    {
        if (options.Screen == "ui-gallery")
        {
            Gallery.UiGallery.Compose(engine);
            return null;
        }
        if (options.Screen == "perf-test")
        {
            PerfTestScene.Compose(engine);
            return null;
        }
        WorkoutScene? scene = null;
        if (options.Screen == "dashboard")
            DashboardScene.Compose(engine, new WorkoutAssets(host.CreateBridgeImplementation));
        else
            scene = WorkoutScene.Compose(engine, new WorkoutAssets(host.CreateBridgeImplementation));
        if (host.Simulator is { } simulator)
            engine.CreateObject("SimulatorControls").AddComponent(new SimulatorControls(simulator));
        return scene;
    }
}

using Trailcast.Platform.Scene;
using Trailcast.Screen;
using Trailcast.Simulator.Controls;

namespace Trailcast.App;

/// <summary>Builds the scene the player shows, wired as the design-time scene would be.</summary>
public static class PlayerScene
{
    public static WorkoutScene Compose(Engine engine, PlayerOptions options, HostSelection host)
    {
        var scene = WorkoutScene.Compose(engine, new WorkoutAssets());
        if (host.Simulator is { } simulator)
            engine.CreateObject("SimulatorControls").AddComponent(new SimulatorControls(simulator));
        return scene;
    }
}

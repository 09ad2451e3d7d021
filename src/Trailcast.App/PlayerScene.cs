using Trailcast.Platform.Scene;
using Trailcast.Screen;

namespace Trailcast.App;

/// <summary>Builds the scene the player shows, wired as the design-time scene would be.</summary>
public static class PlayerScene
{
    public static WorkoutScene Compose(Engine engine, PlayerOptions options, HostSelection host) =>
        WorkoutScene.Compose(engine, new WorkoutAssets());
}

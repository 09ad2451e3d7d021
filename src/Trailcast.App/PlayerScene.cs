using Trailcast.Platform.Scene;
using Trailcast.Platform.Scene.MainThread;

namespace Trailcast.App;

/// <summary>Builds the scene the player shows, wired as the design-time scene would be.</summary>
public static class PlayerScene
{
    public static void Compose(Engine engine, PlayerOptions options, HostSelection host)
    {
        engine.CreateObject("MainThreadDispatcher").AddComponent<MainThreadDispatcher>();
    }
}

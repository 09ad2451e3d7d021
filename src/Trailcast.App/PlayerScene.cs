using Trailcast.Platform.Scene;
using Trailcast.Screen;

namespace Trailcast.App;

/// <summary>Builds the scene the player shows, wired as the design-time scene would be.</summary>
public static class PlayerScene
{
    public static void Compose(Engine engine, PlayerOptions options, HostSelection host)
    {
        if (options.Screen == "ui-gallery")
            Gallery.UiGallery.Compose(engine);
        else
            WorkoutScene.Compose(engine, new WorkoutAssets());
    }
}

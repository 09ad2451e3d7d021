using Trailcast.Overlay;
using Trailcast.Platform.Logging;
using Trailcast.Platform.Scene;

namespace Trailcast.Host;

// How the host's callbacks find the scene's components, on the main thread. Each step that finds
// nothing logs its fixed line, so a lookup without a scene logs the whole chain that failed.
public abstract partial class TrailcastBridgeImpl
{
    private static TrailcastBridge? FindBridge()
    {
        var bridge = TrailcastBridge.Instance;
        if (bridge is null)
            Log.Warning("TrailcastBridge.Instance is null.");
        return bridge;
    }

    private static TrailcastBridgeHelper? FindHelper()
    {
        var helper = FindBridge()?.Helper;
        if (helper is null)
            Log.Warning("TrailcastBridge.Instance's helper is null.");
        return helper;
    }

    private static ModalManager? FindModalManager() => FindHelper()?.ModalManager;

    private static OverlayControls? FindOverlayControls() => FindHelper()?.OverlayControls;

    /// <summary>The component of a type on the scripts object (the console link, the bike mode), or null.</summary>
    private static T? FindScriptsComponent<T>() where T : class
    {
        var scripts = FindHelper()?.ScriptsObject;
        if (scripts is null)
        {
            Log.Error("Scripts object not found.");
            return null;
        }
        return scripts.GetComponent<T>();
    }

    /// <summary>The overlay's radio player, or null; without overlay controls the callback fails.</summary>
    private static RadioPlayer? FindRadioPlayer() =>
        (FindOverlayControls() ?? throw new InvalidOperationException("Failed to find overlay controls to get radio player.")).RadioPlayer;
}

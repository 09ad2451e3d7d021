using Trailcast.Overlay;
using Trailcast.Platform.Scene;

namespace Trailcast.Host;

/// <summary>
/// Links the shared bridge asset to the running scene, so that the host's callbacks find the
/// scene's components: the scripts object (console link, bike mode), the modal manager and the
/// overlay controls. One per scene. Main thread only.
/// </summary>
public sealed class TrailcastBridgeHelper : Component
{
    // Design-time references.
    public TrailcastBridge? m_Bridge;
    public SceneObject? m_ScriptsObject;
    public ModalManager? m_ModalManager;
    public OverlayControls? m_OverlayControls;

    // A destroyed object counts as missing.

    /// <summary>The object that carries the workout scripts, or null.</summary>
    public SceneObject? ScriptsObject => m_ScriptsObject is { IsDestroyed: false } scripts ? scripts : null;

    public ModalManager? ModalManager => m_ModalManager is { IsDestroyed: false } manager ? manager : null;

    public OverlayControls? OverlayControls => m_OverlayControls is { IsDestroyed: false } overlay ? overlay : null;

    /// <summary>When created: the bridge learns this helper.</summary>
    protected override void OnCreate()
    {
        if (m_Bridge is not null)
            m_Bridge.Helper = this;
    }

    /// <summary>When destroyed: the bridge forgets this helper, if it is still the one it knows.</summary>
    protected override void OnDestroy()
    {
        if (m_Bridge is not null && m_Bridge.Helper == this)
            m_Bridge.Helper = null;
    }
}

/*
 * Lets tests read the order of lifecycle hooks as text such as "a.update", and inject behaviour
 * into the update hook.
 */
using Trailcast.Platform.Scene;

namespace Trailcast.Platform.Tests.Scene;

/// <summary>Records every hook it receives into a shared journal, prefixed with its object's name.</summary>
internal sealed class RecordingComponent : Component
{
    /// <summary>
    /// Starts as a private list; to share one, set it before the component is added, or its first
    /// entries go elsewhere.
    /// </summary>
    public List<string> Journal { get; set; } = [];

    public Action? OnUpdateAction { get; set; }

    private void Note(string hook) => Journal.Add($"{Name}.{hook}");

    protected override void OnCreate() => Note("create");

    protected override void OnEnable() => Note("enable");

    protected override void OnDisable() => Note("disable");

    protected override void OnStart() => Note("start");

    protected override void OnUpdate()
    {
        // Noted before the action runs, so the entry is there even if the action throws.
        Note("update");
        OnUpdateAction?.Invoke();
    }

    protected override void OnDestroy() => Note("destroy");
}

/*
 * Turns changes of active and enabled state into hook calls, using the flags stored on each
 * component to tell which hooks are due. Attach, RefreshHierarchy and RefreshEnabled lead to
 * Activate or Deactivate, which run the create, enable and disable hooks at once; the start hook
 * waits in a queue for RunPendingStarts, which the frame loop calls before RunUpdates. Activate
 * and Deactivate set their flags before calling a hook, so a hook that re-enters this class sees
 * the new state. Destroying an object or the scene takes two passes over the tree, disable then
 * destroy.
 */
using Trailcast.Platform.Logging;

namespace Trailcast.Platform.Scene;

/// <summary>
/// Runs the component hooks as objects are activated, deactivated and destroyed, and keeps the
/// engine's list of live components that the frame loop walks. Main thread only.
/// </summary>
internal sealed class Lifecycle
{
    private readonly Engine _engine;
    /// <summary>
    /// In attach order, which is also the update order. Disabled components and those on inactive
    /// objects are listed too, so walks must filter by EnabledNow.
    /// </summary>
    private readonly List<Component> _live = [];
    private readonly List<Component> _startQueue = [];
    private readonly List<Component[]> _snapshots = [];
    /// <summary>
    /// Number of snapshots in use, and so the index in _snapshots of the next one to hand out.
    /// </summary>
    private int _snapshotDepth;

    public Lifecycle(Engine engine) => _engine = engine;

    public int LiveCount => _live.Count;

    public void Attach(Component component)
    {
        _live.Add(component);
        if (component.SceneObject.ActiveInHierarchy)
            Activate(component);
    }

    /// <summary>Re-evaluates every component of the subtree after an active flag or parent changed.</summary>
    public void RefreshHierarchy(SceneObject root)
    {
        var active = root.ActiveInHierarchy;
        foreach (var component in root.ComponentList.ToArray())
        {
            if (component.IsDestroyed)
                continue;
            // Deactivating an object stops its components' routines, whereas RefreshEnabled leaves
            // them running when only the component is disabled.
            if (active)
                Activate(component);
            else
                Deactivate(component, stopRoutines: true);
        }
        foreach (var child in root.ChildList.ToArray())
            RefreshHierarchy(child);
    }

    public void RefreshEnabled(Component component)
    {
        // Under an inactive object nothing runs now; the new Enabled value is read by Activate
        // once the object becomes active.
        if (!component.SceneObject.ActiveInHierarchy)
            return;
        if (component.Enabled)
            Activate(component);
        else
            Deactivate(component, stopRoutines: false);
    }

    private void Activate(Component component)
    {
        if (!component.Created)
        {
            component.Created = true;
            Invoke(component, static c => c.RunCreate());
            // The create hook may have destroyed the component or deactivated its object, so both
            // are checked again. It runs even for a disabled component, as Enabled is only tested
            // below.
            if (component.IsDestroyed || !component.SceneObject.ActiveInHierarchy)
                return;
        }
        if (!component.Enabled || component.EnabledNow)
            return;
        component.EnabledNow = true;
        Invoke(component, static c => c.RunEnable());
        // StartScheduled keeps the queue free of duplicates: enabling, disabling and enabling
        // again before the next frame runs the enable hook twice but queues one start.
        if (!component.Started && !component.StartScheduled && !component.IsDestroyed)
        {
            component.StartScheduled = true;
            _startQueue.Add(component);
        }
    }

    private void Deactivate(Component component, bool stopRoutines)
    {
        // Comes before the EnabledNow check because a component that was disabled on its own may
        // still own running routines.
        if (stopRoutines)
            _engine.Routines.StopAll(component);
        if (!component.EnabledNow)
            return;
        component.EnabledNow = false;
        Invoke(component, static c => c.RunDisable());
    }

    public void DestroyComponent(Component component)
    {
        if (component.IsDestroyed)
            return;
        Deactivate(component, stopRoutines: true);
        component.IsDestroyed = true;
        // A component whose object was never active had no create hook, so it gets no destroy hook
        // either.
        if (component.Created)
            Invoke(component, static c => c.RunDestroy());
        component.SceneObject.ComponentList.Remove(component);
        _live.Remove(component);
    }

    public void DestroyObject(SceneObject target)
    {
        if (target.IsDestroyed)
            return;
        DisableSubtree(target);
        DestroySubtree(target);
        (target.Parent is null ? _engine.RootList : target.Parent.ChildList).Remove(target);
    }

    /// <summary>Teardown at quit: every object is disabled first, then all are destroyed, in creation order.</summary>
    public void DestroyAll(List<SceneObject> roots)
    {
        var all = roots.ToArray();
        foreach (var root in all)
            DisableSubtree(root);
        foreach (var root in all)
            DestroySubtree(root);
        roots.Clear();
    }

    private void DisableSubtree(SceneObject target)
    {
        foreach (var component in target.ComponentList.ToArray())
            Deactivate(component, stopRoutines: true);
        foreach (var child in target.ChildList.ToArray())
            DisableSubtree(child);
    }

    /// <summary>
    /// Relies on DisableSubtree having run first, since it neither calls the disable hook nor stops
    /// routines. Parents are destroyed before their children.
    /// </summary>
    private void DestroySubtree(SceneObject target)
    {
        target.IsDestroyed = true;
        foreach (var component in target.ComponentList.ToArray())
        {
            component.IsDestroyed = true;
            if (component.Created)
                Invoke(component, static c => c.RunDestroy());
            _live.Remove(component);
        }
        target.ComponentList.Clear();
        foreach (var child in target.ChildList.ToArray())
            DestroySubtree(child);
        target.ChildList.Clear();
    }

    /// <summary>Runs the first-active hook of every component that became active and enabled since the last frame.</summary>
    public void RunPendingStarts()
    {
        if (_startQueue.Count == 0)
            return;
        var pending = _startQueue.ToArray();
        // Cleared before the hooks run, so a component activated by a start hook is queued for the
        // next frame and gets no update until then.
        _startQueue.Clear();
        foreach (var component in pending)
        {
            // Reset even when the start is skipped below; otherwise Activate could not queue the
            // component again when it is next enabled.
            component.StartScheduled = false;
            if (component.IsDestroyed || component.Started)
                continue;
            if (!component.EnabledNow)
                continue; // started when it is next enabled
            component.Started = true;
            Invoke(component, static c => c.RunStart());
        }
    }

    public void RunUpdates() => ForEachRunning(static c => c.RunUpdate());

    public void RunAfterRender() => ForEachRunning(static c => c.RunAfterRender());

    /// <summary>Walks a snapshot of the live components so hooks may add or destroy components safely.</summary>
    public void ForEachRunning(Action<Component> hook)
    {
        var snapshot = TakeSnapshot(out var count);
        try
        {
            for (var i = 0; i < count; i++)
            {
                var component = snapshot[i];
                // Tested at the moment of the visit, so a component disabled or destroyed by an
                // earlier hook in the same walk is skipped.
                if (component.EnabledNow && component.Started && !component.IsDestroyed)
                    Invoke(component, hook);
            }
        }
        finally
        {
            ReleaseSnapshot(snapshot, count);
        }
    }

    /// <summary>Visits the live components of type <typeparamref name="T"/> that are active and enabled.</summary>
    public void ForEachActive<T>(Action<T> visit) where T : class
    {
        var snapshot = TakeSnapshot(out var count);
        try
        {
            for (var i = 0; i < count; i++)
            {
                var component = snapshot[i];
                // Unlike ForEachRunning this does not ask for Started, so a component enabled
                // during the updates is visited in that frame, before its start hook.
                if (component is not T target || !component.EnabledNow || component.IsDestroyed)
                    continue;
                try
                {
                    visit(target);
                }
                catch (Exception exception)
                {
                    Log.Exception(exception);
                }
            }
        }
        finally
        {
            ReleaseSnapshot(snapshot, count);
        }
    }

    // Snapshots are pooled per nesting depth, so a hook that walks the components again gets its own.
    private Component[] TakeSnapshot(out int count)
    {
        count = _live.Count;
        if (_snapshotDepth == _snapshots.Count)
            _snapshots.Add(new Component[Math.Max(64, count)]);
        var snapshot = _snapshots[_snapshotDepth];
        // The array at least doubles: 65 components with a length of 64 give 128, while 200 give
        // 200. It can be longer than the list, so callers must stop at count.
        if (snapshot.Length < count)
            _snapshots[_snapshotDepth] = snapshot = new Component[Math.Max(count, snapshot.Length * 2)];
        _snapshotDepth++;
        _live.CopyTo(snapshot);
        return snapshot;
    }

    private void ReleaseSnapshot(Component[] snapshot, int count)
    {
        // Drops the references so that the pooled array does not keep destroyed components in
        // memory. Snapshots must be released in reverse order of taking, which the callers'
        // finally blocks ensure.
        Array.Clear(snapshot, 0, count);
        _snapshotDepth--;
    }

    public T? FindFirst<T>() where T : class
    {
        // Walks the list itself without a snapshot, as no hook runs here that could change it.
        foreach (var component in _live)
            if (component is T match && component.EnabledNow && !component.IsDestroyed)
                return match;
        return null;
    }

    // A failing hook is reported the way the engine reports any uncaught failure, and the frame goes on.
    private static void Invoke(Component component, Action<Component> hook)
    {
        try
        {
            hook(component);
        }
        catch (Exception exception)
        {
            Log.Exception(exception);
        }
    }
}

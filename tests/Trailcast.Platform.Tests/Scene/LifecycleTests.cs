/*
 * Pins the order in which component hooks run as objects are created, toggled, destroyed or torn
 * down with the engine, and how objects are found and parented. Recording components write
 * "name.hook" entries to one shared journal, so the order across several components shows in a
 * single list. Step advances the frames; some tests clear the journal after a first frame so that
 * only the entries of the action under test remain.
 */
using Trailcast.Platform.Logging;
using Trailcast.Platform.Scene;
using Trailcast.TestSupport;

namespace Trailcast.Platform.Tests.Scene;

public sealed class LifecycleTests : IDisposable
{
    private readonly EngineFixture _fixture = new();
    private readonly Engine _engine;
    private readonly List<string> _journal = [];

    public LifecycleTests() => _engine = _fixture.Engine;

    public void Dispose() => _fixture.Dispose();

    private RecordingComponent Add(SceneObject target)
    {
        // Journal is set in the initializer, before AddComponent runs the create and enable hooks
        // of an active object; set afterwards, it would miss those entries.
        return target.AddComponent(new RecordingComponent { Journal = _journal });
    }

    [Fact]
    public void Hooks_run_in_order_over_a_components_life()
    {
        var target = _engine.CreateObject("a");
        var component = target.AddComponent(new RecordingComponent { Journal = _journal });
        _engine.Step(2);
        component.Enabled = false;
        component.Enabled = true;
        // Destroying an enabled component disables it first, hence the second "a.disable".
        // Re-enabling above did not run start again.
        target.Destroy();

        Assert.Equal(
            ["a.create", "a.enable", "a.start", "a.update", "a.update", "a.disable", "a.enable", "a.disable", "a.destroy"],
            _journal);
        Assert.True(component.IsDestroyed);
    }

    [Fact]
    public void A_component_on_an_inactive_object_is_created_only_when_the_object_becomes_active()
    {
        var parent = _engine.CreateObject("parent");
        var child = parent.CreateChild("child");
        parent.SetActive(false);
        // The child's own flag is still on, but its parent is inactive, so not even create runs
        // yet.
        Add(child);
        _engine.Step();
        Assert.Empty(_journal);

        parent.SetActive(true);
        _engine.Step();
        Assert.Equal(["child.create", "child.enable", "child.start", "child.update"], _journal);
        Assert.True(child.ActiveInHierarchy);
    }

    [Fact]
    public void Deactivating_a_parent_disables_the_children_and_stops_their_updates()
    {
        var parent = _engine.CreateObject("parent");
        Add(parent.CreateChild("child"));
        _engine.Step();
        _journal.Clear();

        parent.SetActive(false);
        _engine.Step();

        Assert.Equal(["child.disable"], _journal);
    }

    [Fact]
    public void A_component_disabled_before_its_first_frame_starts_when_it_is_enabled()
    {
        var component = Add(_engine.CreateObject("a"));
        // Create and enable already ran inside AddComponent. Start is held back until a frame
        // finds the component enabled, so the Step below adds no entry.
        component.Enabled = false;
        _engine.Step();
        component.Enabled = true;
        _engine.Step();

        Assert.Equal(["a.create", "a.enable", "a.disable", "a.enable", "a.start", "a.update"], _journal);
    }

    [Fact]
    public void A_component_destroyed_during_another_components_update_is_not_updated_afterwards()
    {
        var first = Add(_engine.CreateObject("first"));
        var second = Add(_engine.CreateObject("second"));
        _engine.Step();
        _journal.Clear();
        // "first" was created earlier and updates earlier, so "second" is destroyed while its own
        // update in this frame is still due. The journal must show no "second.update".
        first.OnUpdateAction = () => second.SceneObject.Destroy();

        _engine.Step();

        Assert.Equal(["first.update", "second.disable", "second.destroy"], _journal);
    }

    [Fact]
    public void A_failing_hook_is_logged_and_the_frame_goes_on()
    {
        using var log = LogCapture.Start();
        var failing = Add(_engine.CreateObject("failing"));
        failing.OnUpdateAction = () => throw new InvalidOperationException("boom");
        // Created after the failing component and so updated after it: its entry proves that the
        // exception did not end the update pass.
        Add(_engine.CreateObject("next"));

        _engine.Step();

        Assert.Contains("next.update", _journal);
        Assert.Contains("InvalidOperationException: boom", log.Messages(LogLevel.Error));
    }

    [Fact]
    public void Quitting_disables_every_component_before_destroying_any_in_creation_order()
    {
        var a = Add(_engine.CreateObject("a"));
        Add(_engine.CreateObject("b"));
        _engine.Step();
        _journal.Clear();
        // Quit only takes effect once the frame's updates are over, so "b.update" still appears.
        // Teardown then makes two passes, all disables before the first destroy.
        a.OnUpdateAction = () => _engine.Application.Quit();

        _engine.Step();

        Assert.Equal(["a.update", "b.update", "a.disable", "b.disable", "a.destroy", "b.destroy"], _journal);
        Assert.True(_engine.HasQuit);
        Assert.Empty(_engine.RootObjects);
    }

    [Fact]
    public void Unloading_the_scene_keeps_objects_that_survive_scene_changes()
    {
        var kept = _engine.CreateObject("kept");
        kept.SurvivesSceneChanges = true;
        _engine.CreateObject("dropped");

        _engine.UnloadScene();

        Assert.Equal([kept], _engine.RootObjects);
    }

    [Fact]
    public void Objects_are_found_by_name_and_components_by_type()
    {
        var root = _engine.CreateObject("root");
        var deep = root.CreateChild("middle").CreateChild("deep");
        var component = deep.AddComponent<RecordingComponent>();

        Assert.Same(deep, _engine.FindObject("deep"));
        Assert.Null(_engine.FindObject("missing"));
        // The component sits two levels below root, so the search has to go deeper than direct
        // children.
        Assert.Same(component, root.GetComponentInChildren<RecordingComponent>());
        Assert.Same(component, _engine.FindComponent<RecordingComponent>());
    }

    [Fact]
    public void An_object_cannot_become_its_own_descendant()
    {
        var root = _engine.CreateObject("root");
        var child = root.CreateChild("child");

        Assert.Throws<InvalidOperationException>(() => root.SetParent(child));
    }
}

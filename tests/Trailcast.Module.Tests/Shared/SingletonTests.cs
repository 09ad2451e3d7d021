/*
 * Checks how Singleton finds, creates and replaces its one instance, using Narrator as the sample
 * type. Narrator.Instance is static and is given no engine, so each test sets up its own
 * EngineFixture before the first read and disposes it at the end.
 */
using Trailcast.Platform.Scene;
using Trailcast.TestSupport;

namespace Trailcast.Module.Tests.Shared;

public class SingletonTests
{
    public sealed class Narrator : Singleton<Narrator>
    {
        public int Created;

        protected override void OnCreate()
        {
            // The base call comes first because it is what destroys a duplicate. Only then does
            // IsDestroyed tell whether this instance stays, and a rejected one leaves Created at
            // 0.
            base.OnCreate();
            if (IsDestroyed)
                return;
            Created++;
        }
    }

    [Fact]
    public void Asking_for_the_instance_when_none_exists_creates_one_object_named_after_the_type()
    {
        using var fixture = new EngineFixture();
        var engine = fixture.Engine;

        var first = Narrator.Instance;
        var second = Narrator.Instance;

        Assert.Same(first, second);
        // A single root object after two reads shows that the second read created nothing.
        var root = Assert.Single(engine.RootObjects);
        Assert.Equal("Narrator", root.Name);
        Assert.True(root.SurvivesSceneChanges);
        Assert.Equal(1, first.Created);
    }

    [Fact]
    public void An_existing_component_in_the_scene_is_found_rather_than_created()
    {
        using var fixture = new EngineFixture();
        var engine = fixture.Engine;
        // Placed before Instance is first read, so the lookup has something to find and must not
        // add a second root object.
        var placed = engine.CreateObject("Managers").AddComponent<Narrator>();

        Assert.Same(placed, Narrator.Instance);
        Assert.Single(engine.RootObjects);
    }

    [Fact]
    public void A_second_instance_destroys_its_whole_object()
    {
        using var fixture = new EngineFixture();
        var engine = fixture.Engine;
        var first = Narrator.Instance;

        var secondObject = engine.CreateObject("Duplicate");
        secondObject.CreateChild("Child");
        var second = secondObject.AddComponent<Narrator>();

        Assert.True(secondObject.IsDestroyed);
        Assert.True(second.IsDestroyed);
        Assert.Equal(0, second.Created);
        Assert.Same(first, Narrator.Instance);
    }

    [Fact]
    public void The_instance_survives_a_scene_change_and_is_replaced_once_destroyed()
    {
        using var fixture = new EngineFixture();
        var engine = fixture.Engine;
        var first = Narrator.Instance;

        // The object is marked to survive scene changes, so unloading leaves it in place. Only the
        // explicit destroy below makes the next read create a new one.
        engine.UnloadScene();
        Assert.Same(first, Narrator.Instance);

        first.SceneObject.Destroy();
        var replacement = Narrator.Instance;
        Assert.NotSame(first, replacement);
        Assert.False(replacement.IsDestroyed);
    }
}

/*
 * Checks which listeners a GameEvent calls, in what order, and what happens when they come or go,
 * even in the middle of a raise. The Listener helper puts a GameEventListener on an engine object
 * of its own, and enabling it there is what registers it with its event. Each response writes the
 * listener's name to _calls, so the list shows both who was called and in which order. Listeners
 * are called from the last registered to the first.
 */
using Trailcast.Platform.Assets;
using Trailcast.Platform.Scene;
using Trailcast.TestSupport;

namespace Trailcast.Module.Tests.Shared;

public class GameEventTests : IDisposable
{
    private readonly EngineFixture _fixture = new();
    private readonly Engine _engine;
    private readonly List<string> _calls = [];

    public GameEventTests() => _engine = _fixture.Engine;

    public void Dispose() => _fixture.Dispose();

    private GameEventListener Listener(GameEvent gameEvent, string name, Action? response = null)
    {
        // Event and Response are set before the component is added, because adding it enables it
        // and it registers with the event it holds at that moment.
        var listener = new GameEventListener { Event = gameEvent, Response = new PersistentEvent() };
        // The name is recorded before the optional response runs, so a listener that removes
        // itself still shows up in that raise.
        listener.Response.AddListener(() => _calls.Add(name));
        if (response is not null)
            listener.Response.AddListener(response);
        return _engine.CreateObject(name).AddComponent(listener);
    }

    [Fact]
    public void Raising_without_listeners_does_nothing()
    {
        var gameEvent = new GameEvent();

        gameEvent.Raise();

        Assert.Empty(_calls);
    }

    [Fact]
    public void The_listener_registered_last_is_called_first()
    {
        var gameEvent = new GameEvent();
        Listener(gameEvent, "A");
        Listener(gameEvent, "B");

        gameEvent.Raise();

        Assert.Equal(["B", "A"], _calls);
    }

    public enum SelfRemoval { Unregister, Disable, DestroyObject }

    /// <summary>
    /// The number is the index of the listener that leaves. C is called first, so 2 leaves at the
    /// first call of the raise, 1 in the middle and 0 at the last.
    /// </summary>
    [Theory]
    [InlineData(SelfRemoval.Unregister, 0)]
    [InlineData(SelfRemoval.Unregister, 1)]
    [InlineData(SelfRemoval.Unregister, 2)]
    [InlineData(SelfRemoval.Disable, 1)]
    [InlineData(SelfRemoval.DestroyObject, 1)]
    public void A_listener_leaving_from_its_own_response_neither_skips_nor_repeats_another(SelfRemoval how, int leaver)
    {
        var gameEvent = new GameEvent();
        var listeners = new GameEventListener[3];
        for (var i = 0; i < listeners.Length; i++)
        {
            // The lambda needs its own copy: it runs only when the event is raised, and by then
            // the shared loop variable i would be 3. The array is also full by that time, so the
            // listener can look itself up.
            var index = i;
            listeners[i] = Listener(gameEvent, ((char)('A' + i)).ToString(), () =>
            {
                if (index != leaver)
                    return;
                var self = listeners[index];
                switch (how)
                {
                    case SelfRemoval.Unregister: gameEvent.UnregisterListener(self); break;
                    case SelfRemoval.Disable: self.Enabled = false; break;
                    case SelfRemoval.DestroyObject: self.SceneObject.Destroy(); break;
                }
            });
        }

        gameEvent.Raise();
        Assert.Equal(["C", "B", "A"], _calls);

        // Cleared so that the second raise is judged alone. With leaver 1 it must give C, A.
        _calls.Clear();
        gameEvent.Raise();
        Assert.Equal(new[] { "C", "B", "A" }.Where(n => n != ((char)('A' + leaver)).ToString()), _calls);
    }

    [Fact]
    public void A_listener_is_registered_exactly_while_it_is_enabled()
    {
        var gameEvent = new GameEvent();
        var listener = Listener(gameEvent, "A");

        // Switching off the object, not the component, must also take the listener off the event,
        // and switching it on again must put it back.
        listener.SceneObject.SetActive(false);
        gameEvent.Raise();
        Assert.Empty(_calls);

        listener.SceneObject.SetActive(true);
        gameEvent.Raise();
        Assert.Equal(["A"], _calls);
    }

    [Fact]
    public void A_listener_registered_twice_is_called_twice_and_unregistering_removes_one()
    {
        var gameEvent = new GameEvent();
        var listener = Listener(gameEvent, "A");
        // The helper has already registered the listener by adding it, so this makes a second
        // entry for the same one.
        gameEvent.RegisterListener(listener);

        gameEvent.Raise();
        Assert.Equal(["A", "A"], _calls);

        _calls.Clear();
        gameEvent.UnregisterListener(listener);
        gameEvent.Raise();
        Assert.Equal(["A"], _calls);
    }

    [Fact]
    public void Unregistering_a_listener_that_is_absent_is_harmless()
    {
        var gameEvent = new GameEvent();
        var other = new GameEvent();
        // Registered with the other event only, so the event under test has no entry to remove.
        var listener = Listener(other, "A");

        gameEvent.UnregisterListener(listener);
        gameEvent.Raise();

        Assert.Empty(_calls);
    }

    [Fact]
    public void A_destroyed_event_is_left_alone_when_a_listener_is_enabled()
    {
        var gameEvent = new GameEvent();
        var assets = new AssetSet();
        assets.Add(gameEvent);
        assets.Load();
        // Unloading the set destroys the event. The listener enabled afterwards must not register
        // with it, so raising it reaches nobody.
        assets.Unload();

        Listener(gameEvent, "A");
        gameEvent.Raise();

        Assert.Empty(_calls);
    }

    [Fact]
    public void Responses_run_in_their_binding_order_and_a_listener_without_response_is_quiet()
    {
        var gameEvent = new GameEvent();
        Listener(gameEvent, "first", () => _calls.Add("second"));
        // Has no Response set. Being registered last it is called first, so the raise must get
        // past it to reach the other listener.
        _engine.CreateObject("mute").AddComponent(new GameEventListener { Event = gameEvent });

        gameEvent.Raise();

        Assert.Equal(["first", "second"], _calls);
    }
}

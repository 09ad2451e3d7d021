/*
 * Checks how posted input events become the state of a frame. Post only queues an event; Poll
 * starts a new frame, makes the queued events its Events and updates the key and pointer state.
 * Pressed lasts for the one frame in which the key went down, while held lasts until the release
 * is polled.
 */
using System.Numerics;
using Trailcast.Platform.Input;

namespace Trailcast.Platform.Tests.Input;

public sealed class InputEventQueueTests
{
    private readonly InputEventQueue _queue = new();

    [Theory]
    // Events posted before one poll, as "D"own / "U"p of the space key; then pressed and held in that frame.
    [InlineData("D", true, true)]
    [InlineData("DU", true, false)]
    [InlineData("DUD", true, true)]
    [InlineData("", false, false)]
    public void A_key_is_pressed_in_the_frame_it_went_down_whether_or_not_it_came_up_again(string events, bool pressed, bool held)
    {
        // All events go in before a single poll. For "DU" the key counts as pressed although it is
        // already up when the frame is read.
        foreach (var e in events)
            _queue.Post(e == 'D' ? InputEvent.KeyDown(Key.Space) : InputEvent.KeyUp(Key.Space));

        _queue.Poll();

        Assert.Equal((pressed, held), (_queue.IsKeyPressed(Key.Space), _queue.IsKeyDown(Key.Space)));
    }

    [Fact]
    public void A_held_key_is_pressed_once_and_held_until_its_release()
    {
        _queue.Post(InputEvent.KeyDown(Key.A));
        _queue.Poll();
        // The state is copied after each poll, since the next poll replaces it.
        var first = (_queue.IsKeyPressed(Key.A), _queue.IsKeyDown(Key.A));
        _queue.Poll();
        var second = (_queue.IsKeyPressed(Key.A), _queue.IsKeyDown(Key.A));
        _queue.Post(InputEvent.KeyUp(Key.A));
        _queue.Poll();
        var released = (_queue.IsKeyPressed(Key.A), _queue.IsKeyDown(Key.A));

        Assert.Equal([(true, true), (false, true), (false, false)], new[] { first, second, released });
    }

    [Fact]
    public void A_frame_holds_the_events_posted_before_its_poll_in_order_and_only_those()
    {
        _queue.Post(InputEvent.PointerDown(new Vector2(1, 2)));
        _queue.Post(InputEvent.PointerUp(new Vector2(3, 4)));
        _queue.Poll();
        var first = _queue.Events.ToArray();
        // The press and release share a frame, so the pointer ends up not down, though both events
        // can still be read.
        var downAfterFirst = _queue.PointerDown;
        _queue.Post(InputEvent.PointerDown(new Vector2(5, 6)));
        _queue.Poll();

        Assert.Equal([InputEvent.PointerDown(new Vector2(1, 2)), InputEvent.PointerUp(new Vector2(3, 4))], first);
        Assert.False(downAfterFirst);
        Assert.Equal([InputEvent.PointerDown(new Vector2(5, 6))], _queue.Events.ToArray());
        Assert.True(_queue.PointerDown);
        // A poll with nothing queued empties the event list but keeps the pointer down, because no
        // release has arrived.
        _queue.Poll();
        Assert.True(_queue.Events.IsEmpty);
        Assert.True(_queue.PointerDown);
    }
}

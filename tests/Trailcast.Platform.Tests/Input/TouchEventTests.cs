/*
 * Feeds touch events through the input queue one frame at a time and compares the touches, with
 * id, position and phase, that each frame shows.
 */
using System.Numerics;
using Trailcast.Platform.Input;

namespace Trailcast.Platform.Tests.Input;

/// <summary>The touches a frame's touch events leave in the input event queue.</summary>
public sealed class TouchEventTests
{
    private readonly InputEventQueue _queue = new();

    /// <summary>
    /// Posts the events, polls once and copies the touches, so a frame's result can still be
    /// compared after later polls have changed the queue.
    /// </summary>
    private IReadOnlyList<Touch> Frame(params InputEvent[] events)
    {
        foreach (var e in events)
            _queue.Post(e);
        _queue.Poll();
        return [.. _queue.Touches];
    }

    [Fact]
    public void Two_fingers_keep_their_ids_and_phases_frame_by_frame()
    {
        var first = Frame(InputEvent.TouchBegan(7, new(10, 10)));
        var second = Frame(InputEvent.TouchBegan(9, new(500, 300)), InputEvent.TouchMoved(7, new(14, 10)));
        // Finger 7 stays listed as Ended for this frame and is gone in the next. Finger 9 has no
        // event here, so it turns from Began to Stationary.
        var third = Frame(InputEvent.TouchEnded(7, new(15, 10)));
        var fourth = Frame();

        Assert.Equal([new Touch(7, new(10, 10), TouchPhase.Began)], first);
        Assert.Equal([new Touch(7, new(14, 10), TouchPhase.Moved), new Touch(9, new(500, 300), TouchPhase.Began)], second);
        Assert.Equal([new Touch(7, new(15, 10), TouchPhase.Ended), new Touch(9, new(500, 300), TouchPhase.Stationary)], third);
        Assert.Equal([new Touch(9, new(500, 300), TouchPhase.Stationary)], fourth);
    }

    [Fact]
    public void A_tap_within_one_frame_is_seen_once_as_ended_and_a_finger_moved_as_it_came_down_stays_began()
    {
        // Events of one finger in one frame merge into one touch: an end wins over the begin,
        // while a move after the begin updates the position to (3, 0) but keeps Began.
        var tap = Frame(InputEvent.TouchBegan(1, new(5, 5)), InputEvent.TouchEnded(1, new(5, 5)));
        var slide = Frame(InputEvent.TouchBegan(2, new(0, 0)), InputEvent.TouchMoved(2, new(3, 0)));

        Assert.Equal([new Touch(1, new(5, 5), TouchPhase.Ended)], tap);
        Assert.Equal([new Touch(2, new(3, 0), TouchPhase.Began)], slide);
    }

    [Fact]
    public void Touches_leave_the_pointer_to_the_pointer_events()
    {
        Frame(InputEvent.TouchBegan(1, new(5, 5)));

        Assert.False(_queue.PointerDown);
    }
}

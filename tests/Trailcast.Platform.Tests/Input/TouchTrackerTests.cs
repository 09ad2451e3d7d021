/*
 * Checks how per-frame reports of the fingers that are down turn into touch phases and a primary
 * position. The tracker is told positions, not events, so it must work out each phase by comparing
 * a frame with the one before. The tests run whole frames through the Frame helper and read
 * Touches and PrimaryPosition in between.
 */
using System.Numerics;
using Trailcast.Platform.Input;

namespace Trailcast.Platform.Tests.Input;

/// <summary>Touch phases and the primary finger the pointer follows.</summary>
public sealed class TouchTrackerTests
{
    /// <summary>
    /// The order matters: BeginFrame opens the frame, each finger that is down is reported, and
    /// EndReport closes it. A finger left out of the reports counts as lifted.
    /// </summary>
    private static void Frame(TouchTracker tracker, params (int Id, float X, float Y)[] fingers)
    {
        tracker.BeginFrame();
        foreach (var (id, x, y) in fingers)
            tracker.Report(id, new Vector2(x, y));
        tracker.EndReport();
    }

    [Fact]
    public void A_finger_begins_stays_moves_and_ends_and_is_gone_a_frame_later()
    {
        var tracker = new TouchTracker();
        var phases = new List<TouchPhase>();

        Frame(tracker, (4, 10, 10));
        phases.Add(tracker.Touches.Single().Phase);
        Frame(tracker, (4, 10, 10));
        phases.Add(tracker.Touches.Single().Phase);
        Frame(tracker, (4, 12, 10));
        phases.Add(tracker.Touches.Single().Phase);
        // With no finger reported, the touch ends at its last known position, (12, 10). It takes
        // one more empty frame to remove it.
        Frame(tracker);
        phases.Add(tracker.Touches.Single().Phase);
        var ended = tracker.Touches.Single();
        Frame(tracker);

        Assert.Equal([TouchPhase.Began, TouchPhase.Stationary, TouchPhase.Moved, TouchPhase.Ended], phases);
        Assert.Equal(new Touch(4, new Vector2(12, 10), TouchPhase.Ended), ended);
        Assert.Empty(tracker.Touches);
    }

    [Fact]
    public void A_second_finger_neither_moves_nor_ends_the_press_of_the_first()
    {
        var tracker = new TouchTracker();
        Frame(tracker, (1, 100, 100));
        Frame(tracker, (1, 100, 100), (2, 900, 500));
        Assert.Equal(new Vector2(100, 100), tracker.PrimaryPosition);

        // The window lists the second finger first now; the pointer still follows the first.
        Frame(tracker, (2, 905, 505), (1, 110, 100));
        Assert.Equal(new Vector2(110, 100), tracker.PrimaryPosition);

        // The second finger is missing from this report and so ends, while the primary position
        // stays with the first.
        Frame(tracker, (1, 110, 100));
        Assert.Equal(new Vector2(110, 100), tracker.PrimaryPosition);
        Assert.Contains(new Touch(2, new Vector2(905, 505), TouchPhase.Ended), tracker.Touches);
    }

    [Fact]
    public void A_finger_left_down_after_the_first_lifts_starts_no_press_until_all_have_lifted()
    {
        var tracker = new TouchTracker();
        Frame(tracker, (1, 100, 100));
        Frame(tracker, (1, 100, 100), (2, 900, 500));

        // The first finger has lifted. The second is still down but does not take over, so there
        // is no primary position.
        Frame(tracker, (2, 900, 500));
        Assert.Null(tracker.PrimaryPosition);

        // This empty frame lets the last finger lift; after it a new finger can become the primary
        // one.
        Frame(tracker);
        Frame(tracker, (3, 300, 300));
        Assert.Equal(new Vector2(300, 300), tracker.PrimaryPosition);
    }
}

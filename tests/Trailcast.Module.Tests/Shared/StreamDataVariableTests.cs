/*
 * Checks the sample history of StreamDataVariable: each added StreamData shows up as a Vector2 in
 * the order added, while LatestValue keeps the last object itself until Clear.
 */
using System.Numerics;

namespace Trailcast.Module.Tests.Shared;

public class StreamDataVariableTests
{
    [Fact]
    public void A_new_history_is_empty_without_a_latest_value()
    {
        var history = new StreamDataVariable();

        Assert.Empty(history.GetHistoryValues());
        Assert.Null(history.LatestValue);
    }

    [Fact]
    public void Samples_are_kept_in_order_and_the_last_is_the_latest()
    {
        var history = new StreamDataVariable();
        var first = new StreamData(0.5f, 8f);
        var second = new StreamData(1.0f, 9f);

        history.Add(first);
        history.Add(second);

        Assert.Equal([new Vector2(0.5f, 8f), new Vector2(1.0f, 9f)], history.GetHistoryValues());
        Assert.Same(second, history.LatestValue);
    }

    [Fact]
    public void The_view_is_live_and_cannot_be_changed_through()
    {
        var history = new StreamDataVariable();
        // Taken before the sample is added, so seeing it below proves that the view follows the
        // history and is no snapshot.
        var view = history.GetHistoryValues();

        history.Add(new StreamData(1f, 2f));

        Assert.Single(view);
        // A plain List would match this pattern and fail the test; a read-only wrapper, or a type
        // that is no ICollection, passes.
        Assert.False(view is ICollection<Vector2> { IsReadOnly: false });
    }

    [Fact]
    public void Clear_empties_the_history_and_forgets_the_latest()
    {
        var history = new StreamDataVariable();
        history.Add(new StreamData(1f, 2f));

        history.Clear();

        Assert.Null(history.LatestValue);
        Assert.Empty(history.GetHistoryValues());
    }
}

using System.Numerics;
using Trailcast.Platform.Charts;

namespace Trailcast.Platform.Tests.Charts;

public sealed class EnvelopeHistoryTests
{
    // A wandering value with plateaus (every 40th point starts ten equal ones) and repeated extremes.
    private static Vector2 Sample(int i) =>
        new(i * 0.5f, i % 40 < 10 ? 3 : MathF.Round(10 * MathF.Sin(i * 0.37f) + 4 * MathF.Sin(i * 2.9f)));

    // What the history must hold after n points: stretches of the length the merges reached, each
    // as the lowest and highest of its points in time order (the first of each on ties, the ends
    // when all are equal), then every point of the newest stretch, which a stretch closes only
    // when the point after it arrives.
    private static List<Vector2> Expected(int capacity, int n)
    {
        var length = 2;
        while (n > 0 && (n - 1) / length * 2 >= capacity)
            length *= 2;
        var expected = new List<Vector2>();
        var complete = n == 0 ? 0 : (n - 1) / length;
        for (var s = 0; s < complete; s++)
        {
            var points = Enumerable.Range(s * length, length).Select(Sample).ToList();
            var low = points.FindIndex(p => p.Y == points.Min(q => q.Y));
            var high = points.FindIndex(p => p.Y == points.Max(q => q.Y));
            if (low == high)
                (low, high) = (0, length - 1);
            expected.Add(points[Math.Min(low, high)]);
            expected.Add(points[Math.Max(low, high)]);
        }
        for (var i = complete * length; i < n; i++)
            expected.Add(Sample(i));
        return expected;
    }

    [Theory]
    [InlineData(8, 0)]
    [InlineData(8, 7)]
    [InlineData(8, 8)]
    [InlineData(8, 9)]
    [InlineData(8, 17)]
    [InlineData(8, 1001)]
    [InlineData(12, 250)]
    [InlineData(64, 64)]
    [InlineData(64, 3000)]
    [InlineData(8192, 8191)]
    [InlineData(8192, 20_000)]
    public void Each_stretch_keeps_its_lowest_and_highest_point_and_the_newest_keeps_every_point(int capacity, int n)
    {
        var history = new EnvelopeHistory(capacity);
        for (var i = 0; i < n; i++)
            history.Add(Sample(i));

        Assert.Equal(Expected(capacity, n), history);
        Assert.InRange(history.Count, 0, capacity - 2 + history.StretchLength);
        Assert.Equal(n == 0 ? null : Sample(n - 1), history.Last);
    }

    [Fact]
    public void Up_to_the_capacity_every_point_is_kept_as_added_and_settled()
    {
        var history = new EnvelopeHistory(16);
        for (var i = 0; i < 15; i++)
        {
            history.Add(Sample(i));
            Assert.Equal(i + 1, history.SettledCount);
        }

        Assert.Equal(Enumerable.Range(0, 15).Select(Sample), history);
        Assert.Equal(2, history.StretchLength);
    }

    [Fact]
    public void Settled_points_stay_as_they_are_until_the_layout_changes()
    {
        var history = new EnvelopeHistory(32);
        var layout = history.Layout;
        var settled = Array.Empty<Vector2>();
        var merges = 0;
        for (var i = 0; i < 2000; i++)
        {
            history.Add(Sample(i));
            if (history.Layout != layout)
            {
                merges++;
                layout = history.Layout;
            }
            else
            {
                Assert.Equal(settled, history.Take(settled.Length));
            }
            settled = history.Take(history.SettledCount).ToArray();
        }

        // The merges come with points 33, 65, 129, 257, 513 and 1025, each doubling the stretch.
        Assert.Equal(6, merges);
        Assert.Equal(128, history.StretchLength);
    }

    [Fact]
    public void Clear_starts_again_with_every_point_kept()
    {
        var history = new EnvelopeHistory(8);
        for (var i = 0; i < 100; i++)
            history.Add(Sample(i));
        var layout = history.Layout;

        history.Clear();
        history.Add(Sample(0));

        Assert.Equal([Sample(0)], history);
        Assert.Equal(2, history.StretchLength);
        Assert.NotEqual(layout, history.Layout);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    [InlineData(10)]
    public void A_capacity_that_is_not_a_multiple_of_four_of_at_least_eight_is_refused(int capacity) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => new EnvelopeHistory(capacity));
}

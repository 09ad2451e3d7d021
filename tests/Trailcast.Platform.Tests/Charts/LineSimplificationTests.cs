/*
 * Checks which points of a line survive simplification at a given tolerance. The tests go through
 * the Simplify helper and compare indices into the input, not the points themselves. They cover
 * straight lines, single bends, steps, very short inputs and a long noisy line.
 */
using System.Numerics;
using Trailcast.Platform.Charts;

namespace Trailcast.Platform.Tests.Charts;

public sealed class LineSimplificationTests
{
    /// <summary>
    /// The result is written into a list the caller supplies, so each call starts with an empty
    /// one.
    /// </summary>
    private static List<int> Simplify(float tolerance, params Vector2[] points)
    {
        var kept = new List<int>();
        LineSimplification.Simplify(points, tolerance, kept);
        return kept;
    }

    [Fact]
    public void A_straight_line_keeps_its_ends()
    {
        var points = Enumerable.Range(0, 1000).Select(i => new Vector2(i, i * 0.5f)).ToArray();

        Assert.Equal([0, 999], Simplify(0.5f, points));
    }

    [Fact]
    public void A_point_farther_than_the_tolerance_is_kept_and_one_within_it_is_not()
    {
        // The ends lie on y 0, so the middle point's distance from the line between them is its
        // own y: 0.6 exceeds the tolerance of 0.5, 0.4 does not.
        Assert.Equal([0, 1, 2], Simplify(0.5f, new(0, 0), new(5, 0.6f), new(10, 0)));
        Assert.Equal([0, 2], Simplify(0.5f, new(0, 0), new(5, 0.4f), new(10, 0)));
    }

    [Fact]
    public void A_step_keeps_its_corners()
    {
        // The value jumps between indices 99 and 100, so both sides of the jump must stay along
        // with the two ends.
        var points = Enumerable.Range(0, 200).Select(i => new Vector2(i, i < 100 ? 0 : 10)).ToArray();

        Assert.Equal([0, 99, 100, 199], Simplify(0.5f, points));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Short_lines_keep_every_point(int count)
    {
        var points = Enumerable.Range(0, count).Select(i => new Vector2(i, i * i)).ToArray();

        Assert.Equal(Enumerable.Range(0, count), Simplify(0.5f, points));
    }

    [Fact]
    public void A_long_noisy_line_runs_without_deep_recursion()
    {
        // The fixed seed gives the same noise in each run. Jumps of up to 100 against a tolerance
        // of 0.5 force a great many splits.
        var random = new Random(7);
        var points = Enumerable.Range(0, 200_000).Select(i => new Vector2(i, (float)random.NextDouble() * 100)).ToArray();

        var kept = Simplify(0.5f, points);

        Assert.Equal(0, kept[0]);
        Assert.Equal(199_999, kept[^1]);
        // Comparing the list with its sorted self proves that the indices come out in ascending
        // order.
        Assert.True(kept.SequenceEqual(kept.Order()));
    }
}

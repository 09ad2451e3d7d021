using Trailcast.Workout;

namespace Trailcast.Module.Tests.Workout;

/// <summary>The running mean against the mean of the whole list of values, which the workout result used to be computed from.</summary>
public sealed class RunningMeanTests
{
    public static TheoryData<int[]> Series => new()
    {
        Array.Empty<int>(),
        new[] { 7 },
        new[] { 1, 2 },
        new[] { 120, 140, 130 },
        new[] { -3, -4 },
        new[] { -7, 2 },
        new[] { 0, 0, 0, 1 },
        new[] { int.MaxValue, int.MaxValue, int.MaxValue },
        new[] { int.MinValue, int.MinValue, 1 },
        Enumerable.Range(0, 72_000).Select(i => 60 + i % 131).ToArray(),
    };

    [Theory]
    [MemberData(nameof(Series))]
    public void The_mean_truncated_toward_zero_is_that_of_the_whole_list(int[] values)
    {
        var mean = new RunningMean();
        foreach (var value in values)
            mean.Add(value);

        var listMean = values.Length == 0 ? 0 : (int)(values.Sum(v => (long)v) / values.Length);
        Assert.Equal(listMean, mean.TruncatedMean);
        Assert.Equal(values.Length, mean.Count);
    }
}

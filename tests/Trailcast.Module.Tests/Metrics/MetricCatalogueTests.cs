/*
 * Checks the list of workout metrics, the table of their names and the numbering of their kinds,
 * as plain objects without an engine. M and ListOf build the lists. The tests cover which entries
 * count towards the bar, how exclusions and the allowed maximum reduce that count, and how lookups
 * treat duplicates, disabled entries and lists without a value.
 */
using Movra;

namespace Trailcast.Module.Tests.Metrics;

public sealed class MetricCatalogueTests
{
    /// <summary>
    /// The constructor takes required before enabled, the other way round from this helper, so
    /// callers do best to name the two flags.
    /// </summary>
    private static Metric M(MetricType type, MetricType? excluding = null, bool enabled = true, bool required = false) =>
        new(type, excluding, required, enabled);

    private static MetricsListVariable ListOf(params Metric[] metrics) => new() { Value = metrics };

    [Fact]
    public void Of_two_kinds_that_exclude_each_other_only_the_first_counts()
    {
        var list = ListOf(
            M(MetricType.TimeRemaining, MetricType.TimeTotal), M(MetricType.TimeTotal, MetricType.TimeRemaining, enabled: false),
            M(MetricType.Distance), M(MetricType.Calories), M(MetricType.Speed), M(MetricType.Pace), M(MetricType.LargeBurnRateTach));
        // Seven entries less two: TimeTotal drops out because TimeRemaining stands before it, and
        // LargeBurnRateTach is no bar metric.
        Assert.Equal(5, list.MaxPossibleBarMetricsCount);
    }

    [Theory]
    [InlineData(false, 2)]
    [InlineData(true, 1)]
    public void An_exclusion_only_the_later_entry_names_removes_it_and_one_only_the_earlier_names_removes_nothing(bool laterNamesIt, int count)
    {
        // Only an entry's own exclusion is looked at, and only against entries before it. Pace
        // naming Speed is dropped after Speed; Speed naming a Pace still to come drops neither.
        var list = laterNamesIt
            ? ListOf(M(MetricType.Speed), M(MetricType.Pace, MetricType.Speed))
            : ListOf(M(MetricType.Speed, MetricType.Pace), M(MetricType.Pace));
        Assert.Equal(count, list.MaxPossibleBarMetricsCount);
    }

    [Theory]
    [InlineData(12, 8, 8)]
    [InlineData(12, 10, 10)]
    [InlineData(3, 8, 3)]
    [InlineData(0, 8, 0)]
    public void The_count_is_capped_by_the_allowed_maximum(int bars, int maximum, int count)
    {
        // Number 16, the large scale, is skipped because it would not count as a bar metric and
        // would upset the arithmetic. The result is the smaller of bars and maximum: 12 and 8 give
        // 8, 3 and 8 give 3.
        var list = ListOf(Enumerable.Range(0, bars).Select(i => M((MetricType)(i < 16 ? i : 17))).ToArray());
        list.MaximumEnabledMetricsAllowed = maximum;
        Assert.Equal(count, list.MaxPossibleBarMetricsCount);
    }

    [Fact]
    public void The_enabled_queries_keep_list_order_and_only_the_bar_one_leaves_out_the_large_scale()
    {
        var list = ListOf(M(MetricType.LargeBurnRateTach), M(MetricType.Calories), M(MetricType.HeartRate, enabled: false), M(MetricType.Distance));

        // HeartRate is missing since it is disabled; the rest keep the order of the list, not that
        // of their numbers.
        Assert.Equal([MetricType.LargeBurnRateTach, MetricType.Calories, MetricType.Distance], list.EnabledMetricTypes);
        Assert.Equal([MetricType.Calories, MetricType.Distance], list.EnabledBarMetricTypes);
        Assert.False(list.GetMetric(MetricType.LargeBurnRateTach)!.IsBarMetric);
    }

    [Fact]
    public void A_list_not_yet_filled_counts_as_empty()
    {
        var list = new MetricsListVariable();
        Assert.Equal(8, list.MaximumEnabledMetricsAllowed);
        Assert.Empty(list.EnabledMetricTypes);
        Assert.Empty(list.EnabledBarMetricTypes);
        Assert.Equal(0, list.MaxPossibleBarMetricsCount);
        Assert.Null(list.GetMetric(MetricType.Speed));
    }

    [Fact]
    public void GetMetric_finds_the_first_entry_of_a_kind_and_none_for_an_unlisted_kind()
    {
        var first = M(MetricType.Speed);
        var list = ListOf(M(MetricType.Pace), first, M(MetricType.Speed, enabled: false));
        // Compared by reference, so the disabled second Speed entry cannot pass for the first.
        Assert.Same(first, list.GetMetric(MetricType.Speed));
        Assert.Null(list.GetMetric(MetricType.Watts));
    }

    [Fact]
    public void The_names_table_answers_after_loading_with_the_later_of_two_pairs()
    {
        var names = new MetricsNames
        {
            InitialValue = [new(MetricType.Speed, "SPEED"), new(MetricType.Pace, "PACE"), new(MetricType.Speed, "VELOCITY")],
        };
        // Setting InitialValue does not fill the lookup; OnAfterDeserialize does, so names asked
        // for earlier come back as null.
        Assert.Null(names.GetName(MetricType.Speed));

        names.OnAfterDeserialize();

        // Speed is listed twice, and the later pair replaces the earlier one without an error.
        Assert.Equal("VELOCITY", names.GetName(MetricType.Speed));
        Assert.Equal("PACE", names.GetName(MetricType.Pace));
        Assert.Null(names.GetName(MetricType.Watts));
        Assert.Same(names.InitialValue, names.Value);
    }

    [Fact]
    public void The_catalogue_has_eighteen_kinds_with_the_hosts_numbers()
    {
        // Enum.GetValues returns the members sorted by number, so this fails on a gap, a duplicate
        // or an added kind, but not on a changed order of declaration.
        Assert.Equal(Enumerable.Range(0, 18), Enum.GetValues<MetricType>().Select(t => (int)t));
        Assert.Equal(16, (int)MetricType.LargeBurnRateTach);
        Assert.Equal(17, (int)MetricType.Watts);
    }
}

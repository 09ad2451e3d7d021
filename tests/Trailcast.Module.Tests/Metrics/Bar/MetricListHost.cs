using Movra;
using Trailcast.Platform.Interop;
using Trailcast.TestSupport.Host;

namespace Trailcast.Module.Tests.Metrics.Bar;

/// <summary>A host's metric list answered through the metric query series, as the console's bridge answers it.</summary>
internal static class MetricListHost
{
    /// <summary>The treadmill's list: six bar metrics and the large scale on, three more off, incline required.</summary>
    public static readonly Metric[] Treadmill =
    [
        new(MetricType.LargeBurnRateTach, null, false, false),
        new(MetricType.TimeRemaining, MetricType.TimeTotal, false, true),
        new(MetricType.TimeTotal, MetricType.TimeRemaining, false, false),
        new(MetricType.Distance, null, false, true),
        new(MetricType.Calories, null, false, true),
        new(MetricType.Speed, null, false, true),
        new(MetricType.HeartRate, null, false, true),
        new(MetricType.Pace, null, false, false),
        new(MetricType.WorkoutProfile, null, false, false),
        new(MetricType.Incline, null, true, true),
    ];

    public static Action<FakeHostBridge> Answering(IReadOnlyList<Metric> metrics) => host => host
        .Answer("getMetricsCount", metrics.Count)
        .Answer("getMetricTypeForMetricAtIndex", args => (int)metrics[args[0].AsInt()].Type)
        .Answer("getExcludingMetricTypeForMetricAtIndex", args => metrics[args[0].AsInt()].ExcludingType is { } excluding ? (int)excluding : -1)
        .Answer("isRequiredForMetricAtIndex", args => metrics[args[0].AsInt()].Required)
        .Answer("isEnabledForMetricAtIndex", args => metrics[args[0].AsInt()].Enabled);
}

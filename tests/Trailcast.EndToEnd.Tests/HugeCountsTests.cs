/*
 * Starts a player against a host that claims two million metrics and channels and passes it 30,000
 * bottom bar fields. The host answers for whatever index it is asked, so only the player's own
 * limits keep the number of queries down. The test checks those limits in the host's recorded
 * calls and in the player's log.
 */
namespace Trailcast.EndToEnd.Tests;

/// <summary>A host whose counts are absurd: the player asks for its limits' worth and starts at once.</summary>
public sealed class HugeCountsTests
{
    private static readonly TimeSpan Timeout = PlayerOnHostLink.Timeout;

    [Fact]
    public void Two_million_metrics_and_channels_are_asked_for_only_up_to_their_limits_and_the_workout_starts()
    {
        // The remainder keeps the metric type between 0 and 17 for any index: index 17 gives 17,
        // index 18 starts again at 0, and the last one asked for, 31, gives 13.
        using var session = new PlayerOnHostLink(host => host
            .Answer("getMetricsCount", 2_000_000)
            .Answer("getMetricTypeForMetricAtIndex", c => c.Args[0].GetInt32() % 18)
            .Answer("getExcludingMetricTypeForMetricAtIndex", -1)
            .Answer("isRequiredForMetricAtIndex", false)
            .Answer("isEnabledForMetricAtIndex", true)
            .Answer("getVolumeChannelsCount", 2_000_000)
            .Answer("getVolumeChannelId", c => c.Args[0].GetInt32())
            .Answer("getVolumeChannelName", "Channel")
            .Answer("isVolumeChannelMaster", false)
            .Answer("getVolumeChannelLevel", 0.5)
            .Answer("hideVolumeChannelWhenNoRadio", false),
            "--extra", "bottom_bar_fields=[" + string.Join(",", Enumerable.Repeat(1, 30_000)) + "]");

        session.Host.WaitForCall("startWorkout", Timeout);
        // Sixteen of these calls mean that every channel within the limit has been asked about
        // before the unload request is sent.
        session.Host.WaitForCalls("hideVolumeChannelWhenNoRadio", 16, Timeout);
        session.Host.SendMessage(session.ReceiverName, "OnUnloadRequest", "");
        Assert.Equal(0, session.Player.WaitForExit(Timeout));

        Assert.Equal(32, session.Host.CallsTo("getMetricTypeForMetricAtIndex").Count);
        // The channel list may be read more than once, so the total has to be a multiple of 16,
        // such as 32 for two readings; a remainder would mean a reading that went past the limit
        // or stopped short. The metrics above must be read exactly once.
        Assert.Equal(0, session.Host.CallsTo("getVolumeChannelId").Count % 16);
        var log = string.Join('\n', session.Player.Lines);
        Assert.Contains("\"getMetricsCount\" answered 2000000; the player takes the first 32 metrics (logged once).", log);
        Assert.Contains("\"getVolumeChannelsCount\" answered 2000000; the player takes the first 16 volume channels (logged once).", log);
        Assert.Contains("[BottomBar] \"bottom_bar_fields\" lists 30000 fields; the bar shows the first 12.", log);
    }
}

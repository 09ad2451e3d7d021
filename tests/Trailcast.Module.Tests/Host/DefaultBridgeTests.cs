/*
 * Checks TrailcastBridgeDefaultImpl, the bridge that works without a host by logging notifications
 * and answering with demonstration data. The tests of notifications and queries call it directly.
 * The others place it in a BridgeScene, where a button click sends its answer back through the
 * callbacks; radio answers are checked after scene.Engine.Step(), while the headphone list is
 * there at once. The last test checks that a launch with this bridge does not ask the host for its
 * metrics or channels.
 */
using Movra;
using Trailcast.Host;
using Trailcast.Module.Tests.Support;
using Trailcast.Overlay;
using Trailcast.Platform.Logging;

namespace Trailcast.Module.Tests.Host;

public sealed class DefaultBridgeTests
{
    /// <summary>
    /// Gives the exact line each operation logs. For the tab rows the new tab comes first, so (1,
    /// 0) reads "1 from 0". Metrics are logged by name, and an empty list leaves just the prefix
    /// with its trailing space.
    /// </summary>
    public static TheoryData<Action<TrailcastBridgeImpl>, string> LoggedNotifications => new()
    {
        { b => b.OnVolumeChange(2, 0.25f), "Volume changed for channel 2: 0.25" },
        { b => b.OnVolumeChangeEnd(4), "Volume change end for channel 4" },
        { b => b.OnDismissErrorModal(7), "Dismissing error modal with id 7" },
        { b => b.OnToggleAutoIncline(true), "Toggle auto incline enabled: True" },
        { b => b.OnToggleAutoResistance(false), "Toggle auto resistance enabled: False" },
        { b => b.OnShowRadioPlayer(), "TrailcastBridgeDefaultImpl.OnShowRadioPlayer()" },
        { b => b.OnHideRadioPlayer(), "TrailcastBridgeDefaultImpl.OnHideRadioPlayer()" },
        { b => b.StopMusic(), "TrailcastBridgeDefaultImpl.StopMusic()" },
        { b => b.OnHideConnectTab(), "OnHideConnectTab" },
        { b => b.OnClickHeartRateDevice("hr-1"), "OnClickHeartRateDevice: hr-1" },
        { b => b.OnClickHeadphoneDevice("headphone-1"), "OnClickHeadphoneDevice: headphone-1" },
        { b => b.OnShowRightDrawer(1), "OnShowRightDrawer: 1" },
        { b => b.OnHideRightDrawer(0), "OnHideRightDrawer: 0" },
        { b => b.OnSelectRightDrawerTab(1, 0), "OnSelectRightDrawerTab: 1 from 0" },
        { b => b.OnShowMetricsSettingsDialog(0), "OnShowMetricsSettingsDialog: 0" },
        { b => b.OnHideMetricsSettingsDialog(1), "OnHideMetricsSettingsDialog: 1" },
        { b => b.OnSelectMetricsSettingsDialogTab(0, 1), "OnSelectMetricsSettingsDialogTab: 0 from 1" },
        { b => b.OnSaveEnabledMetrics([MetricType.Distance, MetricType.Calories]), "Saving enabled metrics: Distance, Calories" },
        { b => b.OnSaveEnabledMetrics([]), "Saving enabled metrics: " },
    };

    [Theory]
    [MemberData(nameof(LoggedNotifications))]
    public void Each_notification_is_logged_with_its_values(Action<TrailcastBridgeImpl> operation, string line)
    {
        using var log = LogCapture.Start();
        operation(new TrailcastBridgeDefaultImpl());
        // Compares all messages at Info level, so a second Info line from the same operation would
        // fail the row.
        Assert.Equal([line], log.Messages(LogLevel.Info));
    }

    [Fact]
    public void The_queries_answer_the_demonstration_channels_and_metrics_as_new_lists()
    {
        var bridge = new TrailcastBridgeDefaultImpl();

        // Each query builds a new list, so a caller that keeps one does not share it with the next
        // caller.
        Assert.NotSame(bridge.GetVolumeChannels(), bridge.GetVolumeChannels());
        Assert.Equal(
        [
            (1, "MASTER", true, 0.3f, false), (2, "ORLO'S VOICE", false, 0.5f, false), (3, "SOLVANE RADIO", false, 0.8f, true),
            (4, "VIDEO", false, 0.6f, false), (5, "TONES & CELEBRATIONS", false, 0.6f, false),
        ], bridge.GetVolumeChannels().Select(c => (c.Id, c.Name, c.IsMaster, c.Level, c.HideWhenNoRadio)));
        var metrics = bridge.GetAllMetrics();
        Assert.NotSame(metrics, bridge.GetAllMetrics());
        // The order is part of the expectation: these are the enum numbers in the order in which
        // the list is delivered, not sorted.
        Assert.Equal([16, 2, 6, 7, 0, 1, 3, 4, 9, 5, 8, 13, 12, 11], metrics.Select(m => (int)m.Type));
        // Checks which types are excluded, in list order; two of the 14 metrics name one. It does
        // not check which metrics name them.
        Assert.Equal([MetricType.TimeTotal, MetricType.TimeRemaining], metrics.Where(m => m.ExcludingType is not null).Select(m => m.ExcludingType!.Value));
        Assert.Equal([MetricType.Resistance], metrics.Where(m => m.Required).Select(m => m.Type));
        // Nine of the 14 metrics start enabled; 1, 5, 8, 13 and 12 are off. Filtering keeps the
        // list's order.
        Assert.Equal([16, 2, 6, 7, 0, 3, 4, 9, 11], metrics.Where(m => m.Enabled).Select(m => (int)m.Type));
    }

    [Fact]
    public void Station_buttons_count_from_100_and_answer_through_the_station_callback_in_a_later_frame()
    {
        using var scene = new BridgeScene(implementation: static () => new TrailcastBridgeDefaultImpl());
        var radio = scene.Scene!.RadioPlayer;

        // The click only queues its answer, so the station is still null until the engine steps.
        // Counting starts from 100, so the first click on next gives 101.
        scene.Assets.Bridge.OnRadioPlayerNextStationButtonClicked();
        Assert.Null(radio.Station);
        scene.Engine.Step();
        Assert.Equal("Station 101", radio.Station);

        // Two clicks in one frame both count: 101 goes to 100 and then to 99, and after the single
        // step the last answer is the one that remains.
        scene.Assets.Bridge.OnRadioPlayerPreviousStationButtonClicked();
        scene.Assets.Bridge.OnRadioPlayerPreviousStationButtonClicked();
        scene.Engine.Step();
        Assert.Equal("Station 99", radio.Station);
    }

    [Fact]
    public void Play_pause_twice_plays_then_pauses_and_like_and_dislike_toggle()
    {
        using var scene = new BridgeScene(implementation: static () => new TrailcastBridgeDefaultImpl());
        var radio = scene.Scene!.RadioPlayer;
        var bridge = scene.Assets.Bridge;

        // Play/pause and like are independent toggles, so both can be clicked in one frame and
        // both results are visible after one step.
        bridge.OnRadioPlayerPlayPauseButtonClicked();
        bridge.OnRadioPlayerLikeButtonClicked();
        scene.Engine.Step();
        Assert.Equal((RadioPlayer.PlaybackState.Playing, true), (radio.State, radio.Liked));

        // The second click on each toggle returns it: playing becomes paused and liked becomes
        // false. Dislike is clicked for the first time here, so it becomes true.
        bridge.OnRadioPlayerPlayPauseButtonClicked();
        bridge.OnRadioPlayerLikeButtonClicked();
        bridge.OnRadioPlayerDislikeButtonClicked();
        scene.Engine.Step();
        Assert.Equal((RadioPlayer.PlaybackState.Paused, false, true), (radio.State, radio.Liked, radio.Disliked));
    }

    [Fact]
    public void Skip_shows_a_sample_track_and_its_progress()
    {
        using var scene = new BridgeScene(implementation: static () => new TrailcastBridgeDefaultImpl());
        scene.Assets.Bridge.OnRadioPlayerSkipButtonClicked();
        scene.Engine.Step();

        var radio = scene.Scene!.RadioPlayer;
        Assert.Equal((TrailcastBridgeDefaultImpl.DemoSong, TrailcastBridgeDefaultImpl.DemoArtist), (radio.Song, radio.Artist));
        // Progress is a value of its own and not worked out from the times: 15 of 296 seconds
        // would be about 0.05, not 0.9.
        Assert.Equal(("00:15", "04:56", 0.9f), (radio.Elapsed, radio.Duration, radio.Progress));
    }

    [Fact]
    public void Opening_the_connect_tab_fills_the_headphone_list_at_once()
    {
        using var scene = new BridgeScene(implementation: static () => new TrailcastBridgeDefaultImpl());
        var headphones = scene.Assets.Bridge.HeadphoneDeviceManager;
        // The version is read first and compared relatively, so the test does not depend on how
        // many lists were set during launch.
        var version = headphones.DevicesVersion;

        scene.Assets.Bridge.OnShowConnectTab();

        // There is no engine step before this check: the device list is written straight to the
        // manager and does not wait for a frame. A rise of exactly 1 means one list was set.
        Assert.Equal(version + 1, headphones.DevicesVersion);
        Assert.Equal([("headphone-0", HeadphoneDevice.ConnectionState.Disconnected), ("headphone-1", HeadphoneDevice.ConnectionState.PrevPaired)],
            headphones.Devices!.Select(d => (d.Id!, d.State)));
        Assert.Contains("OnShowConnectTab", scene.Log.Messages(LogLevel.Info));
    }

    [Fact]
    public void Without_a_host_the_launch_loads_the_demonstration_metric_list_and_asks_the_host_nothing()
    {
        using var scene = new BridgeScene(implementation: static () => new TrailcastBridgeDefaultImpl());

        // The metric list is already loaded when the scene has been created, before any step. Its
        // 14 entries are the demonstration list checked above.
        Assert.Equal(14, scene.Assets.MetricsList.Value!.Count);
        Assert.DoesNotContain("getMetricsCount", scene.Host.Methods);
        // The volume channels are checked after one step, unlike the metrics. Five is the number
        // of demonstration channels.
        scene.Engine.Step();
        Assert.Equal(5, scene.Scene!.VolumeManager.VolumeChannels.Count);
        Assert.DoesNotContain("getVolumeChannelsCount", scene.Host.Methods);
    }
}

/*
 * Runs the player as a separate process against a scripted host and checks the link in both
 * directions: callbacks that the host sends by registration name, and queries that the player
 * makes of the host. The test cannot see into the player, so effects are read from its log lines,
 * and queries from the calls the host recorded. Tests wait for a known call or line, within the
 * shared timeout, before they count lines or compare orders. Each test opens its own session, so
 * no state passes from one to the next.
 */
using Trailcast.TestSupport;

namespace Trailcast.EndToEnd.Tests;

/// <summary>The player process on the host link: the bridge's callbacks, queries and language, as a host sees them.</summary>
public sealed class BridgeOnHostLinkTests
{
    private static readonly TimeSpan Timeout = PlayerOnHostLink.Timeout;

    // One master channel, so that a system volume change has a channel to move.
    private static void OneMasterChannel(ScriptedHost host) => host
        .Answer("getVolumeChannelsCount", 1).Answer("getVolumeChannelId", 1).Answer("getVolumeChannelName", "MASTER")
        .Answer("isVolumeChannelMaster", true).Answer("getVolumeChannelLevel", 0.3).Answer("hideVolumeChannelWhenNoRadio", false);

    // Every registered callback, by its registration's name, with its native arguments and the effect the player logs.
    private static readonly (string Registration, object?[] Args, string Effect)[] s_callbacks =
    [
        ("SetOnSetUsesMetricSystemCallback", [true], "SetUsesMetricSystem: uses the metric system = True"),
        ("SetOnSystemVolumeChangeCallback", [0.75], "HandleSystemVolumeChange: VolumeManager master level = 0.75"),
        ("SetOnShowErrorCallback", [3, "Belt", "Check the safety key", 1, true], "ShowError: ModalManager shows error 3 \"Belt\" (pauses the workout: True)"),
        ("SetOnDismissErrorCallback", [3], "DismissError: ModalManager displaying error 3 = False"),
        ("SetOnSetRadioPlayerTrackInfoCallback", ["Tailwind", "Nora Vale"], "SetRadioPlayerTrackInfo: RadioPlayer song = \"Tailwind\", artist = \"Nora Vale\""),
        ("SetOnSetRadioPlayerLikedCallback", [true], "SetRadioPlayerLiked: RadioPlayer.Liked = True"),
        ("SetOnSetRadioPlayerDislikedCallback", [true], "SetRadioPlayerDisliked: RadioPlayer.Disliked = True"),
        ("SetOnSetRadioPlayerPlaybackStateCallback", [2], "SetRadioPlayerState: RadioPlayer.State = Paused"),
        ("SetOnSetRadioPlayerSkipEnabledCallback", [false], "SetRadioPlayerSkipEnabled: RadioPlayer.SkipEnabled = False"),
        ("SetOnSetRadioPlayerProgressCallback", ["00:15", "04:56", 0.9], "SetRadioPlayerProgress: RadioPlayer progress = 00:15 / 04:56 (0.9)"),
        ("SetOnSetRadioPlayerStationCallback", ["Station 7"], "SetRadioPlayerStation: RadioPlayer.Station = \"Station 7\""),
        ("SetOnSetTargetSpeedCallback", [4.5], "SetTargetSpeed: KinetConnection.TargetSpeed = 4.5"),
        ("SetOnSetTargetInclineCallback", [2.5], "SetTargetIncline: KinetConnection.TargetIncline = 2.5"),
        ("SetOnSetByodBikeInstructionsVisible", [true], "SetByodBikeInstructionsVisible: ByodBike.ShowsInstructions = True"),
        ("SetOnSetScanningHeartRateDevicesCallback", [true], "SetScanningHeartRateDevices: HeartRateDeviceManager.Scanning = True"),
        ("SetOnSetHeartRateDevicesCallback", ["""[{"id":"hr-1","name":"Strap","type":"2","state":2}]"""], "SetHeartRateDevices: HeartRateDeviceManager holds 1 device(s), version 1"),
        ("SetOnSetShowsNoneForEmptyHeartRateDevicesListCallback", [true], "SetShowsNoneForEmptyHeartRateDevicesList: HeartRateDeviceManager.ShowsNoneForEmptyList = True"),
        ("SetOnSetScanningHeadphoneDevicesCallback", [true], "SetScanningHeadphoneDevices: HeadphoneDeviceManager.Scanning = True"),
        ("SetOnSetHeadphoneDevicesCallback", ["""[{"id":"hp-1","name":"Buds","state":"4"},{"id":"hp-2","name":"Cans"}]"""], "SetHeadphoneDevices: HeadphoneDeviceManager holds 2 device(s), version 1"),
        ("SetOnSetShowsNoneForEmptyHeadphoneDevicesListCallback", [true], "SetShowsNoneForEmptyHeadphoneDevicesList: HeadphoneDeviceManager.ShowsNoneForEmptyList = True"),
        ("SetOnSetCountdownVisible", [true], "SetCountdownVisible: OverlayControls countdown visible = True"),
        ("SetOnSetCountdownValue", [3], "SetCountdownValue: OverlayControls countdown value = 3"),
    ];

    /// <summary>
    /// Sends the whole table first and looks for the effects afterwards, so one session covers
    /// every row. A new row needs the exact text that the bridge logs, with its number formatting.
    /// </summary>
    [Fact]
    public void A_host_drives_every_registered_callback_by_name_and_each_reaches_its_component()
    {
        using var session = new PlayerOnHostLink(OneMasterChannel);
        session.Host.WaitForCall("getVolumeChannelsCount", Timeout);
        // This is the last query made for a channel, so with one channel the list has been read by
        // now and the volume callback has a master channel to move.
        session.Host.WaitForCall("hideVolumeChannelWhenNoRadio", Timeout);

        // Rows go out in table order, and that order matters for the error card: error 3 must be
        // shown before the row that dismisses it, or the dismissal would have nothing to take
        // down.
        foreach (var (registration, args, _) in s_callbacks)
            session.Host.SendCallback(registration, args);

        // A line may already be in the log when its turn comes, since everything has been sent. On
        // failure the message prints the player's whole output, which shows whether the callback
        // was refused or had another effect.
        foreach (var (registration, _, effect) in s_callbacks)
            Assert.True(session.Player.WaitForLine("[TrailcastBridge] " + effect, Timeout), $"{registration}: no \"{effect}\" in\n{string.Join('\n', session.Player.Lines)}");
        // The card that holds the workout asks the console to pause.
        session.Host.WaitForCall("pauseWorkout", Timeout);
        // Guards the table itself: a registration entered twice would leave fewer distinct names
        // than rows.
        Assert.Equal(s_callbacks.Length, s_callbacks.Select(c => c.Registration).Distinct().Count());
        Assert.DoesNotContain(session.Player.Lines, l => l.Contains("Refused the callback", StringComparison.Ordinal));
    }

    [Fact]
    public void Malformed_callbacks_are_refused_whole_with_a_log_line_and_the_player_goes_on()
    {
        using var session = new PlayerOnHostLink();
        // The bad callbacks wait until the player has asked for the workout to start, so its
        // launch is behind it when they arrive.
        session.Host.WaitForCall("startWorkout", Timeout);

        // The first four have a registered name but unusable arguments: text for a number, no
        // argument at all, a number for a boolean, and a fraction for a whole number. The two
        // after them use names that nothing is registered with.
        session.Host.SendCallback("SetOnSetTargetSpeedCallback", "fast");
        session.Host.SendCallback("SetOnSetTargetSpeedCallback");
        // Only the last argument is wrong, a 1 where a boolean belongs. The four good ones before
        // it must not be enough to show the card.
        session.Host.SendCallback("SetOnShowErrorCallback", 3, "Belt", "Check", 1, 1);
        session.Host.SendCallback("SetOnSetCountdownValue", 2.5);
        session.Host.SendCallback("SetOnSetRadioPlayerIsPlayingCallback", true);
        session.Host.SendCallback("SetOnNoSuchCallback", true);
        // Raw JSON gives control over the shape of args itself: here a bare number, and in the
        // next line an array whose only argument is again an array.
        session.Host.SendLine("""{"callback": "SetOnSetTargetSpeedCallback", "args": 4.5}""");
        session.Host.SendLine("""{"callback": "SetOnSetTargetSpeedCallback", "args": [[4.5]]}""");
        // The one valid callback comes last as a marker. Once its effect is logged, the lines sent
        // before it have been dealt with and the counts below are final. It also shows that the
        // player still takes callbacks.
        session.Host.SendCallback("SetOnSetTargetSpeedCallback", 3.5);

        Assert.True(session.Player.WaitForLine("[TrailcastBridge] SetTargetSpeed: KinetConnection.TargetSpeed = 3.5", Timeout));
        var lines = session.Player.Lines;
        // Six refusals come from the SendCallback lines and the seventh from the nested array. The
        // bare number is not among them: it fails earlier, as a line of no known shape.
        Assert.Equal(7, lines.Count(l => l.Contains("[HostLink] Refused the callback", StringComparison.Ordinal)));
        Assert.Contains(lines, l => l.Contains("argument 5 of 'SetOnShowErrorCallback' must be a boolean, not the number 1", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains("no callback is registered with 'SetOnSetRadioPlayerIsPlayingCallback'", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains("Refused the callback 'SetOnSetTargetSpeedCallback': argument 1 is an array", StringComparison.Ordinal));
        Assert.Single(lines, l => l.Contains("[HostLink] Dropped a line of no known shape (\"args\" must be an array)", StringComparison.Ordinal));
        // The one line is the valid 3.5, so none of the four malformed speed callbacks set a
        // target.
        Assert.Single(lines, l => l.Contains("[TrailcastBridge] SetTargetSpeed", StringComparison.Ordinal));
        Assert.DoesNotContain(lines, l => l.Contains("[TrailcastBridge] ShowError", StringComparison.Ordinal) || l.Contains("[TrailcastBridge] SetCountdownValue", StringComparison.Ordinal));
        // An accepted error card that holds the workout makes the player call pauseWorkout, so an
        // empty list confirms that the refused card had no effect on the host either.
        Assert.Empty(session.Host.CallsTo("pauseWorkout"));
    }

    [Fact]
    public void At_start_the_metric_list_and_the_channel_list_are_asked_field_by_field_in_order()
    {
        using var session = new PlayerOnHostLink(host =>
        {
            // Two metrics that exclude each other: index 0 has type 0 and excludes 1 - 0 = 1,
            // index 1 has type 1 and excludes 0.
            int[] types = [0, 1];
            // Replies that differ by entry are worked out from the index in the call's first
            // argument. Channel 0 is thus the master with id 1, and channel 1 is VIDEO with id 2.
            host.Answer("getMetricsCount", 2)
                .Answer("getMetricTypeForMetricAtIndex", c => types[c.Args[0].GetInt32()])
                .Answer("getExcludingMetricTypeForMetricAtIndex", c => 1 - c.Args[0].GetInt32())
                .Answer("isRequiredForMetricAtIndex", false)
                .Answer("isEnabledForMetricAtIndex", true)
                .Answer("getVolumeChannelsCount", 2)
                .Answer("getVolumeChannelId", c => c.Args[0].GetInt32() + 1)
                .Answer("getVolumeChannelName", c => c.Args[0].GetInt32() == 0 ? "MASTER" : "VIDEO")
                .Answer("isVolumeChannelMaster", c => c.Args[0].GetInt32() == 0)
                .Answer("getVolumeChannelLevel", 0.5)
                .Answer("hideVolumeChannelWhenNoRadio", false);
        });
        // This query closes each channel's series, so its second call means that both channels
        // have been read and the recorded calls can be compared.
        session.Host.WaitForCalls("hideVolumeChannelWhenNoRadio", 2, Timeout);

        // Name and arguments are joined, as in getVolumeChannelId[1], so one comparison checks the
        // order and the indexes together.
        var calls = session.Host.Calls.Select(c => c.Method + c.ArgsJson).ToList();
        // One count and four fields for each of two metrics make nine calls. They are taken from
        // the very start, so no other call may come before or between them.
        Assert.Equal(
        [
            "getMetricsCount[]",
            "getMetricTypeForMetricAtIndex[0]", "getExcludingMetricTypeForMetricAtIndex[0]", "isRequiredForMetricAtIndex[0]", "isEnabledForMetricAtIndex[0]",
            "getMetricTypeForMetricAtIndex[1]", "getExcludingMetricTypeForMetricAtIndex[1]", "isRequiredForMetricAtIndex[1]", "isEnabledForMetricAtIndex[1]",
        ], calls.Take(9));
        // One count and five fields for each of two channels make eleven calls. Other calls may
        // come before this series, but none may interrupt it.
        var channelSeries = calls.SkipWhile(c => c != "getVolumeChannelsCount[]").Take(11);
        Assert.Equal(
        [
            "getVolumeChannelsCount[]",
            "getVolumeChannelId[0]", "getVolumeChannelName[0]", "isVolumeChannelMaster[0]", "getVolumeChannelLevel[0]", "hideVolumeChannelWhenNoRadio[0]",
            "getVolumeChannelId[1]", "getVolumeChannelName[1]", "isVolumeChannelMaster[1]", "getVolumeChannelLevel[1]", "hideVolumeChannelWhenNoRadio[1]",
        ], channelSeries);
        // The metric series fills indexes 0 to 8, so the load call must come later. A call that
        // was never made gives -1 and fails here too.
        Assert.True(calls.IndexOf("onTrailcastLoaded[\"Scripts\"]") > 8, "the launch reads the metric list before the console link starts");
    }

    [Fact]
    public void The_language_code_extra_chooses_german()
    {
        using var session = new PlayerOnHostLink(extraArguments: ["--extra", "language_code=de"]);

        // The player logs these lines in Chinese. This one reports that the localisation language
        // was set to de, and the one checked next that the code came from the intent.
        Assert.True(session.Player.WaitForLine("[LanguageManager] 成功设置本地化语言: de", Timeout), string.Join('\n', session.Player.Lines));
        var lines = session.Player.Lines;
        Assert.Contains(lines, l => l.EndsWith("[LanguageManager] 从Intent获取语言代码: de", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.EndsWith("[TrailcastBridge] LanguageManager，LanguageCode: de", StringComparison.Ordinal));
        // The text looked for here speaks of the system's language tag. Its absence shows that the
        // extra decided the language and the system was not consulted.
        Assert.DoesNotContain(lines, l => l.Contains("系统语言标签", StringComparison.Ordinal));
    }
}

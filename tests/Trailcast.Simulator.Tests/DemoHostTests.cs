/*
 * Checks how the simulated console answers the player's radio, device and error card actions, and
 * the operator's console commands. DemoHostTests sends bridge calls as the player would, and
 * ConsoleEventTests also posts commands to the simulator's command box. In both, Run lets
 * simulated time pass before the tests read the callbacks recorded on the player's side. Values
 * and Devices turn those recordings into plain sequences; device lists arrive as JSON text that
 * holds the whole list each time, so the last one is the current state.
 */
using System.Text.Json;
using Trailcast.Simulator.Tests.Support;

namespace Trailcast.Simulator.Tests;

public sealed class DemoHostTests
{
    // Long enough for the first scan to find every demonstration device.
    internal const double DemoScan = 4.1;

    /// <summary>
    /// Gives the first argument of each recorded call in the order of arrival, which suits
    /// callbacks that carry one value or whose first value matters most.
    /// </summary>
    private static IEnumerable<object?> Values(PlayerSide player, string name) => player.Callbacks.Named(name).Select(c => c.Arguments[0]);

    [Fact]
    public void Station_buttons_step_the_station_number()
    {
        using var player = new PlayerSide();
        player.Bridge.Call("onClickRadioPlayerNextStationButton");
        player.Bridge.Call("onClickRadioPlayerPreviousStationButton");
        player.Bridge.Call("onClickRadioPlayerPreviousStationButton");
        player.Run(0.1);
        // The steps start from station 100: one up gives 101, then two down give 100 and 99.
        Assert.Equal(["Station 101", "Station 100", "Station 99"], Values(player, "SetOnSetRadioPlayerStationCallback"));
    }

    [Fact]
    public void Play_pause_toggles_the_playback_state_and_progress_ticks_while_playing()
    {
        using var player = new PlayerSide();
        player.Bridge.Call("onClickRadioPlayerPlayPauseButton");
        // Three seconds of play give three ticks. The three seconds after the pause must add none,
        // which is why the list below ends at 00:03.
        player.Run(3);
        player.Bridge.Call("onClickRadioPlayerPlayPauseButton");
        player.Run(3);

        // State 1 is playing and state 2 is paused.
        Assert.Equal([1, 2], Values(player, "SetOnSetRadioPlayerPlaybackStateCallback"));
        var progress = player.Callbacks.Named("SetOnSetRadioPlayerProgressCallback").ToList();
        Assert.Equal(["00:01", "00:02", "00:03"], progress.Select(c => c.Arguments[0]));
        Assert.True((float)progress[^1].Arguments[2]! > 0);
    }

    [Fact]
    public void The_radio_panel_gets_the_whole_state_when_shown()
    {
        using var player = new PlayerSide();
        player.Bridge.Call("onShowRadioPlayer");
        player.Run(0.1);
        // The panel may open without knowing anything, so one call has to send each of these
        // values, and exactly once.
        foreach (var name in new[] { "SetOnSetRadioPlayerStationCallback", "SetOnSetRadioPlayerTrackInfoCallback", "SetOnSetRadioPlayerLikedCallback",
            "SetOnSetRadioPlayerDislikedCallback", "SetOnSetRadioPlayerSkipEnabledCallback", "SetOnSetRadioPlayerPlaybackStateCallback",
            "SetOnSetRadioPlayerProgressCallback" })
            Assert.Single(player.Callbacks.Named(name));
    }

    [Fact]
    public void Like_and_dislike_exclude_each_other_and_a_dislike_moves_on()
    {
        using var player = new PlayerSide();
        player.Bridge.Call("onClickRadioPlayerLikeButton");
        player.Run(0.1);
        Assert.Equal([true], Values(player, "SetOnSetRadioPlayerLikedCallback"));

        player.Bridge.Call("onClickRadioPlayerDislikeButton");
        player.Run(0.1);
        // First and Last look at the ends of each sequence, so further reports in between do not
        // matter. The one track info call shows that the dislike moved on to another track.
        Assert.Equal(true, Values(player, "SetOnSetRadioPlayerDislikedCallback").First());
        Assert.Single(player.Callbacks.Named("SetOnSetRadioPlayerTrackInfoCallback"));
        Assert.Equal(false, Values(player, "SetOnSetRadioPlayerLikedCallback").Last());
    }

    /// <summary>
    /// The document is not disposed, because the returned elements read from its memory and would
    /// throw once it was gone.
    /// </summary>
    private static JsonElement[] Devices(object? json) => JsonDocument.Parse((string)json!).RootElement.EnumerateArray().ToArray();

    [Fact]
    public void Opening_the_connect_tab_scans_briefly_and_the_devices_turn_up_during_the_first_scan()
    {
        using var player = new PlayerSide();
        player.Bridge.Call("onShowConnectTab");
        player.Run(5);

        // The scan starts and also ends within the five seconds, so each flag goes to true and
        // back to false once.
        Assert.Equal([true, false], Values(player, "SetOnSetScanningHeartRateDevicesCallback"));
        Assert.Equal([true, false], Values(player, "SetOnSetScanningHeadphoneDevicesCallback"));
        Assert.Equal([true], Values(player, "SetOnSetShowsNoneForEmptyHeartRateDevicesListCallback"));
        var heartRateLists = Values(player, "SetOnSetHeartRateDevicesCallback").Select(Devices).ToList();
        // The list is sent empty at first and then again after each find, growing by one sensor
        // each time.
        Assert.Equal([0, 1, 2, 3], heartRateLists.Select(l => l.Length));
        Assert.All(heartRateLists[^1], d => Assert.Equal(0, d.GetProperty("state").GetInt32()));
        Assert.Contains(heartRateLists[^1], d => d.GetProperty("type").GetInt32() == 2);
        var headphones = Devices(Values(player, "SetOnSetHeadphoneDevicesCallback").Last());
        Assert.Equal(["headphone-0", "headphone-1"], headphones.Select(d => d.GetProperty("id").GetString()));
        // State 4 belongs to headphones that were paired before. A tap on these forgets them
        // instead of connecting them.
        Assert.Equal(4, headphones[1].GetProperty("state").GetInt32());

        // The next time the tab opens it scans again and lists what it has found at once.
        player.Bridge.Call("onHideConnectTab");
        player.Bridge.Call("onShowConnectTab");
        player.Run(0.1);
        // After only 0.1 s a fresh scan has found nothing yet, so the three sensors must have been
        // kept while the tab was closed.
        Assert.Equal(3, Devices(Values(player, "SetOnSetHeartRateDevicesCallback").Last()).Length);
    }

    [Fact]
    public void A_device_not_found_yet_does_not_react_to_a_tap()
    {
        using var player = new PlayerSide();
        player.Bridge.Call("onShowConnectTab");
        // Half a second is too short for the first find, so the id in the tap belongs to a device
        // the player has not been told about.
        player.Run(0.5);
        player.Bridge.Call("onClickHeartRateDevice", "hr-ear-1");
        player.Run(0.1);

        Assert.All(Values(player, "SetOnSetHeartRateDevicesCallback").Select(Devices), l => Assert.Empty(l));
    }

    [Fact]
    public void A_new_track_loads_for_a_moment_while_playing()
    {
        using var player = new PlayerSide();
        player.Bridge.Call("onClickRadioPlayerPlayPauseButton");
        player.Run(1);
        player.Bridge.Call("onClickRadioPlayerSkipButton");
        player.Run(0.5);
        // State 0 is loading. It still holds 0.5 s after the skip and has gone back to playing by
        // 1 s.
        Assert.Equal([1, 0], Values(player, "SetOnSetRadioPlayerPlaybackStateCallback"));
        player.Run(0.5);

        Assert.Equal([1, 0, 1], Values(player, "SetOnSetRadioPlayerPlaybackStateCallback"));
    }

    [Fact]
    public void A_tapped_heart_rate_sensor_connects_after_a_moment_and_only_one_stays_connected()
    {
        using var player = new PlayerSide();
        player.Bridge.Call("onShowConnectTab");
        // The sensors must have been found first, since taps on devices not yet found are ignored.
        player.Run(DemoScan);
        player.Bridge.Call("onClickHeartRateDevice", "hr-chest-1");
        player.Run(0.1);
        // Reads the newest list at each call, so the same function gives the state before and
        // after a Run. Single also fails if an id is missing or listed twice.
        int StateOf(string id) => Devices(Values(player, "SetOnSetHeartRateDevicesCallback").Last())
            .Single(d => d.GetProperty("id").GetString() == id).GetProperty("state").GetInt32();
        // State 1 is connecting and state 2 connected. The change falls between 0.1 s and 1.6 s
        // after the tap.
        Assert.Equal(1, StateOf("hr-chest-1"));
        player.Run(1.5);
        Assert.Equal(2, StateOf("hr-chest-1"));

        player.Bridge.Call("onClickHeartRateDevice", "hr-watch-1");
        player.Run(2);
        // Connecting the watch sends the chest strap back to 0, so at most one of the two is
        // connected.
        Assert.Equal((0, 2), (StateOf("hr-chest-1"), StateOf("hr-watch-1")));

        // A tap on the sensor that is already connected disconnects it.
        player.Bridge.Call("onClickHeartRateDevice", "hr-watch-1");
        player.Run(0.1);
        Assert.Equal(0, StateOf("hr-watch-1"));
    }

    [Fact]
    public void A_tap_on_an_unknown_device_sends_nothing()
    {
        using var player = new PlayerSide();
        player.Bridge.Call("onClickHeadphoneDevice", "nobody");
        player.Run(0.1);
        Assert.Empty(player.Callbacks.Named("SetOnSetHeadphoneDevicesCallback"));
    }
}

/// <summary>
/// Covers events that start at the console, such as error cards and volume keys, together with the
/// taps on headphones.
/// </summary>
public sealed class ConsoleEventTests
{
    private static JsonElement[] Devices(object? json) => JsonDocument.Parse((string)json!).RootElement.EnumerateArray().ToArray();

    [Fact]
    public void A_tap_on_headphones_paired_before_forgets_them_and_other_headphones_connect()
    {
        using var player = new PlayerSide();
        player.Bridge.Call("onShowConnectTab");
        player.Run(DemoHostTests.DemoScan);
        // Drops the lists sent during the scan, so that index 0 below is the first list sent after
        // the taps.
        player.Callbacks.Clear();
        player.Bridge.Call("onClickHeadphoneDevice", "headphone-1");
        player.Bridge.Call("onClickHeadphoneDevice", "headphone-0");
        player.Run(2);

        var lists = player.Callbacks.Named("SetOnSetHeadphoneDevicesCallback").Select(c => Devices(c.Arguments[0])).ToList();
        Assert.Equal(["headphone-0"], lists[0].Select(d => d.GetProperty("id").GetString()));
        // Single makes sure that the forgotten headphones do not come back while the others go
        // from connecting to connected.
        Assert.Equal([1, 2], lists.Skip(1).Select(l => l.Single().GetProperty("state").GetInt32()));
    }

    [Fact]
    public void The_error_keys_raise_numbered_cards_with_and_without_holding_the_workout_and_D_takes_the_latest_down()
    {
        using var player = new PlayerSide();
        player.Simulator.Commands.Post(Controls.ControlCommand.RaisePausingError);
        player.Simulator.Commands.Post(Controls.ControlCommand.RaiseError);
        // Posted commands only wait in the box; they take effect when the simulator's time moves
        // on.
        player.Run(0.1);
        var cards = player.Callbacks.Named("SetOnShowErrorCallback").ToList();
        // Each tuple is card number, whether the card holds the workout, and the fourth callback
        // argument. Numbers start at 1 and follow the order of the commands.
        Assert.Equal([(1, true, 0), (2, false, 1)], cards.Select(c => ((int)c.Arguments[0]!, (bool)c.Arguments[4]!, (int)c.Arguments[3]!)));
        Assert.Equal([1, 2], player.Simulator.OpenErrorCards);

        player.Simulator.Commands.Post(Controls.ControlCommand.DismissError);
        player.Run(0.1);
        Assert.Equal([2], player.Callbacks.Named("SetOnDismissErrorCallback").Select(c => c.Arguments[0]));

        // The player closes card 1 itself, which leaves no card open. The command after it finds
        // nothing to take down, so the only dismissal recorded is still the earlier one for card
        // 2.
        player.Bridge.Call("onDismissErrorModal", 1);
        player.Simulator.Commands.Post(Controls.ControlCommand.DismissError);
        player.Run(0.1);
        Assert.Single(player.Callbacks.Named("SetOnDismissErrorCallback"));
        Assert.Empty(player.Simulator.OpenErrorCards);
    }

    [Fact]
    public void The_volume_keys_step_the_master_channel_within_its_range_and_tell_the_player()
    {
        using var player = new PlayerSide();
        player.Simulator.Commands.Post(Controls.ControlCommand.SystemVolumeUp);
        player.Run(0.1);
        // Twelve steps are more than the range holds from 0.4, so the level has to stop at exactly
        // 0 and not go below it.
        for (var i = 0; i < 12; i++)
            player.Simulator.Commands.Post(Controls.ControlCommand.SystemVolumeDown);
        player.Run(0.1);

        var levels = player.Callbacks.Named("SetOnSystemVolumeChangeCallback").Select(c => (float)c.Arguments[0]!).ToList();
        // The master channel starts at 0.3 and one step adds 0.1. The comparison allows for float
        // rounding.
        Assert.Equal(0.4f, levels[0], 5);
        Assert.Equal(0f, levels[^1]);
        Assert.Equal(0f, player.Bridge.Call<float>("getVolumeChannelLevel", 0));
    }

    [Fact]
    public void The_console_keys_leave_the_auto_pilot_driving()
    {
        using var player = new PlayerSide();
        player.Simulator.Commands.Post(Controls.ControlCommand.RaiseError);
        player.Simulator.Commands.Post(Controls.ControlCommand.SystemVolumeUp);
        player.Run(0.1);
        // Commands that drive the machine switch the auto-pilot off, but error and volume commands
        // must not.
        Assert.True(player.Simulator.Commands.AutoPilotEnabled);
    }
}

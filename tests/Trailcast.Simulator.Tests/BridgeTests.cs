/*
 * Exercises the simulated console through the same Java-style bridge and native library calls that
 * the player uses. Most tests create a PlayerSide, call bridge methods by name, and check the
 * returned values, the captured log or the callbacks recorded on the player's side. Callbacks and
 * machine records are read after Run has let simulated time pass, while bridge getters answer at
 * once. The two unit tests install the simulator directly, because they control what is in the
 * Java runtime beforehand.
 */
using Trailcast.Platform.Interop;
using Trailcast.Platform.Logging;
using Trailcast.Simulator.Tests.Support;

namespace Trailcast.Simulator.Tests;

public sealed class BridgeTests
{
    [Fact]
    public void The_console_reports_its_link_option_state_and_the_users_weight()
    {
        using var player = new PlayerSide(new SimulatorOptions { DeviceOption = 1, UserWeightInKilograms = 82.5f, RunsOwnThread = false });
        Assert.True(player.Bridge.Call<bool>("isConsoleConnected"));
        Assert.Equal(1, player.Bridge.Call<int>("getOption"));
        Assert.Equal(0, player.Bridge.Call<int>("getWorkoutState"));
        Assert.Equal(82.5f, player.Bridge.Call<float>("getUserWeightInKilograms"));
    }

    [Fact]
    public void Every_getInstance_gives_the_same_bridge_object()
    {
        using var player = new PlayerSide();
        using var bridgeClass = new JavaClass("com.keldor.trailcast.TrailcastBridge");
        using var again = bridgeClass.CallStaticObject("getInstance")!;
        // One console behind both handles: the second start finds the countdown under way.
        Assert.True(again.Call<bool>("startWorkout"));
        Assert.False(player.Bridge.Call<bool>("startWorkout"));
    }

    [Fact]
    public void The_volume_channel_series_lists_the_channels_and_follows_level_changes()
    {
        using var player = new PlayerSide();
        var bridge = player.Bridge;
        // The bridge has no call that returns a list. A caller asks for the count and then reads
        // each property by index from 0 to count - 1.
        var count = bridge.Call<int>("getVolumeChannelsCount");
        var channels = Enumerable.Range(0, count).Select(i => (
            Id: bridge.Call<int>("getVolumeChannelId", i), Name: bridge.Call<string>("getVolumeChannelName", i),
            Master: bridge.Call<bool>("isVolumeChannelMaster", i), Level: bridge.Call<float>("getVolumeChannelLevel", i),
            Hide: bridge.Call<bool>("hideVolumeChannelWhenNoRadio", i))).ToList();

        Assert.Equal([1, 2, 3, 4, 5], channels.Select(c => c.Id));
        Assert.Equal((1, "MASTER", true, 0.3f, false), channels[0]);
        Assert.Equal((3, "SOLVANE RADIO", false, 0.8f, true), channels[2]);

        // Changes are addressed by channel id but levels are read by index. Ids run from 1 and
        // indexes from 0, so id 4 is the channel at index 3.
        bridge.Call("onVolumeChange", 4, 0.25f);
        Assert.Equal(0.25f, bridge.Call<float>("getVolumeChannelLevel", 3));
        // The count itself is the first index out of range, and it must raise a Java exception
        // rather than return a default.
        Assert.Throws<JavaException>(() => bridge.Call<int>("getVolumeChannelId", count));
    }

    [Theory]
    [InlineData(MachineKind.Bike, 9, 11)]       // cadence shown, resistance required
    [InlineData(MachineKind.Treadmill, 14, 13)] // speed shown, incline required
    public void The_metric_series_lists_the_machines_metrics(MachineKind machine, int shownType, int requiredType)
    {
        using var player = new PlayerSide(machine);
        var bridge = player.Bridge;
        // Each tuple holds type, excluding type, required and enabled, in the order the assertions
        // below use. An excluding type of -1 means that the metric excludes no other.
        var metrics = Enumerable.Range(0, bridge.Call<int>("getMetricsCount")).Select(i => (
            Type: bridge.Call<int>("getMetricTypeForMetricAtIndex", i), Excluding: bridge.Call<int>("getExcludingMetricTypeForMetricAtIndex", i),
            Required: bridge.Call<bool>("isRequiredForMetricAtIndex", i), Enabled: bridge.Call<bool>("isEnabledForMetricAtIndex", i))).ToList();

        Assert.Equal(14, metrics.Count);
        Assert.Equal((16, -1, false, true), metrics[0]);
        // Types 0 and 1 name each other as excluding, so only one of the pair starts enabled, and
        // that is type 0.
        Assert.Equal((0, 1, false, true), metrics.Single(m => m.Type == 0));
        Assert.Equal((1, 0, false, false), metrics.Single(m => m.Type == 1));
        Assert.True(metrics.Single(m => m.Type == shownType).Enabled);
        // Exactly one metric is required on each machine: type 11 on the bike and type 13 on the
        // treadmill.
        Assert.Equal([requiredType], metrics.Where(m => m.Required).Select(m => m.Type));
        Assert.Equal(metrics.Count, metrics.Select(m => m.Type).Distinct().Count());
    }

    [Fact]
    public void A_saved_selection_switches_the_enabled_flags_but_never_a_required_metric()
    {
        using var player = new PlayerSide(MachineKind.Bike);
        var bridge = player.Bridge;
        bridge.Call("onSaveEnabledMetricTypesJson", "[3, 0, 12]");
        var enabled = Enumerable.Range(0, bridge.Call<int>("getMetricsCount"))
            .Where(i => bridge.Call<bool>("isEnabledForMetricAtIndex", i))
            .Select(i => bridge.Call<int>("getMetricTypeForMetricAtIndex", i));
        // The result follows the order of the metric series, not that of the saved list. Type 11
        // was not in the list but stays enabled because the bike requires it.
        Assert.Equal([0, 3, 12, 11], enabled);

        // The capture starts after the valid save, so the single warning can only come from the
        // malformed one.
        using var log = LogCapture.Start();
        bridge.Call("onSaveEnabledMetricTypesJson", "[3, zero]");
        Assert.Single(log.Messages(LogLevel.Warning));
        // A list that cannot be parsed is rejected as a whole. Four metrics remain enabled as
        // before; applying just the readable 3 would have left two, that one and the required 11.
        Assert.Equal(4, Enumerable.Range(0, 14).Count(i => bridge.Call<bool>("isEnabledForMetricAtIndex", i)));
    }

    [Theory]
    [InlineData("onVolumeChange", 1, 0.5)]          // the level must be a float
    [InlineData("setFrameTimeAndDistance", 1.0f, 2.0)] // the video time must be a double
    [InlineData("onShowRadioPlayer", 1)]            // takes no arguments
    [InlineData("setResistance")]                   // needs its level
    public void A_call_with_the_wrong_signature_fails_as_a_missing_method(string method, params object[] args)
    {
        using var player = new PlayerSide();
        // The boxed type of each argument picks its Java type, which is what these rows test: 0.5
        // is a double and 1.0f a float, and the bridge must not convert between them. A row
        // without arguments gives an empty array.
        var values = args.Select(a => a switch
        {
            int i => JavaValue.FromInt(i),
            float f => JavaValue.FromFloat(f),
            double d => JavaValue.FromDouble(d),
            _ => JavaValue.Null,
        }).ToArray();
        var failure = Assert.Throws<JavaException>(() => player.Bridge.Call(method, values));
        // Java looks a method up by name and signature together, so a known name with wrong
        // argument types fails in the same way as an unknown name.
        Assert.Equal("java.lang.NoSuchMethodError", failure.JavaClass);
    }

    [Fact]
    public void An_unknown_method_fails_as_a_missing_method()
    {
        using var player = new PlayerSide();
        Assert.Equal("java.lang.NoSuchMethodError", Assert.Throws<JavaException>(() => player.Bridge.Call("launchRocket")).JavaClass);
    }

    [Fact]
    public void Notifications_are_logged_with_their_arguments()
    {
        // The capture must be running before the player side is created, because onTrailcastLoaded
        // is logged during that construction and not by a call in this test.
        using var log = LogCapture.Start();
        using var player = new PlayerSide();
        player.Bridge.Call("sendWorkoutResult", "/data/run.bin", 7, 131, 162, 240);
        player.Bridge.Call("onSelectRightDrawerTab", 1, 0);
        player.Bridge.Call("onToggleAutoIncline", true);
        player.Bridge.Call("onClickRadioPlayerSkipButton");

        var info = log.Messages(LogLevel.Info).ToList();
        Assert.Contains("[Simulator] onTrailcastLoaded(\"Scripts\")", info);
        Assert.Contains("[Simulator] sendWorkoutResult(\"/data/run.bin\", 7, 131, 162, 240)", info);
        Assert.Contains("[Simulator] onSelectRightDrawerTab(1, 0)", info);
        Assert.Contains("[Simulator] onToggleAutoIncline(true)", info);
        Assert.Contains("[Simulator] onClickRadioPlayerSkipButton()", info);
    }

    [Fact]
    public void Frequent_reports_are_logged_at_most_once_every_five_seconds_with_a_count_of_the_rest()
    {
        using var log = LogCapture.Start();
        using var player = new PlayerSide();
        // Fifty reports 0.2 s apart cover 10 s. Report 0 is logged; report 25 comes 5 s later with
        // 12.4 + 25 * 0.2 = 17.4 and 103.2 + 25 = 128.2, and it counts the 24 skipped in between.
        // Report 49 is only 4.8 s after that, so no third line appears.
        for (var i = 0; i < 50; i++)
        {
            player.Bridge.Call("setFrameTimeAndDistance", 12.4 + i * 0.2, 103.2 + i);
            player.Simulator.Advance(0.2);
        }

        var lines = log.Messages(LogLevel.Info).Where(m => m.Contains("setFrameTimeAndDistance")).ToList();
        Assert.Equal("[Simulator] setFrameTimeAndDistance(12.4, 103.2)", lines[0]);
        Assert.Equal(["[Simulator] setFrameTimeAndDistance(17.4, 128.2) (24 more since the last line)"], lines.Skip(1).Take(1));
        Assert.Equal(2, lines.Count);
    }

    [Fact]
    public void Command_results_are_logged()
    {
        using var log = LogCapture.Start();
        using var player = new PlayerSide();
        // No workout is under way yet, so there is nothing to resume and the command is refused,
        // whereas the start after it is accepted.
        player.Bridge.Call<bool>("resumeWorkout");
        player.Bridge.Call<bool>("startWorkout");
        Assert.Contains("[Simulator] resumeWorkout() refused", log.Messages(LogLevel.Info));
        Assert.Contains("[Simulator] startWorkout() accepted", log.Messages(LogLevel.Info));
    }

    [Theory]
    [InlineData(MachineKind.Bike, 12, true, 12)]
    [InlineData(MachineKind.Bike, 99, true, 20)]
    [InlineData(MachineKind.Treadmill, 5, false, 0)]
    public void The_player_can_set_the_resistance_of_a_bike(MachineKind machine, int level, bool accepted, int reported)
    {
        // The auto-pilot is off so that the reported level can come only from this call.
        using var player = new PlayerSide(machine, autoPilot: false);
        Assert.Equal(accepted, player.Bridge.Call<bool>("setResistance", level));
        player.Run(0.1);
        Assert.Equal(reported, player.LastRecord().Resistance);
    }

    /// <summary>
    /// The library lookup has to work with a delegate type that the caller declares, so the test
    /// brings its own. The answer is an int, 1 or 0, not a bool.
    /// </summary>
    private delegate int IsTabletFunction();

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void IsTablet_answers_through_the_players_own_delegate_type(bool tablet, int expected)
    {
        using var player = new PlayerSide(new SimulatorOptions { IsTablet = tablet, RunsOwnThread = false });
        Assert.Equal(expected, NativeLibraries.Load("TrailcastBridge").GetFunction<IsTabletFunction>("IsTablet")());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Without_a_units_option_the_launch_extra_decides(bool metric)
    {
        // The Java runtime is shared static state, so it is cleared first. The activity with its
        // launch extras must be in place before the simulator is installed for the extra to decide
        // the units.
        JavaRuntime.Reset();
        PlayerActivity.Install(LaunchExtras.Empty.With($"uses_metric_system={(metric ? "true" : "false")}"));
        using var simulator = ConsoleSimulator.Install(new SimulatorOptions { RunsOwnThread = false });
        Assert.Equal(metric, simulator.UsesMetricSystem);
        // Reading the launch extra must release the Java handles it opened, or they would add up.
        Assert.Equal(0, JavaRuntime.OpenHandles);
    }

    [Fact]
    public void Without_a_launch_intent_or_option_the_console_uses_miles()
    {
        JavaRuntime.Reset();
        using var simulator = ConsoleSimulator.Install(new SimulatorOptions { RunsOwnThread = false });
        Assert.False(simulator.UsesMetricSystem);
    }

    [Fact]
    public void Error_cards_are_raised_and_taken_down_through_their_callbacks()
    {
        using var player = new PlayerSide();
        player.Simulator.ShowError(7, "Heart rate lost", "Check your strap.", 1, true);
        player.Simulator.DismissError(7);
        player.Run(0.1);
        // The arguments arrive in the order they were given to ShowError, and the last one tells
        // whether the card holds the workout.
        Assert.Equal([7, "Heart rate lost", "Check your strap.", 1, true], Assert.Single(player.Callbacks.Named("SetOnShowErrorCallback")).Arguments);
        Assert.Equal([7], Assert.Single(player.Callbacks.Named("SetOnDismissErrorCallback")).Arguments);
    }

    [Fact]
    public void The_system_volume_moves_the_master_channel_and_tells_the_player()
    {
        using var player = new PlayerSide();
        player.Simulator.SetSystemVolume(0.7f);
        player.Run(0.1);
        Assert.Equal([0.7f], Assert.Single(player.Callbacks.Named("SetOnSystemVolumeChangeCallback")).Arguments);
        // Index 0 is the master channel, so the bridge reports the new level as well as the
        // callback.
        Assert.Equal(0.7f, player.Bridge.Call<float>("getVolumeChannelLevel", 0));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_bring_your_own_bike_instructions_are_shown_and_hidden_through_their_callback(bool visible)
    {
        using var player = new PlayerSide();
        player.Simulator.SetByodBikeInstructionsVisible(visible);
        player.Run(0.1);
        Assert.Equal([visible], Assert.Single(player.Callbacks.Named("SetOnSetByodBikeInstructionsVisible")).Arguments);
    }
}

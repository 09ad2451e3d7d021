/*
 * Follows values pushed by the host through the static callbacks of TrailcastBridgeImpl into the
 * running scene. A BridgeScene supplies an engine that is stepped by hand, a recording host, the
 * assets and, unless compose is false, a composed workout scene. Callbacks aimed at scene
 * components queue their work for the next Engine.Step, while the device callbacks write to their
 * holders at once. Tests enter either through scene.Callback with a registration name or by
 * calling the static method directly. Results are read from component state and from two views of
 * the log, Effects for changes made and Problems for lookups that failed.
 */
using Trailcast.Host;
using Trailcast.Module.Tests.Support;
using Trailcast.Overlay;
using Trailcast.Platform.Interop;
using Trailcast.Platform.Scene;
using Trailcast.Platform.Scene.MainThread;
using Trailcast.Screen;

namespace Trailcast.Module.Tests.Host;

public sealed class HostCallbackTests
{
    /// <summary>
    /// Picks the Java type from the runtime type of each theory argument, so 0.9f becomes a float
    /// and 4.5 a double. A type without an arm, such as long, throws instead of reaching the
    /// callback in the wrong form.
    /// </summary>
    private static JavaValue[] Values(object?[] args) => Array.ConvertAll(args, a => a switch
    {
        null => JavaValue.Null,
        bool b => JavaValue.FromBoolean(b),
        int i => JavaValue.FromInt(i),
        float f => JavaValue.FromFloat(f),
        double d => JavaValue.FromDouble(d),
        string s => JavaValue.FromString(s),
        _ => throw new ArgumentException($"no host value for {a}"),
    });

    // Calls a static host callback by its name, as the native entry does.
    private static void Call(string callback, params object?[] args) =>
        typeof(TrailcastBridgeImpl).GetMethod(callback)!.Invoke(null, args);

    /// <summary>
    /// Each row gives the registration name, the expected log text without its prefix, and the
    /// callback's arguments. The names are matched as written, and some have no Callback ending.
    /// The incline is written 2.0 because a plain 2 would be passed as an int; it is still logged
    /// as "2".
    /// </summary>
    [Theory]
    [InlineData("SetOnSetUsesMetricSystemCallback", "SetUsesMetricSystem: uses the metric system = True", true)]
    [InlineData("SetOnShowErrorCallback", "ShowError: ModalManager shows error 3 \"Belt\" (pauses the workout: False)", 3, "Belt", "Check the key", 1, false)]
    [InlineData("SetOnSetRadioPlayerTrackInfoCallback", "SetRadioPlayerTrackInfo: RadioPlayer song = \"Tailwind\", artist = \"Nora Vale\"", "Tailwind", "Nora Vale")]
    [InlineData("SetOnSetRadioPlayerLikedCallback", "SetRadioPlayerLiked: RadioPlayer.Liked = True", true)]
    [InlineData("SetOnSetRadioPlayerDislikedCallback", "SetRadioPlayerDisliked: RadioPlayer.Disliked = True", true)]
    [InlineData("SetOnSetRadioPlayerPlaybackStateCallback", "SetRadioPlayerState: RadioPlayer.State = Playing", 1)]
    [InlineData("SetOnSetRadioPlayerSkipEnabledCallback", "SetRadioPlayerSkipEnabled: RadioPlayer.SkipEnabled = False", false)]
    [InlineData("SetOnSetRadioPlayerProgressCallback", "SetRadioPlayerProgress: RadioPlayer progress = 00:15 / 04:56 (0.9)", "00:15", "04:56", 0.9f)]
    [InlineData("SetOnSetRadioPlayerStationCallback", "SetRadioPlayerStation: RadioPlayer.Station = \"Station 101\"", "Station 101")]
    [InlineData("SetOnSetTargetSpeedCallback", "SetTargetSpeed: KinetConnection.TargetSpeed = 4.5", 4.5)]
    [InlineData("SetOnSetTargetInclineCallback", "SetTargetIncline: KinetConnection.TargetIncline = 2", 2.0)]
    [InlineData("SetOnSetByodBikeInstructionsVisible", "SetByodBikeInstructionsVisible: ByodBike.ShowsInstructions = True", true)]
    [InlineData("SetOnSetCountdownVisible", "SetCountdownVisible: OverlayControls countdown visible = True", true)]
    [InlineData("SetOnSetCountdownValue", "SetCountdownValue: OverlayControls countdown value = 2", 2)]
    public void A_hopping_callback_reaches_its_component_in_the_next_frame(string registration, string effect, params object?[] args)
    {
        using var scene = new BridgeScene();
        // Runs a first frame so that the scene is already going, and the callback's work can then
        // only appear in the frame after it.
        scene.Engine.Step();

        scene.Callback(registration, Values(args));
        // The effect must be missing until the next step. This is what shows that the work was
        // queued and not run on the calling thread.
        Assert.DoesNotContain(scene.Effects, e => e.EndsWith(effect, StringComparison.Ordinal));
        scene.Engine.Step();

        Assert.Equal(["[TrailcastBridge] " + effect], scene.Effects);
        Assert.Empty(scene.Problems);
    }

    /// <summary>
    /// No engine step happens here, so the effect can come only from the callback itself. Moving
    /// these writes to the frame queue would break the test.
    /// </summary>
    [Theory]
    [InlineData("SetOnSetScanningHeartRateDevicesCallback", "SetScanningHeartRateDevices: HeartRateDeviceManager.Scanning = True", true)]
    [InlineData("SetOnSetShowsNoneForEmptyHeartRateDevicesListCallback", "SetShowsNoneForEmptyHeartRateDevicesList: HeartRateDeviceManager.ShowsNoneForEmptyList = True", true)]
    [InlineData("SetOnSetScanningHeadphoneDevicesCallback", "SetScanningHeadphoneDevices: HeadphoneDeviceManager.Scanning = True", true)]
    [InlineData("SetOnSetShowsNoneForEmptyHeadphoneDevicesListCallback", "SetShowsNoneForEmptyHeadphoneDevicesList: HeadphoneDeviceManager.ShowsNoneForEmptyList = True", true)]
    public void A_device_flag_callback_writes_its_holder_at_once_on_the_calling_thread(string registration, string effect, bool value)
    {
        using var scene = new BridgeScene();

        scene.Callback(registration, value);

        Assert.Equal(["[TrailcastBridge] " + effect], scene.Effects);
        // The rows all pass true, so this leaves the flag false at the end. It comes after the
        // assertion because it may add a log entry of its own.
        scene.Callback(registration, !value);
    }

    [Fact]
    public void The_device_lists_reach_their_holders_without_a_frame()
    {
        using var scene = new BridgeScene();
        // The versions are read first and compared as a difference, so the test does not depend on
        // how often the lists were set before.
        var heartRateVersion = TrailcastBridgeImpl.HeartRateDeviceManager.DevicesVersion;
        var headphoneVersion = TrailcastBridgeImpl.HeadphoneDeviceManager.DevicesVersion;

        scene.Callback("SetOnSetHeartRateDevicesCallback", """[{"id":"hr-1","name":"Strap","type":"2","state":2}]""");
        scene.Callback("SetOnSetHeadphoneDevicesCallback", """[{"id":"hp-1","name":"Buds","state":4},{"id":"hp-2","name":"Cans"}]""");

        var strap = Assert.Single(scene.Assets.Bridge.HeartRateDeviceManager.Devices!);
        // The heart rate type arrives as the string "2" and still becomes ChestStrap, and state 2
        // counts as connected.
        Assert.Equal(("hr-1", HeartRateDevice.DeviceType.ChestStrap, true), (strap.Id, strap.Type, strap.IsConnected));
        Assert.Equal(heartRateVersion + 1, scene.Assets.Bridge.HeartRateDeviceManager.DevicesVersion);
        // State 4 becomes PrevPaired, and the second device, whose JSON has no state at all, reads
        // as Disconnected.
        Assert.Equal([HeadphoneDevice.ConnectionState.PrevPaired, HeadphoneDevice.ConnectionState.Disconnected],
            scene.Assets.Bridge.HeadphoneDeviceManager.Devices!.Select(d => d.State));
        // Two devices arrived in one list and the version rose by one, so it counts list updates
        // and not devices.
        Assert.Equal(headphoneVersion + 1, scene.Assets.Bridge.HeadphoneDeviceManager.DevicesVersion);
    }

    /// <summary>
    /// The scene is composed by hand because the channel answers must be in place before the volume
    /// manager asks for them. The host describes a single master channel with id 7 at level 0.3,
    /// which the callback then moves to 0.75.
    /// </summary>
    [Fact]
    public void A_system_volume_change_moves_the_volume_managers_master_channel()
    {
        using var scene = new BridgeScene(compose: false);
        scene.Host.Answer("getVolumeChannelsCount", 1).Answer("getVolumeChannelId", 7).Answer("getVolumeChannelName", "MASTER")
            .Answer("isVolumeChannelMaster", true).Answer("getVolumeChannelLevel", 0.3f).Answer("hideVolumeChannelWhenNoRadio", false);
        var composed = WorkoutScene.Compose(scene.Engine, scene.Assets);
        scene.Engine.Step();

        scene.Callback("SetOnSystemVolumeChangeCallback", 0.75f);
        scene.Engine.Step();

        Assert.Equal(0.75f, composed.VolumeManager.MasterChannel!.Level);
        Assert.Equal(["[TrailcastBridge] HandleSystemVolumeChange: VolumeManager master level = 0.75"], scene.Effects);
        // A level that came from the host is not reported back to it; an echo could set off
        // another change callback.
        Assert.Empty(scene.Host.CallsTo("onVolumeChange"));
    }

    /// <summary>
    /// Both callbacks arrive before the scene's first frame, and one step delivers both. The
    /// negative incline shows that a downhill target passes through unclamped.
    /// </summary>
    [Fact]
    public void Target_speed_and_incline_reach_the_console_link()
    {
        using var scene = new BridgeScene();
        scene.Callback("SetOnSetTargetSpeedCallback", 6.5);
        scene.Callback("SetOnSetTargetInclineCallback", -1.0);
        scene.Engine.Step();

        Assert.Equal((6.5, -1.0), (scene.Scene!.KinetConnection.TargetSpeed, scene.Scene.KinetConnection.TargetIncline));
    }

    /// <summary>
    /// Both actions run in one step in the order they arrived, so showing the countdown must not
    /// wipe the value that is set right after it.
    /// </summary>
    [Fact]
    public void Countdown_shown_and_set_in_the_same_frame_shows_the_value()
    {
        using var scene = new BridgeScene();
        scene.Callback("SetOnSetCountdownVisible", true);
        scene.Callback("SetOnSetCountdownValue", 3);
        scene.Engine.Step();

        Assert.True(scene.Scene!.OverlayControls.CountdownVisible);
        Assert.Equal(3, scene.Scene.OverlayControls.CountdownValue);
    }

    /// <summary>
    /// The boolean callback maps true to Playing and false to Paused, and the shared RadioPlaying
    /// flag must agree with the state in both cases.
    /// </summary>
    [Theory]
    [InlineData(false, RadioPlayer.PlaybackState.Paused, false)]
    [InlineData(true, RadioPlayer.PlaybackState.Playing, true)]
    public void Is_playing_puts_the_radio_into_playing_or_paused_never_loading(bool playing, RadioPlayer.PlaybackState state, bool flag)
    {
        using var scene = new BridgeScene();
        TrailcastBridgeImpl.SetRadioPlayerIsPlaying(playing);
        scene.Engine.Step();

        Assert.Equal(state, scene.Scene!.RadioPlayer.State);
        Assert.Equal(flag, scene.Assets.RadioPlaying.Value);
    }

    /// <summary>
    /// State 1 is Playing and would set the flag; 7 follows in the same frame and wins. The number
    /// is stored by a plain cast with no range check, and the flag ends false because 7 is not
    /// Playing.
    /// </summary>
    [Fact]
    public void A_playback_state_outside_the_enumeration_is_kept_and_clears_the_playing_flag()
    {
        using var scene = new BridgeScene();
        scene.Callback("SetOnSetRadioPlayerPlaybackStateCallback", 1);
        scene.Callback("SetOnSetRadioPlayerPlaybackStateCallback", 7);
        scene.Engine.Step();

        Assert.Equal((RadioPlayer.PlaybackState)7, scene.Scene!.RadioPlayer.State);
        Assert.False(scene.Assets.RadioPlaying.Value);
    }

    /// <summary>
    /// The last argument of the error callback decides whether the workout is held. With false the
    /// host gets no pauseWorkout call, and with true it gets exactly one.
    /// </summary>
    [Fact]
    public void An_error_card_that_holds_the_workout_asks_the_console_to_pause_and_one_that_does_not_asks_nothing()
    {
        using var scene = new BridgeScene();
        scene.Engine.Step();
        scene.Callback("SetOnShowErrorCallback", 1, "Wi-Fi", "No network", 0, false);
        scene.Engine.Step();
        Assert.Empty(scene.Host.CallsTo("pauseWorkout"));
        Assert.False(scene.Scene!.ModalManager.PauseOnError);

        scene.Callback("SetOnShowErrorCallback", 2, "Belt", "Check the safety key", 1, true);
        // Dismisses error 1 in the same frame that shows error 2. Afterwards card 2 is on display,
        // so a dismissal for another id does not take it down.
        scene.Callback("SetOnDismissErrorCallback", 1);
        scene.Engine.Step();

        Assert.Single(scene.Host.CallsTo("pauseWorkout"));
        Assert.True(scene.Scene.ModalManager is { DisplayingErrorModal: true, PauseOnError: true, CurrentErrorModal: { ErrorId: 2, Title: "Belt" } });
        scene.Callback("SetOnDismissErrorCallback", 2);
        // The card fades out with the layer in 0.1 s.
        scene.Engine.Step(10);
        Assert.False(scene.Scene.ModalManager.DisplayingErrorModal);
    }

    /// <summary>
    /// Work queued while nothing drains the queue must be kept, not dropped. The first step
    /// therefore has no effect, and the calls made before and after composing run together in the
    /// first step that follows it.
    /// </summary>
    [Fact]
    public void A_callback_before_the_frame_driver_exists_runs_once_it_has_started_in_arrival_order()
    {
        using var scene = new BridgeScene(compose: false);
        TrailcastBridgeImpl.SetTargetSpeed(1.0);
        TrailcastBridgeImpl.SetTargetIncline(2.0);
        scene.Engine.Step();
        Assert.Empty(scene.Effects);

        var composed = WorkoutScene.Compose(scene.Engine, scene.Assets);
        TrailcastBridgeImpl.SetTargetSpeed(3.0);
        // The speed is still at its starting value of -1, so neither composing the scene nor
        // making the call runs the queue; that takes a frame.
        Assert.Equal(-1.0, composed.KinetConnection.TargetSpeed);
        scene.Engine.Step();

        // The two speed values are not merged into one: 1 is applied, then the incline, then 3,
        // which leaves the speed at 3.
        Assert.Equal(
        [
            "[TrailcastBridge] SetTargetSpeed: KinetConnection.TargetSpeed = 1",
            "[TrailcastBridge] SetTargetIncline: KinetConnection.TargetIncline = 2",
            "[TrailcastBridge] SetTargetSpeed: KinetConnection.TargetSpeed = 3",
        ], scene.Effects);
        Assert.Equal(3.0, composed.KinetConnection.TargetSpeed);
    }

    /// <summary>
    /// The expected log lines are joined with a bar and must match in number and order. They show
    /// how far each callback searches: speed goes on from the helper to the Scripts object and the
    /// component, the countdown stops at the helper, and the radio callbacks end in an exception
    /// that is logged.
    /// </summary>
    [Theory]
    [InlineData("SetTargetSpeed", "TrailcastBridge.Instance's helper is null.|Scripts object not found.|KinetConnection component not found.")]
    [InlineData("SetTargetIncline", "TrailcastBridge.Instance's helper is null.|Scripts object not found.|KinetConnection component not found.")]
    [InlineData("SetByodBikeInstructionsVisible", "TrailcastBridge.Instance's helper is null.|Scripts object not found.|The ByodBike component is not found.")]
    [InlineData("ShowError", "TrailcastBridge.Instance's helper is null.|The ModalManager component is not found.")]
    [InlineData("DismissError", "TrailcastBridge.Instance's helper is null.|The ModalManager component is not found.")]
    [InlineData("SetCountdownVisible", "TrailcastBridge.Instance's helper is null.")]
    [InlineData("SetCountdownValue", "TrailcastBridge.Instance's helper is null.")]
    [InlineData("SetRadioPlayerStation", "TrailcastBridge.Instance's helper is null.|InvalidOperationException: Failed to find overlay controls to get radio player.")]
    [InlineData("SetRadioPlayerIsPlaying", "TrailcastBridge.Instance's helper is null.|InvalidOperationException: Failed to find overlay controls to get radio player.")]
    public void Without_a_scene_a_callback_logs_each_lookup_that_failed_and_changes_nothing(string callback, string problems)
    {
        using var scene = new BridgeScene(compose: false);
        // Loading the assets gives the bridge an instance without a scene, so the first failed
        // lookup is the helper. The dispatcher is added by hand because the queued callback would
        // otherwise not run, and clearing the log removes entries made during this setup.
        scene.Assets.Set.Load();
        scene.Engine.CreateObject("MainThreadDispatcher").AddComponent<MainThreadDispatcher>();
        scene.Log.Clear();

        Call(callback, ArgumentsFor(callback));
        scene.Engine.Step();

        Assert.Equal(problems.Split('|'), scene.Problems);
        Assert.Empty(scene.Effects);
    }

    /// <summary>
    /// The assets are not loaded here, so the search fails one level earlier than in the test
    /// above. Callbacks that need just the bridge log one line, while the others go on to report
    /// the helper and whatever they look for after it.
    /// </summary>
    [Theory]
    [InlineData("SetTargetSpeed", "TrailcastBridge.Instance is null.|TrailcastBridge.Instance's helper is null.|Scripts object not found.|KinetConnection component not found.")]
    [InlineData("SetUsesMetricSystem", "TrailcastBridge.Instance is null.")]
    [InlineData("HandleSystemVolumeChange", "TrailcastBridge.Instance is null.")]
    [InlineData("SetCountdownValue", "TrailcastBridge.Instance is null.|TrailcastBridge.Instance's helper is null.")]
    public void Without_a_bridge_the_lookup_starts_failing_at_the_bridge(string callback, string problems)
    {
        using var scene = new BridgeScene(compose: false);
        scene.Engine.CreateObject("MainThreadDispatcher").AddComponent<MainThreadDispatcher>();

        Call(callback, ArgumentsFor(callback));
        scene.Engine.Step();

        Assert.Null(TrailcastBridge.Instance);
        Assert.Equal(problems.Split('|'), scene.Problems);
    }

    /// <summary>
    /// Reflection does not convert between unrelated types, so each array must fit the callback's
    /// parameters. The last arm serves the callbacks that take one bool; a new theory row with
    /// another signature needs its own arm, or Invoke throws.
    /// </summary>
    private static object?[] ArgumentsFor(string callback) => callback switch
    {
        "SetTargetSpeed" or "SetTargetIncline" => [4.5],
        "ShowError" => [5, "Title", "Text", 0, true],
        "DismissError" or "SetCountdownValue" => [5],
        "SetRadioPlayerStation" => ["Station 7"],
        "HandleSystemVolumeChange" => [0.5f],
        _ => [true],
    };

    [Fact]
    public void A_failing_action_is_logged_and_the_actions_after_it_still_run()
    {
        using var scene = new BridgeScene(compose: false);
        var composed = WorkoutScene.Compose(scene.Engine, scene.Assets);
        // With the overlay controls taken away, the radio action throws inside the frame. The
        // speed action queued behind it in the same frame must still run.
        composed.BridgeHelper.m_OverlayControls = null;
        scene.Engine.Step();

        TrailcastBridgeImpl.SetRadioPlayerStation("Station 1");
        TrailcastBridgeImpl.SetTargetSpeed(5.0);
        scene.Engine.Step();

        Assert.Equal(["InvalidOperationException: Failed to find overlay controls to get radio player."], scene.Problems);
        Assert.Equal(5.0, composed.KinetConnection.TargetSpeed);
    }

    /// <summary>
    /// Differs from the test above: there the overlay controls themselves are missing and an
    /// exception is logged, while here they exist without a radio player and the callback ends with
    /// no log entry of either kind.
    /// </summary>
    [Fact]
    public void Overlay_controls_without_a_radio_player_drop_the_radio_callbacks_silently()
    {
        using var scene = new BridgeScene();
        scene.Scene!.OverlayControls.radioPlayer = null;
        scene.Engine.Step();

        TrailcastBridgeImpl.SetRadioPlayerTrackInfo("Song", "Artist");
        scene.Engine.Step();

        Assert.Empty(scene.Problems);
        Assert.Empty(scene.Effects);
    }

    [Fact]
    public void A_callback_that_arrives_after_its_scene_is_gone_logs_the_missing_helper()
    {
        using var scene = new BridgeScene();
        scene.Engine.Step();
        // Destroying the helper's object clears the bridge's reference at once, without a step.
        // The bridge itself remains, so the log starts at the helper and not at the instance.
        scene.Scene!.BridgeHelper.SceneObject.Destroy();
        Assert.Null(scene.Assets.Bridge.Helper);

        TrailcastBridgeImpl.SetByodBikeInstructionsVisible(true);
        scene.Engine.Step();

        Assert.Equal(["TrailcastBridge.Instance's helper is null.", "Scripts object not found.", "The ByodBike component is not found."], scene.Problems);
        // The component can still be read through the test's own reference, which shows that the
        // late callback did not change it.
        Assert.False(scene.Scene.ByodBike.ShowsInstructions);
    }
}

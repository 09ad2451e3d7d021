/*
 * Checks TrailcastBridgeAndroidImpl in both directions against a fake host. Calls out go through
 * the bridge to FakeHostBridge, which records them in order and gives prepared answers; calls in
 * go through the callbacks that the bridge registers with RecordingLibrary when it is created. The
 * interop state is static, so the constructor resets it and installs both fakes before a test
 * creates its bridge, and Dispose resets it again. Tests that change how getInstance behaves must
 * do so before creating the bridge, because creation is when the instance is fetched.
 */
using Movra;
using Trailcast.Host;
using Trailcast.Platform.Interop;
using Trailcast.Platform.Logging;
using Trailcast.Platform.Scene.MainThread;
using Trailcast.TestSupport.Host;

namespace Trailcast.Module.Tests.Host;

public sealed class AndroidBridgeTests : IDisposable
{
    private readonly FakeHostBridge _host;
    private readonly RecordingLibrary _library = new();

    public AndroidBridgeTests()
    {
        // The reset has to come first, because the fake host and the library are then set up on
        // top of the cleared state.
        InteropState.Reset();
        _host = FakeHostBridge.Install();
        NativeLibraries.Register(_library);
    }

    /// <summary>
    /// Clears the static interop state, so that the fakes of one test do not reach the next one.
    /// </summary>
    public void Dispose() => InteropState.Reset();

    /// <summary>A host library that remembers the order in which functions were looked up.</summary>
    private sealed class RecordingLibrary() : HostNativeLibrary("TrailcastBridge")
    {
        public List<string> Lookups { get; } = [];

        public override TDelegate GetFunction<TDelegate>(string name)
        {
            // The name is noted before the lookup runs, so a lookup that throws would still appear
            // in the list.
            Lookups.Add(name);
            return base.GetFunction<TDelegate>(name);
        }
    }

    [Fact]
    public void Creation_takes_the_hosts_bridge_and_registers_the_22_callbacks_in_table_order()
    {
        // Creating the object is the whole action under test: fetching the instance and
        // registering the callbacks both happen in the constructor.
        _ = new TrailcastBridgeAndroidImpl();

        Assert.Equal(1, _host.GetInstanceCalls);
        // The comparison covers every lookup, so an extra function, a missing one or a changed
        // order fails the test. The names must match exactly, and a few of them do not end in
        // "Callback".
        Assert.Equal(
        [
            "SetOnSetUsesMetricSystemCallback", "SetOnSystemVolumeChangeCallback", "SetOnShowErrorCallback", "SetOnDismissErrorCallback",
            "SetOnSetRadioPlayerTrackInfoCallback", "SetOnSetRadioPlayerLikedCallback", "SetOnSetRadioPlayerDislikedCallback",
            "SetOnSetRadioPlayerPlaybackStateCallback", "SetOnSetRadioPlayerSkipEnabledCallback", "SetOnSetRadioPlayerProgressCallback",
            "SetOnSetRadioPlayerStationCallback", "SetOnSetTargetSpeedCallback", "SetOnSetTargetInclineCallback",
            "SetOnSetByodBikeInstructionsVisible", "SetOnSetScanningHeartRateDevicesCallback", "SetOnSetHeartRateDevicesCallback",
            "SetOnSetShowsNoneForEmptyHeartRateDevicesListCallback", "SetOnSetScanningHeadphoneDevicesCallback",
            "SetOnSetHeadphoneDevicesCallback", "SetOnSetShowsNoneForEmptyHeadphoneDevicesListCallback",
            "SetOnSetCountdownVisible", "SetOnSetCountdownValue",
        ], _library.Lookups);
        Assert.Equal(22, _library.RegisteredCallbacks.Count);
    }

    /// <summary>
    /// Each row gives the registration function, the expected refusal text and then the arguments
    /// for the callback. The text counts arguments from 1: in the first row the values are 3,
    /// "Belt", "Check", 1, 1, and the complaint is about the fifth, while the fourth, also 1, is
    /// not objected to. Numbers are not converted to booleans, and 2.5 is not rounded to an
    /// integer. The last row names a function under which nothing was registered.
    /// </summary>
    [Theory]
    [InlineData("SetOnShowErrorCallback", "argument 5 of 'SetOnShowErrorCallback' must be a boolean, not the number 1", 3, "Belt", "Check", 1, 1)]
    [InlineData("SetOnShowErrorCallback", "'SetOnShowErrorCallback' takes 5 argument(s), not 2", 3, "Belt")]
    [InlineData("SetOnSetTargetSpeedCallback", "argument 1 of 'SetOnSetTargetSpeedCallback' must be a number, not a string", "fast")]
    [InlineData("SetOnSetCountdownValue", "argument 1 of 'SetOnSetCountdownValue' must be an integer, not the number 2.5", 2.5)]
    [InlineData("SetOnSetRadioPlayerLikedCallback", "argument 1 of 'SetOnSetRadioPlayerLikedCallback' must be a boolean, not a string", "yes")]
    [InlineData("SetOnSetRadioPlayerIsPlayingCallback", "no callback is registered with 'SetOnSetRadioPlayerIsPlayingCallback'", true)]
    public void A_callback_with_the_wrong_arguments_is_refused_whole_and_queues_nothing(string registration, string refusal, params object?[] args)
    {
        _ = new TrailcastBridgeAndroidImpl();
        // The boxed type of each row value selects the Java type, so 3 becomes an int and 2.5 a
        // double. Any type without its own arm reaches the string cast and throws, so a row with a
        // long or a float needs a new arm here.
        var values = Array.ConvertAll(args, a => a switch
        {
            null => JavaValue.Null,
            bool b => JavaValue.FromBoolean(b),
            int i => JavaValue.FromInt(i),
            double d => JavaValue.FromDouble(d),
            _ => JavaValue.FromString((string)a),
        });

        // The refusal comes back as the return value of the call instead of as an exception.
        Assert.Equal(refusal, _library.InvokeCallback(registration, values));

        // The queue is drained by a dispatcher component when the engine steps. The counting
        // action proves that this step really ran queued work; without it, an empty log could
        // merely mean that the dispatcher never ran.
        var queued = 0;
        var engine = new Platform.Scene.Engine();
        engine.CreateObject("driver").AddComponent<MainThreadDispatcher>();
        MainThreadQueue.SafeEnqueue(() => queued++);
        using var log = LogCapture.Start();
        engine.Step();
        Assert.Equal(1, queued);
        Assert.Empty(log.Entries);
    }

    /// <summary>
    /// Pairs each bridge operation with the host method and arguments it must produce. The host
    /// name cannot be derived by lowering the first letter: StopMusic becomes "onStopMusic", and
    /// OnRadioPlayerLikeButtonClicked becomes "onClickRadioPlayerLikeButton". Saving metrics passes
    /// one string argument, "[3, 0, 12]", and not a list. A new notification needs its own row here
    /// to be covered.
    /// </summary>
    public static TheoryData<Action<TrailcastBridgeImpl>, string, object?[]> Notifications => new()
    {
        { b => b.OnVolumeChange(2, 0.25f), "onVolumeChange", [2, 0.25f] },
        { b => b.OnVolumeChangeEnd(2), "onVolumeChangeEnd", [2] },
        { b => b.OnDismissErrorModal(7), "onDismissErrorModal", [7] },
        { b => b.OnToggleAutoIncline(true), "onToggleAutoIncline", [true] },
        { b => b.OnToggleAutoResistance(false), "onToggleAutoResistance", [false] },
        { b => b.OnShowRadioPlayer(), "onShowRadioPlayer", [] },
        { b => b.OnHideRadioPlayer(), "onHideRadioPlayer", [] },
        { b => b.OnRadioPlayerLikeButtonClicked(), "onClickRadioPlayerLikeButton", [] },
        { b => b.OnRadioPlayerDislikeButtonClicked(), "onClickRadioPlayerDislikeButton", [] },
        { b => b.OnRadioPlayerPlayPauseButtonClicked(), "onClickRadioPlayerPlayPauseButton", [] },
        { b => b.OnRadioPlayerSkipButtonClicked(), "onClickRadioPlayerSkipButton", [] },
        { b => b.OnRadioPlayerPreviousStationButtonClicked(), "onClickRadioPlayerPreviousStationButton", [] },
        { b => b.OnRadioPlayerNextStationButtonClicked(), "onClickRadioPlayerNextStationButton", [] },
        { b => b.StopMusic(), "onStopMusic", [] },
        { b => b.OnShowConnectTab(), "onShowConnectTab", [] },
        { b => b.OnHideConnectTab(), "onHideConnectTab", [] },
        { b => b.OnClickHeartRateDevice("hr-1"), "onClickHeartRateDevice", ["hr-1"] },
        { b => b.OnClickHeadphoneDevice("hp-1"), "onClickHeadphoneDevice", ["hp-1"] },
        { b => b.OnShowRightDrawer(1), "onShowRightDrawer", [1] },
        { b => b.OnHideRightDrawer(0), "onHideRightDrawer", [0] },
        { b => b.OnSelectRightDrawerTab(1, 0), "onSelectRightDrawerTab", [1, 0] },
        { b => b.OnShowMetricsSettingsDialog(0), "onShowMetricsSettingsDialog", [0] },
        { b => b.OnHideMetricsSettingsDialog(1), "onHideMetricsSettingsDialog", [1] },
        { b => b.OnSelectMetricsSettingsDialogTab(0, 1), "onSelectMetricsSettingsDialogTab", [0, 1] },
        { b => b.OnSaveEnabledMetrics([MetricType.Distance, MetricType.TimeRemaining, MetricType.Leaning]), "onSaveEnabledMetricTypesJson", ["[3, 0, 12]"] },
    };

    [Theory]
    [MemberData(nameof(Notifications))]
    public void Each_notification_becomes_its_host_call(Action<TrailcastBridgeImpl> operation, string method, object?[] args)
    {
        var bridge = new TrailcastBridgeAndroidImpl();

        operation(bridge);

        // Compares the full list of recorded calls, so the operation must cause exactly one call,
        // and creating the bridge must not add any of its own.
        Assert.Equal([new HostCall(method, args)], _host.Calls);
    }

    /// <summary>
    /// The text is the enum numbers in the order given, joined by a comma and a space inside
    /// brackets. The last row, 17 before 16, would fail if the numbers were sorted, and an empty
    /// array still gives "[]".
    /// </summary>
    [Theory]
    [InlineData(new MetricType[0], "[]")]
    [InlineData(new[] { MetricType.WorkoutProfile }, "[7]")]
    [InlineData(new[] { MetricType.Distance, MetricType.TimeRemaining, MetricType.Leaning }, "[3, 0, 12]")]
    [InlineData(new[] { MetricType.Watts, MetricType.LargeBurnRateTach }, "[17, 16]")]
    public void The_enabled_metrics_text_lists_the_kinds_numbers_in_order(MetricType[] types, string text) =>
        Assert.Equal(text, TrailcastBridgeAndroidImpl.EnabledMetricsText(types));

    [Fact]
    public void The_channel_list_is_asked_field_by_field_in_index_order_and_is_new_each_time()
    {
        // Most answers are computed from the index argument, so a field asked with the wrong index
        // gives a wrong value. Index 0 gets id 10 and level 0.25, and index 1 gets id 11 and level
        // 0.5.
        _host.Answer("getVolumeChannelsCount", 2)
            .Answer("getVolumeChannelId", a => a[0].AsInt() + 10)
            .Answer("getVolumeChannelName", a => a[0].AsInt() == 0 ? "MASTER" : "VIDEO")
            .Answer("isVolumeChannelMaster", a => a[0].AsInt() == 0)
            .Answer("getVolumeChannelLevel", a => 0.25f * (a[0].AsInt() + 1))
            .Answer("hideVolumeChannelWhenNoRadio", a => a[0].AsInt() == 1);
        var bridge = new TrailcastBridgeAndroidImpl();

        var first = bridge.GetVolumeChannels();
        var second = bridge.GetVolumeChannels();

        Assert.NotSame(first, second);
        // One count call plus five field calls for each of the two channels makes the 11 calls of
        // the first query.
        Assert.Equal(
        [
            "getVolumeChannelsCount()",
            "getVolumeChannelId(0)", "getVolumeChannelName(0)", "isVolumeChannelMaster(0)", "getVolumeChannelLevel(0)", "hideVolumeChannelWhenNoRadio(0)",
            "getVolumeChannelId(1)", "getVolumeChannelName(1)", "isVolumeChannelMaster(1)", "getVolumeChannelLevel(1)", "hideVolumeChannelWhenNoRadio(1)",
        ], _host.Calls.Take(11).Select(c => c.ToString()));
        // Two queries of 11 calls each: the second one asks the host again instead of reusing the
        // first answer.
        Assert.Equal(22, _host.Calls.Count);
        Assert.Equal([(10, "MASTER", true, 0.25f, false), (11, "VIDEO", false, 0.5f, true)],
            first.Select(c => (c.Id, c.Name, c.IsMaster, c.Level, c.HideWhenNoRadio)));
    }

    [Fact]
    public void The_metric_list_is_asked_field_by_field_and_a_negative_excluding_type_means_none()
    {
        // Both arrays are indexed by the metric's position. The excluding values cover a normal
        // type (1), none (-1) and 0, which is the real type TimeRemaining and must not be taken
        // for none.
        int[] types = [0, 1, 16];
        int[] excluding = [1, -1, 0];
        _host.Answer("getMetricsCount", 3)
            .Answer("getMetricTypeForMetricAtIndex", a => types[a[0].AsInt()])
            .Answer("getExcludingMetricTypeForMetricAtIndex", a => excluding[a[0].AsInt()])
            .Answer("isRequiredForMetricAtIndex", a => a[0].AsInt() == 2)
            .Answer("isEnabledForMetricAtIndex", a => a[0].AsInt() != 1);
        var bridge = new TrailcastBridgeAndroidImpl();

        var metrics = bridge.GetAllMetrics();

        // The count and the four fields of the first metric make the five calls compared here; the
        // values below cover the other two metrics.
        Assert.Equal(
        [
            "getMetricsCount()",
            "getMetricTypeForMetricAtIndex(0)", "getExcludingMetricTypeForMetricAtIndex(0)", "isRequiredForMetricAtIndex(0)", "isEnabledForMetricAtIndex(0)",
        ], _host.Calls.Take(5).Select(c => c.ToString()));
        // Position 2 is required and excludes TimeRemaining because its excluding number is 0,
        // while position 1 has null because its number is -1.
        Assert.Equal(
        [
            (MetricType.TimeRemaining, (MetricType?)MetricType.TimeTotal, false, true),
            (MetricType.TimeTotal, null, false, false),
            (MetricType.LargeBurnRateTach, MetricType.TimeRemaining, true, true),
        ], metrics.Select(m => (m.Type, m.ExcludingType, m.Required, m.Enabled)));
        // The cast to IList works but Add throws, so a caller cannot change the list it was given.
        Assert.Throws<NotSupportedException>(() => ((IList<Metric>)metrics).Add(metrics[0]));
    }

    /// <summary>
    /// A negative count is treated like zero: it gives an empty list, with no exception.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    public void A_count_of_zero_or_less_gives_empty_lists(int count)
    {
        _host.Answer("getVolumeChannelsCount", count).Answer("getMetricsCount", count);
        var bridge = new TrailcastBridgeAndroidImpl();

        Assert.Empty(bridge.GetVolumeChannels());
        Assert.Empty(bridge.GetAllMetrics());
        // Only the two count calls reach the host, so no field is asked for when there is nothing
        // to list.
        Assert.Equal(["getVolumeChannelsCount", "getMetricsCount"], _host.Methods);
    }

    [Fact]
    public void Huge_counts_are_held_to_their_limits_the_rest_is_never_asked_for_and_it_is_logged_once()
    {
        // The host claims two million entries and would answer for every index, so only the
        // bridge's own limits can stop the loops. The channel id simply echoes the index.
        _host.Answer("getVolumeChannelsCount", 2_000_000).Answer("getMetricsCount", 2_000_000)
            .Answer("getVolumeChannelId", args => args[0]).Answer("getVolumeChannelName", "Media").Answer("isVolumeChannelMaster", false)
            .Answer("getVolumeChannelLevel", 0.5f).Answer("hideVolumeChannelWhenNoRadio", false)
            .Answer("getMetricTypeForMetricAtIndex", 0).Answer("getExcludingMetricTypeForMetricAtIndex", -1)
            .Answer("isRequiredForMetricAtIndex", false).Answer("isEnabledForMetricAtIndex", true);
        var bridge = new TrailcastBridgeAndroidImpl();
        using var log = LogCapture.Start();

        var channels = bridge.GetVolumeChannels();
        // The second query goes over the limit again, which is what tests that the warning is
        // logged only once.
        bridge.GetVolumeChannels();
        var metrics = bridge.GetAllMetrics();

        Assert.Equal(TrailcastBridgeAndroidImpl.MaxVolumeChannels, channels.Count);
        Assert.Equal(TrailcastBridgeAndroidImpl.MaxMetrics, metrics.Count);
        // Both channel queries stop at the limit: with the 16 named in the warning below, that is
        // 32 id calls in total.
        Assert.Equal(2 * TrailcastBridgeAndroidImpl.MaxVolumeChannels, _host.CallsTo("getVolumeChannelId").Count);
        // Indexes start at 0, so with a limit of 32 metrics the highest index asked for is 31.
        Assert.Equal(TrailcastBridgeAndroidImpl.MaxMetrics - 1, _host.CallsTo("getMetricTypeForMetricAtIndex").Max(c => (int)c.Args[0]!));
        // One warning for each kind of list, although the channels were asked for twice. The
        // limits are written out in these texts, so changing MaxVolumeChannels or MaxMetrics means
        // changing them too.
        Assert.Equal(
        [
            "[TrailcastBridge] \"getVolumeChannelsCount\" answered 2000000; the player takes the first 16 volume channels (logged once).",
            "[TrailcastBridge] \"getMetricsCount\" answered 2000000; the player takes the first 32 metrics (logged once).",
        ], log.Messages(LogLevel.Warning));
    }

    [Fact]
    public void Without_a_bridge_object_every_operation_fails_without_reaching_the_host()
    {
        // Must be set before the bridge is created, since the instance is fetched there. Creation
        // itself still succeeds without an instance, and the failure shows only when an operation
        // is called.
        _host.OfferNoBridge();
        var bridge = new TrailcastBridgeAndroidImpl();

        Assert.Throws<JavaException>(() => bridge.OnShowRadioPlayer());
        Assert.Throws<JavaException>(() => bridge.GetAllMetrics());
        Assert.Empty(_host.Calls);
        // The callbacks are registered even without a bridge object, so calls from the host can
        // still come in.
        Assert.Equal(22, _library.RegisteredCallbacks.Count);
    }

    [Fact]
    public void A_failing_getInstance_fails_the_creation_and_registers_nothing()
    {
        // Unlike a missing bridge object, a getInstance that throws makes the constructor throw.
        // No callback is left registered, and no Java handle stays open after the failed creation.
        _host.FailGetInstance();

        Assert.Throws<JavaException>(() => new TrailcastBridgeAndroidImpl());
        Assert.Empty(_library.RegisteredCallbacks);
        Assert.Equal(0, JavaRuntime.OpenHandles);
    }

    [Fact]
    public void A_failing_host_call_propagates_to_the_caller()
    {
        // The bridge lets the host's exception through as a JavaException that still carries the
        // host's message, so callers have to expect it.
        _host.Fail("onShowConnectTab", message: "the host threw");
        var bridge = new TrailcastBridgeAndroidImpl();

        var failure = Assert.Throws<JavaException>(() => bridge.OnShowConnectTab());
        Assert.Contains("the host threw", failure.Message);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void IsTablet_asks_the_native_library(int answer, bool tablet)
    {
        // The native function returns an int, which IsTablet turns into a bool: 1 gives true and 0
        // gives false. The method is static, so no bridge is created here.
        _library.Export("IsTablet", new IsTabletFunction(() => answer));
        Assert.Equal(tablet, TrailcastBridgeAndroidImpl.IsTablet());
    }
}

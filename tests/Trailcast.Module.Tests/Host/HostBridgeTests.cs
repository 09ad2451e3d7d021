/*
 * Exercises HostBridge against a fake Java host that records the calls it receives and plays back
 * prepared answers. Two tables of delegates run through one theory each: notifications must arrive
 * with the right method name and arguments, and queries must also return the host's answer. The
 * other tests follow the handle that Obtain takes, from the successful case through a missing
 * bridge, a failing getInstance and a missing class. Handles are counted as a difference from the
 * number noted in the constructor, and the static interop state is reset before and after each
 * test.
 */
using Trailcast.Host;
using Trailcast.Platform.Interop;
using Trailcast.TestSupport.Host;

namespace Trailcast.Module.Tests.Host;

public sealed class HostBridgeTests : IDisposable
{
    private readonly FakeHostBridge _host;
    private readonly int _handlesAtStart;

    /// <summary>
    /// The order counts: the reset drops what an earlier test left registered, the fake is
    /// installed on the empty state, and the handle count is read last so that anything Install
    /// keeps open belongs to the baseline.
    /// </summary>
    public HostBridgeTests()
    {
        InteropState.Reset();
        _host = FakeHostBridge.Install();
        _handlesAtStart = JavaRuntime.OpenHandles;
    }

    /// <summary>
    /// xUnit builds a new instance for each test case and disposes it afterwards, so the fake host
    /// does not stay registered for the next test class.
    /// </summary>
    public void Dispose() => InteropState.Reset();

    /// <summary>
    /// Each row holds the Java method name, the wrapper call and the arguments the host must see.
    /// The literal types are part of the expectation: 600.0 stands for a double and 0.75f for a
    /// float, so changing a suffix changes what is tested.
    /// </summary>
    public static TheoryData<string, Action<HostBridge>, object?[]> Notifications => new()
    {
        { "onTrailcastLoaded", b => b.OnTrailcastLoaded("Scripts"), ["Scripts"] },
        { "sendRunData", b => b.SendRunData(1500.25, 12.5), [1500.25, 12.5] },
        { "sendWorkoutResult", b => b.SendWorkoutResult("/data/run.bin", 4, 130, 155, 321), ["/data/run.bin", 4, 130, 155, 321] },
        { "onTrailcastUnloading", b => b.OnTrailcastUnloading(), [] },
        { "setFrameTimeAndDistance", b => b.SetFrameTimeAndDistance(12.5, 69.4), [12.5, 69.4] },
        { "onVideoLoaded", b => b.OnVideoLoaded(600.0, 3333.3), [600.0, 3333.3] },
        { "onVolumeChange", b => b.OnVolumeChange(2, 0.75f), [2, 0.75f] },
        { "onVolumeChangeEnd", b => b.OnVolumeChangeEnd(2), [2] },
        { "onDismissErrorModal", b => b.OnDismissErrorModal(7), [7] },
        { "onToggleAutoIncline", b => b.OnToggleAutoIncline(true), [true] },
        { "onToggleAutoResistance", b => b.OnToggleAutoResistance(false), [false] },
        { "onClickHeartRateDevice", b => b.OnClickHeartRateDevice("hr-1"), ["hr-1"] },
        { "onClickHeadphoneDevice", b => b.OnClickHeadphoneDevice("hp-2"), ["hp-2"] },
        { "onShowRightDrawer", b => b.OnShowRightDrawer(1), [1] },
        { "onHideRightDrawer", b => b.OnHideRightDrawer(0), [0] },
        { "onSelectRightDrawerTab", b => b.OnSelectRightDrawerTab(1, 0), [1, 0] },
        { "onShowMetricsSettingsDialog", b => b.OnShowMetricsSettingsDialog(2), [2] },
        { "onHideMetricsSettingsDialog", b => b.OnHideMetricsSettingsDialog(3), [3] },
        { "onSelectMetricsSettingsDialogTab", b => b.OnSelectMetricsSettingsDialogTab(0, 2), [0, 2] },
        { "onSaveEnabledMetricTypesJson", b => b.OnSaveEnabledMetricTypesJson("[3, 0, 12]"), ["[3, 0, 12]"] },
        { "onShowRadioPlayer", b => b.OnShowRadioPlayer(), [] },
        { "onHideRadioPlayer", b => b.OnHideRadioPlayer(), [] },
        { "onClickRadioPlayerLikeButton", b => b.OnClickRadioPlayerLikeButton(), [] },
        { "onClickRadioPlayerDislikeButton", b => b.OnClickRadioPlayerDislikeButton(), [] },
        { "onClickRadioPlayerPlayPauseButton", b => b.OnClickRadioPlayerPlayPauseButton(), [] },
        { "onClickRadioPlayerSkipButton", b => b.OnClickRadioPlayerSkipButton(), [] },
        { "onClickRadioPlayerPreviousStationButton", b => b.OnClickRadioPlayerPreviousStationButton(), [] },
        { "onClickRadioPlayerNextStationButton", b => b.OnClickRadioPlayerNextStationButton(), [] },
        { "onStopMusic", b => b.OnStopMusic(), [] },
        { "onShowConnectTab", b => b.OnShowConnectTab(), [] },
        { "onHideConnectTab", b => b.OnHideConnectTab(), [] },
    };

    /// <summary>
    /// Comparing the whole call list also shows that one notification makes exactly one host call,
    /// and that obtaining the bridge adds no entry of its own.
    /// </summary>
    [Theory]
    [MemberData(nameof(Notifications))]
    public void A_notification_reaches_its_host_method_with_its_arguments_in_order(string method, Action<HostBridge> notify, object?[] args)
    {
        using var bridge = HostBridge.Obtain()!;

        notify(bridge);

        Assert.Equal([new HostCall(method, args)], _host.Calls);
        // Checks the boxed types position by position as well as the values. For onVolumeChange
        // the host must receive an Int32 and a Single; 0.75 sent as a Double would fail here.
        Assert.Equal(args.Select(a => a?.GetType()), _host.Calls[0].Args.Select(a => a?.GetType()));
    }

    /// <summary>
    /// The second column converts implicitly from bool, int, float or string to a JavaValue, and
    /// the lambda boxes the wrapper's result so that all return types fit one table. The -1 row
    /// shows that a negative answer comes back unchanged.
    /// </summary>
    public static TheoryData<string, JavaValue, Func<HostBridge, object?>, object?[]> Queries => new()
    {
        { "isConsoleConnected", true, b => b.IsConsoleConnected(), [] },
        { "getOption", 1, b => b.GetOption(), [] },
        { "getWorkoutState", 2, b => b.GetWorkoutState(), [] },
        { "getUserWeightInKilograms", 81.5f, b => b.GetUserWeightInKilograms(), [] },
        { "startWorkout", true, b => b.StartWorkout(), [] },
        { "stopWorkout", false, b => b.StopWorkout(), [] },
        { "pauseWorkout", true, b => b.PauseWorkout(), [] },
        { "resumeWorkout", true, b => b.ResumeWorkout(), [] },
        { "setResistance", true, b => b.SetResistance(9), [9] },
        { "getVolumeChannelsCount", 3, b => b.GetVolumeChannelsCount(), [] },
        { "getVolumeChannelId", 12, b => b.GetVolumeChannelId(1), [1] },
        { "getVolumeChannelName", "Music", b => b.GetVolumeChannelName(1), [1] },
        { "isVolumeChannelMaster", true, b => b.IsVolumeChannelMaster(0), [0] },
        { "getVolumeChannelLevel", 0.4f, b => b.GetVolumeChannelLevel(2), [2] },
        { "hideVolumeChannelWhenNoRadio", false, b => b.HideVolumeChannelWhenNoRadio(2), [2] },
        { "getMetricsCount", 18, b => b.GetMetricsCount(), [] },
        { "getMetricTypeForMetricAtIndex", 5, b => b.GetMetricTypeForMetricAtIndex(4), [4] },
        { "getExcludingMetricTypeForMetricAtIndex", -1, b => b.GetExcludingMetricTypeForMetricAtIndex(4), [4] },
        { "isRequiredForMetricAtIndex", true, b => b.IsRequiredForMetricAtIndex(3), [3] },
        { "isEnabledForMetricAtIndex", false, b => b.IsEnabledForMetricAtIndex(3), [3] },
    };

    /// <summary>
    /// The answer is registered before the query runs, because the fake replies during the call.
    /// The call list then proves that the index or level was passed on and that the host was asked
    /// once.
    /// </summary>
    [Theory]
    [MemberData(nameof(Queries))]
    public void A_query_asks_its_host_method_and_returns_the_typed_answer(string method, JavaValue answer, Func<HostBridge, object?> query, object?[] args)
    {
        _host.Answer(method, answer);
        using var bridge = HostBridge.Obtain()!;

        var result = query(bridge);

        Assert.Equal(answer.ToObject(), result);
        Assert.Equal([new HostCall(method, args)], _host.Calls);
    }

    /// <summary>
    /// The int 1 is not converted to true. A mismatch between the Java return type and the one the
    /// wrapper expects surfaces as a ClassCastException instead of a wrong value.
    /// </summary>
    [Fact]
    public void A_query_the_host_answers_with_the_wrong_type_fails()
    {
        _host.Answer("isConsoleConnected", 1);
        using var bridge = HostBridge.Obtain()!;

        var error = Assert.Throws<JavaException>(() => bridge.IsConsoleConnected());
        Assert.Equal("java.lang.ClassCastException", error.JavaClass);
    }

    /// <summary>
    /// After Obtain the count is up by one, not two, so the class handle needed to reach
    /// getInstance is already closed and just the bridge object's handle stays with the caller.
    /// </summary>
    [Fact]
    public void Obtaining_keeps_one_handle_until_disposed_and_the_class_handle_is_released_at_once()
    {
        var bridge = HostBridge.Obtain()!;
        Assert.Equal(_handlesAtStart + 1, JavaRuntime.OpenHandles);
        Assert.False(bridge.IsReleased);

        bridge.Dispose();
        // A second Dispose must do nothing: the host still counts one release, and the handle
        // count returns to the baseline without falling below it.
        bridge.Dispose();

        Assert.True(bridge.IsReleased);
        Assert.Equal(_handlesAtStart, JavaRuntime.OpenHandles);
        Assert.Equal(1, _host.Releases);
        // A call on a released bridge throws before it reaches the host, which is why the recorded
        // calls stay empty.
        Assert.Throws<JavaException>(() => bridge.OnStopMusic());
        Assert.Empty(_host.Calls);
    }

    /// <summary>
    /// Null is a regular result of Obtain, distinct from the exceptions in the next two tests, so
    /// callers have to check for it.
    /// </summary>
    [Fact]
    public void A_host_that_offers_no_bridge_gives_null_and_leaves_no_handle()
    {
        _host.OfferNoBridge();

        Assert.Null(HostBridge.Obtain());
        Assert.Equal(_handlesAtStart, JavaRuntime.OpenHandles);
    }

    /// <summary>
    /// Here the class lookup succeeds and the following call throws, so the class handle must be
    /// released on the exception path too. The message is matched by fragment, which leaves room
    /// for other text around it.
    /// </summary>
    [Fact]
    public void A_failing_getInstance_propagates_and_releases_the_class_handle()
    {
        _host.FailGetInstance(message: "not ready");

        var error = Assert.Throws<JavaException>(() => HostBridge.Obtain());

        Assert.Contains("not ready", error.Message);
        Assert.Equal(_handlesAtStart, JavaRuntime.OpenHandles);
    }

    [Fact]
    public void A_missing_host_class_fails_like_a_class_lookup()
    {
        // Removes the class that the constructor's fake registered, so Obtain already fails at its
        // first step, the class lookup.
        JavaRuntime.UnregisterClass(HostContract.BridgeClassName);

        var error = Assert.Throws<JavaException>(() => HostBridge.Obtain());

        Assert.Equal("java.lang.ClassNotFoundException", error.JavaClass);
        Assert.Equal(_handlesAtStart, JavaRuntime.OpenHandles);
    }

    /// <summary>
    /// Obtain does not share or cache a bridge: two calls ask getInstance twice and open two
    /// handles, so each caller has to dispose its own.
    /// </summary>
    [Fact]
    public void Each_caller_takes_its_own_handle()
    {
        using var first = HostBridge.Obtain()!;
        using var second = HostBridge.Obtain()!;

        Assert.Equal(2, _host.GetInstanceCalls);
        Assert.Equal(_handlesAtStart + 2, JavaRuntime.OpenHandles);
    }
}

/*
 * Connects the Android bridge to a scripted host inside the test process and checks both
 * directions: what a bridge call sends or returns, and what a host callback changes. The
 * constructor sets the host's answers, installs and connects the link, and only then makes the
 * bridge, which finds the link through process-wide state. That state is reset before and after
 * each test.
 */
using Movra;
using Trailcast.Host;
using Trailcast.Platform.Interop;
using Trailcast.Platform.Interop.HostLink;
using Trailcast.TestSupport;
using Trailcast.TestSupport.Host;

namespace Trailcast.EndToEnd.Tests;

/// <summary>
/// The host's bridge over a real host link in this process, for what the running player only does
/// from screens still to come (saving the metric selection, asking for a tablet) and for what a
/// host's callback leaves in the process-wide device lists.
/// </summary>
public sealed class HostLinkBridgeTests : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(5);

    private readonly ScriptedHost _host = ScriptedHost.Start();
    private readonly HostLinkClient _link;
    private readonly TrailcastBridgeAndroidImpl _bridge;

    public HostLinkBridgeTests()
    {
        InteropState.Reset();
        // Set before the link connects, so that no call can arrive ahead of its answer.
        _host.Answer("IsTablet", 1).Answer("getVolumeChannelsCount", 1).Answer("getVolumeChannelId", 4).Answer("getVolumeChannelName", "VIDEO")
            .Answer("isVolumeChannelMaster", false).Answer("getVolumeChannelLevel", 0.6).Answer("hideVolumeChannelWhenNoRadio", true);
        _link = HostLink.Install(new HostLinkOptions
        {
            Endpoint = HostLinkEndpoint.Parse(_host.Address),
            BridgeClassName = HostContract.BridgeClassName,
            NativeLibraryName = HostContract.NativeLibraryName,
        });
        Assert.True(_link.Connect());
        _bridge = new TrailcastBridgeAndroidImpl();
    }

    public void Dispose()
    {
        // The client goes before the host it talks to, and the shared state is cleared once both
        // are gone.
        _link.Dispose();
        _host.Dispose();
        InteropState.Reset();
    }

    [Theory]
    [InlineData(new[] { 3, 0, 12 }, "[3, 0, 12]")]
    [InlineData(new int[0], "[]")]
    public void Saving_the_metric_selection_sends_the_enabled_metrics_text(int[] types, string text)
    {
        _bridge.OnSaveEnabledMetrics(Array.ConvertAll(types, t => (MetricType)t));

        var call = _host.WaitForCall("onSaveEnabledMetricTypesJson", Timeout);
        // The argument is one JSON string that holds the list as text, not a JSON array. The order
        // given is kept: 3, 0, 12 is not sorted.
        Assert.Equal(text, call.Args.Single().GetString());
    }

    [Fact]
    public void IsTablet_is_a_native_library_call_on_the_link()
    {
        // The host answers with the number 1, which has to arrive as true.
        Assert.True(TrailcastBridgeAndroidImpl.IsTablet());
        Assert.Equal("[]", _host.WaitForCall("IsTablet", Timeout).ArgsJson);
    }

    [Fact]
    public void The_channel_list_comes_over_the_link()
    {
        var channel = Assert.Single(_bridge.GetVolumeChannels());
        Assert.Equal((4, "VIDEO", false, 0.6f, true), (channel.Id, channel.Name, channel.IsMaster, channel.Level, channel.HideWhenNoRadio));
    }

    [Fact]
    public void A_device_list_from_the_host_reaches_the_manager_on_the_links_thread()
    {
        var manager = TrailcastBridgeImpl.HeadphoneDeviceManager;
        // The manager outlives a single test, so the version is compared with its value now and
        // not with a fixed number.
        var version = manager.DevicesVersion;

        _host.SendCallback("SetOnSetHeadphoneDevicesCallback", """[{"id":"hp-9","name":"Studio","state":2}]""");
        _host.SendCallback("SetOnSetHeadphoneDevicesCallback", """{"not": "a list"}""");
        // Sent last as a marker: once the flag is seen, the two lists before it have been handled.
        _host.SendCallback("SetOnSetScanningHeadphoneDevicesCallback", true);

        var deadline = new LoadScaledDeadline(Timeout);
        // The callbacks are handled on the link's thread, so the test has to poll for their
        // effect.
        while (!manager.Scanning && !deadline.HasPassed)
            Thread.Sleep(10);
        Assert.True(manager.Scanning);
        // One step for two lists: the malformed one leaves the version alone.
        Assert.Equal(version + 1, manager.DevicesVersion);
        Assert.Equal(("hp-9", HeadphoneDevice.ConnectionState.Connected), (manager.Devices!.Single().Id, manager.Devices![0].State));
        manager.Scanning = false;
    }
}

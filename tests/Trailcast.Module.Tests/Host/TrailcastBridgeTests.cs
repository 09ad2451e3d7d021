/*
 * Checks the life of TrailcastBridge as an asset and the calls that pass through it. Loading the
 * asset set makes the bridge the shared instance and builds its Android implementation, which
 * registers callbacks in the native library; unloading clears the instance. Other tests cover late
 * creation of the implementation, device lists, the shared unit flag, the helper link and volume
 * changes. Tests that need a host use BridgeScene, and the rest construct a bare bridge.
 */
using Trailcast.Host;
using Trailcast.Module.Tests.Support;
using Trailcast.Overlay;
using Trailcast.Platform.Interop;
using Trailcast.Platform.Logging;
using Trailcast.TestSupport.Host;

namespace Trailcast.Module.Tests.Host;

public sealed class TrailcastBridgeTests
{
    [Fact]
    public void Loading_the_asset_makes_it_the_instance_names_the_language_and_makes_the_hosts_bridge()
    {
        using var scene = new BridgeScene(compose: false, extras: "language_code=it");
        var bridge = scene.Assets.Bridge;

        scene.Assets.Set.Load();

        Assert.Same(bridge, TrailcastBridge.Instance);
        Assert.Contains("[TrailcastBridge] LanguageManager，LanguageCode: it", scene.Log.Messages(LogLevel.Info));
        Assert.IsType<TrailcastBridgeAndroidImpl>(bridge.Implementation);
        Assert.Equal(22, scene.Library.RegisteredCallbacks.Count);
        scene.Assets.Set.Unload();
        Assert.Null(TrailcastBridge.Instance);
    }

    [Fact]
    public void An_implementation_that_failed_to_be_made_is_made_on_first_use_and_the_call_forwarded()
    {
        using var scene = new BridgeScene(compose: false);
        // Done before loading, so building the implementation fails while the asset itself still
        // loads.
        JavaRuntime.UnregisterClass(FakeHostBridge.ClassName);
        scene.Assets.Set.Load();
        Assert.Null(scene.Assets.Bridge.Implementation);
        Assert.Contains(scene.Log.Messages(LogLevel.Error), m => m.Contains("ClassNotFoundException", StringComparison.Ordinal));

        var host = FakeHostBridge.Install();
        scene.Assets.Bridge.OnToggleAutoIncline(true);

        Assert.NotNull(scene.Assets.Bridge.Implementation);
        // Comparing the whole list shows that the late setup adds no recorded host call of its own
        // and that the toggle is forwarded once.
        Assert.Equal(["onToggleAutoIncline"], host.Methods);
    }

    [Fact]
    public void Device_lists_the_host_sent_through_one_bridge_are_what_a_bridge_made_later_offers()
    {
        using var scene = new BridgeScene();
        scene.Callback("SetOnSetHeartRateDevicesCallback", """[{"id":"hr-7","name":"Strap","type":"2","state":2}]""");
        scene.Callback("SetOnSetHeadphoneDevicesCallback", """[{"id":"hp-3","name":"Buds","state":4}]""");

        // This bridge never received a callback, so the lists and their version must be held
        // outside the individual bridge.
        var later = new TrailcastBridge();

        Assert.Equal(["hr-7"], later.HeartRateDeviceManager.Devices!.Select(d => d.Id));
        Assert.Equal(["hp-3"], later.HeadphoneDeviceManager.Devices!.Select(d => d.Id));
        Assert.Equal(scene.Assets.Bridge.HeartRateDeviceManager.DevicesVersion, later.HeartRateDeviceManager.DevicesVersion);
    }

    [Fact]
    public void Without_the_shared_flag_setting_the_units_warns_every_time()
    {
        using var log = LogCapture.Start();
        var bridge = new TrailcastBridge();

        bridge.SetUsesMetricSystem(true);
        bridge.SetUsesMetricSystem(false);

        // Two calls give two identical warnings: the message is not limited to once.
        Assert.Equal(["_usesMetricSystemVariable is not set for TrailcastBridge.", "_usesMetricSystemVariable is not set for TrailcastBridge."],
            log.Messages(LogLevel.Warning));
    }

    [Fact]
    public void With_the_shared_flag_setting_the_units_writes_it()
    {
        var flag = new BoolVariable();
        new TrailcastBridge { _usesMetricSystemVariable = flag }.SetUsesMetricSystem(true);
        Assert.True(flag.Value);
    }

    [Fact]
    public void The_helper_links_itself_while_it_lives_and_a_later_helper_takes_over()
    {
        using var scene = new BridgeScene();
        var bridge = scene.Assets.Bridge;
        var first = scene.Scene!.BridgeHelper;
        Assert.Same(first, bridge.Helper);

        var second = scene.Engine.CreateObject("later").AddComponent(new TrailcastBridgeHelper { m_Bridge = bridge });
        // Destroying the older helper must not clear a link that now belongs to the newer one;
        // only the helper currently linked resets it to null.
        first.SceneObject.Destroy();
        Assert.Same(second, bridge.Helper);

        second.SceneObject.Destroy();
        Assert.Null(bridge.Helper);
    }

    [Fact]
    public void A_system_volume_change_without_a_volume_manager_does_nothing()
    {
        using var log = LogCapture.Start();
        // States the precondition, since a manager left by another test would make the check below
        // meaningless.
        Assert.Null(VolumeManager.Instance);
        new TrailcastBridge().OnSystemVolumeChange(0.5f);
        Assert.Empty(log.Entries);
    }
}

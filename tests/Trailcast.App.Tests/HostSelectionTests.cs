using Trailcast.App;
using Trailcast.Host;
using Trailcast.Platform.Interop;
using Trailcast.Platform.Scene;
using Trailcast.TestSupport;
using Trailcast.TestSupport.Host;

namespace Trailcast.App.Tests;

public sealed class HostSelectionTests : IDisposable
{
    public HostSelectionTests()
    {
        InteropState.Reset();
        FakeLaunchIntent.Install();
    }

    public void Dispose() => InteropState.Reset();

    [Fact]
    public void Without_a_host_the_module_makes_the_demonstration_bridge()
    {
        using var host = HostSelection.Install(new PlayerOptions { Host = HostKind.None });
        Assert.IsType<TrailcastBridgeDefaultImpl>(host.CreateBridgeImplementation());
    }

    [Fact]
    public void With_the_simulator_the_module_makes_the_hosts_bridge_and_registers_its_callbacks()
    {
        using var host = HostSelection.Install(new PlayerOptions { Host = HostKind.Simulator });
        Assert.IsType<TrailcastBridgeAndroidImpl>(host.CreateBridgeImplementation());
        Assert.Equal(22, ((HostNativeLibrary)NativeLibraries.Load(HostContract.NativeLibraryName)).RegisteredCallbacks.Count);
    }

    [Fact]
    public void With_the_host_link_the_module_makes_the_hosts_bridge()
    {
        using var scripted = ScriptedHost.Start();
        using var host = HostSelection.Install(new PlayerOptions
        {
            Host = HostKind.Link, HostAddress = Platform.Interop.HostLink.HostLinkEndpoint.Parse(scripted.Address),
        });
        Assert.Equal(HostKind.Link, host.Kind);
        Assert.IsType<TrailcastBridgeAndroidImpl>(host.CreateBridgeImplementation());
    }

    [Fact]
    public void A_host_link_that_cannot_be_made_runs_the_player_as_without_a_host()
    {
        var port = ScriptedHost.FreePort();
        using var host = HostSelection.Install(new PlayerOptions
        {
            Host = HostKind.Link, HostAddress = Platform.Interop.HostLink.HostLinkEndpoint.Parse($"tcp://127.0.0.1:{port}"),
            HostConnectWindow = TimeSpan.FromMilliseconds(200),
        });
        Assert.Equal(HostKind.None, host.Kind);
        Assert.IsType<TrailcastBridgeDefaultImpl>(host.CreateBridgeImplementation());
    }

    [Fact]
    public void The_player_scene_without_a_host_runs_on_the_demonstration_data()
    {
        using var host = HostSelection.Install(new PlayerOptions { Host = HostKind.None });
        var engine = new Engine();
        var scene = PlayerScene.Compose(engine, new PlayerOptions { Host = HostKind.None }, host)!;
        engine.Step();

        Assert.Equal(["MASTER", "ORLO'S VOICE", "SOLVANE RADIO", "VIDEO", "TONES & CELEBRATIONS"], scene.VolumeManager.VolumeChannels.Select(c => c.Name));
        TrailcastBridge.Instance!.OnRadioPlayerNextStationButtonClicked();
        engine.Step();
        Assert.Equal("Station 101", scene.RadioPlayer.Station);
        engine.Application.Quit();
        engine.Step();
    }
}

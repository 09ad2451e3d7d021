using Trailcast.Platform.Interop;
using Trailcast.Platform.Logging;
using Trailcast.TestSupport;

namespace Trailcast.Platform.Tests.Interop;

public class HostLinkConnectTests : HostLinkTestBase
{
    private delegate int ScreenKindFunction();

    [Fact]
    public void Before_it_connects_the_link_offers_no_bridge_object_and_sends_nothing()
    {
        Install();

        Assert.Null(GetInstance());
        var failure = Assert.Throws<JavaException>(() => NativeFunction<ScreenKindFunction>("GetScreenKind")());
        Assert.Contains("there is no host link", failure.Message);
        Assert.False(Host.PlayerConnected);
    }

    [Fact]
    public void Once_connected_getInstance_gives_the_links_object_without_a_message()
    {
        Connect();

        using var first = GetInstance();
        using var second = GetInstance();
        Barrier();

        Assert.NotNull(first);
        Assert.NotNull(second);
        Assert.Equal(["barrier"], Host.Calls.Select(c => c.Method));
        Assert.True(Logs.Contains(LogLevel.Info, $"[HostLink] Connected to {Host.Address}."));
    }

    [Fact]
    public async Task The_player_keeps_trying_until_a_host_that_starts_late_listens()
    {
        using var lateHost = new ScriptedHost(ScriptedHost.FreePort());
        Install(connectWindow: TimeSpan.FromSeconds(5), address: lateHost.Address);

        var connecting = Task.Run(() => Link.Connect());
        Logs.WaitFor(LogLevel.Info, "is not reachable yet");
        lateHost.Listen();

        Assert.True(await connecting.WaitAsync(LoadScaledDeadline.Stretched(TimeSpan.FromSeconds(10))));
        lateHost.WaitForPlayer();
        Assert.NotNull(GetInstance());
    }

    [Fact]
    public void When_no_host_listens_within_the_window_the_player_logs_why_and_runs_without_one()
    {
        var address = $"tcp://127.0.0.1:{ScriptedHost.FreePort()}";
        Install(connectWindow: TimeSpan.FromMilliseconds(200), address: address);

        var connected = Link.Connect();

        Assert.False(connected);
        var line = Logs.WaitFor(LogLevel.Warning, "[HostLink] Could not reach the host");
        Assert.StartsWith($"[HostLink] Could not reach the host at {address} within 0.2 s (", line.Message);
        Assert.EndsWith(").", line.Message);
        Assert.Null(GetInstance());
        Assert.Throws<JavaException>(() => NativeFunction<ScreenKindFunction>("GetScreenKind")());
    }

    [Fact]
    public void A_link_connects_once()
    {
        Connect();

        Assert.Throws<InvalidOperationException>(() => Link.Connect());
    }
}

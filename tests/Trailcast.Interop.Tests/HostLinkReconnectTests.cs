using System.Diagnostics;
using Trailcast.Platform.Interop;
using Trailcast.Platform.Logging;
using Trailcast.TestSupport;

namespace Trailcast.Platform.Tests.Interop;

/// <summary>After a drop the link finds its way back to a host that listens again, without anyone waiting for it.</summary>
public class HostLinkReconnectTests : HostLinkTestBase
{
    // Stretched by the machine's load at the start of each wait.
    private static TimeSpan Wait => LoadScaledDeadline.Stretched(TimeSpan.FromSeconds(5));

    [Fact]
    public void A_host_that_drops_the_link_and_listens_on_is_reached_again_and_served_as_before()
    {
        Connect(reconnects: true);
        Host.Answer("getMode", 3);
        using var held = GetInstance()!;
        var events = new List<string>();
        using var back = new ManualResetEventSlim();
        Link.Disconnected += () => { lock (events) events.Add("disconnected"); };
        Link.Reconnected += () =>
        {
            lock (events) events.Add("reconnected:" + Link.IsUp);
            back.Set();
        };

        Host.DropPlayer();

        Assert.True(back.Wait(Wait));
        Assert.Equal(["disconnected", "reconnected:True"], events);
        Assert.Equal(3, held.Call<int>("getMode"));
        using var again = GetInstance();
        Assert.NotNull(again);
        Assert.True(Logs.Contains(LogLevel.Warning, "dropped (the host closed the connection); trying to reach it again, waiting up to 0.16 s between tries."));
        Logs.WaitFor(LogLevel.Info, $"[HostLink] Reconnected to {Host.Address} after");
    }

    [Fact]
    public void While_the_host_is_away_calls_fail_at_once_and_it_is_found_when_it_listens_again()
    {
        var port = Host.Port;
        Connect(reconnects: true);
        using var back = new ManualResetEventSlim();
        using var gone = new ManualResetEventSlim();
        Link.Disconnected += gone.Set;
        Link.Reconnected += back.Set;

        Host.Dispose();
        Assert.True(gone.Wait(Wait));
        var clock = Stopwatch.StartNew();
        var failure = Assert.Throws<JavaException>(() => Link.BridgeObject.Call("getMode", []));
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(1));
        Assert.Contains("the host link is down", failure.Message);
        Assert.Null(GetInstance());
        Thread.Sleep(400);
        Assert.False(back.IsSet);

        using var returned = new ScriptedHost(port).Answer("getMode", 9).Listen();
        Assert.True(back.Wait(Wait));
        Assert.Equal(9, Link.BridgeObject.Call("getMode", []).AsInt());
    }

    [Fact]
    public void Closing_the_link_while_it_tries_to_reconnect_ends_the_tries_at_once()
    {
        Connect(reconnects: true);
        var reconnected = false;
        using var gone = new ManualResetEventSlim();
        Link.Disconnected += gone.Set;
        Link.Reconnected += () => reconnected = true;
        Host.Dispose();
        Assert.True(gone.Wait(Wait));

        var clock = Stopwatch.StartNew();
        Link.Dispose();

        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(2), $"closing took {clock.Elapsed.TotalSeconds} s");
        Assert.False(reconnected);
        Assert.False(Link.IsUp);
    }
}

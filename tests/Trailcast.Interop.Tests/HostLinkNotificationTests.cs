using System.Diagnostics;
using Trailcast.Platform.Interop;
using Trailcast.Platform.Logging;

namespace Trailcast.Platform.Tests.Interop;

/// <summary>Calls whose result is not used go out without waiting; their failures reach the log when known.</summary>
public class HostLinkNotificationTests : HostLinkTestBase
{
    [Fact]
    public void A_call_without_a_result_returns_before_the_host_answers()
    {
        Connect(callTimeout: TimeSpan.FromSeconds(3));
        Host.Ignore("report").Answer("getMode", 4);
        using var bridge = GetInstance()!;

        var clock = Stopwatch.StartNew();
        for (var i = 0; i < 20; i++)
            bridge.Call("report", i);
        var sending = clock.Elapsed;

        Assert.Equal(20, Host.WaitForCalls("report", 20).Count);
        Assert.True(sending < TimeSpan.FromSeconds(1), $"twenty unanswered reports took {sending.TotalSeconds} s to send");
        Assert.Equal(4, bridge.Call<int>("getMode"));
    }

    [Fact]
    public void A_call_with_a_result_still_waits_for_it()
    {
        Connect();
        Host.DelayAnswers(TimeSpan.FromMilliseconds(300)).Answer("getMode", 6);
        using var bridge = GetInstance()!;

        var clock = Stopwatch.StartNew();
        var mode = bridge.Call<int>("getMode");

        Assert.Equal(6, mode);
        Assert.True(clock.Elapsed >= TimeSpan.FromMilliseconds(290));
    }

    [Fact]
    public void An_error_answer_to_a_report_is_logged_when_it_comes_and_the_link_stays_up()
    {
        Connect();
        Host.Fail("report", "the host threw").Answer("getMode", 2);
        using var bridge = GetInstance()!;

        bridge.Call("report", 1);

        var entry = Logs.WaitFor(LogLevel.Error, "the host threw");
        Assert.Contains("JavaException: java.lang.RuntimeException: 'report' (call 1) failed in the host: the host threw", entry.Message);
        Assert.Equal(2, bridge.Call<int>("getMode"));
    }

    [Fact]
    public void A_report_left_unanswered_past_the_timeout_is_logged_once_and_a_late_answer_dropped()
    {
        Connect(callTimeout: TimeSpan.FromMilliseconds(100));
        Host.Ignore("report");
        using var bridge = GetInstance()!;

        bridge.Call("report", 1);
        var first = Host.WaitForCall("report");
        Thread.Sleep(150);
        bridge.Call("other");
        bridge.Call("other");
        Host.SendAnswer(first.Id, null);

        Logs.WaitFor(LogLevel.Warning, $"Dropped the answer to call {first.Id}");
        Assert.Single(Logs.Entries, e => e.Message == $"[HostLink] 'report' (call {first.Id}) had no answer from the host within 0.1 s.");
    }

    [Fact]
    public void A_report_that_cannot_be_sent_fails_at_once()
    {
        Connect();
        using var bridge = GetInstance()!;

        var failure = Assert.Throws<JavaException>(() => bridge.Call("report", double.NaN));
        Link.Dispose();
        var down = Assert.Throws<JavaException>(() => bridge.Call("report", 1));

        Assert.Contains("argument 1 of 'report' is NaN", failure.Message);
        Assert.Equal("java.lang.IllegalStateException", down.JavaClass);
    }

    [Fact]
    public void Closing_the_link_first_lets_the_last_reports_be_answered()
    {
        Connect();
        Host.DelayAnswers(TimeSpan.FromMilliseconds(200)).Fail("onUnloading", "the host is closing too");
        using var bridge = GetInstance()!;

        bridge.Call("onUnloading");
        Link.Dispose();

        Assert.True(Logs.Contains(LogLevel.Error, "'onUnloading' (call 1) failed in the host: the host is closing too"));
    }
}

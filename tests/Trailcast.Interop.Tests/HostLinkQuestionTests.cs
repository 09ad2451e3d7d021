using Trailcast.TestSupport;
using System.Diagnostics;
using Trailcast.Platform.Interop;
using Trailcast.Platform.Logging;

namespace Trailcast.Platform.Tests.Interop;

/// <summary>Questions go out without waiting; the answer, an error, the call timeout or a drop completes them later.</summary>
public class HostLinkQuestionTests : HostLinkTestBase
{
    // Stretched by the machine's load at the start of each wait.
    private static TimeSpan Wait => LoadScaledDeadline.Stretched(TimeSpan.FromSeconds(5));

    // The caller looks at its question as a frame loop would, until it is answered; how long that took.
    private static TimeSpan UntilAnswered(JavaQuestion question)
    {
        var clock = Stopwatch.StartNew();
        var deadline = new LoadScaledDeadline(TimeSpan.FromSeconds(5));
        while (!question.IsAnswered)
        {
            if (deadline.HasPassed)
                throw new TimeoutException($"'{question.Method}' was not answered within {deadline.Limit.TotalSeconds:0.#} s.");
            Thread.Sleep(2);
        }
        return clock.Elapsed;
    }

    private JavaQuestion Ask(string method, params JavaValue[] args) => Link.BridgeObject.Ask(method, args);

    [Fact]
    public void Questions_go_out_together_without_waiting_and_their_answers_come_later()
    {
        Connect();
        Host.DelayAnswers(TimeSpan.FromMilliseconds(400)).Answer("isReady", true).Answer("getMode", 3).Answer("getWeight", 72.5);
        using var bridge = GetInstance()!;

        var clock = Stopwatch.StartNew();
        var ready = bridge.Ask<bool>("isReady");
        var mode = bridge.Ask<int>("getMode");
        var weight = bridge.Ask<float>("getWeight");
        var asking = clock.Elapsed;
        Host.WaitForCall("getWeight");

        Assert.True(asking < TimeSpan.FromMilliseconds(200), $"asking took {asking.TotalMilliseconds} ms");
        Assert.Equal(["isReady", "getMode", "getWeight"], Host.Calls.Select(c => c.Method));
        Assert.False(ready.IsAnswered || mode.IsAnswered || weight.IsAnswered);
        var answers = new LoadScaledDeadline(TimeSpan.FromSeconds(5));
        while (!(ready.IsAnswered && mode.IsAnswered && weight.IsAnswered) && !answers.HasPassed)
            Thread.Sleep(2);
        Assert.Equal((true, 3, 72.5f), (ready.Result(), mode.Result(), weight.Result()));
        Assert.True(clock.Elapsed >= TimeSpan.FromMilliseconds(390), "the answers came when the host sent them");
    }

    [Fact]
    public void An_error_answer_fails_the_question_with_the_hosts_text_and_the_link_stays_up()
    {
        Connect();
        Host.Fail("getMode", "the console is busy").Answer("getName", "Main");

        var question = Ask("getMode");
        UntilAnswered(question);

        Assert.Equal("java.lang.RuntimeException", question.Failure?.JavaClass);
        Assert.Contains("the console is busy", question.Failure!.Message);
        Assert.True(Link.IsUp);
        Assert.Equal("Main", Link.BridgeObject.Call("getName", []).AsString());
    }

    [Fact]
    public void A_question_left_unanswered_fails_at_the_call_timeout_and_a_late_answer_is_dropped()
    {
        Connect(callTimeout: TimeSpan.FromMilliseconds(150));
        Host.Ignore("getMode");

        var question = Ask("getMode");
        var took = UntilAnswered(question);
        Host.SendAnswer(Host.WaitForCall("getMode").Id, 3);

        Assert.Equal("java.util.concurrent.TimeoutException", question.Failure?.JavaClass);
        Assert.Contains("'getMode' had no answer from the host within 0.15 s", question.Failure!.Message);
        Assert.True(took >= TimeSpan.FromMilliseconds(140), $"failed after {took.TotalMilliseconds} ms");
        Logs.WaitFor(LogLevel.Warning, "Dropped the answer to call 1, which no call is waiting for.");
        Assert.True(Link.IsUp);
    }

    [Fact]
    public void A_question_out_when_the_link_drops_fails_then_and_not_at_its_timeout()
    {
        Connect(callTimeout: TimeSpan.FromMinutes(5));
        Host.Ignore("getMode");
        var question = Ask("getMode");
        Host.WaitForCall("getMode");

        Host.DropPlayer();
        var took = UntilAnswered(question);

        Assert.Equal("java.lang.IllegalStateException", question.Failure?.JavaClass);
        Assert.Contains("the host link is down (the host closed the connection)", question.Failure!.Message);
        Assert.True(took < TimeSpan.FromSeconds(2), $"failed after {took.TotalSeconds} s");
    }

    [Fact]
    public void An_answer_to_a_question_of_the_lost_connection_that_comes_on_the_new_one_is_dropped()
    {
        Connect(reconnects: true);
        Host.Ignore("getMode");
        using var back = new ManualResetEventSlim();
        Link.Reconnected += back.Set;
        var question = Ask("getMode");
        var asked = Host.WaitForCall("getMode");

        Host.DropPlayer();
        Assert.True(back.Wait(Wait));
        Host.WaitForPlayer();
        Host.SendAnswer(asked.Id, 3);

        Logs.WaitFor(LogLevel.Warning, $"Dropped the answer to call {asked.Id}, which no call is waiting for.");
        Assert.Equal("java.lang.IllegalStateException", question.Failure?.JavaClass);
        Host.Answer("getMode", 4);
        var again = Ask("getMode");
        UntilAnswered(again);
        Assert.Equal(4, again.Result().AsInt());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_question_that_cannot_go_out_comes_back_already_failed_and_sends_nothing(bool linkDown)
    {
        Connect();
        if (linkDown)
            Link.Dispose();

        var question = linkDown ? Ask("getMode") : Ask("setLevel", double.NaN);

        Assert.True(question.IsAnswered);
        Assert.Equal(linkDown ? "java.lang.IllegalStateException" : "java.lang.IllegalArgumentException", question.Failure?.JavaClass);
        if (!linkDown)
        {
            Barrier();
            Assert.Equal(["barrier"], Host.Calls.Select(c => c.Method));
        }
    }
}

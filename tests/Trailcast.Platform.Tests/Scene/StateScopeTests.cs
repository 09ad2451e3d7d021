using Trailcast.Platform.Logging;
using Trailcast.Platform.Scene;
using Trailcast.Platform.Scene.MainThread;
using Trailcast.TestSupport;

namespace Trailcast.Platform.Tests.Scene;

/// <summary>
/// Process-wide state held per flow: what a test's own threads do reaches it, what another flow
/// does (another test's, or the process's) does not, and each test starts with values of its own.
/// </summary>
public sealed class StateScopeTests : IDisposable
{
    private static readonly Scoped<int> s_marks = new(static () => 0);

    private readonly EngineFixture _fixture = new();

    public void Dispose() => _fixture.Dispose();

    private static void OnThread(bool inheritsFlow, Action work)
    {
        var thread = new Thread(() => work()) { IsBackground = true };
        if (inheritsFlow)
            thread.Start();
        else
        {
            // A thread started with the flow suppressed carries no scope of this test's: as a
            // thread of another test's or of the process does.
            using (ExecutionContext.SuppressFlow())
                thread.Start();
        }
        Assert.True(thread.Join(new LoadScaledDeadline(TimeSpan.FromSeconds(10)).Limit), "the thread did not end");
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, false)]
    [InlineData(false, true)]
    public void A_line_a_host_message_and_an_action_reach_the_test_only_from_its_own_flow(bool inheritsFlow, bool otherIsolates)
    {
        var receiver = _fixture.Engine.CreateObject("Scripts").AddComponent<MainThreadQueueTests.Receiver>();
        var ran = false;

        OnThread(inheritsFlow, () =>
        {
            if (otherIsolates)
                StateScope.Isolate();
            Log.Warning("from the other thread");
            MainThreadQueue.PostHostMessage("Scripts", "OnReceiveStreamData", "posted");
            MainThreadQueue.SafeEnqueue(() => ran = true);
        });
        _fixture.Engine.CreateObject("MainThreadDispatcher").AddComponent<MainThreadDispatcher>();
        _fixture.Engine.Step(2);

        Assert.Equal(inheritsFlow, _fixture.Log.Contains(LogLevel.Warning, "from the other thread"));
        Assert.Equal(inheritsFlow ? ["posted"] : [], receiver.Received);
        Assert.Equal(inheritsFlow, ran);
        Assert.Same(_fixture.Engine, Engine.Current);
    }

    [Fact]
    public void Flows_without_a_scope_share_one_value_and_a_scope_keeps_its_own()
    {
        s_marks.Value = 7;
        var seenWithout = new int[2];
        for (var i = 0; i < 2; i++)
        {
            var index = i;
            OnThread(inheritsFlow: false, () =>
            {
                seenWithout[index] = s_marks.Value;
                s_marks.Value = 40 + index;
            });
        }
        var seenByOwnThread = 0;
        OnThread(inheritsFlow: true, () => seenByOwnThread = s_marks.Value);

        Assert.Equal([0, 40], seenWithout);
        Assert.Equal(7, seenByOwnThread);
        Assert.Equal(7, s_marks.Value);
    }

    [Fact]
    public void Isolating_again_keeps_the_scope_the_flow_has()
    {
        s_marks.Value = 3;
        StateScope.Isolate();
        using var log = LogCapture.Start();
        Log.Info("still heard");

        Assert.Equal(3, s_marks.Value);
        Assert.True(_fixture.Log.Contains(LogLevel.Info, "still heard"));
        Assert.Same(_fixture.Engine, Engine.Current);
    }

    internal static Scoped<int> Marks => s_marks;
}

/// <summary>Each test starts in a scope of its own though nothing of its makes one (no engine, no log capture).</summary>
public sealed class FreshStateTests
{
    // Run one after the other: a value the first case leaves, or the process-wide one other tests
    // set, would be seen by the second if each test did not start in a scope of its own.
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Each_test_starts_with_the_values_of_a_fresh_process(int mark)
    {
        Assert.Equal(0, StateScopeTests.Marks.Value);
        Assert.Null(Engine.Current);
        StateScopeTests.Marks.Value = mark;
        _ = new Engine();
    }
}

/*
 * Checks how work posted from any thread reaches the engine's main thread during Step. Actions
 * from SafeEnqueue wait until a MainThreadDispatcher exists, while host messages are delivered
 * without one. When both kinds are queued, they run in the order they arrived.
 */
using Trailcast.Platform.Logging;
using Trailcast.Platform.Scene;
using Trailcast.Platform.Scene.MainThread;
using Trailcast.TestSupport;

namespace Trailcast.Platform.Tests.Scene;

public sealed class MainThreadQueueTests : IDisposable
{
    private readonly EngineFixture _fixture = new();
    private readonly Engine _engine;

    public MainThreadQueueTests()
    {
        _engine = _fixture.Engine;
        // The queue is reached through static members, not through the engine, so it is reset
        // separately from the fixture.
        MainThreadQueue.Reset();
    }

    public void Dispose()
    {
        MainThreadQueue.Reset();
        _fixture.Dispose();
    }

    private void AddDriver() => _engine.CreateObject("MainThreadDispatcher").AddComponent<MainThreadDispatcher>();

    [Fact]
    public void Actions_queued_before_the_driver_exists_run_once_it_has_started_in_arrival_order()
    {
        var ran = new List<int>();
        MainThreadQueue.SafeEnqueue(() => ran.Add(1));
        MainThreadQueue.SafeEnqueue(() => ran.Add(2));
        // Three frames without a driver neither run nor drop the two queued actions; they wait for
        // the driver added below.
        _engine.Step(3);
        Assert.Empty(ran);

        AddDriver();
        MainThreadQueue.SafeEnqueue(() => ran.Add(3));
        _engine.Step();

        Assert.Equal([1, 2, 3], ran);
    }

    [Fact]
    public void Actions_from_other_threads_run_on_the_main_thread_in_the_next_frame()
    {
        AddDriver();
        var mainThread = Environment.CurrentManagedThreadId;
        var ranOn = new List<int>();
        var threads = Enumerable.Range(0, 4).Select(_ => new Thread(() =>
        {
            // Four threads queue 250 actions each, which gives the 1000 expected below. The list
            // has no lock and needs none as long as the actions run on the main thread alone.
            for (var i = 0; i < 250; i++)
                MainThreadQueue.SafeEnqueue(() => ranOn.Add(Environment.CurrentManagedThreadId));
        })).ToList();
        threads.ForEach(t => t.Start());
        // Joining first ensures that all actions are queued before Step, and the empty list shows
        // that queuing runs nothing by itself.
        threads.ForEach(t => t.Join());
        Assert.Empty(ranOn);

        _engine.Step();

        Assert.Equal(1000, ranOn.Count);
        Assert.All(ranOn, id => Assert.Equal(mainThread, id));
    }

    [Fact]
    public void A_failing_action_is_logged_and_later_actions_still_run()
    {
        AddDriver();
        using var log = LogCapture.Start();
        var ran = false;
        MainThreadQueue.SafeEnqueue(() => throw new InvalidOperationException("no radio player"));
        MainThreadQueue.SafeEnqueue(() => ran = true);

        _engine.Step();

        Assert.True(ran);
        Assert.Contains("InvalidOperationException: no radio player", log.Messages(LogLevel.Error));
    }

    [Fact]
    public void A_second_driver_destroys_itself()
    {
        AddDriver();
        var second = _engine.CreateObject("second");
        second.AddComponent<MainThreadDispatcher>();

        // No Step comes before this check: the whole object is already destroyed when AddComponent
        // returns.
        Assert.True(second.IsDestroyed);
        Assert.NotNull(MainThreadQueue.Driver);
    }

    public sealed class Receiver : Component
    {
        public List<string?> Received { get; } = [];

        /// <summary>
        /// Found by the method name given as a string to PostHostMessage, so renaming it breaks
        /// delivery without a compile error.
        /// </summary>
        public void OnReceiveStreamData(string? payload) => Received.Add(payload);
    }

    [Fact]
    public void Host_messages_reach_the_named_object_by_method_name_and_others_are_logged()
    {
        var receiver = _engine.CreateObject("Scripts").AddComponent<Receiver>();
        using var log = LogCapture.Start();
        MainThreadQueue.PostHostMessage("Scripts", "OnReceiveStreamData", "AAAA");
        // An unknown method and an unknown object each end in a warning; neither throws or keeps
        // the first message from arriving.
        MainThreadQueue.PostHostMessage("Scripts", "OnUnknown", "x");
        MainThreadQueue.PostHostMessage("Nobody", "OnReceiveStreamData", "y");

        _engine.Step();

        Assert.Equal(["AAAA"], receiver.Received);
        Assert.Contains("Host message 'OnUnknown' has no receiver on 'Scripts'.", log.Messages(LogLevel.Warning));
        Assert.Contains("Host message 'OnReceiveStreamData' for unknown scene object 'Nobody' dropped.", log.Messages(LogLevel.Warning));
    }

    [Fact]
    public void Messages_and_actions_keep_their_relative_order()
    {
        AddDriver();
        var receiver = _engine.CreateObject("Scripts").AddComponent<Receiver>();
        MainThreadQueue.PostHostMessage("Scripts", "OnReceiveStreamData", "first");
        // The action writes to the same list as the messages, which makes their relative order
        // visible.
        MainThreadQueue.SafeEnqueue(() => receiver.Received.Add("action"));
        MainThreadQueue.PostHostMessage("Scripts", "OnReceiveStreamData", "last");

        _engine.Step();

        Assert.Equal(["first", "action", "last"], receiver.Received);
    }
}

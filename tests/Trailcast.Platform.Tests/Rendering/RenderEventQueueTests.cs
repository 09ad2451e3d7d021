/*
 * Passes a real unmanaged function pointer to the engine's render event queue and checks when, in
 * what order and how often it is called. RenderEvent notes each event id with the engine's frame
 * count in a static list, which the tests compare after stepping the engine. The two components at
 * the end issue events from places a test cannot reach directly: the end of a frame and the
 * destruction at quit.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Trailcast.Platform.Backend;
using Trailcast.Platform.Rendering;
using Trailcast.Platform.Scene;
using Trailcast.Platform.Scene.Routines;
using Trailcast.TestSupport;

namespace Trailcast.Platform.Tests.Rendering;

public sealed unsafe class RenderEventQueueTests : IDisposable
{
    // What the native function saw: its event id and the frame's surface pass count at the time.
    private static readonly List<(int EventId, int Frame)> s_calls = [];
    /// <summary>
    /// Static because the native callback has no instance to reach. xUnit runs the tests of one
    /// class one after another, so the constructor can set it afresh for each.
    /// </summary>
    private static Engine? s_engine;

    private readonly NullBackend _backend = new();
    private readonly EngineFixture _fixture;
    private readonly Engine _engine;

    public RenderEventQueueTests()
    {
        _fixture = new EngineFixture(backend: _backend);
        _engine = _fixture.Engine;
        s_engine = _engine;
        // The list outlives a test instance, so calls left from the test before must be removed.
        s_calls.Clear();
    }

    public void Dispose() => _fixture.Dispose();

    /// <summary>
    /// Such a method must be static and can only be called through a function pointer, whose
    /// calling convention has to match the Cdecl given here.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void RenderEvent(int eventId) => s_calls.Add((eventId, s_engine!.Time.FrameCount));

    private static nint Function => (nint)(delegate* unmanaged[Cdecl]<int, void>)&RenderEvent;

    [Fact]
    public void Events_run_in_the_order_queued_in_the_frame_and_only_once()
    {
        _engine.RenderEvents.Issue(Function, 13);
        _engine.RenderEvents.Issue(Function, 15);
        // A null function pointer must be passed over: calling it would crash the process, and id
        // 99 is missing from the expected calls.
        _engine.RenderEvents.Issue(0, 99);

        // The second frame finds an empty queue, so both events carry frame 1 and only one batch
        // is counted.
        _engine.Step(2);

        Assert.Equal([(13, 1), (15, 1)], s_calls);
        Assert.Equal(0, _engine.RenderEvents.Pending);
        Assert.Equal(1, _backend.Graphics.NativeRenderEventBatches);
    }

    [Fact]
    public void Events_issued_on_another_thread_run_on_the_main_thread_in_the_next_frame()
    {
        var worker = new Thread(() =>
        {
            for (var i = 0; i < 1000; i++)
                _engine.RenderEvents.Issue(Function, i);
        });
        worker.Start();
        // After the join all 1000 events are queued, so a single frame has to run them all, in the
        // order issued.
        worker.Join();

        _engine.Step();

        Assert.Equal(Enumerable.Range(0, 1000), s_calls.Select(c => c.EventId));
    }

    [Fact]
    public void Events_queued_at_the_end_of_a_frame_run_in_that_frame()
    {
        _engine.CreateObject("Issuer").AddComponent(new EndOfFrameIssuer { Function = Function });

        // Event n must carry frame n. Were the queue emptied before the end-of-frame routines run,
        // event 1 would show frame 2.
        _engine.Step(3);

        Assert.Equal([(1, 1), (2, 2), (3, 3)], s_calls);
    }

    [Fact]
    public void Without_a_context_for_native_code_events_are_dropped()
    {
        _backend.Graphics.CanRunNativeRenderEvents = false;
        _engine.RenderEvents.Issue(Function, 5);

        _engine.Step();
        // Turned on again for one more frame: events merely kept back would run now, so an empty
        // list shows that they were dropped.
        _backend.Graphics.CanRunNativeRenderEvents = true;
        _engine.Step();

        Assert.Empty(s_calls);
        Assert.Equal(0, _engine.RenderEvents.Pending);
    }

    [Fact]
    public void Events_queued_by_components_destroyed_at_quit_run_before_the_engine_ends()
    {
        _engine.CreateObject("Player").AddComponent(new IssuesWhenDestroyed { Function = Function });
        // Lets the component live through a normal frame before the quit.
        _engine.Step();

        _engine.Application.Quit();
        // This step carries out the quit: the component is destroyed and issues event 2, which
        // must still run although no further frame follows.
        _engine.Step();

        Assert.True(_engine.HasQuit);
        Assert.Equal([2], s_calls.Select(c => c.EventId));
        Assert.Equal(0, _engine.RenderEvents.Pending);
    }

    private sealed class IssuesWhenDestroyed : Component
    {
        public nint Function;

        protected override void OnDestroy() => Engine.RenderEvents.Issue(Function, 2);
    }

    private sealed class EndOfFrameIssuer : Component
    {
        public nint Function;

        protected override void OnStart() => StartRoutine(Loop());

        private System.Collections.IEnumerator Loop()
        {
            // The loop has no end of its own. It pauses at the yield and issues one event each
            // time the end of a frame resumes it.
            for (var id = 1; ; id++)
            {
                yield return WaitForEndOfFrame.Instance;
                Engine.RenderEvents.Issue(Function, id);
            }
        }
    }
}

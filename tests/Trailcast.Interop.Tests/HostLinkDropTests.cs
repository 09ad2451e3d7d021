using Trailcast.Platform.Interop;
using Trailcast.Platform.Logging;
using Trailcast.Platform.Scene;
using Trailcast.Platform.Scene.MainThread;
using Trailcast.TestSupport;

namespace Trailcast.Platform.Tests.Interop;

public class HostLinkDropTests : HostLinkTestBase
{
    // Stretched by the machine's load at the start of each wait.
    private static TimeSpan Wait => LoadScaledDeadline.Stretched(TimeSpan.FromSeconds(5));

    private delegate int ScreenKindFunction();

    public sealed class ConnectionProbe : Component
    {
        public List<string?> States { get; } = [];

        public void OnConnectionStateChange(string? state) => States.Add(state);
    }

    /// <summary>Holds its bridge handle from start to destruction and reports when destroyed, as the console component does.</summary>
    public sealed class ReportsOnQuit : Component
    {
        private JavaObject? _bridge;

        protected override void OnStart()
        {
            using var bridgeClass = new JavaClass(BridgeClassName);
            _bridge = bridgeClass.CallStaticObject("getInstance");
        }

        protected override void OnDestroy()
        {
            using var bridge = _bridge;
            bridge!.Call("onUnloading");
        }
    }

    public sealed class DestroyProbe : Component
    {
        public bool Destroyed { get; private set; }

        protected override void OnDestroy() => Destroyed = true;
    }

    [Fact]
    public void When_the_host_goes_away_Disconnected_is_raised_once_on_the_reader_thread_and_logged()
    {
        Connect();
        var raised = 0;
        string? thread = null;
        using var signal = new ManualResetEventSlim();
        Link.Disconnected += () =>
        {
            Interlocked.Increment(ref raised);
            thread = Thread.CurrentThread.Name;
            signal.Set();
        };

        Host.DropPlayer();

        Assert.True(signal.Wait(Wait));
        Link.Dispose();
        Assert.Equal(1, raised);
        Assert.Equal("Host link reader", thread);
        Assert.True(Logs.Contains(LogLevel.Warning,
            $"[HostLink] The link to the host at {Host.Address} dropped (the host closed the connection); running on without a host."));
    }

    [Fact]
    public void After_the_drop_calls_fail_at_once_and_getInstance_gives_null()
    {
        Connect(callTimeout: TimeSpan.FromMinutes(5));
        using var held = GetInstance()!;
        using var signal = new ManualResetEventSlim();
        Link.Disconnected += signal.Set;

        Host.DropPlayer();
        Assert.True(signal.Wait(Wait));

        Assert.False(Link.IsUp);
        Assert.Null(GetInstance());
        var failure = Assert.Throws<JavaException>(() => held.Call<bool>("isReady"));
        Assert.Equal("java.lang.IllegalStateException", failure.JavaClass);
        Assert.Contains("the host link is down (the host closed the connection)", failure.Message);
        Assert.Throws<JavaException>(() => NativeFunction<ScreenKindFunction>("GetScreenKind")());
    }

    [Fact]
    public void A_call_waiting_when_the_link_drops_fails_then_and_not_at_its_timeout()
    {
        Connect(callTimeout: TimeSpan.FromMinutes(5));
        Host.DropOn("getMode");

        var failure = Assert.Throws<JavaException>(() => Link.BridgeObject.Call("getMode", []));

        Assert.Contains("the host link is down", failure.Message);
    }

    [Fact]
    public void The_application_can_turn_the_drop_into_a_disconnected_message_for_a_scene_object()
    {
        using var fixture = new EngineFixture(resetsProcessState: false);
        var engine = fixture.Engine;
        var probe = engine.CreateObject("Console").AddComponent<ConnectionProbe>();
        Connect();
        using var signal = new ManualResetEventSlim();
        Link.Disconnected += () =>
        {
            MainThreadQueue.PostHostMessage("Console", "OnConnectionStateChange", "disconnected");
            signal.Set();
        };

        Host.DropPlayer();
        Assert.True(signal.Wait(Wait));
        engine.Step();

        Assert.Equal(["disconnected"], probe.States);
    }

    [Fact]
    public void Quitting_after_a_drop_still_runs_the_whole_teardown()
    {
        using var fixture = new EngineFixture(resetsProcessState: false);
        var engine = fixture.Engine;
        Connect();
        engine.CreateObject("Reporter").AddComponent<ReportsOnQuit>();
        var last = engine.CreateObject("Last").AddComponent<DestroyProbe>();
        engine.Step();
        using var signal = new ManualResetEventSlim();
        Link.Disconnected += signal.Set;
        Host.DropPlayer();
        Assert.True(signal.Wait(Wait));

        engine.Application.Quit();
        engine.Step();

        Assert.True(engine.HasQuit);
        Assert.True(last.Destroyed);
        Assert.True(Logs.Contains(LogLevel.Error, "JavaException: java.lang.IllegalStateException: 'onUnloading' cannot reach the host"));
    }

    [Fact]
    public void Closing_the_link_from_the_player_does_not_raise_Disconnected()
    {
        Connect();
        var raised = false;
        Link.Disconnected += () => raised = true;

        Link.Dispose();
        Host.WaitForPlayerGone();

        Assert.False(raised);
        Assert.False(Link.IsUp);
        Assert.Throws<JavaException>(() => Link.BridgeObject.Call("isReady", []));
    }
}

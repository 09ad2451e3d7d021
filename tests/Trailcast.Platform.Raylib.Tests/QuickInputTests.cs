using System.Numerics;
using Trailcast.Platform.Backend;
using Trailcast.Platform.Input;
using Trailcast.Platform.Raylib;
using Trailcast.Platform.Rendering;
using Trailcast.Platform.Scene;
using Trailcast.Platform.UI;
using Trailcast.TestSupport;

namespace Trailcast.Platform.Raylib.Tests;

/// <summary>
/// Real pointer and key events (xdotool) sent to a real window between two frames: a press and
/// its release that both arrive before the next frame is read still count. The window has a
/// virtual screen of its own: on a shared display another test's xdotool moves the one pointer
/// and takes the focus, so a click meant for this window can land on another. Each stroke is
/// awaited as the window receives it (the X server delivers it when it gets to it, later on a
/// busy machine) before the one frame that must see it runs.
/// </summary>
public sealed class QuickInputTests : IDisposable
{
    private const string Title = "Trailcast quick input tests";
    private static readonly TimeSpan DeliveryWait = TimeSpan.FromSeconds(5);

    private readonly VirtualScreen _screen = VirtualScreen.OpenOwn(640, 480);
    private readonly IDisposable _display;
    private readonly WindowThread _thread;
    private readonly List<EngineFixture> _engines = [];

    public QuickInputTests()
    {
        _display = _screen.UseForThisProcess();
        _thread = new WindowThread(() => new RaylibBackend(320, 240, Title, fullscreen: false));
    }

    public void Dispose()
    {
        _thread.Dispose();
        foreach (var engine in _engines)
            engine.Dispose();
        _display.Dispose();
        _screen.Dispose();
    }

    // On the window thread: an engine over the window, on the headless clock.
    private Engine NewEngine(IPlatformBackend backend)
    {
        var fixture = new EngineFixture(backend: backend);
        _engines.Add(fixture);
        return fixture.Engine;
    }

    // On the window thread: reads the window's events, without running a frame, until the last
    // event of a stroke has arrived; false when it has not within the deadline.
    private static bool AwaitDelivery(IPlatformBackend backend, InputEventKind last)
    {
        var input = (RaylibInput)backend.Input;
        var deadline = new LoadScaledDeadline(DeliveryWait);
        while (!deadline.HasPassed)
        {
            Raylib_cs.Raylib.PollInputEvents();
            foreach (var pending in input.Pending)
                if (pending.Kind == last)
                    return true;
            Thread.Yield();
        }
        return false;
    }

    // Counts the frames whose input held both a press and a release of the pointer.
    private sealed class EdgeWatch : Component
    {
        public int FramesWithBoth;

        protected override void OnUpdate()
        {
            bool down = false, up = false;
            foreach (var inputEvent in Engine.Backend.Input.Events)
            {
                down |= inputEvent.Kind == InputEventKind.PointerDown;
                up |= inputEvent.Kind == InputEventKind.PointerUp;
            }
            if (down && up)
                FramesWithBoth++;
        }
    }

    private sealed class KeyWatch : Component
    {
        public Key Key = Key.Space;
        public int Presses;
        public bool HeldAfterPress;

        protected override void OnUpdate()
        {
            var input = Engine.Backend.Input;
            if (!input.IsKeyPressed(Key))
                return;
            Presses++;
            HeldAfterPress |= input.IsKeyDown(Key);
        }
    }

    [Fact]
    public void A_click_whose_press_and_release_fall_between_two_frames_clicks_the_button_once()
    {
        var clicks = 0;
        var (engine, edges) = _thread.Run(backend =>
        {
            var engine = NewEngine(backend);
            var canvas = engine.CreateCanvas("Canvas");
            var rect = canvas.SceneObject.CreateStretched("Button");
            rect.AddButton(() => clicks++, rect.AddImage(Color.White));
            var edges = engine.CreateObject("Edges").AddComponent<EdgeWatch>();
            engine.Step(3);
            return (engine, edges);
        });
        var window = _screen.FindWindow(Title);
        _screen.Focus(window);

        var seen = new List<int>();
        for (var i = 0; i < 3; i++)
        {
            _screen.QuickClick(window, new Vector2(160, 120));
            Assert.True(_thread.Run(backend => AwaitDelivery(backend, InputEventKind.PointerUp)), $"click {i + 1} never reached the window");
            _thread.Run(_ => engine.Step());
            seen.Add(clicks);
        }
        _thread.Run(_ => engine.Step(3));

        Assert.Equal([1, 2, 3], seen);
        Assert.Equal(3, clicks);
        Assert.Equal(3, edges.FramesWithBoth);
    }

    [Fact]
    public void A_key_struck_between_two_frames_is_seen_pressed_in_the_next_frame_and_not_held()
    {
        var (engine, watch) = _thread.Run(backend =>
        {
            var engine = NewEngine(backend);
            var watch = engine.CreateObject("Keys").AddComponent<KeyWatch>();
            engine.Step(3);
            return (engine, watch);
        });
        var window = _screen.FindWindow(Title);
        _screen.Focus(window);

        for (var i = 0; i < 2; i++)
        {
            _screen.Stroke(window, "space");
            Assert.True(_thread.Run(backend => AwaitDelivery(backend, InputEventKind.KeyUp)), $"stroke {i + 1} never reached the window");
            _thread.Run(_ => engine.Step(2));
        }

        Assert.Equal(2, watch.Presses);
        Assert.False(watch.HeldAfterPress);
    }

    [Theory]
    // The keyboard's play/pause key goes by the name the X server gives it; the windowing layer has none for it.
    [InlineData("XF86AudioPlay", Key.MediaPlayPause)]
    [InlineData("Escape", Key.Escape)]
    public void A_media_or_named_key_struck_in_the_window_is_seen_as_its_key(string keyName, Key key)
    {
        var (engine, watch) = _thread.Run(backend =>
        {
            var engine = new Engine(new EngineOptions { Backend = backend, Clock = new FixedStepClock() });
            var watch = engine.CreateObject("Keys").AddComponent(new KeyWatch { Key = key });
            engine.Step(3);
            return (engine, watch);
        });
        var window = _screen.FindWindow(Title);
        _screen.Focus(window);

        _screen.Stroke(window, keyName);
        _thread.Run(_ => { engine.Step(2); return 0; });

        Assert.Equal(1, watch.Presses);
    }

    [Fact]
    public void A_window_uncovered_after_its_last_frame_asks_to_be_drawn_again_at_once()
    {
        _thread.Run(backend =>
        {
            var engine = NewEngine(backend);
            engine.CreateCanvas("Canvas").SceneObject.CreateStretched("Panel").AddImage(Color.White);
            engine.Step(3);
        });
        var window = _screen.FindWindow(Title);
        var stillBefore = _thread.Run(backend => PollFor(backend, new LoadScaledDeadline(TimeSpan.FromMilliseconds(200))));

        _screen.Uncover(window);
        var askedAfter = _thread.Run(backend => PollFor(backend, new LoadScaledDeadline(TimeSpan.FromSeconds(3))));

        Assert.False(stillBefore);
        Assert.True(askedAfter, "The window was uncovered, and did not ask to be drawn again.");
    }

    // Reads the window's events until it asks to be drawn again or the deadline passes (real X events, no frame clock).
    private static bool PollFor(IPlatformBackend backend, LoadScaledDeadline deadline)
    {
        do
        {
            Raylib_cs.Raylib.PollInputEvents();
            if (backend.Window.NeedsRedraw)
                return true;
            Thread.Sleep(10);
        }
        while (!deadline.HasPassed);
        return false;
    }
}

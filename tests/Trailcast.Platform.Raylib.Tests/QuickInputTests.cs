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
/// its release that both arrive before the next frame is read still count.
/// </summary>
public sealed class QuickInputTests : IDisposable
{
    private const string Title = "Trailcast quick input tests";

    private readonly VirtualScreen _screen = VirtualScreen.Open();
    private readonly WindowThread _thread;

    public QuickInputTests()
    {
        Environment.SetEnvironmentVariable("DISPLAY", _screen.Display);
        _thread = new WindowThread(() => new RaylibBackend(320, 240, Title, fullscreen: false));
    }

    public void Dispose()
    {
        _thread.Dispose();
        _screen.Dispose();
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
        var engine = _thread.Run(backend =>
        {
            var engine = new Engine(new EngineOptions { Backend = backend, Clock = new FixedStepClock() });
            var canvas = engine.CreateCanvas("Canvas");
            var rect = canvas.SceneObject.CreateStretched("Button");
            rect.AddButton(() => clicks++, rect.AddImage(Color.White));
            engine.Step(3);
            return engine;
        });
        var window = _screen.FindWindow(Title);
        _screen.Focus(window);

        for (var i = 0; i < 3; i++)
        {
            _screen.QuickClick(window, new Vector2(160, 120));
            _thread.Run(_ => { engine.Step(2); return 0; });
        }

        Assert.Equal(3, clicks);
    }

    [Fact]
    public void A_key_struck_between_two_frames_is_seen_pressed_in_the_next_frame_and_not_held()
    {
        var (engine, watch) = _thread.Run(backend =>
        {
            var engine = new Engine(new EngineOptions { Backend = backend, Clock = new FixedStepClock() });
            var watch = engine.CreateObject("Keys").AddComponent<KeyWatch>();
            engine.Step(3);
            return (engine, watch);
        });
        var window = _screen.FindWindow(Title);
        _screen.Focus(window);

        _screen.Stroke(window, "space");
        _thread.Run(_ => { engine.Step(2); return 0; });
        _screen.Stroke(window, "space");
        _thread.Run(_ => { engine.Step(2); return 0; });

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
            var engine = new Engine(new EngineOptions { Backend = backend, Clock = new FixedStepClock() });
            engine.CreateCanvas("Canvas").SceneObject.CreateStretched("Panel").AddImage(Color.White);
            engine.Step(3);
        });
        var window = _screen.FindWindow(Title);
        var stillBefore = _thread.Run(backend => PollFor(backend, TimeSpan.FromMilliseconds(200)));

        _screen.Uncover(window);
        var askedAfter = _thread.Run(backend => PollFor(backend, TimeSpan.FromSeconds(3)));

        Assert.False(stillBefore);
        Assert.True(askedAfter, "The window was uncovered, and did not ask to be drawn again.");
    }

    // Reads the window's events until it asks to be drawn again or the time is up (real X events, no frame clock).
    private static bool PollFor(IPlatformBackend backend, TimeSpan most)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        do
        {
            Raylib_cs.Raylib.PollInputEvents();
            if (backend.Window.NeedsRedraw)
                return true;
            Thread.Sleep(10);
        }
        while (clock.Elapsed < most);
        return false;
    }
}

/*
 * Checks that the engine presents a frame when something visible has changed and skips it
 * otherwise, while updates, routines and tweens go on at every step. Screen builds one scene with
 * many kinds of content; a test usually settles it first, then changes something and counts
 * presented and skipped frames. Changes holds the names of the single edits and Apply carries them
 * out, so the two must be kept in step. The small components at the end supply movement for a set
 * number of frames, or count updates to prove that logic ran.
 */
using System.Collections;
using System.Numerics;
using Trailcast.Platform.Animation;
using Trailcast.Platform.Rendering;
using Trailcast.Platform.Scene;
using Trailcast.Platform.Scene.Routines;
using Trailcast.Platform.Text;
using Trailcast.Platform.UI;
using Trailcast.TestSupport;

namespace Trailcast.Platform.Tests.Scene;

public sealed class DirtyFrameTests
{
    // A screen of every kind of thing that can change: a label, a panel in a fading group, a turning
    // element, a button, a full-window surface and an immediate-mode pass.
    private sealed class Screen
    {
        public readonly UiTestScene Scene = new(800, 600);
        public readonly TextLabel Label;
        public readonly Image Panel;
        public readonly CanvasGroup Group;
        public readonly RectElement Turning;
        public readonly RectElement ButtonRect;
        public readonly SurfaceRenderer Surface;
        public readonly Pass Immediate;

        public Screen()
        {
            var panel = Scene.Root.CreateElement("Panel", new Vector2(300, 200), new Vector2(-200, 0));
            Group = panel.SceneObject.AddComponent(new CanvasGroup { Alpha = 1 });
            Panel = panel.AddImage(new Color(20, 40, 60));
            Label = panel.SceneObject.CreateElement("Label", new Vector2(300, 60)).AddLabel("12:00", 40, Color.White);
            Turning = Scene.Root.CreateElement("Turning", new Vector2(50, 50), new Vector2(300, 200));
            Turning.AddImage(Color.White);
            ButtonRect = Scene.Root.CreateElement("Button", new Vector2(200, 100), new Vector2(300, -200));
            // There is no click handler, so in the press case a redraw has to come from the
            // button's own reaction and not from code run by the click.
            ButtonRect.AddButton(onClick: null, target: ButtonRect.AddImage(Color.White));
            Surface = Engine.CreateObject("Video").AddComponent<SurfaceRenderer>();
            // The texture must stay a RenderTarget, because the in-between step in Apply casts it
            // to one.
            Surface.Material.MainTexture = Engine.Graphics.CreateRenderTarget(16, 16);
            Immediate = Engine.CreateObject("Pass").AddComponent<Pass>();
        }

        public Engine Engine => Scene.Engine;

        // Steps until a frame draws nothing; how many were drawn on the way.
        public int SettleFrames()
        {
            // Returns 0 when the very first step draws nothing, and 2 when two frames are drawn
            // and the third is not. The skipped step is taken too, so the engine advances one
            // frame more than the number returned. Ten drawn frames in a row count as a scene that
            // does not settle and fail the test.
            for (var frame = 0; frame < 10; frame++)
            {
                Engine.Step();
                if (!Engine.LastFramePresented)
                    return frame;
            }
            throw new Xunit.Sdk.XunitException("The scene never stood still.");
        }

        public int PresentedOver(int frames)
        {
            // FramesPresented is a running total, so the frames drawn here are the difference
            // between two readings.
            var before = Engine.FramesPresented;
            Engine.Step(frames);
            return Engine.FramesPresented - before;
        }
    }

    private sealed class Pass : Component, IImmediateGui
    {
        /// <summary>
        /// These are plain fields that tell nobody when they are set. A change to them can be
        /// noticed only through what the next OnImmediateGui call draws.
        /// </summary>
        public Color BoxColor = new(10, 10, 10);
        public string Caption = "Paused";

        public void OnImmediateGui(ImmediateGui gui)
        {
            gui.Box(new RectF(10, 10, 100, 30), BoxColor);
            gui.Label(FontId.Default, Caption, new Vector2(12, 12), 20, Color.White);
        }
    }

    /// <summary>
    /// Each name becomes one run of the theory and needs a case in Apply; a name without one ends
    /// in the ArgumentOutOfRangeException there.
    /// </summary>
    public static TheoryData<string> Changes =>
    [
        "label text", "label colour", "graphic alpha", "group alpha", "element size", "element position", "element rotation",
        "object hidden", "object shown", "component disabled", "button pressed", "new video frame", "in-between step",
        "surface material input", "immediate pass colour", "immediate pass text", "window resized", "window exposed",
        "native content changed",
    ];

    /// <summary>
    /// Makes one change and, but for the "object shown" case, takes no step, so the caller's next
    /// step is the first to see it.
    /// </summary>
    private static void Apply(Screen screen, string change)
    {
        switch (change)
        {
            case "label text": screen.Label.Text = "12:01"; break;
            case "label colour": screen.Label.Color = new Color(255, 200, 0); break;
            // Only the alpha differs; red, green and blue keep their values, so a comparison that
            // ignored alpha would miss the change.
            case "graphic alpha": screen.Panel.Color = screen.Panel.Color with { A = 128 }; break;
            case "group alpha": screen.Group.Alpha = 0.5f; break;
            case "element size": screen.Turning.SizeDelta = new Vector2(60, 50); break;
            case "element position": screen.Turning.AnchoredPosition += new Vector2(1, 0); break;
            case "element rotation": screen.Turning.Rotation = 10; break;
            case "object hidden": screen.Turning.SceneObject.SetActive(false); break;
            case "object shown":
                // Hiding is a visible change of its own. Settling after it uses up that redraw, so
                // the caller's next step can be drawn only because the object is shown again.
                screen.Turning.SceneObject.SetActive(false);
                screen.SettleFrames();
                screen.Turning.SceneObject.SetActive(true);
                break;
            case "component disabled": screen.Panel.Enabled = false; break;
            case "button pressed":
                // The pointer is moved onto the button and pressed in the same step. It is not
                // released afterwards, so the screen also has to come to rest while the button is
                // held.
                screen.Scene.Backend.ScriptedInput.PointerPosition = UiTestScene.CenterOf(screen.ButtonRect);
                screen.Scene.Backend.ScriptedInput.PointerDown = true;
                break;
            // The new target has the same size as the old one, so the change lies in which texture
            // the material refers to.
            case "new video frame": screen.Surface.Material.MainTexture = screen.Engine.Graphics.CreateRenderTarget(16, 16); break;
            case "in-between step":
                // The material keeps the same texture here and the blit writes into it, so
                // comparing texture references would not reveal the change.
                var target = (RenderTarget)screen.Surface.Material.MainTexture!;
                screen.Engine.Graphics.Blit(target, target, new Material());
                break;
            case "surface material input": screen.Surface.Material.SetFloat("interpolate", 0.25f); break;
            case "immediate pass colour": screen.Immediate.BoxColor = new Color(200, 10, 10); break;
            case "immediate pass text": screen.Immediate.Caption = "Resumed"; break;
            case "window resized": screen.Scene.Backend.Width = 1024; break;
            case "window exposed": screen.Scene.Backend.NeedsRedraw = true; break;
            // Reports the change outright: nothing the engine holds is altered in this case, so
            // the call alone has to bring about the redraw.
            case "native content changed": screen.Engine.Graphics.MarkFrameDirty(); break;
            default: throw new ArgumentOutOfRangeException(nameof(change), change, null);
        }
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void Each_kind_of_visible_change_draws_the_next_frame_and_then_the_screen_stands_still_again(string change)
    {
        var screen = new Screen();
        screen.SettleFrames();
        // Taken before the change, so that the last check proves the backend itself skipped
        // another frame and does not rest on the engine's own flag.
        var skipped = screen.Scene.Backend.FramesSkipped;

        Apply(screen, change);
        screen.Engine.Step();

        Assert.True(screen.Engine.LastFramePresented, change + " did not draw the frame");
        // Zero means the first step after the drawn frame drew nothing: one change costs exactly
        // one frame.
        Assert.Equal(0, screen.SettleFrames());
        Assert.True(screen.Scene.Backend.FramesSkipped > skipped);
    }

    [Fact]
    public void A_still_screen_draws_its_first_frame_and_then_nothing_while_its_logic_runs_every_frame()
    {
        var screen = new Screen();
        var counter = screen.Engine.CreateObject("Counter").AddComponent<FrameCounter>();
        var renderer = (NullRenderer)screen.Scene.Backend.Renderer;

        screen.Engine.Step();
        // Has to be read before the next steps, since it describes the current frame. More than
        // three quads rules out a first frame that was presented nearly empty.
        var quads = renderer.QuadsThisFrame;
        var presented = screen.PresentedOver(600);

        Assert.True(quads > 3);
        Assert.Equal(0, presented);
        // One step plus 600 gives 601 updates, against 1 frame presented and 600 skipped.
        Assert.Equal(601, counter.Updates);
        Assert.Equal(1, screen.Scene.Backend.FramesPresented);
        Assert.Equal(600, screen.Scene.Backend.FramesSkipped);
    }

    [Theory]
    [InlineData("tween")]
    [InlineData("spinner")]
    [InlineData("video")]
    public void Something_that_moves_draws_every_frame_while_it_moves_and_nothing_once_it_stops(string mover)
    {
        var screen = new Screen();
        screen.SettleFrames();
        // Counted in frames; the tween takes seconds, so 30 / 60 gives it half a second at 60
        // frames a second.
        var moving = 30;
        switch (mover)
        {
            case "tween":
                screen.Group.FadeTo(0, moving / 60f);
                break;
            case "spinner":
                screen.Turning.SceneObject.AddComponent(new Turner { Frames = moving });
                break;
            case "video":
                screen.Engine.CreateObject("Decoder").AddComponent(new FramePusher { Surface = screen.Surface, Frames = moving });
                break;
        }

        var whileMoving = screen.PresentedOver(moving);
        var afterwards = screen.PresentedOver(60);

        // Allows 29 or 30 drawn frames, and one more afterwards, since a mover's first or last
        // change may fall just across the boundary between the two counts.
        Assert.InRange(whileMoving, moving - 1, moving);
        Assert.InRange(afterwards, 0, 1);
    }

    [Fact]
    public void A_routine_a_timed_wait_and_a_tween_keep_their_timing_on_frames_that_draw_nothing()
    {
        var screen = new Screen();
        screen.SettleFrames();
        // Serves as the component that owns the routines; its update count is not read here.
        var owner = screen.Engine.CreateObject("Owner").AddComponent<FrameCounter>();
        var ticks = new List<int>();
        // Ticks and the fade's end are noted relative to this frame, because settling took a
        // number of frames already.
        var start = screen.Engine.Time.FrameCount;
        owner.StartRoutine(Every(0.2f, () => ticks.Add(screen.Engine.Time.FrameCount - start)));
        // Stays at -1 if the fade does not complete, which the range check at the end would catch.
        var faded = -1;
        owner.StartRoutine(After(3f, () => screen.Group.FadeTo(0, 0.1f).OnComplete(() => faded = screen.Engine.Time.FrameCount - start)));

        // Three seconds are 180 frames, so 179 steps end just before the fade begins and none of
        // them may draw, though the timed routine keeps ticking.
        var presentedBeforeFade = screen.PresentedOver(179);
        var presentedDuringFade = screen.PresentedOver(10);

        // The first step runs where the routine starts; the waits resume every 12 frames of 1/60 s, as with every frame drawn.
        Assert.Equal(Enumerable.Range(0, 16).Select(i => 12 * i), ticks);
        Assert.Equal(0, presentedBeforeFade);
        // The fade lasts 0.1 s, or 6 frames, with one more allowed at its edge. That puts its
        // completion near frame 180 + 6, and the rest of the 10 steps draw nothing.
        Assert.InRange(presentedDuringFade, 6, 7);
        Assert.InRange(faded, 186, 188);
        Assert.Equal(0f, screen.Group.Alpha);
    }

    [Fact]
    public void A_screenshot_on_quit_draws_the_last_frame_even_when_nothing_changed()
    {
        var screen = new Screen();
        screen.SettleFrames();
        // On a settled screen this step would otherwise be skipped, so the exception shows that
        // the pending screenshot forced a drawn frame.
        screen.Engine.ScreenshotOnQuit = "unused.png";
        screen.Engine.Application.Quit();

        // The headless window has no pixels to save; it is asked for them only in a frame that is drawn.
        Assert.Throws<NotSupportedException>(() => screen.Engine.Step());
    }

    private static IEnumerator Every(float seconds, Action tick)
    {
        // One wait object is yielded again and again, so the delay has to be counted afresh from
        // each yield. The tick comes before the wait, which puts the first one at offset 0.
        var wait = new WaitForSeconds(seconds);
        while (true)
        {
            tick();
            yield return wait;
        }
    }

    private static IEnumerator After(float seconds, Action action)
    {
        yield return new WaitForSeconds(seconds);
        action();
    }

    private sealed class FrameCounter : Component
    {
        public int Updates;

        protected override void OnUpdate() => Updates++;
    }

    // A spinner's way of turning: a little every frame, for a number of frames.
    private sealed class Turner : Component
    {
        public int Frames;

        protected override void OnUpdate()
        {
            // The count is tested before it is lowered, so Frames = 30 turns the element 30 times,
            // 180 degrees in all, and then leaves it alone. The component must sit on an object
            // that has a RectElement.
            if (Frames-- > 0)
                GetComponent<RectElement>()!.Rotation -= 6;
        }
    }

    // A decoder's way of showing frames: a new texture on the surface every frame, for a number of frames.
    private sealed class FramePusher : Component
    {
        public SurfaceRenderer Surface = null!;
        public int Frames;
        private readonly List<RenderTarget> _ring = [];

        protected override void OnUpdate()
        {
            // The targets are made once, on the first update, and reused in turn, so later frames
            // change the texture without creating new ones.
            if (_ring.Count == 0)
                for (var i = 0; i < 3; i++)
                    _ring.Add(Engine.Graphics.CreateRenderTarget(16, 16));
            // Frames is already lowered when the index is taken: starting from 30 the indices run
            // 29 % 3 = 2, then 1, 0, 2 and so on. Neighbouring frames thus never show the same
            // texture, and the index cannot be negative.
            if (Frames-- > 0)
                Surface.Material.MainTexture = _ring[Frames % _ring.Count];
        }
    }
}

/*
 * Checks which elements become quads and in what order, by counting the quads a NullRenderer
 * records instead of looking at pixels. Each test builds a small UiTestScene, runs whole frames
 * with Engine.Step and then reads QuadsThisFrame. QuadCounter sits inside the immediate pass and
 * reads the renderer's running count at that moment, which shows what was drawn ahead of it.
 */
using System.Numerics;
using Trailcast.Platform.Rendering;
using Trailcast.Platform.Scene;
using Trailcast.Platform.UI;
using Trailcast.TestSupport;

namespace Trailcast.Platform.Tests.UI;

public sealed class CanvasDrawOrderTests
{
    private sealed class QuadCounter : Component, IImmediateGui
    {
        /// <summary>
        /// Starts at a value no count can have, so a pass that never ran fails the test instead of
        /// looking like zero quads.
        /// </summary>
        public int QuadsBeforePass = -1;

        public void OnImmediateGui(ImmediateGui gui) => QuadsBeforePass = gui.Renderer.QuadCount;
    }

    [Fact]
    public void A_canvas_that_draws_over_the_immediate_pass_draws_after_it_and_the_others_before()
    {
        using var scene = new UiTestScene();
        scene.Root.CreateElement("Below", new Vector2(100)).AddImage(Color.White);
        var modal = scene.Engine.CreateCanvas("Modal", sortOrder: 50);
        modal.DrawsOverImmediatePass = true;
        modal.SceneObject.CreateElement("Over", new Vector2(100)).AddImage(Color.White);
        var counter = scene.Engine.CreateObject("Counter").AddComponent<QuadCounter>();

        scene.Engine.Step();

        Assert.Equal(1, counter.QuadsBeforePass);
        // The counter draws nothing itself, so the second quad can only be the modal's image,
        // added after the callback read 1.
        Assert.Equal(2, ((NullRenderer)scene.Engine.Backend.Renderer).QuadsThisFrame);
    }

    [Fact]
    public void Elements_scrolled_out_of_a_clipping_view_draw_nothing_and_those_in_it_draw()
    {
        using var scene = new UiTestScene();
        var view = scene.Root.CreateElement("View", new Vector2(400, 300));
        view.SceneObject.AddComponent<RectMask>();
        var content = view.SceneObject.CreateElement("Content", new Vector2(400, 3000)).Place(new(0, 1), new(1, 1), new(0.5f, 1), Vector2.Zero, new(0, 3000));
        for (var i = 0; i < 30; i++)
        {
            var row = content.SceneObject.CreateElement("Row" + i, new Vector2(0, 100)).Place(new(0, 1), new(1, 1), new(0.5f, 1), new(0, -100 * i), new(0, 100));
            row.AddImage(Color.White);
            // A child placed back inside the view draws although its row is out.
            if (i == 20)
                row.SceneObject.CreateElement("Back", new Vector2(50, 50)).Place(new(0, 1), new(0, 1), new(0, 1), new(0, 100 * i - 10), new(50, 50)).AddImage(Color.White);
        }
        var renderer = (NullRenderer)scene.Engine.Backend.Renderer;

        scene.Engine.Step();
        var atTop = renderer.QuadsThisFrame;
        content.AnchoredPosition = new Vector2(0, 1000);
        scene.Engine.Step();

        // Three rows fill the view, a fourth may touch its edge; the child put back inside counts once.
        Assert.InRange(atTop, 4, 5);
        Assert.InRange(renderer.QuadsThisFrame, 3, 4);
    }
}

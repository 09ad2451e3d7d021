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
        public int QuadsBeforePass = -1;

        public void OnImmediateGui(ImmediateGui gui) => QuadsBeforePass = gui.Renderer.QuadCount;
    }

    [Fact]
    public void A_canvas_that_draws_over_the_immediate_pass_draws_after_it_and_the_others_before()
    {
        var scene = new UiTestScene();
        scene.Root.CreateElement("Below", new Vector2(100)).AddImage(Color.White);
        var modal = scene.Engine.CreateCanvas("Modal", sortOrder: 50);
        modal.DrawsOverImmediatePass = true;
        modal.SceneObject.CreateElement("Over", new Vector2(100)).AddImage(Color.White);
        var counter = scene.Engine.CreateObject("Counter").AddComponent<QuadCounter>();

        scene.Engine.Step();

        Assert.Equal(1, counter.QuadsBeforePass);
        Assert.Equal(2, ((NullRenderer)scene.Engine.Backend.Renderer).QuadsThisFrame);
    }
}

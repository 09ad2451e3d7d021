/*
 * Guards the frame loop against garbage: once a scene has settled, further frames must allocate
 * nothing, both for retained elements and for the immediate pass. Each test builds a scene, lets
 * it run some frames to warm up, and then has SteadyFrames count what more frames allocate. Quad
 * counts show that something was really drawn, since an empty scene would pass too.
 */
using System.Numerics;
using Trailcast.Platform.Rendering;
using Trailcast.Platform.UI;
using Trailcast.TestSupport;

namespace Trailcast.Platform.Tests.UI;

public sealed class SteadyFrameAllocationTests
{
    [Fact]
    public void Frames_of_a_scene_with_labels_that_do_not_change_allocate_nothing()
    {
        using var scene = new UiTestScene();
        var panel = scene.Root.CreateElement("Panel", new Vector2(800, 600));
        panel.AddImage(Color.FromHex("#0b1220c8"), 20);
        var layout = panel.SceneObject.AddComponent<VerticalLayout>();
        layout.Spacing = 8;
        for (var i = 0; i < 12; i++)
        {
            var row = panel.SceneObject.CreateElement("Row" + i, new Vector2(0, 40));
            // The text is put together once here, so the frames measured later meet the same
            // string each time.
            row.AddLabel($"<cspace=2.5>METRIC {i}</cspace> <b>{i * 7}</b> <color=#27d3a0>心率</color>", 24, Color.White);
            row.SceneObject.CreateElement("Icon", new Vector2(30, 30)).AddIcon("favorite", Color.White);
        }
        var button = panel.SceneObject.CreateElement("Button", new Vector2(100, 40));
        button.AddButton(target: button.AddImage(Color.White, 20));
        scene.Backend.ScriptedInput.PointerPosition = new Vector2(960, 540);
        // Runs first so that work done only once, such as filling caches, is not counted as a cost
        // of each frame.
        scene.Engine.Step(30);
        Assert.True(((NullRenderer)scene.Backend.Renderer).QuadsThisFrame > 100);

        var allocated = SteadyFrames.AllocatedBy(scene.Engine, 120);

        Assert.Equal(0, allocated);
    }

    [Fact]
    public void The_immediate_pass_draws_rich_text_and_textures_and_repeated_texts_allocate_nothing()
    {
        using var scene = new UiTestScene();
        var column = scene.Engine.CreateObject("Column").AddComponent<ImmediateColumn>();
        // 2 x 2 pixels of 4 bytes each make the 16 bytes. It must be set before the first step, as
        // the callback passes it on in every pass.
        column.Texture = new UiTexture(2, 2, new byte[16]);
        scene.Engine.Step(5);
        var renderer = (NullRenderer)scene.Backend.Renderer;
        var quads = renderer.QuadsThisFrame;
        // "CAL/MIN" and "SPRINT" are 13 glyphs, plus the texture.
        Assert.Equal(14, quads);

        Assert.Equal(0, SteadyFrames.AllocatedBy(scene.Engine, 60));

        column.Caption = "<size=12><b>RECOVER</b></size>";
        scene.Engine.Step();
        // RECOVER has seven letters and SPRINT six, so one more quad proves that the new caption
        // replaced the old one and no earlier result was reused.
        Assert.Equal(quads + 1, renderer.QuadsThisFrame);
    }

    private sealed class ImmediateColumn : Platform.Scene.Component, IImmediateGui
    {
        public UiTexture Texture = null!;
        public string Caption = "<size=12><b><color=#ff000080>SPRINT</color></b></size>";

        public void OnImmediateGui(ImmediateGui gui)
        {
            gui.Texture(Texture, new RectF(1800, 100, 100, 400), Color.White);
            gui.RichText(new RectF(1800, 80, 100, 20), Caption, 12, Color.White, Platform.Text.HorizontalAlignment.Center);
            gui.RichText(new RectF(1800, 520, 100, 20), "<size=12><b>CAL/MIN</b></size>", 12, Color.White, Platform.Text.HorizontalAlignment.Center);
        }
    }
}

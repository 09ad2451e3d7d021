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
        var scene = new UiTestScene();
        var panel = scene.Root.CreateElement("Panel", new Vector2(800, 600));
        panel.AddImage(Color.FromHex("#0b1220c8"), 20);
        var layout = panel.SceneObject.AddComponent<VerticalLayout>();
        layout.Spacing = 8;
        for (var i = 0; i < 12; i++)
        {
            var row = panel.SceneObject.CreateElement("Row" + i, new Vector2(0, 40));
            row.AddLabel($"<cspace=2.5>METRIC {i}</cspace> <b>{i * 7}</b> <color=#27d3a0>心率</color>", 24, Color.White);
            row.SceneObject.CreateElement("Icon", new Vector2(30, 30)).AddIcon("favorite", Color.White);
        }
        var button = panel.SceneObject.CreateElement("Button", new Vector2(100, 40));
        button.AddButton(target: button.AddImage(Color.White, 20));
        scene.Backend.ScriptedInput.PointerPosition = new Vector2(960, 540);
        scene.Engine.Step(30);
        Assert.True(((NullRenderer)scene.Backend.Renderer).QuadsThisFrame > 100);

        var before = GC.GetAllocatedBytesForCurrentThread();
        scene.Engine.Step(120);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }
}

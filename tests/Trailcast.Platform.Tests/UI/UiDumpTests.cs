/*
 * Checks the JSON that UiDump writes for a scene: a tree of objects with their state, opacity and
 * window rectangle, and the text or value of those that have one. Each test builds a scene, dumps
 * it without running a frame and walks the parsed document by property name and child index, so
 * the order in which objects are created matters.
 */
using System.Numerics;
using System.Text.Json;
using Trailcast.Platform.Rendering;
using Trailcast.Platform.UI;
using Trailcast.TestSupport;

namespace Trailcast.Platform.Tests.UI;

public sealed class UiDumpTests
{
    [Fact]
    public void The_dump_lists_every_object_with_visibility_group_opacity_and_window_rectangle()
    {
        using var scene = new UiTestScene(1280, 720);
        var panel = scene.Root.CreateElement("Panel", new Vector2(300, 150)).Place(new(0, 1), new(0, 1), new(0, 1), new(30, -60), new(300, 150));
        panel.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var hidden = panel.SceneObject.CreateElement("Hidden", new Vector2(10, 10));
        hidden.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        // An inactive object stays in the dump and is marked as such, so the dump can tell a
        // hidden element from a missing one.
        hidden.SceneObject.SetActive(false);
        scene.Engine.CreateObject("Logic");

        using var document = JsonDocument.Parse(UiDump.ToJson(scene.Engine));

        var roots = document.RootElement;
        Assert.Equal(["Canvas", "Logic"], roots.EnumerateArray().Select(r => r.GetProperty("name").GetString()));
        // An object without a rectangle still has the property, with null as its value.
        Assert.Equal(JsonValueKind.Null, roots[1].GetProperty("rect").ValueKind);
        var dumped = roots[0].GetProperty("children")[0];
        Assert.Equal("Panel", dumped.GetProperty("name").GetString());
        Assert.Equal(0.5, dumped.GetProperty("alpha").GetDouble());
        var rect = dumped.GetProperty("rect");
        // The 1280 x 720 window gives a scale of 2/3, so 30, 60, 300 and 150 become 20, 40, 200
        // and 100. Rounding takes off the float error of that factor.
        Assert.Equal([20.0, 40.0, 200.0, 100.0], new[] { "x", "y", "width", "height" }.Select(k => Math.Round(rect.GetProperty(k).GetDouble(), 1)));
        var child = dumped.GetProperty("children")[0];
        Assert.False(child.GetProperty("active").GetBoolean());
        // The opacity is the product along the ancestors, 0.5 * 0.5, and not the group's own 0.5.
        Assert.Equal(0.25, child.GetProperty("alpha").GetDouble());
    }

    [Fact]
    public void Labels_carry_their_text_without_markup_and_sliders_their_value()
    {
        using var scene = new UiTestScene(1280, 720);
        var caption = scene.Root.CreateElement("Caption", new Vector2(60, 40));
        // The text is much wider than its 60 unit box and may not wrap, so the dump has to give
        // the whole text, not only what fits.
        caption.AddLabel("<cspace=2.5><b>DISTANCE</b></cspace> <size=10>KM</size> with a text far longer than its box", 20, Color.White).WordWrap = false;
        var sliderRect = scene.Root.CreateElement("Level", new Vector2(300, 40));
        sliderRect.SceneObject.AddComponent<Slider>().Value = 0.25f;
        var plain = scene.Root.CreateElement("Plain", new Vector2(60, 40));

        using var document = JsonDocument.Parse(UiDump.ToJson(scene.Engine));

        var children = document.RootElement[0].GetProperty("children");
        Assert.Equal("DISTANCE KM with a text far longer than its box", children[0].GetProperty("text").GetString());
        // 0.25 is exact in both float and double, so no tolerance is needed.
        Assert.Equal(0.25, children[1].GetProperty("value").GetDouble());
        // Unlike the null rectangle, a text or value that does not apply is left out altogether.
        Assert.False(children[1].TryGetProperty("text", out _));
        Assert.False(children[2].TryGetProperty("text", out _) || children[2].TryGetProperty("value", out _));
    }
}

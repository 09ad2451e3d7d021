/*
 * Checks which element the UI reports under a point when several overlap. The tests stack boxes at
 * the middle of the window, change one thing that affects order or visibility, and ask for a hit
 * at that same point. Where an upper box should be passed over, a second box below shows that the
 * search goes on instead of ending with nothing.
 */
using System.Numerics;
using Trailcast.Platform.Rendering;
using Trailcast.Platform.UI;
using Trailcast.TestSupport;

namespace Trailcast.Platform.Tests.UI;

public sealed class HitTestTests
{
    private readonly UiTestScene _scene = new();
    /// <summary>
    /// The middle of the 1920 x 1080 window, where elements created without a position are placed,
    /// so the boxes in these tests overlap here.
    /// </summary>
    private readonly Vector2 _center = new(960, 540);

    private RectElement Box(Platform.Scene.SceneObject parent, string name)
    {
        var rect = parent.CreateElement(name, new Vector2(200, 200));
        rect.AddImage(Color.White);
        return rect;
    }

    [Fact]
    public void The_later_sibling_is_on_top()
    {
        var below = Box(_scene.Root, "Below");
        var above = Box(_scene.Root, "Above");

        Assert.Equal(above.SceneObject, _scene.Engine.Ui.HitTest(_center));
        // Index 0 makes the box the first sibling and so the lowest, and the same point now finds
        // the other one.
        above.SceneObject.SetSiblingIndex(0);
        Assert.Equal(below.SceneObject, _scene.Engine.Ui.HitTest(_center));
    }

    /// <summary>
    /// The second row shows that a fully transparent group is still hit. The last two rows switch
    /// off the group's flag and the image's own flag in turn, and either one is enough to let the
    /// pointer through.
    /// </summary>
    [Theory]
    // alpha, blocks pointer, catches pointer -> the top box is hit
    [InlineData(1f, true, true, true)]
    [InlineData(0f, true, true, true)]
    [InlineData(1f, false, true, false)]
    [InlineData(1f, true, false, false)]
    public void A_group_that_does_not_block_lets_the_pointer_through_whatever_its_opacity(float alpha, bool blocks, bool catches, bool topHit)
    {
        var below = Box(_scene.Root, "Below");
        var holder = _scene.Root.CreateStretched("Group");
        var group = holder.SceneObject.AddComponent<CanvasGroup>();
        group.Alpha = alpha;
        group.BlocksPointer = blocks;
        var top = Box(holder.SceneObject, "Top");
        top.SceneObject.GetComponent<Image>()!.CatchesPointer = catches;

        Assert.Equal(topHit ? top.SceneObject : below.SceneObject, _scene.Engine.Ui.HitTest(_center));
    }

    [Fact]
    public void A_canvas_with_a_higher_sort_order_is_on_top_even_when_made_first()
    {
        var overlay = _scene.Engine.CreateCanvas("Overlay", sortOrder: 10);
        var top = Box(overlay.SceneObject, "OverlayBox");
        Box(_scene.Root, "SceneBox");
        // "SceneBox" was created last and would win by creation order, so the hit depends on the
        // sort orders 10 and 0 alone.
        _scene.Canvas.SortOrder = 0;

        Assert.Equal(top.SceneObject, _scene.Engine.Ui.HitTest(_center));
    }

    [Fact]
    public void A_canvas_that_draws_over_the_immediate_pass_is_on_top_of_every_other_whatever_its_sort_order()
    {
        // The modal has the lowest sort order and is created before the overlay, so neither of
        // these can explain why it comes out on top.
        var modal = _scene.Engine.CreateCanvas("Modal", sortOrder: -5);
        modal.DrawsOverImmediatePass = true;
        var top = Box(modal.SceneObject, "ModalBox");
        Box(_scene.Engine.CreateCanvas("Overlay", sortOrder: 10).SceneObject, "OverlayBox");

        Assert.Equal(top.SceneObject, _scene.Engine.Ui.HitTest(_center));
    }

    [Fact]
    public void A_mask_hides_its_children_from_the_pointer_outside_it()
    {
        var view = _scene.Root.CreateElement("View", new Vector2(100, 100));
        view.SceneObject.AddComponent<RectMask>();
        var big = view.SceneObject.CreateElement("Big", new Vector2(400, 400));
        big.AddImage(Color.White);

        Assert.Equal(big.SceneObject, _scene.Engine.Ui.HitTest(_center));
        // 120 to the right of the middle is outside the mask, which reaches 50, but well inside
        // "Big", which reaches 200. The view has no image of its own, so nothing is hit.
        Assert.Null(_scene.Engine.Ui.HitTest(_center + new Vector2(120, 0)));
    }

    [Fact]
    public void Inactive_elements_are_not_hit()
    {
        var box = Box(_scene.Root, "Box");
        box.SceneObject.SetActive(false);

        Assert.Null(_scene.Engine.Ui.HitTest(_center));
    }
}

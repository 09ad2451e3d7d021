/*
 * Checks how rows and columns size and place their children, how a fitter adapts a column to its
 * content, and when size changes are reported. Row builds a container with children of given
 * preferred sizes, and the tests set the layout's options and run a layout or a whole engine step.
 * Options are set before that run because the screen rectangles are read from its result.
 */
using System.Numerics;
using Trailcast.Platform.Rendering;
using Trailcast.Platform.UI;
using Trailcast.TestSupport;

namespace Trailcast.Platform.Tests.UI;

public sealed class LayoutGroupTests
{
    private readonly UiTestScene _scene = new();

    /// <summary>
    /// Builds a container of either direction, as T decides whether it is a row or a column. It is
    /// pinned to the window's top-left corner, so the children's screen rectangles read directly as
    /// offsets inside it.
    /// </summary>
    private (RectElement Row, List<RectElement> Children) Row<T>(Vector2 size, params float[] preferred) where T : LayoutGroup, new()
    {
        var row = _scene.Root.CreateElement("Row", size).Place(new(0, 1), new(0, 1), new(0, 1), Vector2.Zero, size);
        row.SceneObject.AddComponent<T>();
        var children = new List<RectElement>();
        for (var i = 0; i < preferred.Length; i++)
        {
            var child = row.SceneObject.CreateElement("Child" + i, new Vector2(preferred[i], preferred[i]));
            var element = child.SceneObject.AddComponent<LayoutElement>();
            // The preferred size equals the element's own size set above. Layouts that control
            // their children go by the former, while the column test without control relies on the
            // latter.
            element.PreferredWidth = element.PreferredHeight = preferred[i];
            children.Add(child);
        }
        return (row, children);
    }

    [Fact]
    public void A_row_places_preferred_sizes_with_spacing_and_padding_and_shares_the_rest_when_expanding()
    {
        var (row, children) = Row<HorizontalLayout>(new Vector2(500, 100), 100, 50);
        var layout = row.SceneObject.GetComponent<HorizontalLayout>()!;
        // 10 on the left, 20 on the right and 5 each above and below, which leaves 100 - 10 = 90
        // for the height of the children.
        layout.Padding = new Padding(10, 20, 5, 5);
        layout.Spacing = 10;
        layout.ChildForceExpandWidth = false;
        layout.ChildForceExpandHeight = true;
        _scene.Engine.Ui.Layout();

        Assert.Equal(new RectF(10, 5, 100, 90), children[0].ScreenRect);
        // The second child starts at 10 padding + 100 for the first child + 10 spacing = 120.
        Assert.Equal(new RectF(120, 5, 50, 90), children[1].ScreenRect);

        layout.ChildForceExpandWidth = true;
        _scene.Engine.Ui.Layout();
        // 500 - 30 padding - 10 spacing - 150 preferred = 310 spare, 155 each.
        Assert.Equal(255, children[0].ScreenRect.Width, 2);
        Assert.Equal(205, children[1].ScreenRect.Width, 2);
        Assert.Equal(10 + 255 + 10, children[1].ScreenRect.X, 2);
        // The preferred width stays at 190 although the children now fill the row: expanding hands
        // out spare space without adding to what the row asks for.
        Assert.Equal(10 + 100 + 10 + 50 + 20, layout.PreferredWidth, 2);
    }

    /// <summary>
    /// Two children of 100 x 100 in a column of 400 x 400 leave 300 free across and 200 free down.
    /// The middle alignment takes half of each, 150 and 100, and the lower right takes it whole.
    /// </summary>
    [Theory]
    [InlineData(ChildAlignment.UpperLeft, 0f, 0f)]
    [InlineData(ChildAlignment.MiddleCenter, 150f, 100f)]
    [InlineData(ChildAlignment.LowerRight, 300f, 200f)]
    public void A_column_without_control_keeps_child_sizes_and_aligns_them(ChildAlignment alignment, float x, float y)
    {
        var (column, children) = Row<VerticalLayout>(new Vector2(400, 400), 100, 100);
        var layout = column.SceneObject.GetComponent<VerticalLayout>()!;
        layout.ControlChildWidth = layout.ControlChildHeight = false;
        layout.ChildForceExpandWidth = layout.ChildForceExpandHeight = false;
        layout.ChildAlignment = alignment;
        _scene.Engine.Ui.Layout();

        Assert.Equal(new RectF(x, y, 100, 100), children[0].ScreenRect);
        Assert.Equal(new RectF(x, y + 100, 100, 100), children[1].ScreenRect);
    }

    [Fact]
    public void A_content_size_fitter_sizes_a_column_to_its_children_and_inactive_children_take_no_space()
    {
        // The height of 10 is far too small on purpose, so the column can reach the expected
        // height only through the fitter.
        var (column, children) = Row<VerticalLayout>(new Vector2(300, 10), 40, 60, 80);
        var layout = column.SceneObject.GetComponent<VerticalLayout>()!;
        layout.Spacing = 5;
        layout.ChildForceExpandHeight = false;
        column.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        _scene.Engine.Step();
        Assert.Equal(40 + 60 + 80 + 10, column.Size.Y, 2);

        children[1].SceneObject.SetActive(false);
        _scene.Engine.Step();
        // With the middle child inactive its 60 units and one of the two gaps go, so the height is
        // 125 and the third child starts at 40 + 5 = 45.
        Assert.Equal(40 + 80 + 5, column.Size.Y, 2);
        Assert.Equal(45, children[2].ScreenRect.Y, 2);
    }

    [Fact]
    public void A_size_change_reaches_the_size_handlers_once_and_not_for_the_first_layout()
    {
        var rect = _scene.Root.CreateElement("Box", new Vector2(100, 100));
        var counter = rect.SceneObject.AddComponent<SizeCounter>();
        // Two steps cover the first layout and a frame in which nothing changes; neither counts as
        // a size change.
        _scene.Engine.Step(2);
        Assert.Equal(0, counter.Count);

        rect.SizeDelta = new Vector2(120, 100);
        // The second step would expose a handler that is called again although the size has stayed
        // the same.
        _scene.Engine.Step(2);

        Assert.Equal(1, counter.Count);
    }

    private sealed class SizeCounter : Platform.Scene.Component, IRectSizeChangedHandler
    {
        public int Count;
        public void OnRectSizeChanged() => Count++;
    }
}

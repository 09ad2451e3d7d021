/*
 * Checks how anchors, pivot, position and size become window rectangles, and how the canvas scaler
 * turns the window's size into a scale. Two directions of y meet here: anchors, positions and
 * local points count upwards, while window rectangles count downwards from the top, so many
 * expected values are flipped. No test runs a frame, so a rectangle or scale has to be up to date
 * whenever it is read after a change. Child builds the common parent, and AssertRect compares
 * rectangles with a tolerance.
 */
using System.Numerics;
using Trailcast.Platform.Rendering;
using Trailcast.Platform.UI;
using Trailcast.TestSupport;

namespace Trailcast.Platform.Tests.UI;

public sealed class RectLayoutTests
{
    // A 400 x 200 parent at the window's top-left corner, at scale 1 (1920 x 1080 window).
    private static RectElement Child(UiTestScene scene)
    {
        var parent = scene.Root.CreateElement("Parent", new Vector2(400, 200)).Place(new(0, 1), new(0, 1), new(0, 1), Vector2.Zero, new(400, 200));
        return parent.SceneObject.CreateChild("Child").AddComponent<RectElement>();
    }

    /// <summary>
    /// The last row, traced: anchors from 0.25 to 0.75 of 400 px span 100 to 300, the pivot sits at
    /// the left and the position adds 5, so x is 105 and the width 200. In the second row the child
    /// stands 20 px above the parent's bottom, so its top is 200 - 20 - 50 = 130.
    /// </summary>
    [Theory]
    // anchorMin, anchorMax, pivot, position, sizeDelta -> window rect x, y, w, h
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 100f, 50f, 150f, 75f, 100f, 50f)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 10f, 20f, 100f, 50f, 10f, 130f, 100f, 50f)]
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, -10f, -20f, 100f, 50f, 290f, 20f, 100f, 50f)]
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, 0f, 0f, 0f, 0f, 400f, 200f)]
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -40f, -20f, 20f, 10f, 360f, 180f)]
    [InlineData(0f, 1f, 1f, 1f, 0.5f, 1f, 0f, 0f, -20f, 30f, 10f, 0f, 380f, 30f)]
    [InlineData(0.25f, 0f, 0.75f, 1f, 0f, 0.5f, 5f, 0f, 0f, 0f, 105f, 0f, 200f, 200f)]
    public void Anchors_pivot_position_and_size_place_the_rectangle_in_its_parent(
        float minX, float minY, float maxX, float maxY, float pivotX, float pivotY, float posX, float posY, float sizeX, float sizeY,
        float x, float y, float width, float height)
    {
        using var scene = new UiTestScene();
        var child = Child(scene).Place(new(minX, minY), new(maxX, maxY), new(pivotX, pivotY), new(posX, posY), new(sizeX, sizeY));

        AssertRect(new RectF(x, y, width, height), child.ScreenRect);
    }

    /// <summary>
    /// Match 0 follows the width and 1 the height, against a 1920 x 1080 design. Between them the
    /// ratios blend as powers, not as a plain average: a window of 1920 x 2160 has ratios 1 and 2,
    /// and halfway gives the square root of 2, not 1.5.
    /// </summary>
    [Theory]
    // window, match -> scale factor
    [InlineData(1920, 1080, 0f, 1f)]
    [InlineData(1280, 720, 0.5f, 0.6666667f)]
    [InlineData(3840, 2160, 1f, 2f)]
    [InlineData(1920, 2160, 0f, 1f)]
    [InlineData(1920, 2160, 1f, 2f)]
    [InlineData(1920, 2160, 0.5f, 1.4142135f)]
    public void The_scaler_scales_the_design_resolution_to_the_window(int width, int height, float match, float expected)
    {
        using var scene = new UiTestScene(width, height);
        scene.Canvas.GetComponent<CanvasScaler>()!.MatchWidthOrHeight = match;

        Assert.Equal(expected, scene.Canvas.ScaleFactor, 4);
        var size = scene.Canvas.Rect.Size;
        // The canvas measures itself in design units, so its size is the window's divided by the
        // scale.
        Assert.Equal(width / expected, size.X, 2);
        Assert.Equal(height / expected, size.Y, 2);
    }

    /// <summary>
    /// The scale is the smaller of what the match gives and the window width over the minimum
    /// width. For 1024 x 768 with match 1 those are 0.711 and 0.533, so the minimum wins; with
    /// match 0.5 and 1100 they are 0.616 and 0.931, so it changes nothing. A minimum of 0 sets no
    /// limit.
    /// </summary>
    [Theory]
    // window, match, minimum width -> scale factor
    [InlineData(1920, 1080, 1f, 1920f, 1f)]
    [InlineData(2560, 1080, 1f, 1920f, 1f)]
    [InlineData(1024, 768, 1f, 1920f, 0.5333333f)]
    [InlineData(1080, 1920, 1f, 1920f, 0.5625f)]
    [InlineData(3840, 2160, 1f, 1920f, 2f)]
    [InlineData(1080, 1920, 0.5f, 1100f, 0.9818182f)]
    [InlineData(1024, 768, 0.5f, 1100f, 0.6158403f)]
    [InlineData(1080, 1920, 1f, 0f, 1.7777778f)]
    public void A_minimum_width_keeps_the_canvas_from_narrowing_in_a_tall_window_and_changes_nothing_in_a_wide_one(
        int width, int height, float match, float minimumWidth, float expected)
    {
        var scene = new UiTestScene(width, height);
        var scaler = scene.Canvas.GetComponent<CanvasScaler>()!;
        scaler.MatchWidthOrHeight = match;
        scaler.MinimumWidth = minimumWidth;

        Assert.Equal(expected, scene.Canvas.ScaleFactor, 4);
        // The small allowance is for float rounding in the rows where the canvas is exactly as
        // wide as the minimum.
        Assert.True(scene.Canvas.Rect.Size.X >= minimumWidth - 0.01f, $"At {width} x {height} the canvas is {scene.Canvas.Rect.Size}.");
    }

    [Fact]
    public void A_design_layout_keeps_its_proportions_in_a_smaller_window()
    {
        using var scene = new UiTestScene(1280, 720);
        var panel = scene.Root.CreateElement("Panel", new Vector2(600, 300)).Place(new(1, 0), new(1, 0), new(1, 0), new(-60, 60), new(600, 300));

        // At 1280 x 720 the scale is 2/3, so the 60 unit margins become 40 px and the 600 x 300
        // panel 400 x 200, measured from the bottom right corner.
        AssertRect(new RectF(1280 - 40 - 400, 720 - 40 - 200, 400, 200), panel.ScreenRect);
    }

    [Fact]
    public void Screen_points_convert_to_local_points_and_back_through_scale_and_rotation()
    {
        using var scene = new UiTestScene(1280, 720);
        var rect = scene.Root.CreateElement("Turned", new Vector2(200, 100), new Vector2(300, -100));
        rect.Rotation = 30;
        // Unequal factors together with the rotation make the order of the steps matter, so the
        // way back has to undo them in reverse.
        rect.LocalScale = new Vector2(2, 0.5f);
        var local = new Vector2(-40, 25);

        var screen = rect.LocalPointToScreen(local);
        Assert.True(rect.ScreenPointToLocal(screen, out var back));

        Assert.Equal(local.X, back.X, 3);
        Assert.Equal(local.Y, back.Y, 3);
        // Without rotation, local y up is window y down.
        var flat = scene.Root.CreateElement("Flat", new Vector2(100, 100));
        var up = flat.LocalPointToScreen(new Vector2(0, 10));
        var origin = flat.LocalPointToScreen(Vector2.Zero);
        // A round trip also succeeds when both directions share the same mistake, so the sign of y
        // is checked on its own.
        Assert.True(up.Y < origin.Y);
    }

    [Fact]
    public void Corners_come_lower_left_first_and_go_clockwise()
    {
        using var scene = new UiTestScene();
        var rect = scene.Root.CreateElement("Box", new Vector2(100, 50)).Place(new(0, 1), new(0, 1), new(0, 1), new(10, -20), new(100, 50));
        // Room for exactly four corners, filled in place without a heap allocation.
        Span<Vector2> corners = stackalloc Vector2[4];
        rect.GetScreenCorners(corners);

        // The box covers x 10 to 110 and window y 20 to 70, so its lower corners have the larger
        // y.
        Assert.Equal(new Vector2(10, 70), corners[0]);
        Assert.Equal(new Vector2(10, 20), corners[1]);
        Assert.Equal(new Vector2(110, 20), corners[2]);
        Assert.Equal(new Vector2(110, 70), corners[3]);
    }

    [Fact]
    public void Offsets_and_edge_insets_move_the_edges_they_name()
    {
        using var scene = new UiTestScene();
        var child = Child(scene);
        child.Stretch();
        // On a stretched child the offsets move its lower left and upper right corners. That
        // leaves 10 px at the left, 20 at the bottom, 30 at the right and 40 at the top, hence a
        // width of 400 - 40 and a height of 200 - 60, with the top at 40.
        child.OffsetMin = new Vector2(10, 20);
        child.OffsetMax = new Vector2(-30, -40);
        AssertRect(new RectF(10, 40, 360, 140), child.ScreenRect);

        child.SetInsetAndSizeFromParentEdge(Edge.Bottom, 5, 50);
        Assert.Equal(200 - 5 - 50, child.ScreenRect.Y, 3);
        Assert.Equal(50, child.ScreenRect.Height, 3);

        child.SetSizeWithCurrentAnchors(Axis.Horizontal, 120);
        Assert.Equal(120, child.Size.X, 3);
    }

    [Fact]
    public void Local_position_is_the_pivot_relative_to_the_parents_pivot()
    {
        using var scene = new UiTestScene();
        var parent = scene.Root.CreateElement("Track", new Vector2(64, 36));
        var thumb = parent.SceneObject.CreateElement("Thumb", new Vector2(26, 26));
        thumb.AnchorMin = thumb.AnchorMax = new Vector2(0, 0.5f);

        thumb.LocalPosition = new Vector2(6, 0);

        // The anchor is the track's left edge, but a local position counts from its pivot in the
        // middle, half of 64 = 32 px further right.
        Assert.Equal(6 + 32, thumb.AnchoredPosition.X, 3);
        Assert.Equal(6, thumb.LocalPosition.X, 3);
    }

    private static void AssertRect(RectF expected, RectF actual)
    {
        // Compares to two decimals, as scaled float values seldom match exactly, and side by side,
        // so a failure shows which one is off.
        Assert.Equal(expected.X, actual.X, 2);
        Assert.Equal(expected.Y, actual.Y, 2);
        Assert.Equal(expected.Width, actual.Width, 2);
        Assert.Equal(expected.Height, actual.Height, 2);
    }
}

/*
 * Pins down the geometry FieldLayout computes for a frame size: how many rows lie under the
 * picture, where the field data starts and how many grid points there are. The first theory fixes
 * the numbers for known frames, the second checks rules a layout must keep whatever its numbers,
 * and the third compares a standard frame with its fine one. The last two tests cover sizes that
 * are refused.
 */
namespace Trailcast.MotionField.Tests;

public class FieldLayoutTests
{
    /// <summary>
    /// The picture is the frame height less the motion rows: 1080 − 80 and 1296 − 296 both leave
    /// 1000. The last four frames therefore share their data tops with the first four.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 80, 1008, 91, 47)]
    [InlineData(1280, 720, 50, 672, 61, 31)]
    [InlineData(854, 480, 30, 456, 35, 18)]
    [InlineData(640, 480, 30, 456, 26, 18)]
    [InlineData(1920, 1296, 296, 1008, 183, 94)]
    [InlineData(1280, 864, 194, 672, 121, 63)]
    [InlineData(854, 552, 102, 456, 70, 36)]
    [InlineData(640, 552, 102, 456, 53, 36)]
    public void Standard_frames_have_the_documented_layout(int w, int h, int rows, int dataTop, int columns, int gridRows)
    {
        var layout = FieldLayout.ForFrame(w, h);
        Assert.Equal(rows, layout.MotionRows);
        Assert.Equal(dataTop, layout.DataTop);
        Assert.Equal((columns, gridRows), (layout.GridColumns, layout.GridRows));
    }

    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1280, 720)]
    [InlineData(854, 480)]
    [InlineData(1440, 1080)]
    [InlineData(1920, 1296)]
    [InlineData(854, 552)]
    public void Cells_are_aligned_guarded_distinct_and_inside_the_frame(int w, int h)
    {
        var layout = FieldLayout.ForFrame(w, h);
        Assert.Equal(0, layout.DataTop % FieldLayout.RowAlignment);
        Assert.True(layout.DataTop >= layout.PictureHeight + FieldLayout.GuardRows);
        // Slot 0 is in the set from the start, so a grid point mapped to it fails as a reuse.
        var origins = new HashSet<(int, int)> { layout.SlotOrigin(0) };
        for (int j = 0; j < layout.GridRows; j++)
            for (int i = 0; i < layout.GridColumns; i++)
            {
                var (x, y) = layout.SlotOrigin(layout.SlotOfGridPoint(i, j));
                Assert.True(origins.Add((x, y)), $"slot of ({i}, {j}) reused");
                // A slot is two cells side by side, hence the room for two widths but only one
                // height.
                Assert.True(x % FieldLayout.CellSize == 0 && x + 2 * FieldLayout.CellSize <= w);
                Assert.True(y + FieldLayout.CellSize <= h);
            }
    }

    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1280, 720)]
    [InlineData(854, 480)]
    [InlineData(640, 480)]
    public void A_fine_field_keeps_the_picture_and_has_grid_cells_about_half_as_wide_and_high(int w, int h)
    {
        var standard = FieldLayout.ForFrame(w, h);
        var fine = FieldLayout.ForFrame(w, MotionRows.FineFrameHeight(h));

        Assert.Equal(standard.PictureHeight, fine.PictureHeight);
        Assert.Equal(standard.PictureHeight, MotionRows.PictureHeight(fine.FrameHeight));
        Assert.Equal(standard.DataTop, fine.DataTop);
        // Grid cells of W / columns × picture rows / rows: about half as wide and as high.
        Assert.InRange((double)standard.GridColumns / fine.GridColumns, 0.45, 0.51);
        // At 640 wide the columns are 26 against 53, a ratio of 0.49.
        Assert.InRange((double)standard.GridRows / fine.GridRows, 0.45, 0.51);
    }

    [Theory]
    [InlineData(1088)]
    [InlineData(1296)]
    [InlineData(360)]
    public void Only_the_standard_heights_have_a_fine_field(int h) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => MotionRows.FineFrameHeight(h));

    [Fact]
    public void Too_few_field_rows_are_refused()
    {
        // Assert.Throws wants exactly ArgumentException; a derived type would fail.
        Assert.Throws<ArgumentException>(() => new FieldLayout(64, 64, 4));
    }
}

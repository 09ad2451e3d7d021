/*
 * Checks the geometry that FieldLayout works out for a frame: where the data rows start and how
 * many grid points fit across and down. One test pins the numbers for four frame sizes, one walks
 * the slot of every grid point to show that none collide or leave the frame, and the last covers
 * the constructor's refusal.
 */
namespace Trailcast.MotionField.Tests;

public class FieldLayoutTests
{
    [Theory]
    [InlineData(1920, 1080, 80, 1008, 91, 47)]
    [InlineData(1280, 720, 50, 672, 61, 31)]
    [InlineData(854, 480, 30, 456, 35, 18)]
    [InlineData(640, 480, 30, 456, 26, 18)]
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
    public void Cells_are_aligned_guarded_distinct_and_inside_the_frame(int w, int h)
    {
        var layout = FieldLayout.ForFrame(w, h);
        Assert.Equal(0, layout.DataTop % FieldLayout.RowAlignment);
        Assert.True(layout.DataTop >= layout.PictureHeight + FieldLayout.GuardRows);
        // Slot 0 is entered before the loop, so a grid point mapped onto it fails as reused just
        // like two grid points sharing a slot.
        var origins = new HashSet<(int, int)> { layout.SlotOrigin(0) };
        for (int j = 0; j < layout.GridRows; j++)
            for (int i = 0; i < layout.GridColumns; i++)
            {
                var (x, y) = layout.SlotOrigin(layout.SlotOfGridPoint(i, j));
                Assert.True(origins.Add((x, y)), $"slot of ({i}, {j}) reused");
                // A slot is two cells wide and one cell high, hence the doubled cell size here
                // only.
                Assert.True(x % FieldLayout.CellSize == 0 && x + 2 * FieldLayout.CellSize <= w);
                Assert.True(y + FieldLayout.CellSize <= h);
            }
    }

    [Fact]
    public void Too_few_field_rows_are_refused()
    {
        Assert.Throws<ArgumentException>(() => new FieldLayout(64, 64, 4));
    }
}

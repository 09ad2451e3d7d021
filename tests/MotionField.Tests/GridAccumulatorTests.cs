/*
 * Checks that GridAccumulator spreads weighted motion samples over the grid points: samples go in
 * through Add, and Resolve writes the weighted means into a VectorGrid.
 */
namespace Trailcast.MotionField.Tests;

public class GridAccumulatorTests
{
    readonly FieldLayout _layout = FieldLayout.ForFrame(1280, 720);

    [Fact]
    public void A_uniform_motion_gives_that_motion_at_every_grid_point()
    {
        var accumulator = new GridAccumulator(_layout);
        // Weights run from 1 to 7, yet the mean of equal vectors must not depend on them.
        for (int y = 0; y < _layout.PictureHeight; y += 3)
            for (int x = 0; x < _layout.FrameWidth; x += 3)
                accumulator.Add(x + 0.5, y + 0.5, 5.5, -2.25, 1 + x % 7);
        var grid = new VectorGrid(_layout);
        accumulator.Resolve(grid);
        Assert.All(grid.X, v => Assert.Equal(5.5f, v, 4));
        Assert.All(grid.Y, v => Assert.Equal(-2.25f, v, 4));
    }

    [Fact]
    public void At_a_grid_point_the_heavier_sample_dominates_and_untouched_points_stay_zero()
    {
        var accumulator = new GridAccumulator(_layout);
        var (x, y) = _layout.GridPointPosition(3, 2);
        accumulator.Add(x, y, 10, 0, GridAccumulator.StructureWeight(30));
        accumulator.Add(x, y, 0, 0, GridAccumulator.StructureWeight(0));
        var grid = new VectorGrid(_layout);
        accumulator.Resolve(grid);
        // The weights are 901 for a structure of 30 and 1 for 0, giving 9010 / 902, about 9.989.
        // The grid is stored row by row, so point (3, 2) is at 2 * columns + 3.
        Assert.Equal(10 * 901 / 902f, grid.X[2 * _layout.GridColumns + 3], 3);
        Assert.Equal(0f, grid.X[10 * _layout.GridColumns + 20]);
    }
}

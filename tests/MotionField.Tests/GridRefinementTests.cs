namespace Trailcast.MotionField.Tests;

public class GridRefinementTests
{
    // Planes at the layout's picture size: 854 × 450 for a 480-row frame.
    readonly FieldLayout _layout = FieldLayout.ForFrame(854, 480);
    int Width => _layout.FrameWidth;
    int Height => _layout.PictureHeight;

    static byte Texture(int x, int y) =>
        (byte)(128 + 50 * Math.Sin(x * 0.21) * Math.Cos(y * 0.17) + 30 * Math.Sin((x + 2 * y) * 0.13));

    // A textured square of 20 × 20 pixels with its top-left at (x0, y0) on a flat grey wall.
    byte[] Square(int x0, int y0)
    {
        var plane = new byte[Width * Height];
        Array.Fill(plane, (byte)40);
        for (int y = y0; y < y0 + 20; y++)
            for (int x = x0; x < x0 + 20; x++)
                plane[y * Width + x] = Texture(x - x0, y - y0);
        return plane;
    }

    int PointAt(double x, double y) =>
        (int)(y * _layout.GridRows / Height) * _layout.GridColumns + (int)(x * _layout.GridColumns / Width);

    [Theory]
    [InlineData(10, 0)]
    [InlineData(-8, 6)]
    [InlineData(5, -5)]
    public void A_small_object_the_flow_left_still_gets_its_motion_at_the_grid_point_it_covers(int dx, int dy)
    {
        // The square moves by (dx, dy); its middle at the half-way moment sits on a grid point.
        var (cx, cy) = _layout.GridPointPosition(20, 9);
        int x0 = (int)Math.Round(cx - 10 - dx / 2.0), y0 = (int)Math.Round(cy - 10 - dy / 2.0);
        var a = Square(x0, y0);
        var b = Square(x0 + dx, y0 + dy);
        var grid = new VectorGrid(_layout);

        new GridRefinement(_layout).Refine(a, b, Width, Height, Width, grid);

        int k = PointAt(cx, cy);
        // Good to a pixel: the match reads whole pixels.
        Assert.Equal(dx, grid.X[k], 1.0);
        Assert.Equal(dy, grid.Y[k], 1.0);
        // The still wall far from the square keeps the flow's (zero) vector.
        Assert.Equal(0f, grid.X[PointAt(40, 40)]);
        Assert.Equal(0f, grid.Y[PointAt(40, 40)]);
    }

    [Fact]
    public void Where_no_vector_explains_the_pictures_clearly_better_the_flow_field_stays()
    {
        // Independent noise in A and B: every vector matches them about as badly as any other.
        var random = new Random(7);
        var a = new byte[Width * Height];
        var b = new byte[Width * Height];
        random.NextBytes(a);
        random.NextBytes(b);
        var grid = new VectorGrid(_layout);
        for (int k = 0; k < grid.X.Length; k++) (grid.X[k], grid.Y[k]) = (3.5f, -1.25f);

        new GridRefinement(_layout).Refine(a, b, Width, Height, Width, grid);

        Assert.All(grid.X, v => Assert.Equal(3.5f, v));
        Assert.All(grid.Y, v => Assert.Equal(-1.25f, v));
    }

    [Fact]
    public void A_field_that_already_explains_a_moving_picture_is_kept()
    {
        // The whole textured picture moves by (4, 2), and the field says so.
        var a = new byte[Width * Height];
        var b = new byte[Width * Height];
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
                (a[y * Width + x], b[y * Width + x]) = (Texture(x, y), Texture(x - 4, y - 2));
        var grid = new VectorGrid(_layout);
        for (int k = 0; k < grid.X.Length; k++) (grid.X[k], grid.Y[k]) = (4f, 2f);

        new GridRefinement(_layout).Refine(a, b, Width, Height, Width, grid);

        Assert.All(grid.X, v => Assert.Equal(4f, v));
        Assert.All(grid.Y, v => Assert.Equal(2f, v));
    }
}

namespace Trailcast.MotionField;

/// <summary>
/// Reads a vector grid back from decoded luma the way the interpolation shader does: each
/// cell is read at its texel (2, 2), away from any deblocking at the cell edges, and codes are
/// mapped through the frame's calibration pair.
/// </summary>
public static class FieldReader
{
    public static void Read(FieldLayout layout, ReadOnlySpan<byte> luma, int stride, VectorGrid grid)
    {
        var (lowLuma, highLuma) = ReadSlot(layout, luma, stride, 0);
        double toCode = 2.0 * VectorCode.MaxCode / Math.Max(1.0, highLuma - lowLuma);
        for (int j = 0; j < grid.Rows; j++)
            for (int i = 0; i < grid.Columns; i++)
            {
                var (x, y) = ReadSlot(layout, luma, stride, layout.SlotOfGridPoint(i, j));
                int k = j * grid.Columns + i;
                grid.X[k] = (float)VectorCode.Decode(VectorCode.ZeroLuma - VectorCode.MaxCode + (x - lowLuma) * toCode);
                grid.Y[k] = (float)VectorCode.Decode(VectorCode.ZeroLuma - VectorCode.MaxCode + (y - lowLuma) * toCode);
            }
    }

    /// <summary>Centre luma of a slot's x and y cells.</summary>
    public static (double X, double Y) ReadSlot(FieldLayout layout, ReadOnlySpan<byte> luma, int stride, int slot)
    {
        var (x0, y0) = layout.SlotOrigin(slot);
        return (CellCentre(luma, stride, x0, y0), CellCentre(luma, stride, x0 + FieldLayout.CellSize, y0));
    }

    static double CellCentre(ReadOnlySpan<byte> luma, int stride, int x0, int y0) =>
        luma[(y0 + FieldLayout.CellSize / 2) * stride + x0 + FieldLayout.CellSize / 2];
}

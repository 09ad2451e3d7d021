namespace Trailcast.MotionField;

/// <summary>Writes a vector grid into the field rows of a frame.</summary>
public static class FieldWriter
{
    /// <summary>
    /// Fills everything under the picture with neutral grey (luma 128, chroma 128), then writes
    /// the calibration pair and every grid vector as flat cells.
    /// </summary>
    public static void Write(FieldLayout layout, VectorGrid grid, YuvFrame frame)
    {
        if (frame.Width != layout.FrameWidth || frame.Height != layout.FrameHeight) throw new ArgumentException("frame does not match the layout");
        if (grid.Columns != layout.GridColumns || grid.Rows != layout.GridRows) throw new ArgumentException("grid does not match the layout");

        frame.Luma[(layout.PictureHeight * frame.Width)..].Fill(VectorCode.ZeroLuma);
        int chromaTop = (layout.PictureHeight + 1) / 2 * frame.ChromaWidth;
        frame.Cb[chromaTop..].Fill(128);
        frame.Cr[chromaTop..].Fill(128);

        Span<byte> luma = frame.Luma;
        WriteSlot(layout, luma, frame.Width, 0, VectorCode.ZeroLuma - VectorCode.MaxCode, VectorCode.ZeroLuma + VectorCode.MaxCode);
        for (int j = 0; j < grid.Rows; j++)
            for (int i = 0; i < grid.Columns; i++)
            {
                int k = j * grid.Columns + i;
                WriteSlot(layout, luma, frame.Width, layout.SlotOfGridPoint(i, j), VectorCode.Encode(grid.X[k]), VectorCode.Encode(grid.Y[k]));
            }
    }

    static void WriteSlot(FieldLayout layout, Span<byte> luma, int stride, int slot, int xCode, int yCode)
    {
        var (x0, y0) = layout.SlotOrigin(slot);
        for (int row = 0; row < FieldLayout.CellSize; row++)
        {
            Span<byte> line = luma.Slice((y0 + row) * stride + x0, 2 * FieldLayout.CellSize);
            line[..FieldLayout.CellSize].Fill((byte)xCode);
            line[FieldLayout.CellSize..].Fill((byte)yCode);
        }
    }
}

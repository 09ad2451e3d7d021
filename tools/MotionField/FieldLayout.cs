namespace Trailcast.MotionField;

/// <summary>
/// Where the motion field sits in a frame of W × H with M field rows. The picture is the top
/// H − M rows. The field's data starts at the first multiple of 8 at least two rows below the
/// picture: no 8×8 transform block mixes picture and field, and at least one neutral chroma row
/// keeps the picture's colour from bleeding into the cells when a decoder upsamples chroma.
/// The data is a grid of flat 4×4 luma cells. Cells are used in horizontal pairs (x component, then y component) called slots,
/// counted row by row; slot 0 holds the calibration pair (codes −96 and +96), slot 1 + j·G + i
/// holds grid point (i, j) of a G-column vector grid over the picture.
/// </summary>
public sealed class FieldLayout
{
    /// <summary>Side of a flat field cell in luma pixels.</summary>
    public const int CellSize = 4;
    /// <summary>Alignment of the field's first data row.</summary>
    public const int RowAlignment = 8;
    /// <summary>Neutral rows at least between the picture and the first cell row.</summary>
    public const int GuardRows = 2;

    public int FrameWidth { get; }
    public int FrameHeight { get; }
    public int MotionRows { get; }
    public int PictureHeight => FrameHeight - MotionRows;
    /// <summary>First luma row of field cells.</summary>
    public int DataTop { get; }
    public int CellRows { get; }
    public int SlotsPerRow { get; }
    public int GridColumns { get; }
    public int GridRows { get; }

    public FieldLayout(int frameWidth, int frameHeight, int motionRows)
    {
        if (frameWidth < 16 || frameHeight < 16) throw new ArgumentOutOfRangeException(nameof(frameWidth), "frame too small");
        if (motionRows <= 0 || motionRows >= frameHeight) throw new ArgumentOutOfRangeException(nameof(motionRows));
        FrameWidth = frameWidth;
        FrameHeight = frameHeight;
        MotionRows = motionRows;
        DataTop = (frameHeight - motionRows + GuardRows + RowAlignment - 1) / RowAlignment * RowAlignment;
        CellRows = (frameHeight - DataTop) / CellSize;
        SlotsPerRow = frameWidth / CellSize / 2;
        int vectorSlots = CellRows * SlotsPerRow - 1;
        if (vectorSlots < 4) throw new ArgumentException($"{motionRows} field rows under {frameWidth}x{frameHeight} hold too few vectors");
        (GridColumns, GridRows) = ChooseGrid(vectorSlots, frameWidth, PictureHeight);
    }

    /// <summary>The layout of a standard route-video frame of this size.</summary>
    public static FieldLayout ForFrame(int frameWidth, int frameHeight) =>
        new(frameWidth, frameHeight, MotionField.MotionRows.ForFrameHeight(frameHeight));

    /// <summary>Top-left luma pixel of the x-component cell of a slot (the y cell is CellSize to the right).</summary>
    public (int X, int Y) SlotOrigin(int slot) =>
        (slot % SlotsPerRow * 2 * CellSize, DataTop + slot / SlotsPerRow * CellSize);

    /// <summary>The slot holding grid point (i, j).</summary>
    public int SlotOfGridPoint(int i, int j) => 1 + j * GridColumns + i;

    /// <summary>Picture-pixel position that grid point (i, j) stands for (the centre of its grid cell).</summary>
    public (double X, double Y) GridPointPosition(int i, int j) =>
        ((i + 0.5) * FrameWidth / GridColumns, (j + 0.5) * PictureHeight / GridRows);

    // As many grid rows as keep grid cells about square (the largest r with r²·W ≤ slots·H, in
    // integers so that the shader derives the same grid), then as many columns as fit.
    static (int Columns, int Rows) ChooseGrid(int slots, int width, int height)
    {
        int rows = 1;
        while ((long)(rows + 1) * (rows + 1) * width <= (long)slots * height) rows++;
        return (Math.Max(1, slots / rows), rows);
    }
}

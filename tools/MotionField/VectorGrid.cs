/*
 * Holds a motion field as two parallel arrays, so the cell at (column, row) sits at index row *
 * Columns + column in both X and Y; Clear zeroes them in place for reuse.
 */
namespace Trailcast.MotionField;

/// <summary>Motion vectors in picture pixels on a layout's grid, row-major.</summary>
public sealed class VectorGrid
{
    public int Columns { get; }
    public int Rows { get; }
    public float[] X { get; }
    public float[] Y { get; }

    public VectorGrid(int columns, int rows)
    {
        Columns = columns;
        Rows = rows;
        X = new float[columns * rows];
        Y = new float[columns * rows];
    }

    public VectorGrid(FieldLayout layout) : this(layout.GridColumns, layout.GridRows) { }

    public void Clear()
    {
        Array.Clear(X);
        Array.Clear(Y);
    }
}

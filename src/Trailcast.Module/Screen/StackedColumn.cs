namespace Trailcast.Screen;

/// <summary>
/// The arithmetic of blocks stacked from the top of an element, with gaps between them: the
/// column's height and where each block lies, as offsets from the column's centre upwards. A
/// changed height or gap moves every block below it and the height with it.
/// </summary>
internal sealed class StackedColumn
{
    private readonly List<(float Top, float Height)> _blocks = [];

    /// <summary>The height of everything added, gaps included.</summary>
    public float Height { get; private set; }

    /// <summary>Leaves free space below what is there.</summary>
    public StackedColumn Gap(float space)
    {
        Height += space;
        return this;
    }

    /// <summary>Adds a block below what is there; returns its index.</summary>
    public int Add(float height)
    {
        _blocks.Add((Height, height));
        Height += height;
        return _blocks.Count - 1;
    }

    /// <summary>The top edge of a block, from the column's centre.</summary>
    public float Top(int block) => Height / 2 - _blocks[block].Top;

    /// <summary>The centre of a block, from the column's centre.</summary>
    public float Centre(int block) => Top(block) - _blocks[block].Height / 2;
}

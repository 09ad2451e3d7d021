namespace Trailcast.Workout;

/// <summary>
/// The mean of a series of whole numbers kept as a count and a sum, so a series as long as a
/// workout costs nothing to keep. The sum is 64-bit: a day of readings at ten a second cannot
/// overflow it.
/// </summary>
public struct RunningMean
{
    /// <summary>How many values were added.</summary>
    public int Count { get; private set; }

    /// <summary>The sum of the values added.</summary>
    public long Sum { get; private set; }

    public void Add(int value)
    {
        Count++;
        Sum += value;
    }

    /// <summary>The mean truncated toward zero; 0 when nothing was added.</summary>
    public readonly int TruncatedMean => Count == 0 ? 0 : (int)(Sum / Count);
}

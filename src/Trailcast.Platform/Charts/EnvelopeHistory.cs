using System.Collections;
using System.Numerics;

namespace Trailcast.Platform.Charts;

/// <summary>
/// A time series (x non-decreasing) in a fixed amount of memory, for a chart that shows a whole
/// history however long it grows. The points go into stretches of <see cref="StretchLength"/>
/// added points; a complete stretch is kept as its lowest and its highest point, in time order
/// (a flat one as its first and last). While stretches are two points long that is every point as
/// added: a history of up to <see cref="Capacity"/> points is kept exactly. When the complete
/// stretches fill the capacity, every two neighbours become one stretch of twice the length, again
/// kept as its extremes. So every stretch keeps the lowest and highest value of the points it
/// stands for, the newest stretch keeps every point added to it until the next point arrives (the
/// last point is always the one added last), and a chart that maps the whole span of evenly spaced points onto W pixels sees no
/// stretch wider than 4 W / <see cref="Capacity"/> pixels, however long the history. Main thread only.
/// </summary>
public sealed class EnvelopeHistory : IReadOnlyEnvelopeHistory
{
    private readonly Vector2[] _closed;
    private Vector2[] _open = new Vector2[2];
    private int _closedCount;
    private int _openCount;
    private int _stretchLength = 2;

    /// <param name="capacity">How many points the complete stretches may hold: a multiple of 4, at least 8.</param>
    public EnvelopeHistory(int capacity)
    {
        if (capacity < 8 || capacity % 4 != 0)
            throw new ArgumentOutOfRangeException(nameof(capacity), capacity, "The capacity is a multiple of 4, at least 8.");
        _closed = new Vector2[capacity];
    }

    /// <summary>How many points the complete stretches may hold before neighbours are merged.</summary>
    public int Capacity => _closed.Length;

    /// <summary>How many added points each stretch stands for: 2 until the first merge, then doubling with each.</summary>
    public int StretchLength => _stretchLength;

    public int Count => _closedCount + _openCount;

    // Stretches of two keep their points as added: nothing of the newest one is replaced.
    public int SettledCount => _stretchLength == 2 ? Count : _closedCount;

    public int Layout { get; private set; }

    public Vector2 this[int index] =>
        (uint)index < (uint)_closedCount ? _closed[index]
        : (uint)(index - _closedCount) < (uint)_openCount ? _open[index - _closedCount]
        : throw new ArgumentOutOfRangeException(nameof(index));

    public Vector2? Last => _openCount > 0 ? _open[_openCount - 1] : _closedCount > 0 ? _closed[_closedCount - 1] : null;

    /// <summary>Adds a point at or after the last one in x.</summary>
    public void Add(Vector2 point)
    {
        // The newest stretch is closed only when a point arrives after it: the last point stays the one added last.
        if (_openCount == _stretchLength)
        {
            Extremes(_open.AsSpan(0, _openCount), out _closed[_closedCount], out _closed[_closedCount + 1]);
            _closedCount += 2;
            _openCount = 0;
            if (_closedCount == _closed.Length)
                MergeNeighbours();
        }
        _open[_openCount++] = point;
    }

    /// <summary>Forgets every point and starts again with stretches of two, keeping the memory.</summary>
    public void Clear()
    {
        _closedCount = 0;
        _openCount = 0;
        _stretchLength = 2;
        Layout++;
    }

    public IEnumerator<Vector2> GetEnumerator()
    {
        for (var i = 0; i < Count; i++)
            yield return this[i];
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    private void MergeNeighbours()
    {
        for (int from = 0, to = 0; from < _closedCount; from += 4, to += 2)
            Extremes(_closed.AsSpan(from, 4), out _closed[to], out _closed[to + 1]);
        _closedCount /= 2;
        _stretchLength *= 2;
        if (_open.Length < _stretchLength)
            _open = new Vector2[_stretchLength];
        Layout++;
    }

    // The lowest and the highest point in time order, the first of each on ties; the first and last
    // points when all values are equal.
    private static void Extremes(ReadOnlySpan<Vector2> points, out Vector2 first, out Vector2 second)
    {
        int low = 0, high = 0;
        for (var i = 1; i < points.Length; i++)
        {
            if (points[i].Y < points[low].Y)
                low = i;
            if (points[i].Y > points[high].Y)
                high = i;
        }
        if (low == high)
            (low, high) = (0, points.Length - 1);
        first = points[Math.Min(low, high)];
        second = points[Math.Max(low, high)];
    }
}

using System.Collections;

namespace Ostrel;

/// <summary>
/// The samples of a <see cref="GhostRecording"/> as two columns of floats, distance and speed, in
/// chunks of <see cref="ChunkLength"/>: 8 bytes a sample, no sample objects, and a growing run
/// never copies what it holds. A sample's time is its index times the recording's interval, which
/// is how every sample's time is made. Main thread only.
/// </summary>
internal sealed class GhostSampleColumns(Func<float> timeInterval) : IReadOnlyList<GhostSample>
{
    /// <summary>Samples per chunk: about 17 minutes of run at one a second.</summary>
    public const int ChunkLength = 1024;

    private readonly List<float[]> _distances = [];
    private readonly List<float[]> _speeds = [];

    public int Count { get; private set; }

    public GhostSample this[int index]
    {
        get
        {
            if ((uint)index >= (uint)Count)
                throw new ArgumentOutOfRangeException(nameof(index));
            var (chunk, at) = Math.DivRem(index, ChunkLength);
            return new GhostSample(timeInterval() * index, _distances[chunk][at], _speeds[chunk][at]);
        }
    }

    public void Add(float distance, float speed)
    {
        var (chunk, at) = Math.DivRem(Count, ChunkLength);
        if (chunk == _distances.Count)
        {
            _distances.Add(new float[ChunkLength]);
            _speeds.Add(new float[ChunkLength]);
        }
        _distances[chunk][at] = distance;
        _speeds[chunk][at] = speed;
        Count++;
    }

    /// <summary>Sets the speed of the last sample.</summary>
    public void SetLastSpeed(float speed)
    {
        var (chunk, at) = Math.DivRem(Count - 1, ChunkLength);
        _speeds[chunk][at] = speed;
    }

    public IEnumerator<GhostSample> GetEnumerator()
    {
        for (var i = 0; i < Count; i++)
            yield return this[i];
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}

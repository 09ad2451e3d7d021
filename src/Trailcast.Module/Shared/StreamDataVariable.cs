using System.Numerics;
using Trailcast.Platform.Assets;
using Trailcast.Platform.Charts;

namespace Trailcast;

/// <summary>
/// The shared burn-rate history since the last <see cref="Clear"/>, as points (elapsed time s,
/// burn rate kcal/min) in a fixed amount of memory: the first <see cref="HistoryCapacity"/>
/// samples (68 minutes at two a second) exactly, then merged into stretches that keep their lowest
/// and highest burn rate (see <see cref="EnvelopeHistory"/>), so a workout chart that shows the whole
/// history across a width of up to 1024 pixels sees no stretch wider than half a pixel. Main thread only.
/// </summary>
public sealed class StreamDataVariable : SharedAsset
{
    /// <summary>How many points the history keeps before merging.</summary>
    public const int HistoryCapacity = 8192;

    private readonly EnvelopeHistory _historyValues = new(HistoryCapacity);
    private StreamData? _latestValue;

    /// <summary>The sample added last; null after <see cref="Clear"/> and at creation.</summary>
    public StreamData? LatestValue => _latestValue;

    /// <summary>The live history (not a copy): it sees later additions.</summary>
    public IReadOnlyEnvelopeHistory GetHistoryValues() => _historyValues;

    /// <summary>Appends a sample and makes it the latest.</summary>
    public void Add(StreamData data)
    {
        _historyValues.Add(new Vector2(data.elapsedTime, data.burnRate));
        _latestValue = data;
    }

    /// <summary>Empties the history, keeping its memory, and forgets the latest sample.</summary>
    public void Clear()
    {
        _historyValues.Clear();
        _latestValue = null;
    }
}

using System.Collections.ObjectModel;
using Trailcast.Platform.Assets;

namespace Trailcast;

/// <summary>
/// The shared burn-rate history: every sample added since the last <see cref="Clear"/>, in order.
/// Main thread only.
/// </summary>
public sealed class StreamDataVariable : SharedAsset
{
    private readonly List<StreamData> _historyValues = [];
    private readonly ReadOnlyCollection<StreamData> _historyView;
    private StreamData? _latestValue;

    public StreamDataVariable() => _historyView = _historyValues.AsReadOnly();

    /// <summary>The sample added last; null after <see cref="Clear"/> and at creation.</summary>
    public StreamData? LatestValue => _latestValue;

    /// <summary>A read-only view of the live history (not a copy): it sees later additions.</summary>
    public IReadOnlyList<StreamData> GetHistoryValues() => _historyView;

    /// <summary>Appends a sample and makes it the latest.</summary>
    public void Add(StreamData data)
    {
        _historyValues.Add(data);
        _latestValue = data;
    }

    /// <summary>Empties the history, keeping its capacity, and forgets the latest sample.</summary>
    public void Clear()
    {
        _historyValues.Clear();
        _latestValue = null;
    }
}

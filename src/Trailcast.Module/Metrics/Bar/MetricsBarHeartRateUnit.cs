using Trailcast;
using Trailcast.Platform.Scene;

namespace Movra;

/// <summary>"BPM" beside the heart rate while one is received; no unit otherwise.</summary>
public sealed class MetricsBarHeartRateUnit : Component
{
    public const string Bpm = "BPM";

    public MetricsBarCell? _cell;
    public IntVariable? _heartRateVariable;

    protected override void OnStart() => Write();

    protected override void OnUpdate() => Write();

    private void Write()
    {
        if (_cell is not null)
            _cell.Unit = _heartRateVariable is { Value: > 0 } ? Bpm : null;
    }
}

using Trailcast;
using Trailcast.Platform.Scene;

namespace Movra;

/// <summary>Writes seconds into its cell as mm:ss, or h:mm:ss from an hour on; the text is made once per whole second.</summary>
public sealed class MetricsBarCellTimeValue : Component
{
    public DoubleVariable? _variable;
    public MetricsBarCell? _cell;

    private long? _writtenSeconds;

    protected override void OnStart() => Write();

    protected override void OnUpdate() => Write();

    private void Write()
    {
        if (_variable is null || _cell is null)
            return;
        var seconds = (long)_variable.Value;
        if (_writtenSeconds == seconds)
            return;
        _writtenSeconds = seconds;
        _cell.Value = MetricsBarTexts.Time(_variable.Value);
    }
}

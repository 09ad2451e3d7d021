using Trailcast;
using Trailcast.Platform.Scene;

namespace Movra;

/// <summary>
/// Writes a pace (seconds per km or mile) into its cell as mm:ss; from an hour on, dashes without a
/// unit. The text is made once per whole second.
/// </summary>
public sealed class MetricsBarCellPaceValue : Component
{
    public const string Dashes = "--:--";

    public DoubleVariable? _variable;
    public MetricsBarCell? _cell;
    public MetricsBarCellUnit? _cellUnit;

    private long? _writtenSeconds;

    protected override void OnStart() => Write();

    protected override void OnUpdate() => Write();

    private void Write()
    {
        if (_variable is null || _cell is null)
            return;
        var seconds = (long)_variable.Value;
        if (seconds != _writtenSeconds)
        {
            _writtenSeconds = seconds;
            _cell.Value = MetricsBarTexts.Pace(_variable.Value) ?? Dashes;
        }
        if (_cellUnit is not null)
            _cellUnit.IsHidden = seconds >= 3600;
    }
}

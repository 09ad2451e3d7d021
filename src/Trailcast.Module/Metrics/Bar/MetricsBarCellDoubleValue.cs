using Trailcast;
using Trailcast.Platform.Scene;

namespace Movra;

/// <summary>
/// Writes a double value into its cell in an "N" number format ("N1" by default), cut to two
/// decimals first when <see cref="_truncate"/> is set. The text is made only when the value, the
/// format or the source changes.
/// </summary>
public sealed class MetricsBarCellDoubleValue : Component
{
    public DoubleVariable? _variable;
    public int _decimalPlaces = 1;
    public bool _truncate;
    public MetricsBarCell? _cell;
    public string _format = "N1";

    private double _writtenValue = double.NaN;
    private string? _writtenFormat;
    private DoubleVariable? _writtenVariable;

    public void SetFormat(string format) => _format = format;

    /// <summary>Replaces the source and writes its value at once.</summary>
    public void SetVariable(DoubleVariable? variable)
    {
        _variable = variable;
        Write();
    }

    protected override void OnStart()
    {
        _format = "N" + _decimalPlaces;
        Write();
    }

    protected override void OnUpdate() => Write();

    private void Write()
    {
        if (_variable is null || _cell is null)
            return;
        var value = _variable.Value;
        if (value.Equals(_writtenValue) && ReferenceEquals(_format, _writtenFormat) && ReferenceEquals(_variable, _writtenVariable))
            return;
        _writtenValue = value;
        _writtenFormat = _format;
        _writtenVariable = _variable;
        _cell.Value = MetricsBarTexts.Number(value, _format, _truncate);
    }
}

using System.Globalization;
using Trailcast;
using Trailcast.Platform.Scene;

namespace Movra;

/// <summary>Writes an integer into its cell, or dashes for 0 when asked; the text is made only when the value changes.</summary>
public sealed class MetricsBarCellIntValue : Component
{
    public const string Dashes = "---";

    public IntVariable? _variable;
    public bool _showDashesForZero;
    public MetricsBarCell? _cell;

    private int? _writtenValue;

    /// <summary>Replaces the source and writes its value at once.</summary>
    public void SetVariable(IntVariable? variable)
    {
        _variable = variable;
        _writtenValue = null;
        Write();
    }

    protected override void OnStart() => Write();

    protected override void OnUpdate() => Write();

    private void Write()
    {
        if (_variable is null || _cell is null)
            return;
        var value = _variable.Value;
        if (_writtenValue == value)
            return;
        _writtenValue = value;
        _cell.Value = value == 0 && _showDashesForZero ? Dashes : value.ToString(CultureInfo.InvariantCulture);
    }
}

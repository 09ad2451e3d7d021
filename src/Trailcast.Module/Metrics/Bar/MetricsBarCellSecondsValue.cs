using Trailcast;
using Trailcast.Platform.Scene;

namespace Movra;

/// <summary>
/// Writes a number of seconds from its variable into its cell, making the text only when the whole
/// second changes: the shared loop of the time and pace cells, which differ in the text alone.
/// </summary>
public abstract class MetricsBarCellSecondsValue : Component
{
    public DoubleVariable? _variable;
    public MetricsBarCell? _cell;

    private long? _writtenSeconds;

    /// <summary>When first active: the cell shows the value at once.</summary>
    protected override void OnStart() => Write();

    /// <summary>Every frame: a new whole second makes a new text.</summary>
    protected override void OnUpdate() => Write();

    /// <summary>The cell's text for a value.</summary>
    protected abstract string Format(double seconds);

    /// <summary>Every frame the cell is written from, after its text is up to date.</summary>
    protected virtual void AfterWrite(long wholeSeconds) { }

    private void Write()
    {
        if (_variable is null || _cell is null)
            return;
        var seconds = (long)_variable.Value;
        if (seconds != _writtenSeconds)
        {
            _writtenSeconds = seconds;
            _cell.Value = Format(_variable.Value);
        }
        AfterWrite(seconds);
    }
}

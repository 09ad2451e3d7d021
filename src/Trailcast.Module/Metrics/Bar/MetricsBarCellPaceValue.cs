namespace Movra;

/// <summary>
/// Writes a pace (seconds per km or mile) into its cell as mm:ss; from an hour on, dashes without a
/// unit. The text is made once per whole second.
/// </summary>
public sealed class MetricsBarCellPaceValue : MetricsBarCellSecondsValue
{
    public const string Dashes = "--:--";

    public MetricsBarCellUnit? _cellUnit;

    protected override string Format(double seconds) => MetricsBarTexts.Pace(seconds) ?? Dashes;

    protected override void AfterWrite(long wholeSeconds)
    {
        if (_cellUnit is not null)
            _cellUnit.IsHidden = wholeSeconds >= 3600;
    }
}

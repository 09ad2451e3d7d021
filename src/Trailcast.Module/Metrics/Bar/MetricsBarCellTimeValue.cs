namespace Movra;

/// <summary>Writes seconds into its cell as mm:ss, or h:mm:ss from an hour on; the text is made once per whole second.</summary>
public sealed class MetricsBarCellTimeValue : MetricsBarCellSecondsValue
{
    protected override string Format(double seconds) => MetricsBarTexts.Time(seconds);
}

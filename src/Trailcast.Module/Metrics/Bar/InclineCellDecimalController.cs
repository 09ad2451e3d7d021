using Trailcast;
using Trailcast.Platform.Logging;
using Trailcast.Platform.Scene;

namespace Movra;

/// <summary>
/// Shows the incline without decimals until the first value that is not whole, then with one for
/// good. A target announced in the cell shows with the decimal it has (5.5, not 6) without
/// changing how the incline itself is shown. Sits before the value piece, so the frame that brings
/// the first fraction shows it.
/// </summary>
public sealed class InclineCellDecimalController : Component
{
    public MetricsBarCell? cell;
    public MetricsBarCellDoubleValue? doubleValueCell;
    public DoubleVariable? variable;
    public bool showDecimal;

    protected override void OnStart()
    {
        if (cell is null || doubleValueCell is null)
        {
            Log.Error("[InclineCellDecimalController] Required components are missing!");
            Enabled = false;
            return;
        }
        Apply();
    }

    protected override void OnUpdate() => Apply();

    private static bool HasFraction(double value) => value != Math.Floor(value);

    private void Apply()
    {
        if (doubleValueCell is null)
            return;
        if (variable is null)
        {
            doubleValueCell.SetFormat("N0");
            return;
        }
        if (!showDecimal && HasFraction(variable.Value))
            showDecimal = true;
        var shown = doubleValueCell._variable;
        var fractionShown = shown is not null && shown != variable && HasFraction(shown.Value);
        doubleValueCell.SetFormat(showDecimal || fractionShown ? "N1" : "N0");
    }
}

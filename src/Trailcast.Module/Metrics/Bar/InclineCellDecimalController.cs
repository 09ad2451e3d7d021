using Trailcast;
using Trailcast.Platform.Logging;
using Trailcast.Platform.Scene;

namespace Movra;

/// <summary>
/// Shows the incline without decimals until the first value that is not whole, then with one for
/// good. Sits before the value piece, so the frame that brings the first fraction shows it.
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

    private void Apply()
    {
        if (doubleValueCell is null)
            return;
        if (variable is null)
        {
            doubleValueCell.SetFormat("N0");
            return;
        }
        if (!showDecimal && variable.Value != Math.Floor(variable.Value))
            showDecimal = true;
        doubleValueCell.SetFormat(showDecimal ? "N1" : "N0");
    }
}

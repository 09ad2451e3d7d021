using Trailcast.Host;
using Trailcast.Platform.Logging;
using Trailcast.Platform.Scene;
using Trailcast.Workout;

namespace Trailcast.Metrics;

/// <summary>
/// The classic metrics strip along the lower edge: when first active it reads the fields the host
/// asks for ("bottom_bar_fields", else <see cref="DEFAULT_FIELDS"/>) and the units, then creates one
/// cell per field in that order (a lean cell for <see cref="MetricField.Lean"/>) and hands the
/// incline and resistance cells to the auto terrain switches. The bar's layout places the cells.
/// Main thread only.
/// </summary>
public sealed class BottomBar : Component
{
    /// <summary>What a cell shows.</summary>
    public enum MetricField
    {
        Time = 0,
        Interval = 1,
        Calories = 2,
        BurnRate = 3,
        HeartRate = 4,
        Rpm = 5,
        Resistance = 6,
        Speed = 7,
        Incline = 8,
        Cadence = 9,
        Distance = 10,
        Lean = 11,
        Watts = 12,
    }

    /// <summary>The fields when the host names none: incline, time, interval, distance, calories, burn rate, heart rate, speed.</summary>
    public static readonly int[] DEFAULT_FIELDS = [8, 0, 1, 10, 2, 3, 4, 7];

    // Design-time references.
    public Template<BottomBarMetricCell>? cellTemplate;
    public Template<BottomBarLeanMetricCell>? leanCellTemplate;
    /// <summary>The most fields the bar takes from "bottom_bar_fields"; later ones are left out (logged once).</summary>
    public const int MaxFields = 12;

    public KinetConnection? kinetConnection;
    public AutoIncline? autoIncline;
    public AutoResistance? autoResistance;

    // Read at start-up.
    public MetricField[] fields = [];
    public bool usesMetricSystem;

    /// <summary>The metric cells created (lean cells are not among them).</summary>
    public readonly List<BottomBarMetricCell> cells = [];

    /// <summary>
    /// When first active: the fields and units from the launch intent, then the cells. A failing
    /// launch-intent call ends the start-up (the failure goes to the log) and no cells are made.
    /// </summary>
    protected override void OnStart()
    {
        int[] values;
        using (var intent = LaunchIntentReader.Open())
        {
            values = intent.GetIntArrayExtra("bottom_bar_fields") ?? DEFAULT_FIELDS;
            usesMetricSystem = intent.GetBooleanExtra("uses_metric_system", false);
        }
        if (values.Length > MaxFields)
        {
            Log.Warning($"[BottomBar] \"bottom_bar_fields\" lists {values.Length} fields; the bar shows the first {MaxFields}.");
            values = values[..MaxFields];
        }
        fields = new MetricField[values.Length];
        for (var i = 0; i < values.Length; i++)
            fields[i] = (MetricField)values[i];
        CreateCells();
    }

    private void CreateCells()
    {
        if (fields.Length == 0 || cellTemplate is null)
            return;
        foreach (var field in fields)
        {
            if (field == MetricField.Lean)
            {
                if (leanCellTemplate is not null)
                    leanCellTemplate.Instantiate(SceneObject).kinetConnection = kinetConnection;
                continue;
            }
            var cell = cellTemplate.Instantiate(SceneObject);
            cell.field = field;
            cell.kinetConnection = kinetConnection;
            cell.UsesMetricSystem = usesMetricSystem;
            cells.Add(cell);
            if (field == MetricField.Resistance)
                autoResistance?.SetResistanceMetricCell(cell);
            else if (field == MetricField.Incline)
                autoIncline?.SetInclineMetricCell(cell);
        }
    }
}

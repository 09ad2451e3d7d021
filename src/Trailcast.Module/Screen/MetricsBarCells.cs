/*
 * Builds the metrics bar's cells on demand. Calling All creates no scene objects: it returns
 * templates that pair a metric type with a delegate, and the delegate makes the cell once it is
 * given a parent. A delegate starts with Basic, directly or through a helper, which lays out the
 * panel and labels and attaches the MetricsBarCell; the components that tie the cell to variables
 * of WorkoutAssets are added afterwards, in an order that matters for some kinds. Cells can share
 * a variable: BurnRate feeds both the plain number and the gauge. The class keeps no state of its
 * own beyond its colours.
 */
using System.Numerics;
using Movra;
using Trailcast.Platform.Charts;
using Trailcast.Platform.Rendering;
using Trailcast.Platform.Scene;
using Trailcast.Platform.Text;
using Trailcast.Platform.UI;
using Trailcast.Widgets;
using Trailcast.Workout;

namespace Trailcast.Screen;

/// <summary>
/// The metrics bar's cell templates, one per metric kind, in the classic bar's look (metrics
/// layer units of a 1280 x 720 screen): a faint panel with the title above, spaced and quieter, and
/// the value large below with its unit small beside it. Each template combines the pieces its kind
/// needs over the shared values of the metrics data stream; the gauge, lean and profile cells draw
/// their own faces under the title.
/// </summary>
internal static class MetricsBarCells
{
    /// <summary>
    /// White at an alpha of 10 out of 255, about 4 %, so the picture behind stays visible through
    /// the panel.
    /// </summary>
    private static readonly Color CellPanel = new(255, 255, 255, 10);
    private static readonly Color Text = OverlayStyle.Text;
    private static readonly Color Track = new(255, 255, 255, 31);
    private static readonly Color Tick = new(255, 255, 255, 120);

    /// <summary>
    /// The two toggle delegates are called while an incline or resistance cell is being built, once
    /// per cell made, and not when this list is made. Their results are dropped here, so a caller
    /// that needs the toggles has to keep them inside its delegate.
    /// </summary>
    public static List<MetricsBarCellTemplate?> All(WorkoutAssets assets, Func<MetricsBarCell, MetricsBarCellAutoToggle> inclineToggle,
        Func<MetricsBarCell, MetricsBarCellAutoToggle> resistanceToggle) =>
    [
        Time(MetricType.TimeRemaining, assets.TimeRemaining),
        Time(MetricType.TimeTotal, assets.TotalTime),
        new(MetricType.ZoneTimer, parent =>
        {
            // This overload builds the cell at once, whereas the one used for the two plain timers
            // returns a template. The finished cell is needed here to hang the zone timer's
            // component on it.
            var cell = Time(parent, MetricType.ZoneTimer, assets.ZoneTimer);
            cell.SceneObject.AddComponent(new MetricsBarZoneTimerCell { _cell = cell, _intervalColors = assets.IntervalColors, _intervalStateVariable = assets.IntervalState });
            return cell;
        }),
        WithUnit(MetricType.Distance, assets.Distance, assets, decimals: 2, truncate: true),
        new(MetricType.Speed, parent =>
        {
            var cell = Basic(parent, MetricType.Speed);
            // Attached before the flash because AddComponent hands back the instance that the
            // flash must refer to. The decimals are left at the component's default, unlike those
            // of Distance.
            var value = cell.SceneObject.AddComponent(new MetricsBarCellDoubleValue { _variable = assets.Speed, _cell = cell });
            cell.SceneObject.AddComponent(new MetricsBarCellUnit { _usesMetricSystemVariable = assets.UsesMetricSystem, _cell = cell });
            cell.SceneObject.AddComponent(Flash(new MetricsBarCellFlashTargetSpeed(), cell, value, assets.Speed, assets.TargetSpeed, assets));
            return cell;
        }),
        new(MetricType.Pace, parent =>
        {
            var cell = Basic(parent, MetricType.Pace);
            // Created ahead of the value component, which takes a reference to it, but attached
            // after it. Both must use this one instance; a second unit object would leave the
            // value component pointing at one that is not on the cell.
            var unit = new MetricsBarCellUnit { _usesMetricSystemVariable = assets.UsesMetricSystem, _cell = cell };
            cell.SceneObject.AddComponent(new MetricsBarCellPaceValue { _variable = assets.Pace, _cell = cell, _cellUnit = unit });
            cell.SceneObject.AddComponent(unit);
            return cell;
        }),
        new(MetricType.Incline, parent =>
        {
            var cell = Basic(parent, MetricType.Incline);
            // Only constructed here, not yet attached: the flash and the decimal controller below
            // both need the reference, while the component itself has to go on last.
            var value = new MetricsBarCellDoubleValue { _variable = assets.Incline, _cell = cell };
            // The flash first, then the decimals for what it put on show, then the value piece: the
            // frame of the first fraction, or of a target with one, already shows a decimal.
            cell.SceneObject.AddComponent(Flash(new MetricsBarCellFlashTargetIncline(), cell, value, assets.Incline, assets.TargetIncline, assets));
            cell.SceneObject.AddComponent(new InclineCellDecimalController { cell = cell, doubleValueCell = value, variable = assets.Incline });
            cell.SceneObject.AddComponent(value);
            // Called once the cell has its components, so the delegate receives a cell that is
            // complete apart from what it adds itself.
            inclineToggle(cell);
            return cell;
        }),
        new(MetricType.Resistance, parent =>
        {
            // An ordinary whole-number cell; the toggle is the one thing that sets it apart from
            // Calories or Watts.
            var cell = Int(parent, MetricType.Resistance, assets.Resistance);
            resistanceToggle(cell);
            return cell;
        }),
        Int(MetricType.Calories, assets.TotalCalories),
        Int(MetricType.BurnRateValue, assets.BurnRate),
        Int(MetricType.Watts, assets.Watts),
        new(MetricType.HeartRate, parent =>
        {
            // A heart rate of 0 stands for no reading rather than a measurement, so this cell asks
            // for dashes; the other whole-number cells leave the flag off and keep their zero.
            var cell = Int(parent, MetricType.HeartRate, assets.HeartRate, dashesForZero: true);
            cell.SceneObject.AddComponent(new MetricsBarHeartRateUnit { _cell = cell, _heartRateVariable = assets.HeartRate });
            return cell;
        }),
        Double(MetricType.CadenceRPM, assets.Cadence, decimals: 0),
        Double(MetricType.RPM, assets.Rpm, decimals: 0),
        new(MetricType.Leaning, parent => Lean(parent, assets)),
        new(MetricType.BurnRateTach, parent => Gauge(parent, assets)),
        new(MetricType.WorkoutProfile, parent => Profile(parent, assets)),
    ];

    /// <summary>A cell: panel, title and value labels, and the cell component; the pieces are added after it.</summary>
    public static MetricsBarCell Basic(SceneObject parent, MetricType type, bool withValue = true)
    {
        // The size the cell starts with. The title, value and face rectangles are anchored to its
        // edges with fixed margins, so they follow if the cell is resized; widths and heights
        // worked out in the comments below assume 150 x 76.
        var rect = parent.CreateElement(type.ToString(), new Vector2(150, 76));
        rect.AddImage(CellPanel, 6);
        // Hangs from the top edge: 150 - 8 = 142 units wide and 16 high, starting 10 units down.
        var title = rect.SceneObject.CreateElement("titleLabel", Vector2.Zero).Place(new(0, 1), new(1, 1), new(0.5f, 1), new(0, -10), new(-8, 16));
        var titleLabel = OverlayStyle.Label(title, OverlayStyle.Bold, 10.5f, Text);
        // Together with the ellipsis this keeps a long translated title on its single line, cut at
        // the cell's width instead of running down into the value.
        titleLabel.WordWrap = false;
        titleLabel.Overflow = TextOverflow.Ellipsis;
        // Quieter than the value through its group, so that title and value share one colour to flash and restore.
        title.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.62f;
        // Stays null for the lean, gauge and profile cells, and the MetricsBarCell is given that
        // null. A component that writes a value therefore belongs only on a cell built with
        // withValue left true.
        TextLabel? valueLabel = null;
        if (withValue)
        {
            // Fills the cell less its margins, 142 x 48 units, with its centre 8 units below the
            // cell's middle to leave room for the title.
            var value = rect.SceneObject.CreateElement("valueLabel", Vector2.Zero).Place(Vector2.Zero, Vector2.One, new(0.5f, 0.5f), new(0, -8), new(-8, -28));
            valueLabel = OverlayStyle.Label(value, OverlayStyle.Black, 29, Text);
            valueLabel.WordWrap = false;
        }
        // Sits on the panel's own object, so callers reach that object through the returned cell's
        // SceneObject and add their components beside it.
        return rect.SceneObject.AddComponent(new MetricsBarCell
        {
            _titleLabel = titleLabel,
            _valueLabel = valueLabel,
            _metricType = type,
            _title = TitleKey(type),
        });
    }

    /// <summary>The localization key of a kind's title.</summary>
    public static string TitleKey(MetricType type) => type switch
    {
        MetricType.TimeRemaining => "TIME REMAINING",
        MetricType.TimeTotal => "TOTAL TIME",
        MetricType.ZoneTimer => "ZONE TIMER",
        MetricType.Distance => "DISTANCE",
        MetricType.Calories => "CALORIES",
        MetricType.BurnRateValue => "BURN RATE",
        MetricType.BurnRateTach => "BURN RATE",
        MetricType.WorkoutProfile => "WORKOUT PROFILE",
        MetricType.HeartRate => "HEART RATE",
        MetricType.CadenceRPM => "CADENCE",
        MetricType.RPM => "RPM",
        MetricType.Resistance => "RESISTANCE",
        MetricType.Leaning => "LEAN",
        MetricType.Incline => "INCLINE",
        MetricType.Speed => "SPEED",
        MetricType.Pace => "PACE",
        _ => type.ToString().ToUpperInvariant(),
    };

    private static MetricsBarCellTemplate Time(MetricType type, DoubleVariable variable) => new(type, parent => Time(parent, type, variable));

    /// <summary>
    /// Returns the cell itself so that a caller can add more to it, as the zone timer does; the
    /// overload above wraps this one for kinds that need nothing further.
    /// </summary>
    private static MetricsBarCell Time(SceneObject parent, MetricType type, DoubleVariable variable)
    {
        var cell = Basic(parent, type);
        cell.SceneObject.AddComponent(new MetricsBarCellTimeValue { _variable = variable, _cell = cell });
        return cell;
    }

    private static MetricsBarCellTemplate Int(MetricType type, IntVariable variable) => new(type, parent => Int(parent, type, variable));

    /// <summary>
    /// Shared by the plain templates and by the resistance and heart rate cells, which extend the
    /// returned cell.
    /// </summary>
    private static MetricsBarCell Int(SceneObject parent, MetricType type, IntVariable variable, bool dashesForZero = false)
    {
        var cell = Basic(parent, type);
        cell.SceneObject.AddComponent(new MetricsBarCellIntValue { _variable = variable, _cell = cell, _showDashesForZero = dashesForZero });
        return cell;
    }

    /// <summary>
    /// For values held as fractions but shown without a unit component; both uses pass 0 decimals,
    /// so cadence and RPM show as whole numbers.
    /// </summary>
    private static MetricsBarCellTemplate Double(MetricType type, DoubleVariable variable, int decimals) => new(type, parent =>
    {
        var cell = Basic(parent, type);
        cell.SceneObject.AddComponent(new MetricsBarCellDoubleValue { _variable = variable, _cell = cell, _decimalPlaces = decimals });
        return cell;
    });

    /// <summary>
    /// Adds a unit that depends on the metric-system setting. Distance asks for truncation at two
    /// decimals: 4.999 cut that way reads 4.99, where rounding would already claim 5.00.
    /// </summary>
    private static MetricsBarCellTemplate WithUnit(MetricType type, DoubleVariable variable, WorkoutAssets assets, int decimals, bool truncate) => new(type, parent =>
    {
        var cell = Basic(parent, type);
        cell.SceneObject.AddComponent(new MetricsBarCellDoubleValue { _variable = variable, _cell = cell, _decimalPlaces = decimals, _truncate = truncate });
        cell.SceneObject.AddComponent(new MetricsBarCellUnit { _usesMetricSystemVariable = assets.UsesMetricSystem, _cell = cell });
        return cell;
    });

    /// <summary>
    /// Fills in the fields common to the speed and incline flashes and returns the same object
    /// without attaching it, because the caller decides its place among the components. Being
    /// generic, it keeps the concrete type for AddComponent.
    /// </summary>
    private static T Flash<T>(T flash, MetricsBarCell cell, MetricsBarCellDoubleValue value, DoubleVariable current, DoubleVariable target, WorkoutAssets assets)
        where T : MetricsBarCellFlashTarget
    {
        flash.m_Cell = cell;
        flash.m_CellValueComponent = value;
        flash.m_CurrentValueVariable = current;
        flash.m_TargetValueVariable = target;
        // Looked up once, when the cell is built; the flash keeps this colour rather than asking
        // the palette again.
        flash.m_FlashColor = assets.IntervalColors.GetColor(IntervalState.SprintLow);
        return flash;
    }

    private static MetricsBarCell Lean(SceneObject parent, WorkoutAssets assets)
    {
        var cell = Basic(parent, MetricType.Leaning, withValue: false);
        // The area left under the title: 134 x 48 units, centred 8 below the cell's middle.
        var face = cell.SceneObject.CreateElement("leanFace", Vector2.Zero).Place(Vector2.Zero, Vector2.One, new(0.5f, 0.5f), new(0, -8), new(-16, -28));
        // The bars mirror each other about the face's middle, from 0.12 to 0.49 and from 0.51 to
        // 0.88, which leaves a gap of 0.02, or about 2.7 of 134 units. Their opposite directions
        // make both grow outwards from that gap, so swapping one would make it fill towards the
        // centre.
        var (leftBar, leftBackground, leftFill) = LeanBar(face.SceneObject, "leftProgressBar", new Vector2(0.12f, 0.5f), new Vector2(0.49f, 0.5f), SliderDirection.RightToLeft);
        var (rightBar, rightBackground, rightFill) = LeanBar(face.SceneObject, "rightProgressBar", new Vector2(0.51f, 0.5f), new Vector2(0.88f, 0.5f), SliderDirection.LeftToRight);
        var leftLabel = SideLabel(face.SceneObject, "leftLabel", "L", 0);
        var rightLabel = SideLabel(face.SceneObject, "rightLabel", "R", 1);
        cell.SceneObject.AddComponent(new MetricsBarLeanCell
        {
            _leftLabel = leftLabel,
            _rightLabel = rightLabel,
            _leftProgressBar = leftBar,
            _rightProgressBar = rightBar,
            _leftBarBackground = leftBackground,
            _rightBarBackground = rightBackground,
            _leftBarFill = leftFill,
            _rightBarFill = rightFill,
            _directionVariable = assets.TiltDirection,
            _leftProgressVariable = assets.LeftTiltProgress,
            _rightProgressVariable = assets.RightTiltProgress,
        });
        return cell;
    }

    private static (Slider Bar, Image Background, Image Fill) LeanBar(SceneObject face, string name, Vector2 anchorMin, Vector2 anchorMax, SliderDirection direction)
    {
        // The width comes wholly from the anchors, as the size adds 0 to it; the height is 14, and
        // the corner radius of 7, half of that, gives round ends.
        var bar = face.CreateElement(name, Vector2.Zero).Place(anchorMin, anchorMax, new(0.5f, 0.5f), Vector2.Zero, new(0, 14));
        var background = OverlayStyle.Decoration(bar.AddImage(Track, 7));
        var fill = bar.SceneObject.CreateStretched(name + "Fill");
        // Handed back with the background so that the lean component can reach both images as well
        // as the slider.
        var fillImage = OverlayStyle.Decoration(fill.AddImage(Color.White, 7));
        var slider = bar.SceneObject.AddComponent<Slider>();
        slider.FillRect = fill;
        slider.Direction = direction;
        // The slider serves as a progress display, so the user must not be able to drag it.
        slider.Interactable = false;
        slider.SetValueWithoutNotify(0);
        // Collapses the fill to zero width at the edge it grows from: the right edge, x from 1 to
        // 1, for RightToLeft, and the left edge, x from 0 to 0, otherwise. It was created
        // stretched over the whole bar, which would look like a full lean.
        fill.AnchorMin = direction == SliderDirection.RightToLeft ? new Vector2(1, 0) : Vector2.Zero;
        fill.AnchorMax = direction == SliderDirection.RightToLeft ? Vector2.One : new Vector2(0, 1);
        return (slider, background, fillImage);
    }

    private static TextLabel SideLabel(SceneObject face, string name, string text, float anchorX)
    {
        // The same number serves as anchor and pivot, which puts the label flush inside the face's
        // edge with no offset: 0 for the left side, 1 for the right.
        var rect = face.CreateElement(name, new Vector2(20, 20)).Place(new(anchorX, 0.5f), new(anchorX, 0.5f), new(anchorX, 0.5f), Vector2.Zero, new(20, 20));
        var label = OverlayStyle.Label(rect, OverlayStyle.Black, 13, Text);
        label.Text = text;
        return label;
    }

    private static MetricsBarCell Gauge(SceneObject parent, WorkoutAssets assets)
    {
        var cell = Basic(parent, MetricType.BurnRateTach, withValue: false);
        // The gauge's area is 122 x 46 units, with wider side margins than the lean face has.
        var face = cell.SceneObject.CreateElement("gaugeFace", Vector2.Zero).Place(Vector2.Zero, Vector2.One, new(0.5f, 0.5f), new(0, -8), new(-28, -30));
        // Spans the face's full width and so shares its centre with the needle and the target
        // indicator, which are anchored to the middle of the face.
        var ticks = face.SceneObject.CreateElement("ticks", Vector2.Zero).Place(new(0, 0.5f), new(1, 0.5f), new(0.5f, 0.5f), new(0, 6), new(0, 16));
        // 21 ticks bound 20 equal steps, each 0.05 of the width, about 6.1 units on a face of 122.
        const int tickCount = 21;
        for (var i = 0; i < tickCount; i++)
        {
            // True for ticks 0, 5, 10, 15 and 20, so the long ones stand at both ends, at the
            // quarters and in the middle.
            var major = i % 5 == 0;
            // The cast matters: in whole numbers this division would give 0 for every tick but the
            // last. Dividing by one less than the count puts the last tick exactly at 1, the right
            // end.
            var x = (float)i / (tickCount - 1);
            var tick = ticks.SceneObject.CreateElement("tick" + i, Vector2.Zero).Place(new(x, 0.5f), new(x, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(2, major ? 16 : 8));
            OverlayStyle.Decoration(tick.AddImage(major ? Tick : Tick.WithAlpha(0.6f), 1));
        }
        // Transparent and of zero width, so no target range shows until the gauge component sets
        // its colour and extent.
        var indicator = face.SceneObject.CreateElement("targetIndicator", Vector2.Zero).Place(new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(0, -9), new(0, 6));
        var indicatorImage = OverlayStyle.Decoration(indicator.AddImage(Color.Transparent, 3));
        // Starts upright in the middle of the scale; it is anchored there, so a horizontal
        // position set on it counts from the centre.
        var needle = face.SceneObject.CreateElement("needle", Vector2.Zero).Place(new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(0, 4), new(4, 26));
        OverlayStyle.Decoration(needle.AddImage(Color.White, 2));
        cell.SceneObject.AddComponent(new MetricsBarBurnRateTachCell
        {
            _ticksTransform = ticks,
            _targetIndicator = indicatorImage,
            _targetIndicatorTransform = indicator,
            _needleTransform = needle,
            _burnRateVariable = assets.BurnRate,
            _burnRateTargetRangeVariable = assets.BurnRateTargetRange,
            _intervalStateVariable = assets.IntervalState,
            _intervalColors = assets.IntervalColors,
            _burnRateTachTypeVariable = assets.BurnRateTachType,
        });
        return cell;
    }

    private static MetricsBarCell Profile(SceneObject parent, WorkoutAssets assets)
    {
        var cell = Basic(parent, MetricType.WorkoutProfile, withValue: false);
        // Leaves 134 x 40 units for the chart, a little less height than the other faces get.
        var area = cell.SceneObject.CreateElement("chartArea", Vector2.Zero).Place(Vector2.Zero, Vector2.One, new(0.5f, 0.5f), new(0, -12), new(-16, -36));
        // Begins as a point in the middle of the area, with no size set here. WorkoutChart,
        // attached to the surrounding area below, is the component that holds the chart.
        var chartRect = area.SceneObject.CreateElement("lineChart", Vector2.Zero).Place(new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        var chart = chartRect.SceneObject.AddComponent(new LineChart { HorizontalGridLines = 3, GridLineColor = new Color(255, 255, 255, 26), CatchesPointer = false });
        // Placed on the chart area and not on the cell's own object, unlike the components of the
        // other kinds, so a search on the cell's object alone does not find it.
        area.SceneObject.AddComponent(new WorkoutChart
        {
            _lineChart = chart,
            _burnRateTachTypeVariable = assets.BurnRateTachType,
            _workoutProgramVariable = assets.WorkoutProgram,
            _streamDataVariable = assets.StreamData,
        });
        return cell;
    }
}

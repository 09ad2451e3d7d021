using System.Globalization;
using Trailcast.Platform.Logging;

namespace Trailcast;

/// <summary>
/// The one rule for every number from outside (the console's stream record, the host's callbacks):
/// a NaN or an infinity is ignored and the last good value kept; a finite value outside the range
/// a console can produce for its quantity is clamped to that range. Each kind of fault (quantity
/// and fault) is logged once, the first time it happens, so a console that sends the same bad value
/// ten times a second fills no log.
/// </summary>
public sealed class OutsideValueRule
{
    private enum Fault
    {
        NotFinite,
        BelowRange,
        AboveRange,
    }

    private readonly string _source;
    private readonly HashSet<(OutsideQuantity, Fault)> _logged = [];

    /// <param name="source">What the log lines start with, such as "[KinetConnection] stream record".</param>
    public OutsideValueRule(string source) => _source = source;

    /// <summary>The value to keep for a double from outside, given the last good one.</summary>
    public double Accept(OutsideQuantity quantity, double value, double last)
    {
        if (!double.IsFinite(value))
        {
            Report(quantity, Fault.NotFinite, value, last);
            return last;
        }
        if (value < quantity.Min)
        {
            Report(quantity, Fault.BelowRange, value, quantity.Min);
            return quantity.Min;
        }
        if (value > quantity.Max)
        {
            Report(quantity, Fault.AboveRange, value, quantity.Max);
            return quantity.Max;
        }
        return value;
    }

    /// <summary>The value to keep for a float from outside, given the last good one.</summary>
    public float Accept(OutsideQuantity quantity, float value, float last) =>
        (float)Accept(quantity, (double)value, last);

    /// <summary>The value to keep for an integer from outside.</summary>
    public int Accept(OutsideQuantity quantity, int value) =>
        (int)Accept(quantity, (double)value, 0);

    private void Report(OutsideQuantity quantity, Fault fault, double value, double kept)
    {
        lock (_logged)
        {
            if (!_logged.Add((quantity, fault)))
                return;
        }
        var range = string.Create(CultureInfo.InvariantCulture, $"{quantity.Min}..{quantity.Max}");
        var what = fault switch
        {
            Fault.NotFinite => "is not a number; the last good value is kept",
            _ => $"is outside {range}; it is clamped",
        };
        Log.Warning(string.Create(CultureInfo.InvariantCulture,
            $"{_source}: {quantity.Name} {value} {what} ({kept}). Further values like it are handled the same way without a line."));
    }
}

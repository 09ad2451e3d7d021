using Trailcast.Platform.Interop;
using Trailcast.Platform.Logging;

namespace Trailcast.Simulator.Demo;

/// <summary>One entry of the console's metric list: a metric kind's number, the kind it excludes (-1: none), and its flags.</summary>
internal sealed class MetricEntry(int type, int excludingType, bool required, bool enabled)
{
    public int Type { get; } = type;
    public int ExcludingType { get; } = excludingType;
    public bool Required { get; } = required;
    public bool Enabled { get; set; } = enabled;
}

/// <summary>
/// The metrics the console offers for its machine, answered through the metric query series.
/// The player's saved selection ("[3, 0, 12]") switches the enabled flags, so a later query sees it.
/// Used under the console's lock.
/// </summary>
internal sealed class MetricList
{
    // Metric kind numbers of the player's catalogue.
    private const int TimeRemaining = 0, TimeTotal = 1, ZoneTimer = 2, Distance = 3, Calories = 4, BurnRateValue = 5,
        BurnRateTach = 6, WorkoutProfile = 7, HeartRate = 8, CadenceRpm = 9, Resistance = 11, Leaning = 12,
        Incline = 13, Speed = 14, Pace = 15, LargeBurnRateTach = 16, Watts = 17;

    private readonly MetricEntry[] _entries;

    public MetricList(MachineKind machine) => _entries = machine == MachineKind.Bike ? BikeMetrics() : TreadmillMetrics();

    public int Count => _entries.Length;

    public MetricEntry At(int index) =>
        (uint)index < (uint)_entries.Length
            ? _entries[index]
            : throw new JavaException("java.lang.IndexOutOfBoundsException", $"Index {index} out of bounds for length {_entries.Length}");

    /// <summary>Applies a saved selection: the listed kinds are on, the others off, required ones always on. Malformed text changes nothing.</summary>
    public void SaveEnabled(string? text)
    {
        if (!TryParse(text, out var enabled))
        {
            Log.Warning($"[Simulator] Ignoring an enabled-metrics text that is not a list of numbers: {text}");
            return;
        }
        foreach (var entry in _entries)
            entry.Enabled = entry.Required || enabled.Contains(entry.Type);
    }

    private static bool TryParse(string? text, out HashSet<int> types)
    {
        types = [];
        var trimmed = text?.Trim();
        if (trimmed is null || trimmed.Length < 2 || trimmed[0] != '[' || trimmed[^1] != ']')
            return false;
        var body = trimmed[1..^1];
        if (body.Trim().Length == 0)
            return true;
        foreach (var part in body.Split(','))
        {
            if (!int.TryParse(part, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var type))
                return false;
            types.Add(type);
        }
        return true;
    }

    private static MetricEntry[] BikeMetrics() =>
    [
        new(LargeBurnRateTach, -1, false, true),
        new(ZoneTimer, -1, false, true),
        new(BurnRateTach, -1, false, true),
        new(WorkoutProfile, -1, false, true),
        new(TimeRemaining, TimeTotal, false, true),
        new(TimeTotal, TimeRemaining, false, false),
        new(Distance, -1, false, true),
        new(Calories, -1, false, true),
        new(CadenceRpm, -1, false, true),
        new(BurnRateValue, -1, false, false),
        new(HeartRate, -1, false, false),
        new(Incline, -1, false, false),
        new(Leaning, -1, false, false),
        new(Resistance, -1, true, true),
    ];

    private static MetricEntry[] TreadmillMetrics() =>
    [
        new(LargeBurnRateTach, -1, false, true),
        new(ZoneTimer, -1, false, true),
        new(BurnRateTach, -1, false, true),
        new(WorkoutProfile, -1, false, true),
        new(TimeRemaining, TimeTotal, false, true),
        new(TimeTotal, TimeRemaining, false, false),
        new(Distance, -1, false, true),
        new(Calories, -1, false, true),
        new(Speed, -1, false, true),
        new(Pace, -1, false, false),
        new(BurnRateValue, -1, false, false),
        new(HeartRate, -1, false, false),
        new(Watts, -1, false, false),
        new(Incline, -1, true, true),
    ];
}

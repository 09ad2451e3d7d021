/*
 * Builds one log sentence from the target flags of MachineFeatures, adding to an accepted target
 * its range when the caller has one.
 */
using System.Globalization;
using System.Text;

namespace Trailcast.Equipment.Ftms;

/// <summary>One log line of what a machine says it takes: its targets and their ranges.</summary>
public static class MachineCapabilities
{
    public static string Describe(string name, MachineFeatures features, SupportedRange? speed, SupportedRange? inclination,
        SupportedRange? resistance, SupportedRange? power)
    {
        var text = new StringBuilder($"[Equipment] {name} takes");
        var any = false;
        // Shares text and any with the method: the first accepted target follows a space, later
        // ones a comma. A null range leaves the bare name.
        void Add(bool takes, string what, SupportedRange? range, string unit)
        {
            if (!takes)
                return;
            text.Append(any ? ", " : " ").Append(what);
            // The invariant culture keeps the decimal point whatever the system's language, as in
            // "speed 1 to 20 km/h in steps of 0.1 km/h".
            if (range is not null)
                text.Append(CultureInfo.InvariantCulture, $" {range.Minimum:0.##} to {range.Maximum:0.##}{unit} in steps of {range.Increment:0.##}{unit}");
            any = true;
        }
        Add(features.TakesSpeedTarget, "speed", speed, " km/h");
        Add(features.TakesInclinationTarget, "inclination", inclination, " %");
        Add(features.TakesResistanceTarget, "resistance", resistance, "");
        Add(features.TakesPowerTarget, "power", power, " W");
        Add(features.TakesIndoorBikeSimulation, "the indoor bike simulation", null, "");
        return any ? text.Append('.').ToString() : $"[Equipment] {name} takes no targets: the route's hills stay off the machine.";
    }
}

using Trailcast.Contract;
using Trailcast.Equipment.Machine;

namespace Trailcast.Equipment;

/// <summary>How the Bluetooth equipment host starts.</summary>
public sealed record EquipmentOptions
{
    /// <summary>The message bus of the Bluetooth service; the system bus when null.</summary>
    public string? BusAddress { get; init; }

    /// <summary>The machine to take (its Bluetooth address), without looking for others.</summary>
    public string? MachineAddress { get; init; }

    /// <summary>The strap to take (its Bluetooth address).</summary>
    public string? HeartRateAddress { get; init; }

    /// <summary>Where the devices used last are remembered; not remembered when null.</summary>
    public string? DataFolder { get; init; }

    /// <summary>The route's grade in percent at a distance in metres; a level route when null.</summary>
    public Func<double, double>? GradeAtDistance { get; init; }

    /// <summary>Km and km/h (else miles and mph); null: the launch extra "uses_metric_system".</summary>
    public bool? UsesMetricSystem { get; init; }

    /// <summary>Auto incline and auto resistance switched on at start; null: the launch extras.</summary>
    public bool? AutoInclineIsOn { get; init; }

    public bool? AutoResistanceIsOn { get; init; }

    /// <summary>Looks up a text of the player's string table in the user's language; the key itself when null.</summary>
    public Func<string, string>? Localize { get; init; }

    public float UserWeightInKilograms { get; init; } = 75;

    /// <summary>The workout program for a kind of machine, sent to the player and its targets to the machine; none when null.</summary>
    public Func<MachineKind, ConsoleProgram>? Program { get; init; }

    /// <summary>The host runs its own 10 Hz clock (else the caller calls <see cref="EquipmentHost.Advance"/>).</summary>
    public bool RunsOwnThread { get; init; } = true;
}

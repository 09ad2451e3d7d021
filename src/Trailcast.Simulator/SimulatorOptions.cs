using Trailcast.Simulator.Workout;

namespace Trailcast.Simulator;

/// <summary>How the built-in console is set up. Every value has a default that gives a moving workout.</summary>
public sealed class SimulatorOptions
{
    /// <summary>The machine on the other end of the console link.</summary>
    public MachineKind Machine { get; init; } = MachineKind.Bike;

    /// <summary>Kilometres and km/h when true, miles and mph when false; null reads the launch extra "uses_metric_system".</summary>
    public bool? UsesMetricSystem { get; init; }

    /// <summary>The signed-in user's weight, as the console reports it and as the calorie formulas use it.</summary>
    public float UserWeightInKilograms { get; init; } = 75f;

    /// <summary>The equipment option the console reports: 0 for the maker's own console, 1 for Bluetooth equipment.</summary>
    public int DeviceOption { get; init; }

    /// <summary>The workout program; null gives the default 30-minute interval workout for the machine.</summary>
    public WorkoutPlan? Plan { get; init; }

    /// <summary>Whether the simulated exerciser moves by itself until a control key is pressed.</summary>
    public bool AutoPilot { get; init; } = true;

    /// <summary>
    /// Whether the bike is the rider's own (the bring-your-own-bike mode): the console then shows the
    /// rider the instruction to pedal when they stop. Null reads the launch extra "is_byod_bike".
    /// </summary>
    public bool? ByodBike { get; init; }

    /// <summary>Where the run files of the player's workout results are kept (as a host stores them); null: not kept.</summary>
    public string? KeptRunsFolder { get; init; }

    /// <summary>The route's grade in percent at a distance in metres, which the machine follows while auto incline or resistance is on; null: a level route.</summary>
    public Func<double, double>? GradeAtDistance { get; init; }

    /// <summary>What the native library's "IsTablet" answers.</summary>
    public bool IsTablet { get; init; } = true;

    /// <summary>Whether the console runs on its own 10 Hz thread; tests turn it off and call Advance.</summary>
    public bool RunsOwnThread { get; init; } = true;
}

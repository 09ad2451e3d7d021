namespace Trailcast.Simulator;

/// <summary>Which exercise machine the simulated console drives.</summary>
public enum MachineKind
{
    /// <summary>A motorised treadmill: belt speed and incline.</summary>
    Treadmill,

    /// <summary>An exercise bike: cadence and resistance, and the rider's lean.</summary>
    Bike,
}

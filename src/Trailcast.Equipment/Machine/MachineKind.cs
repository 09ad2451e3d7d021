namespace Trailcast.Equipment.Machine;

/// <summary>What the connected fitness machine is, as its data characteristic tells.</summary>
public enum MachineKind
{
    Unknown,
    Treadmill,
    Bike,
}

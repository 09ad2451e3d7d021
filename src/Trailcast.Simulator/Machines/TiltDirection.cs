namespace Trailcast.Simulator.Machines;

/// <summary>The rider's lean, with the numbers it has on the link.</summary>
public enum TiltDirection
{
    Left = 0,
    Center = 1,
    Right = 2,
}

namespace Trailcast;

/// <summary>The burn-rate scale the launch configuration asks for.</summary>
public enum BurnRateTachType
{
    Expert = 0,
    Beginner = 1,
    Intermediate = 2,
}

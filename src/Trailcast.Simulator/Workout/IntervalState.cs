namespace Trailcast.Simulator.Workout;

/// <summary>The phase of a program interval, with the numbers it has on the link.</summary>
public enum IntervalState
{
    Sprint = 0,
    Recover = 1,
    WarmUp = 2,
    CoolDown = 3,
    SprintLow = 4,
    SprintMed = 5,
    WarmUpOrCoolDown = 6,
    Active = 7,
}

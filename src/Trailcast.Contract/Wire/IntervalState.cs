namespace Trailcast.Workout;

/// <summary>The phase of a sub-interval; the console also reports the current one live.</summary>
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

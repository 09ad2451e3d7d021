namespace Trailcast.Workout;

/// <summary>The kind of a sub-interval record in a workout program.</summary>
public enum IntervalType
{
    Base = 0,
    TimeTarget = 1,
    Time = 2,
    Calorie = 3,
}

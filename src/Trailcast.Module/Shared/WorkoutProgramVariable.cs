using Trailcast.Platform.Assets;
using Trailcast.Workout;

namespace Trailcast;

/// <summary>
/// The shared current workout program, null when there is none. Written by the console link;
/// it has no design-time value and no load hook.
/// </summary>
public sealed class WorkoutProgramVariable : SharedAsset
{
    public WorkoutProgram? Value;
}

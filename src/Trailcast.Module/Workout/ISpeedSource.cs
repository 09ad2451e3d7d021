namespace Trailcast.Workout;

/// <summary>Where the exerciser's speed comes from each frame (the speed controller of the screen).</summary>
public interface ISpeedSource
{
    /// <summary>The exerciser's speed this frame, km/h; 0 while the workout is not running.</summary>
    double SpeedInKMPH { get; }
}

using Trailcast.Platform.Scene;

namespace Trailcast.Workout;

/// <summary>
/// The bring-your-own-bike mode on the scripts object. For now it holds whether the bike
/// instructions are to be shown, as the host sets it through the bridge; reading the mode from the
/// launch parameters, the instruction label, the overlay's part and the stop button are added with
/// the equipment modes. Main thread only.
/// </summary>
public sealed class ByodBike : Component
{
    /// <summary>Show the bike instructions; written by the host through the bridge.</summary>
    public bool ShowsInstructions { get; set; }
}

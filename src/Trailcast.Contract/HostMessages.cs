namespace Trailcast.Contract;

/// <summary>
/// The string messages the console sends to the player's receiving object; each names the
/// receiving object's method that takes it.
/// </summary>
public static class HostMessages
{
    public const string WorkoutProgram = "OnReceiveWorkoutProgram";
    public const string StreamData = "OnReceiveStreamData";
    public const string ConnectionStateChange = "OnConnectionStateChange";
    public const string WorkoutStateChange = "OnWorkoutStateChange";
    public const string UnloadRequest = "OnUnloadRequest";
}

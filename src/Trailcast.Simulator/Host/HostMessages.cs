namespace Trailcast.Simulator.Host;

/// <summary>The string messages the console sends to the player's receiving object.</summary>
internal static class HostMessages
{
    public const string WorkoutProgram = "OnReceiveWorkoutProgram";
    public const string StreamData = "OnReceiveStreamData";
    public const string ConnectionStateChange = "OnConnectionStateChange";
    public const string WorkoutStateChange = "OnWorkoutStateChange";
    public const string UnloadRequest = "OnUnloadRequest";
}

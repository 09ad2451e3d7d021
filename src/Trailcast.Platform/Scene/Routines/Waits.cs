namespace Trailcast.Platform.Scene.Routines;

/// <summary>
/// What a routine may yield. Yielding null waits for the next frame; a nested enumerator runs to its
/// end first. Wait objects hold no state of their own, so a routine may yield the same one repeatedly
/// without allocating.
/// </summary>
public sealed class WaitForSeconds
{
    public WaitForSeconds(float seconds) => Seconds = seconds;

    /// <summary>Seconds of engine time to wait.</summary>
    public float Seconds { get; }
}

/// <summary>Waits for seconds of real time, unaffected by frame stalls.</summary>
public sealed class WaitForSecondsRealtime
{
    public WaitForSecondsRealtime(double seconds) => Seconds = seconds;

    public double Seconds { get; }
}

/// <summary>Waits until the end of the current frame, after rendering.</summary>
public sealed class WaitForEndOfFrame
{
    /// <summary>One shared instance: the wait carries no state.</summary>
    public static readonly WaitForEndOfFrame Instance = new();
}

/// <summary>Waits for the next frame (the same as yielding null, spelled out).</summary>
public sealed class WaitForNextFrame
{
    public static readonly WaitForNextFrame Instance = new();
}

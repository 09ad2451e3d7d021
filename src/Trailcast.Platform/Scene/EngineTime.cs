namespace Trailcast.Platform.Scene;

/// <summary>
/// The frame clock as components see it. Written once per frame by the engine on the main thread;
/// read by components during that frame.
/// </summary>
public sealed class EngineTime
{
    /// <summary>The longest frame the engine admits; a stall beyond it counts as this much engine time.</summary>
    public const double MaximumDeltaTime = 1.0 / 3.0;

    /// <summary>Seconds of engine time the current frame covers.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Seconds of engine time since the engine started, at the start of this frame.</summary>
    public float Time => (float)TimeAsDouble;

    /// <summary>Engine time in full precision; timed waits compare against it.</summary>
    public double TimeAsDouble { get; private set; }

    /// <summary>Seconds of real time since the engine started, as the engine's clock reports it.</summary>
    public double RealTime { get; private set; }

    /// <summary>
    /// Seconds of real time since the previous frame began, not capped: what a clock of the world
    /// outside (a recording, a time-out) counts, where <see cref="DeltaTime"/> holds a stall to a third of a second.
    /// </summary>
    public double RealDeltaTime { get; private set; }

    /// <summary>Frames begun so far; 1 during the first frame.</summary>
    public int FrameCount { get; private set; }

    internal void BeginFrame(double realNow)
    {
        var delta = FrameCount == 0 ? Math.Min(realNow, MaximumDeltaTime) : Math.Min(realNow - RealTime, MaximumDeltaTime);
        if (delta < 0)
            delta = 0;
        // The first frame has no frame before it: it counts what the engine time counts.
        RealDeltaTime = FrameCount == 0 ? delta : Math.Max(0, realNow - RealTime);
        RealTime = realNow;
        DeltaTime = (float)delta;
        TimeAsDouble += delta;
        FrameCount++;
    }
}

namespace Trailcast.Platform.Scene;

/// <summary>Where the engine takes the time of each frame from. Injected so that tests run on a fixed step.</summary>
public interface IFrameClock
{
    /// <summary>Called once at the start of every frame: seconds of real time since the clock started.</summary>
    double BeginFrame();

    /// <summary>Seconds since the clock started, read at any time without starting a frame.</summary>
    double Now { get; }
}

/// <summary>A headless clock: every frame is exactly <see cref="Step"/> seconds long and nothing ever waits.</summary>
public sealed class FixedStepClock : IFrameClock
{
    private long _frames;
    private double _stalled;

    public FixedStepClock(double step = 1.0 / 60.0)
    {
        if (step <= 0)
            throw new ArgumentOutOfRangeException(nameof(step), "A frame step must be positive.");
        Step = step;
    }

    public double Step { get; }

    public double Now => _frames * Step + _stalled;

    public double BeginFrame() => ++_frames * Step + _stalled;

    /// <summary>Makes the next frame begin `seconds` later than its step: a frame that stalled (a disk, a renderer) that long.</summary>
    public void Stall(double seconds)
    {
        if (seconds > 0)
            _stalled += seconds;
    }
}

/// <summary>The wall clock, for a real window.</summary>
public sealed class RealClock : IFrameClock
{
    private readonly System.Diagnostics.Stopwatch _stopwatch = System.Diagnostics.Stopwatch.StartNew();

    public double Now => _stopwatch.Elapsed.TotalSeconds;

    public double BeginFrame() => Now;
}

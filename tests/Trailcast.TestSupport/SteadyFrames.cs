using Trailcast.Platform.Scene;

namespace Trailcast.TestSupport;

/// <summary>
/// The managed bytes this thread allocates over steady work: frames of an engine, or any repeated
/// step. Counted per thread, so what the runner or other tests allocate meanwhile does not count;
/// a test project that measures this turns concurrent collection off (a background collection
/// that retires the thread's allocation context counts its unused rest as allocated).
/// </summary>
public static class SteadyFrames
{
    /// <summary>Bytes allocated while the engine runs that many frames.</summary>
    public static long AllocatedBy(Engine engine, int frames)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        engine.Step(frames);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    /// <summary>Bytes allocated while the work runs (the delegate itself is made before counting starts).</summary>
    public static long AllocatedBy(Action work)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        work();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }
}

using Trailcast.Platform.Interop;
using Trailcast.Platform.Scene;
using Trailcast.Platform.Scene.MainThread;

namespace Trailcast.TestSupport.Host;

/// <summary>
/// Resets the process-wide interop state, so a test starts as a fresh process would. The calling
/// flow first gets process state of its own, unless it has some: a test calls this from its
/// constructor or its synchronous start, never from inside an async helper, whose scope would not
/// reach the test.
/// </summary>
public static class InteropState
{
    public static void Reset()
    {
        StateScope.Isolate();
        MainThreadQueue.Reset();
        JavaRuntime.Reset();
        NativeLibraries.Reset();
    }
}

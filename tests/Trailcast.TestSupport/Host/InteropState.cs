using Trailcast.Platform.Interop;
using Trailcast.Platform.Scene.MainThread;

namespace Trailcast.TestSupport.Host;

/// <summary>Resets the process-wide interop state, so a test starts as a fresh process would.</summary>
public static class InteropState
{
    public static void Reset()
    {
        MainThreadQueue.Reset();
        JavaRuntime.Reset();
        NativeLibraries.Reset();
    }
}

using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Trailcast.Platform.Logging;

namespace Trailcast.Platform.Raylib;

/// <summary>
/// Routes the native library's own messages into the engine log: warnings and errors only, which are
/// rare (never per frame), so keeping the last few costs nothing.
/// </summary>
internal static unsafe class RaylibLog
{
    /// <summary>The exit code of a player whose window could not be opened.</summary>
    public const int WindowFailureExitCode = 1;

    // After these the native library goes on to set up OpenGL without a context and calls function
    // pointers that were never loaded (a segmentation fault on the main thread): it does not check
    // that its window system started. A display that answers the socket check and then fails (a
    // virtual screen that goes away, a server that refuses the client) ends here instead.
    private static readonly string[] s_windowSystemFailures =
        ["GLFW: Failed to initialize GLFW", "GLFW: Failed to initialize Window"];

    private static readonly Queue<string> s_recentProblems = new();

    /// <summary>The last few warnings and errors, oldest first: what went wrong when a call reports only failure.</summary>
    public static string RecentProblems()
    {
        lock (s_recentProblems)
            return string.Join(" ", s_recentProblems);
    }

    /// <summary>Routes the messages here and forgets the problems of an earlier window.</summary>
    public static void Install()
    {
        lock (s_recentProblems)
            s_recentProblems.Clear();
        Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib_cs.Raylib.SetTraceLogCallback(&OnMessage);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMessage(int level, sbyte* text, sbyte* args)
    {
        var line = Raylib_cs.Logging.GetLogMessage((nint)text, (nint)args);
        lock (s_recentProblems)
        {
            if (s_recentProblems.Count == 4)
                s_recentProblems.Dequeue();
            s_recentProblems.Enqueue(line);
        }
        var message = "[graphics] " + line;
        if (Array.IndexOf(s_windowSystemFailures, line) >= 0)
        {
            Log.Error("The window could not be opened: " + RecentProblems() + " ./run opens a virtual screen when there is no display; --headless runs without a window.");
            // Nothing can unwind through the native library from here, and returning lets it crash.
            Environment.Exit(WindowFailureExitCode);
        }
        if (level >= (int)TraceLogLevel.Error)
            Log.Error(message);
        else if (level >= (int)TraceLogLevel.Warning)
            Log.Warning(message);
    }
}

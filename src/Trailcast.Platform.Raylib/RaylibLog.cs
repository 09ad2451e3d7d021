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
        if (level >= (int)TraceLogLevel.Error)
            Log.Error(message);
        else if (level >= (int)TraceLogLevel.Warning)
            Log.Warning(message);
    }
}

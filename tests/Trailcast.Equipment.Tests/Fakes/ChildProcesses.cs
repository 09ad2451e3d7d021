using System.Collections.Concurrent;
using System.Diagnostics;

namespace Trailcast.Equipment.Tests.Fakes;

/// <summary>
/// The bus daemons and mocked services the tests start: each is stopped by its fixture, and any
/// still running when the test process ends (a fixture that never got to its clean-up) with it.
/// </summary>
internal static class ChildProcesses
{
    private static readonly ConcurrentDictionary<Process, byte> s_running = new();

    static ChildProcesses() => AppDomain.CurrentDomain.ProcessExit += (_, _) =>
    {
        foreach (var process in s_running.Keys)
            Stop(process);
    };

    public static void KillAtExit(Process process) => s_running.TryAdd(process, 0);

    public static void Stop(Process process)
    {
        if (!s_running.TryRemove(process, out _))
            return;
        try
        {
            if (!process.HasExited)
                process.Kill();
            process.WaitForExit(5000);
        }
        catch (InvalidOperationException)
        {
            // It was never started or is gone already.
        }
        process.Dispose();
    }
}

using System.Diagnostics;

namespace Trailcast.Tools.LinkStress;

/// <summary>
/// Turns on the runtime's createdump for a player: when it crashes it writes a core with its heap
/// and a JSON crash report (every thread's native and managed frames) into its run folder.
/// </summary>
static class CrashDumps
{
    public static void Enable(ProcessStartInfo player, string folder)
    {
        player.Environment["DOTNET_DbgEnableMiniDump"] = "1";
        player.Environment["DOTNET_DbgMiniDumpType"] = "2";
        player.Environment["DOTNET_DbgMiniDumpName"] = Path.Combine(folder, "core.%p.dmp");
        player.Environment["DOTNET_EnableCrashReport"] = "1";
    }

    /// <summary>The dumps and crash reports left in a run folder.</summary>
    public static string[] In(string folder) => Directory.GetFiles(folder, "core.*");
}

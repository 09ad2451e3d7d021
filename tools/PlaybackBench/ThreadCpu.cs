using System.Globalization;

namespace Trailcast.Tools.PlaybackBench;

/// <summary>
/// CPU time of this process split by thread name. Without a graphics card the driver rasterises on
/// the CPU in threads of its own ("llvmpipe-0" …): their time is the emulated GPU's, which a machine
/// with a graphics card does not spend on its processor. Everything else (decoding, uploads, the
/// driver's work on the main thread, the engine) is the player's own.
/// </summary>
internal static class ThreadCpu
{
    private const string SoftwareRasteriserPrefix = "llvmpipe-";
    // USER_HZ, the unit of /proc's CPU times: 100 on every Linux architecture.
    private const double TicksPerSecond = 100;

    /// <summary>CPU seconds so far of every live software rasteriser thread, by thread id.</summary>
    public static Dictionary<int, double> SoftwareRasteriser()
    {
        var times = new Dictionary<int, double>();
        foreach (var task in Directory.EnumerateDirectories("/proc/self/task"))
        {
            try
            {
                if (!File.ReadAllText(Path.Combine(task, "comm")).StartsWith(SoftwareRasteriserPrefix, StringComparison.Ordinal))
                    continue;
                times[int.Parse(Path.GetFileName(task), CultureInfo.InvariantCulture)] = CpuSeconds(File.ReadAllText(Path.Combine(task, "stat")));
            }
            catch (IOException)
            {
                // The thread ended between listing and reading.
            }
        }
        return times;
    }

    /// <summary>CPU seconds the rasteriser threads spent between two readings (threads started in between count from 0).</summary>
    public static double Between(Dictionary<int, double> before, Dictionary<int, double> after) =>
        after.Sum(thread => thread.Value - before.GetValueOrDefault(thread.Key));

    // Fields 14 and 15 of /proc/…/stat, counted after the parenthesised name, which may hold spaces.
    private static double CpuSeconds(string stat)
    {
        var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        return (long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture)) / TicksPerSecond;
    }
}

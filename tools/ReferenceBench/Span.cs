using System.Diagnostics;

namespace Trailcast.Tools.ReferenceBench;

/// <summary>Measures a running player and the X server over the same span of wall time.</summary>
internal static class Span
{
    /// <summary>When set, the CPU of the measured process's threads is written here, grouped by thread name.</summary>
    public static TextWriter? ThreadReport { get; set; }

    public static (double Cores, double XServerCores, double ResidentMegabytes) Measure(int pid, int serverPid, double seconds)
    {
        var clock = Stopwatch.StartNew();
        var player = ProcessMeter.CpuSeconds(pid);
        var server = ProcessMeter.CpuSeconds(serverPid);
        var threads = ThreadReport is null ? null : ProcessMeter.ThreadCpuSeconds(pid);
        Thread.Sleep(TimeSpan.FromSeconds(seconds));
        var playerAfter = ProcessMeter.CpuSeconds(pid);
        var serverAfter = ProcessMeter.CpuSeconds(serverPid);
        var wall = clock.Elapsed.TotalSeconds;
        if (threads is not null)
            ReportThreads(pid, threads, ProcessMeter.ThreadCpuSeconds(pid), wall);
        var resident = ProcessMeter.ResidentMegabytes(pid);
        var serverCores = (serverAfter - server) / wall;
        return ((playerAfter - player) / wall + serverCores, serverCores, resident);
    }

    // Threads of one name (digits dropped: "llvmpipe-3" counts as "llvmpipe-") added up.
    private static void ReportThreads(int pid, Dictionary<int, (string Name, double Seconds)> before, Dictionary<int, (string Name, double Seconds)> after, double wall)
    {
        var byName = new SortedDictionary<string, double>(StringComparer.Ordinal);
        foreach (var (id, (name, spent)) in after)
        {
            var key = name.TrimEnd('0', '1', '2', '3', '4', '5', '6', '7', '8', '9');
            byName[key] = byName.GetValueOrDefault(key) + spent - (before.TryGetValue(id, out var earlier) ? earlier.Seconds : 0);
        }
        ThreadReport!.WriteLine($"  threads of {pid}, cores: " + string.Join(", ",
            byName.Where(t => t.Value > 0).OrderByDescending(t => t.Value).Select(t => string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{t.Key} {t.Value / wall:0.000}"))));
    }
}

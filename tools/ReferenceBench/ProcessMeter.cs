using System.Globalization;

namespace Trailcast.Tools.ReferenceBench;

/// <summary>CPU time and resident memory of a process, read from /proc (every thread of it).</summary>
internal static class ProcessMeter
{
    // USER_HZ, the unit of /proc's CPU times: 100 on every Linux architecture.
    private const double TicksPerSecond = 100;

    /// <summary>User and system CPU seconds of the process so far.</summary>
    public static double CpuSeconds(int pid) => CpuSecondsOf(File.ReadAllText($"/proc/{pid}/stat"));

    /// <summary>CPU seconds so far of every live thread of the process, with its name, by thread id.</summary>
    public static Dictionary<int, (string Name, double Seconds)> ThreadCpuSeconds(int pid)
    {
        var threads = new Dictionary<int, (string, double)>();
        foreach (var task in Directory.EnumerateDirectories($"/proc/{pid}/task"))
        {
            try
            {
                threads[int.Parse(Path.GetFileName(task), CultureInfo.InvariantCulture)] =
                    (File.ReadAllText(Path.Combine(task, "comm")).Trim(), CpuSecondsOf(File.ReadAllText(Path.Combine(task, "stat"))));
            }
            catch (IOException)
            {
                // The thread ended between listing and reading.
            }
        }
        return threads;
    }

    // Fields 14 and 15 of a stat line, counted after the parenthesised name, which may hold spaces.
    private static double CpuSecondsOf(string stat)
    {
        var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        return (long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture)) / TicksPerSecond;
    }

    /// <summary>Resident memory in megabytes (VmRSS).</summary>
    public static double ResidentMegabytes(int pid)
    {
        foreach (var line in File.ReadLines($"/proc/{pid}/status"))
            if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                return long.Parse(line.AsSpan(6).Trim().TrimEnd("kB").Trim(), CultureInfo.InvariantCulture) / 1024.0;
        throw new BenchException($"process {pid} reports no resident memory");
    }
}

/*
 * Measures what plain ffmpeg decoding costs, as a yardstick for the player's CPU per frame.
 * Measure repeats MeasureOnce, which runs ffmpeg with its output discarded and picks CPU time and
 * frame count out of its log with the two regexes. A failed run or an unrecognised log ends in a
 * BenchException.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Trailcast.Tools.PlaybackBench;

/// <summary>The reference: CPU seconds per frame of `ffmpeg -i ROUTE -f null -` on the same route.</summary>
internal static partial class FfmpegReference
{
    public const int Runs = 3;

    /// <summary>The median of three runs: one run swings by a fifth on a shared machine.</summary>
    public static (double CpuPerFrame, int Frames) Measure(string video)
    {
        // Sorted by cost, index 3 / 2 = 1 is the middle run.
        var runs = Enumerable.Range(0, Runs).Select(_ => MeasureOnce(video)).OrderBy(run => run.CpuPerFrame).ToArray();
        return runs[Runs / 2];
    }

    private static (double CpuPerFrame, int Frames) MeasureOnce(string video)
    {
        var info = new ProcessStartInfo("ffmpeg") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var argument in new[] { "-hide_banner", "-benchmark", "-i", video, "-f", "null", "-" })
            info.ArgumentList.Add(argument);
        using var process = Process.Start(info) ?? throw new BenchException("ffmpeg could not be started");
        // Drained before waiting, since a full error pipe would stall ffmpeg and the wait with it.
        var output = process.StandardError.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0)
            throw new BenchException("ffmpeg failed on the route: " + output);
        var bench = Bench().Match(output);
        var frames = Frames().Matches(output);
        if (!bench.Success || frames.Count == 0)
            throw new BenchException("ffmpeg did not report its CPU time and frame count");
        // User plus system time covers all of ffmpeg's threads: 2.4 s + 0.6 s over 600 frames is
        // 0.005 s per frame.
        var cpu = double.Parse(bench.Groups["user"].Value, CultureInfo.InvariantCulture) + double.Parse(bench.Groups["system"].Value, CultureInfo.InvariantCulture);
        // The progress line repeats during the run, so the last match has the final count.
        var count = int.Parse(frames[^1].Groups["frames"].Value, CultureInfo.InvariantCulture);
        return (cpu / count, count);
    }

    [GeneratedRegex(@"bench: utime=(?<user>[0-9.]+)s stime=(?<system>[0-9.]+)s")]
    private static partial Regex Bench();

    [GeneratedRegex(@"frame=\s*(?<frames>\d+)")]
    private static partial Regex Frames();
}

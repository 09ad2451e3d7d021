using System.Diagnostics;

namespace Trailcast.Tools.PlaybackBench;

/// <summary>The video plug-in's own frame-cost bench on the same route: its CPU per frame against ffmpeg's, decoding alone.</summary>
internal static class PluginFrameCost
{
    /// <summary>The bench's summary ("library … / reference … / ratio …"), or null when the bench is not built.</summary>
    public static string? Measure(string root, string video)
    {
        var bench = Path.Combine(root, "native", "videoplugin", "build", "videoplugin_frame_cost");
        if (!File.Exists(bench))
            return null;
        var info = new ProcessStartInfo(bench) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(video);
        using var process = Process.Start(info)!;
        var lines = process.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        process.WaitForExit();
        return process.ExitCode == 0 ? string.Join("; ", lines.Where(l => !l.StartsWith("frames", StringComparison.Ordinal))) : null;
    }
}

using System.Diagnostics;

namespace Trailcast.TestSupport;

/// <summary>Test videos made with the ffmpeg command line into a folder of the caller's.</summary>
public static class Clips
{
    /// <summary>
    /// Runs ffmpeg with these arguments (an output path last) and waits for it; throws with its
    /// output when it fails. No shell: every argument is passed as it is.
    /// </summary>
    public static string Make(string output, params string[] arguments)
    {
        var info = new ProcessStartInfo("ffmpeg")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        foreach (var argument in (string[])["-hide_banner", "-loglevel", "error", "-y", .. arguments, output])
            info.ArgumentList.Add(argument);
        using var process = Process.Start(info)!;
        var errors = process.StandardError.ReadToEndAsync();
        process.StandardOutput.ReadToEnd();
        if (!process.WaitForExit(120_000))
        {
            process.Kill();
            throw new TimeoutException($"ffmpeg did not finish making {output}.");
        }
        if (process.ExitCode != 0)
            throw new InvalidOperationException($"ffmpeg failed making {output}: {errors.Result}");
        return output;
    }

    /// <summary>
    /// An H.264 clip whose top half is red and bottom half blue (for orientation), with a white
    /// square moving right along the border, of <paramref name="seconds"/> at <paramref name="fps"/>.
    /// </summary>
    public static string RedOverBlue(string output, int width, int height, double seconds, int fps)
    {
        var duration = seconds.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var square = height / 8;
        return Make(output,
            "-f", "lavfi", "-i", $"color=c=red:s={width}x{height / 2}:r={fps}:d={duration}",
            "-f", "lavfi", "-i", $"color=c=blue:s={width}x{height / 2}:r={fps}:d={duration}",
            "-f", "lavfi", "-i", $"color=c=white:s={square}x{square}:r={fps}:d={duration}",
            "-filter_complex", $"[0][1]vstack[picture];[picture][2]overlay=x='mod(n*4,{width})':y={height / 2 - square / 2},format=yuv420p",
            "-c:v", "libx264", "-preset", "ultrafast", "-g", fps.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// A grey clip whose luma steps by <paramref name="step"/> every frame from 16, losslessly coded,
    /// so that a blend of two frames can be told from either.
    /// </summary>
    public static string GreyRamp(string output, int width, int height, double seconds, int fps, int step) => Make(output,
        "-f", "lavfi", "-i", $"color=c=black:s={width}x{height}:r={fps}:d={seconds.ToString(System.Globalization.CultureInfo.InvariantCulture)}",
        "-vf", $"format=yuv420p,geq=lum='min(16+N*{step},235)':cb=128:cr=128",
        "-c:v", "libx264", "-preset", "ultrafast", "-qp", "0", "-g", fps.ToString(System.Globalization.CultureInfo.InvariantCulture));
}

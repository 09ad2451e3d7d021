using System.Diagnostics;
using System.Globalization;

namespace Trailcast.Tools.ReferenceBench;

/// <summary>
/// The reference video player (mpv) playing the same file in a window of the same size with its
/// OpenGL output (on the software renderer like the player: --gpu-sw) and software decoding, at the case's speed, paused for the paused case, and for
/// the interpolated case with its frame interpolation against a 60 Hz display.
/// </summary>
internal sealed class ReferenceRun(string video, string display, int serverPid, int width, int height, double settle, double seconds)
{
    public const string Program = "mpv";

    /// <summary>True when the reference player is installed (tools/ReferenceBench/install-reference.sh).</summary>
    public static bool Installed()
    {
        try
        {
            using var probe = Process.Start(new ProcessStartInfo(Program, "--version") { UseShellExecute = false, RedirectStandardOutput = true });
            probe!.StandardOutput.ReadToEnd();
            probe.WaitForExit();
            return probe.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

    public Measurement Measure(BenchCase benchCase)
    {
        var info = new ProcessStartInfo(Program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        var arguments = new List<string>
        {
            "--no-config", "--vo=gpu", "--gpu-api=opengl", "--gpu-sw=yes", "--hwdec=no", "--no-audio", "--no-osc", "--no-input-default-bindings",
            "--really-quiet", "--keep-open=yes", $"--geometry={width}x{height}+0+0", "--override-display-fps=60",
            "--speed=" + (benchCase.Paused ? 1 : benchCase.Rate).ToString(CultureInfo.InvariantCulture),
        };
        if (benchCase.Paused)
            arguments.Add("--pause");
        if (benchCase.Interpolated)
            arguments.AddRange(["--video-sync=display-resample", "--interpolation"]);
        arguments.Add(video);
        foreach (var argument in arguments)
            info.ArgumentList.Add(argument);
        info.Environment["DISPLAY"] = display;
        using var reference = Process.Start(info) ?? throw new BenchException("mpv could not be started");
        reference.OutputDataReceived += (_, _) => { };
        reference.ErrorDataReceived += (_, _) => { };
        reference.BeginOutputReadLine();
        reference.BeginErrorReadLine();
        try
        {
            Thread.Sleep(TimeSpan.FromSeconds(settle));
            if (reference.HasExited)
                throw new BenchException($"mpv ended at once (exit code {reference.ExitCode})");
            var (cores, serverCores, resident) = Span.Measure(reference.Id, serverPid, seconds);
            return new Measurement(cores, serverCores, resident, double.NaN);
        }
        finally
        {
            if (!reference.HasExited)
                reference.Kill();
            reference.WaitForExit();
        }
    }
}

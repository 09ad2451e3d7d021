using System.Diagnostics;
using System.Text.Json;

namespace Trailcast.TestSupport;

/// <summary>
/// The readers other programs use, run on exported workouts: the FIT SDK's decoder under node
/// (installed into tests/decoders from its lock file when missing) and gpsbabel.
/// </summary>
public static class ReferenceReaders
{
    private static readonly Lock s_install = new();

    private static string DecodersFolder => Path.Combine(PlayerProcess.RepositoryRoot, "tests", "decoders");

    /// <summary>What the FIT SDK's decoder makes of a file: "isFit", "integrity", "errors" and "messages".</summary>
    public static JsonElement DecodeFit(string path)
    {
        EnsureFitDecoder();
        var output = Run("node", [Path.Combine(DecodersFolder, "decode-fit.mjs"), path], DecodersFolder);
        return JsonDocument.Parse(output).RootElement.Clone();
    }

    /// <summary>Runs gpsbabel with these arguments and hands back what it printed; a failing run throws with its error output.</summary>
    public static string Gpsbabel(params string[] arguments) => Run("gpsbabel", arguments, null);

    private static void EnsureFitDecoder()
    {
        lock (s_install)
        {
            if (Directory.Exists(Path.Combine(DecodersFolder, "node_modules", "@garmin", "fitsdk")))
                return;
            Run("npm", ["ci", "--prefix", DecodersFolder, "--no-audit", "--no-fund", "--silent"], DecodersFolder);
        }
    }

    private static string Run(string program, IEnumerable<string> arguments, string? folder)
    {
        var start = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = folder ?? Environment.CurrentDirectory,
        };
        foreach (var argument in arguments)
            start.ArgumentList.Add(argument);
        using var process = Process.Start(start) ?? throw new InvalidOperationException($"{program} did not start");
        var error = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEnd();
        if (!process.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"{program} did not finish in two minutes");
        }
        if (process.ExitCode != 0)
            throw new InvalidOperationException($"{program} {string.Join(' ', arguments)} exited with {process.ExitCode}: {error.Result}");
        return output;
    }
}

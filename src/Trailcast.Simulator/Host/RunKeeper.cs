using System.Globalization;
using Trailcast.Platform.Logging;

namespace Trailcast.Simulator.Host;

/// <summary>
/// Keeps the run files the player reports with its workout results, as a host keeps what it
/// receives: each is copied into a folder of its own under a name that holds the time it was kept
/// ("run-20261224-213000.bin"), so that the newest can be raced in the next workout. The files the
/// player leaves beside the run file under the same name (its details, the workout's FIT and TCX
/// files) are kept with it under the kept name, so that a kept run exports as it was recorded.
/// </summary>
public sealed class RunKeeper
{
    private const string Prefix = "run-";
    private const string Extension = ".bin";

    // What the player writes beside a run file, under its name.
    private static readonly string[] s_companions = [".details", ".fit", ".tcx"];

    private readonly string _folder;

    public RunKeeper(string folder) => _folder = folder;

    /// <summary>Copies a reported run file; a file that cannot be copied is logged and passed over.</summary>
    public string? Keep(string? runFilePath)
    {
        if (string.IsNullOrEmpty(runFilePath) || !File.Exists(runFilePath))
        {
            Log.Warning("[Simulator] The workout result names no run file that exists: " + (runFilePath ?? "(none)"));
            return null;
        }
        try
        {
            Directory.CreateDirectory(_folder);
            var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
            var target = Path.Combine(_folder, Prefix + stamp + Extension);
            for (var n = 2; File.Exists(target); n++)
                target = Path.Combine(_folder, Prefix + stamp + "-" + n.ToString(CultureInfo.InvariantCulture) + Extension);
            File.Copy(runFilePath, target);
            foreach (var companion in s_companions)
            {
                var beside = Path.ChangeExtension(runFilePath, companion);
                if (File.Exists(beside))
                    File.Copy(beside, Path.ChangeExtension(target, companion), overwrite: true);
            }
            Log.Info("[Simulator] Kept the run file as " + target);
            return target;
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            Log.Warning("[Simulator] The run file could not be kept: " + exception.Message);
            return null;
        }
    }

    /// <summary>The newest kept run file in a folder, or null when there is none.</summary>
    public static string? Newest(string folder)
    {
        if (!Directory.Exists(folder))
            return null;
        string? newest = null;
        (string Stamp, int Number) newestKey = default;
        foreach (var file in Directory.EnumerateFiles(folder, Prefix + "*" + Extension))
        {
            var key = Key(Path.GetFileNameWithoutExtension(file)[Prefix.Length..]);
            if (newest is null || string.CompareOrdinal(key.Stamp, newestKey.Stamp) > 0 || (key.Stamp == newestKey.Stamp && key.Number > newestKey.Number))
                (newest, newestKey) = (file, key);
        }
        return newest;
    }

    // "20261224-213000" is the first run kept in that second, "20261224-213000-2" the second.
    private static (string Stamp, int Number) Key(string name)
    {
        var dash = name.LastIndexOf('-');
        return dash > 0 && int.TryParse(name[(dash + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out var number) && name.IndexOf('-') < dash
            ? (name[..dash], number)
            : (name, 1);
    }
}
